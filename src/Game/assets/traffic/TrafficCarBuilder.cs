/*
 * Assembles one traffic car as a template object: PartsOf supplies the meshes and engine loop of
 * the kind, Wheels and Lamps hang the turning and lit pieces on it, and Build adds the box
 * collider and fills in QM_TrafficCar. PartsOf keeps its results in a static dictionary keyed by
 * the body's name, so a second paint of a kind reuses the meshes and sound of the first.
 * TrafficTemplates registers Build as the factory behind each name that TemplateName gives. Drawn
 * pieces go under "Model", light objects under "Lights" and the box under "Collider", all children
 * of the root.
 */
namespace Kavrolo;

/// <summary>
/// Turns a <see cref="TrafficBody"/> into a traffic-car template of one paint. Traffic is cheap: a painted loft, a
/// glass loft, wheels that only spin for show, one box collider and no wheel colliders; meshes, the engine note and
/// every material but the lamp glass are shared by all cars of a kind.
/// </summary>
public static class TrafficCarBuilder
{
    /// <summary>
    /// Lamps multiplies these three by 1.4 to 1.6 for the lenses and flares; the road beam takes
    /// HeadGlow as it is.
    /// </summary>
    private static readonly Color HeadGlow = new(1f, 0.95f, 0.85f);
    private static readonly Color RedGlow = new(1f, 0.06f, 0.03f);
    private static readonly Color AmberGlow = new(1f, 0.5f, 0.05f);

    /// <summary>How far above the lane point the car is placed: its detection box then clears the road surface.</summary>
    public const float SpawnHeight = 0.04f;

    private sealed class Parts
    {
        /// <summary>
        /// PartsOf fills the null! fields before it caches the object. The cabin, cargo and chassis
        /// meshes are made even for a kind that shows none, so ask the body, not these fields,
        /// whether a piece belongs on the car.
        /// </summary>
        public Mesh body = null!, cabin = null!, wheel = null!, rim = null!, cargo = null!, chassis = null!;
        /// <summary>
        /// Null when the kind has no painted roof, has fewer than two glass sections, or
        /// CarLook.Roof returns nothing.
        /// </summary>
        public Mesh? roof;
        public (CarTrim trim, Mesh mesh)[] trims = [];
        public Mesh headLens = null!, tailLens = null!, indicatorLens = null!;
        public AudioClip engine = null!;
    }

    /// <summary>
    /// The key is the body's name alone, so each kind needs a name of its own: a second body with
    /// the same name would get the first one's shape and engine note. Changing a body after its
    /// first build does not change its cached meshes either.
    /// </summary>
    private static readonly Dictionary<string, Parts> parts = new(StringComparer.Ordinal);

    /// <summary>
    /// Registration and the pool both look templates up by this exact string, so they must go on
    /// building it here. A body named "Van" in the paint "Red" gives "Traffic_Van_Red".
    /// </summary>
    public static string TemplateName(TrafficBody body, string paint) => "Traffic_" + body.name + "_" + paint;

    /// <summary>
    /// The body needs at least one body section, since its first one is read even for kinds without
    /// a load box. A paint name that TrafficPaints does not know still builds, in grey.
    /// </summary>
    public static GameObject Build(TrafficBody body, string paint)
    {
        var p = PartsOf(body);
        var root = Templates.NewRoot(TemplateName(body, paint));
        int trafficLayer = QM_TrafficCar.TrafficLayer();

        var model = new GameObject("Model", root.transform);
        MeshBuilder.Solid(model, "Body", p.body, TrafficPaints.Get(paint));
        // A loft needs two sections to span, so a kind with fewer gets no glass.
        if (body.cabinStations.Length >= 2)
            MeshBuilder.Solid(model, "Cabin", p.cabin, TrafficPaints.Shared("Glass", new Color(0.07f, 0.09f, 0.12f)));
        if (p.roof != null) MeshBuilder.Solid(model, "Roof", p.roof, TrafficPaints.Get(paint));
        // A trim with a colour gets a material keyed by kind and trim name. TrafficPaints.Shared
        // ignores the colour once a key exists, so two coloured trims of one kind with the same
        // name would both show the first one's colour.
        foreach (var (trim, mesh) in p.trims)
            MeshBuilder.Solid(model, trim.name, mesh, trim.color is { } c ? TrafficPaints.Shared("Trim_" + body.name + "_" + trim.name, c) : TrafficPaints.Get(paint));
        if (body.HasCargo)
        {
            var box = MeshBuilder.Solid(model, "Cargo", p.cargo, TrafficPaints.Shared("Cargo_" + body.name, body.cargoColor));
            // The box is placed by its middle, hence the midpoint of the two corners.
            box.transform.localPosition = (body.cargoMin + body.cargoMax) * 0.5f;
            var chassis = MeshBuilder.Solid(model, "Chassis", p.chassis, TrafficPaints.Shared("Chassis", new Color(0.08f, 0.08f, 0.09f)));
            // The chassis fills the gap between wheel-centre height and the load floor, and
            // between the rear of the box and the rear of the cab. With a wheel radius of 0.5 and
            // a floor at 1.1 it is 0.6 high and centred at 0.8, so it spans 0.5 to 1.1.
            chassis.transform.localPosition = new Vector3(0f, (body.wheelRadius + body.cargoMin.Y) * 0.5f, (body.cargoMin.Z + body.bodyStations[0].z) * 0.5f);
        }
        var wheels = Wheels(body, p, model);

        var collider = new GameObject("Collider", root.transform);
        var solid = collider.AddComponent<BoxCollider>();
        Extent(body, out var min, out var max);
        // Clear of the road: the car's height is held by the body, not by anything touching the ground.
        min.Y = MathF.Max(min.Y, body.wheelRadius * 0.6f);
        // Centre and size both come from the raised minimum, so lifting the underside leaves the
        // top where it was. With the default wheel radius of 0.31 the box starts no lower than
        // 0.186 above the ground.
        solid.center = (min + max) * 0.5f;
        solid.size = max - min;

        var car = root.AddComponent<QM_TrafficCar>();
        car.SetRigidbodySettings();
        // Set after SetRigidbodySettings, so the kind's own mass has the last word.
        car.Rigid!.mass = body.mass;
        car.maximumSpeed = body.maximumSpeed;
        car.spawnHeight = SpawnHeight;
        car.wheelModels = wheels;
        car.engineSound = p.engine;
        // Layer 0 is always in the mask, and the traffic layer joins it if there is one: layer 8
        // gives 1 | 256 = 257. The test matters because C# shifts by the low five bits of the
        // count, so a layer of -1 would set bit 31.
        int mask = 1 | (trafficLayer >= 0 ? 1 << trafficLayer : 0);
        car.collisionLayer = mask;
        car.detectionLayer = mask;
        Lamps(body, p, root, model, car);
        return root;
    }

    private static Parts PartsOf(TrafficBody body)
    {
        // The second test rejects an entry whose mesh has been destroyed; the whole set is then
        // made again and replaces the old one.
        if (parts.TryGetValue(body.name, out var cached) && cached.body) return cached;
        var p = new Parts
        {
            body = CarMeshes.Loft("Traffic_" + body.name + "_Body", body.bodyStations),
            cabin = CarMeshes.Loft("Traffic_" + body.name + "_Cabin", body.cabinStations, tuckSills: false),
            wheel = MeshBuilder.Wheel(body.wheelRadius, body.wheelWidth, 18),
            rim = MeshBuilder.Cylinder(body.wheelRadius * 0.62f, body.wheelWidth + 0.01f, 12, alongX: true),
            cargo = MeshBuilder.Box(body.cargoMax - body.cargoMin),
            chassis = MeshBuilder.Box(1.1f, MathF.Max(body.cargoMin.Y - body.wheelRadius, 0.1f), MathF.Max(body.bodyStations[0].z - body.cargoMin.Z, 0.1f)),
            headLens = MeshBuilder.RoundedBox(body.headLampSize, 0.025f, 2),
            tailLens = MeshBuilder.RoundedBox(body.tailLampSize, 0.025f, 2),
            indicatorLens = MeshBuilder.RoundedBox(new Vector3(0.14f, 0.07f, 0.06f), 0.015f, 2),
            engine = CarSynth.EngineLoop("Traffic_" + body.name + "_Engine", body.engineHz, onLoad: true, seconds: 1f, seed: body.name.Length),
        };
        // The roof is derived from the glass sections, so it needs the same two sections as the
        // cabin.
        if (body.paintedRoof && body.cabinStations.Length >= 2 && CarLook.Roof(body.cabinStations) is { } roof)
            p.roof = CarMeshes.Loft("Traffic_" + body.name + "_Roof", roof, tuckSills: false);
        // The standard bumpers and grille come first, then the kind's own trims. Each mesh stays
        // paired with its trim because Build still needs the trim's name and colour.
        p.trims = Bumpers(body).Concat(body.trims)
            .Select(t => (t, CarMeshes.Loft("Traffic_" + body.name + "_" + t.name, t.stations, tuckSills: false))).ToArray();
        parts[body.name] = p;
        return p;
    }

    private static readonly Color BumperGrey = new(0.11f, 0.11f, 0.12f);

    /// <summary>Dark bumpers across the nose and the tail, low down, a little proud of the body; a grille between the head lamps.</summary>
    private static IEnumerable<CarTrim> Bumpers(TrafficBody body)
    {
        var nose = body.bodyStations[^1];
        var (tailZ, tailHalf, _) = body.Tail;
        // With a load box the tail face is the rear of the box, so the bumper hangs from its
        // floor: a floor at 1.1 puts the bumper's lower edge at 0.85. Otherwise it starts at the
        // underside of the body's rear section.
        float tailBottom = body.HasCargo ? body.cargoMin.Y - 0.25f : body.bodyStations[0].bottom;
        float noseBottom = nose.bottom;
        // Sections run from rear to front like the body's, so this bumper lists its inner section
        // first and the rear bumper its outer one. Both reach 0.12 into the car and stand 0.05 out
        // from it.
        yield return new CarTrim("FrontBumper",
        [
            new(nose.z - 0.12f, noseBottom, noseBottom + 0.2f, nose.halfWidth * 1.01f, nose.halfWidth),
            new(nose.z + 0.05f, noseBottom + 0.02f, noseBottom + 0.19f, nose.halfWidth * 0.97f, nose.halfWidth * 0.95f),
        ], BumperGrey);
        yield return new CarTrim("RearBumper",
        [
            new(tailZ - 0.05f, tailBottom + 0.02f, tailBottom + 0.19f, tailHalf * 0.97f, tailHalf * 0.95f),
            new(tailZ + 0.12f, tailBottom, tailBottom + 0.2f, tailHalf * 1.01f, tailHalf),
        ], BumperGrey);
        var (_, noseHalf, lampHeight) = body.Nose;
        // Narrow enough to stay between the head lamps, which sit at 0.66 of the half width. On a
        // nose with a half width of 0.9 the grille ends at 0.324, and a default lamp, 0.3 wide and
        // centred at 0.594, starts at 0.444.
        float grilleHalf = noseHalf * 0.36f;
        yield return new CarTrim("Grille",
        [
            new(nose.z - 0.02f, lampHeight - body.headLampSize.Y * 0.6f, lampHeight + body.headLampSize.Y * 0.5f, grilleHalf, grilleHalf),
            new(nose.z + 0.012f, lampHeight - body.headLampSize.Y * 0.6f, lampHeight + body.headLampSize.Y * 0.5f, grilleHalf, grilleHalf),
        ], new Color(0.05f, 0.05f, 0.06f));
    }

    /// <summary>
    /// Finds the box around the body sections and the load box. Glass, trims and wheels are left
    /// out, so they do not widen the collider.
    /// </summary>
    private static void Extent(TrafficBody body, out Vector3 min, out Vector3 max)
    {
        // The extremes start inside out, so the first section replaces both of them.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var s in body.bodyStations)
        {
            min = Vector3.Min(min, new Vector3(-s.halfWidth, s.bottom, s.z));
            max = Vector3.Max(max, new Vector3(s.halfWidth, s.top, s.z));
        }
        if (body.HasCargo)
        {
            min = Vector3.Min(min, body.cargoMin);
            max = Vector3.Max(max, body.cargoMax);
        }
    }

    /// <summary>
    /// Returns the tyres axle by axle, left before right: two axles give 0_L, 0_R, 1_L, 1_R.
    /// </summary>
    private static Transform[] Wheels(TrafficBody body, Parts p, GameObject model)
    {
        var tyre = TrafficPaints.Shared("Tyre", new Color(0.05f, 0.05f, 0.05f));
        var rim = TrafficPaints.Shared("Rim", new Color(0.55f, 0.56f, 0.58f));
        var list = new List<Transform>();
        for (int a = 0; a < body.axles.Length; a++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var wheel = MeshBuilder.Solid(model, $"Wheel_{a}_{(side < 0 ? "L" : "R")}", p.wheel, tyre);
                // The centre is one radius up, so the tyre just touches the ground at height zero;
                // the default track of 1.5 puts it 0.75 to either side.
                wheel.transform.localPosition = new Vector3(side * body.track * 0.5f, body.wheelRadius, body.axles[a]);
                // The rim is a child of the tyre, so it turns with it and stays out of the
                // returned list. It is 0.01 wider than the tyre and so shows 0.005 proud on each
                // face.
                MeshBuilder.Solid(wheel, "Rim", p.rim, rim);
                list.Add(wheel.transform);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Places the lamps from the Nose and Tail faces and hands the car three arrays. Every light
    /// starts at intensity zero, so the car is dark until something raises it.
    /// </summary>
    private static void Lamps(TrafficBody body, Parts p, GameObject root, GameObject model, QM_TrafficCar car)
    {
        var lights = new GameObject("Lights", root.transform);
        var headGlass = CarLights.Glass(new Color(0.78f, 0.8f, 0.82f));
        var redGlass = CarLights.Glass(new Color(0.45f, 0.03f, 0.02f));
        var amberGlass = CarLights.Glass(new Color(0.55f, 0.32f, 0.05f));
        var nose = body.Nose;
        var tail = body.Tail;
        var heads = new List<Light>();
        var brakes = new List<Light>();
        var signals = new List<Light>();

        // One beam lights the road for both lamps: half the lights for the renderer to weigh, the same picture.
        var beam = new GameObject("Headlight_Beam", lights.transform);
        beam.transform.localPosition = new Vector3(0f, nose.lampHeight, nose.z + 0.2f);
        beam.transform.localRotation = Quaternion.Euler(6f, 0f, 0f);
        var beamLight = beam.AddComponent<Light>();
        beamLight.type = LightType.Spot;
        beamLight.range = 38f;
        beamLight.spotAngle = 80f;
        beamLight.innerSpotAngle = 50f;
        beamLight.color = CarLights.Hue(HeadGlow);
        beamLight.intensity = 0f;
        // The beam is element 0 of the head lights, ahead of the left and right lamps.
        heads.Add(beamLight);

        var back = Quaternion.Euler(0f, 180f, 0f);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var headAt = new Vector3(side * nose.halfWidth * 0.66f, nose.lampHeight, nose.z + 0.005f);
            heads.Add(Lamp(lights, model, "Headlight_" + s, p.headLens, headGlass, headAt, Quaternion.Identity, HeadGlow * 1.4f, 1.2f, 0.5f));
            var tailAt = new Vector3(side * tail.halfWidth * 0.78f, tail.lampHeight, tail.z - 0.005f);
            brakes.Add(Lamp(lights, model, "Brakelight_" + s, p.tailLens, redGlass, tailAt, back, RedGlow * 1.6f, 0.8f, 0.35f));
            // Outboard of the head lamp and slightly further back. On a half width of 0.9 it is
            // centred at 0.81 and starts at 0.74, about where a default head lamp ends.
            var frontSignal = new Vector3(side * nose.halfWidth * 0.9f, nose.lampHeight, nose.z - 0.01f);
            signals.Add(Lamp(lights, model, "Indicator_F" + s, p.indicatorLens, amberGlass, frontSignal, Quaternion.Identity, AmberGlow * 1.5f, 0.8f, 0.3f));
            // Hangs under the tail lamp: with the default lamp height of 0.12 its centre is 0.12
            // lower, which leaves 0.025 between the two lenses.
            var rearSignal = new Vector3(side * tail.halfWidth * 0.78f, tail.lampHeight - body.tailLampSize.Y * 0.5f - 0.06f, tail.z - 0.005f);
            signals.Add(Lamp(lights, model, "Indicator_R" + s, p.indicatorLens, amberGlass, rearSignal, back, AmberGlow * 1.5f, 0.8f, 0.3f));
        }
        car.headLights = heads.ToArray();
        car.brakeLights = brakes.ToArray();
        car.signalLights = signals.ToArray();
    }

    // A lamp is its lens on the body, and a light with no reach of its own that drives the lens and a flare.
    private static Light Lamp(GameObject lights, GameObject model, string name, Mesh lensMesh, Material glass, Vector3 at,
        Quaternion facing, Color glow, float flareBrightness, float flareScale)
    {
        var lens = MeshBuilder.Solid(model, name + "_Lens", lensMesh, glass);
        lens.transform.localPosition = at;
        var lensRenderer = lens.GetComponent<MeshRenderer>()!;
        lensRenderer.shadowCastingMode = ShadowCastingMode.Off;

        var go = new GameObject(name, lights.transform);
        // The offset is turned with the lamp, so the light sits 0.05 outside the lens at either
        // end: forward at the nose, backward at the tail.
        go.transform.localPosition = at + facing * new Vector3(0f, 0f, 0.05f);
        go.transform.localRotation = facing;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 0f;
        light.color = CarLights.Hue(glow);
        light.intensity = 0f;
        var flare = go.AddComponent<LensFlare>();
        flare.color = CarLights.Hue(glow);
        flare.scale = flareScale;
        flare.intensity = 0f;
        // The lens lies under Model and the light under Lights, so this component carries the
        // references that join them.
        var lamp = go.AddComponent<QM_TrafficLamp>();
        lamp.lens = lensRenderer;
        lamp.glow = glow;
        lamp.flare = flare;
        lamp.flareBrightness = flareBrightness;
        return light;
    }
}
