/*
 * Assembles a towable trailer from primitives, with physics, model and lamps in one object tree.
 * Register hands Build to the template store; Build puts the rigid body, box collider and hitch
 * joint on the root, then calls the part builders, whose meshes go mostly under a "Model" child.
 * Leg and Wheels return what they make, so that Build can hand it to VEX_TrailerController, while
 * Lamps pairs each glowing lens with a VEX_Light. Positions are in the trailer's frame: the axle
 * is at z = 0, the drawbar points along +Z, the doors face -Z and y = 0 is the ground. The parts
 * share no mutable state, but they do share the size constants, so changing one constant moves
 * several parts.
 */
namespace Kavrolo;

/// <summary>
/// The box trailer template: a single-axle trailer with a painted box body, mudguards over two braked wheels, an
/// A-frame drawbar with a coupler head (its hook), a jockey leg that stands it level while unhitched, and tail,
/// brake and indicator lamps that follow the towing car's lamps.
/// </summary>
public static class BoxTrailer
{
    public const string TemplateName = "VEX_BoxTrailer";

    /// <summary>
    /// Used twice: as the rigid body's mass and in Wheels, where it decides how high the wheel
    /// colliders are mounted. A heavier trailer therefore gets a lower mount.
    /// </summary>
    public const float Mass = 700f;
    public const float WheelRadius = 0.32f;
    /// <summary>
    /// Distance between the wheel centres. At 2.0 they sit at x = ±1.0, and 0.2 wide tyres reach in
    /// to ±0.9, which clears the box sides at ±0.85.
    /// </summary>
    public const float Track = 2.0f;
    /// <summary>Where the hook sits on the trailer, in its frame: the tip of the drawbar.</summary>
    public static readonly Vector3 HookPosition = new(0f, 0.55f, 2.75f);

    /// <summary>
    /// The box spans y 0.55 to 1.80 and z -1.5 to 1.5, centred over the axle. The collider and the
    /// visible shell both use these numbers, so they stay the same size.
    /// </summary>
    private const float BoxWidth = 1.7f, BoxLength = 3.0f, BoxHeight = 1.25f, BoxBottom = 0.55f;
    /// <summary>
    /// Wheels turns these into a resting height. The spring must carry half the weight within the
    /// suspension distance: here it sinks about 0.114 of the 0.18 available.
    /// </summary>
    private const float SuspensionDistance = 0.18f, Spring = 30000f, Damper = 2600f;

    private static readonly Color Paint = new(0.16f, 0.33f, 0.58f);
    /// <summary>
    /// Base colours for the lit lamps. Lamps scales them for each lamp, so a brake lamp at 1.4
    /// glows twice as strongly as a tail lamp at 0.7.
    /// </summary>
    private static readonly Color RedGlow = new(1f, 0.06f, 0.03f);
    private static readonly Color AmberGlow = new(1f, 0.5f, 0.05f);

    public static void Register() => Templates.Register(TemplateName, Build);

    public static GameObject Build()
    {
        var root = Templates.NewRoot(TemplateName);
        // The body goes on before the joint and the wheel colliders, since both act on the rigid
        // body they belong to.
        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.linearDamping = 0.025f;
        body.angularDamping = 0.5f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.collisionDetectionMode = CollisionDetectionMode.Discrete;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, BoxBottom + BoxHeight * 0.5f, 0f);
        box.size = new Vector3(BoxWidth, BoxHeight, BoxLength);

        // The hitch behaves like a ball coupling. Locked linear motion keeps the hook point from
        // pulling away, yaw is free so the trailer can follow turns, pitch is held to 20 degrees
        // either way for crests and dips, and roll to 10 degrees so the trailer leans largely with
        // the car.
        var joint = root.AddComponent<ConfigurableJoint>();
        joint.axis = Vector3.UnitX;
        joint.secondaryAxis = Vector3.Zero;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit { limit = -20f };
        joint.highAngularXLimit = new SoftJointLimit { limit = 20f };
        joint.angularYMotion = ConfigurableJointMotion.Free;
        joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.angularZLimit = new SoftJointLimit { limit = 10f };
        // The joint pivots about this point, so it has to match the trigger, the connection point
        // and the drawn coupler. All of them take HookPosition; move the constant rather than one
        // of its users.
        joint.anchor = HookPosition;

        var trailer = root.AddComponent<VEX_TrailerController>();
        var com = new GameObject("COM", root.transform);
        // Below the box's middle (0.75 against 1.175), which resists tipping, and 0.25 ahead of
        // the axle, which leaves part of the weight resting on the hook or the leg.
        com.transform.localPosition = new Vector3(0f, 0.75f, 0.25f);
        trailer.COM = com;

        var hook = new GameObject("VEX_TrailerAttacher", root.transform);
        // Default raycasts skip this layer, so the invisible hook volume does not block them.
        hook.layer = Layers.NameToLayer("Ignore Raycast");
        hook.transform.localPosition = HookPosition;
        var trigger = hook.AddComponent<BoxCollider>();
        trigger.size = new Vector3(0.6f, 0.5f, 0.3f);
        // As a trigger it reports overlaps without pushing anything, so a car can back right into
        // the hook volume.
        trigger.isTrigger = true;
        var attacher = hook.AddComponent<VEX_TrailerAttacher>();
        attacher.trigger = trigger;
        trailer.attacher = attacher;
        var point = new GameObject("VEX_TrailerConnectionPoint", root.transform);
        point.transform.localPosition = HookPosition;
        trailer.TrailerConnectionPoint = point;

        var model = new GameObject("Model", root.transform);
        Body(model);
        Drawbar(model);
        trailer.legs = Leg(root);
        trailer.trailerWheels = Wheels(root, model);
        Lamps(model);
        return root;
    }

    private static void Body(GameObject model)
    {
        var paint = Material.Lit(Paint);
        paint.mainTexture = CarPaintTexture.Make(Paint, 64, 0.03f, 11);
        var trim = Material.Lit(new Color(0.12f, 0.12f, 0.13f));
        var steel = Material.Lit(new Color(0.62f, 0.63f, 0.66f));
        float mid = BoxBottom + BoxHeight * 0.5f;
        var shell = MeshBuilder.Solid(model, "Box", MeshBuilder.RoundedBox(new Vector3(BoxWidth, BoxHeight, BoxLength), 0.06f, 2), paint);
        // The shell mesh is centred on its own origin, so it is raised to mid height: 0.55 + 0.625
        // = 1.175, the same centre as the collider.
        shell.transform.localPosition = new Vector3(0f, mid, 0f);
        // A dark chassis rail along the bottom and a lid seam round the top, so the box reads as a box trailer.
        var rail = MeshBuilder.Solid(model, "Chassis", MeshBuilder.Box(BoxWidth + 0.04f, 0.14f, BoxLength + 0.04f), trim);
        rail.transform.localPosition = new Vector3(0f, BoxBottom + 0.02f, 0f);
        var lid = MeshBuilder.Solid(model, "Lid", MeshBuilder.Box(BoxWidth + 0.03f, 0.05f, BoxLength + 0.03f), trim);
        lid.transform.localPosition = new Vector3(0f, BoxBottom + BoxHeight - 0.08f, 0f);
        // The rear door: two panels with a steel bar and hinges.
        for (int side = -1; side <= 1; side += 2)
        {
            var door = MeshBuilder.Solid(model, "Door", MeshBuilder.Box(BoxWidth * 0.47f, BoxHeight * 0.8f, 0.03f), paint);
            // Each panel is 0.799 wide and centred 0.4165 from the middle, leaving a gap of about
            // 0.03 between the two. Half its 0.03 thickness is added to the offset, so the panel
            // lies against the box's rear face instead of sinking into it.
            door.transform.localPosition = new Vector3(side * BoxWidth * 0.245f, mid + 0.02f, -BoxLength * 0.5f - 0.015f);
            var hinge = MeshBuilder.Solid(model, "Hinge", MeshBuilder.Box(0.05f, BoxHeight * 0.7f, 0.05f), steel);
            hinge.transform.localPosition = new Vector3(side * (BoxWidth * 0.5f - 0.04f), mid, -BoxLength * 0.5f - 0.04f);
        }
        var bar = MeshBuilder.Solid(model, "DoorBar", MeshBuilder.Box(BoxWidth * 0.9f, 0.05f, 0.05f), steel);
        bar.transform.localPosition = new Vector3(0f, mid, -BoxLength * 0.5f - 0.05f);
        var bumper = MeshBuilder.Solid(model, "RearBumper", MeshBuilder.Box(BoxWidth + 0.1f, 0.12f, 0.12f), trim);
        bumper.transform.localPosition = new Vector3(0f, BoxBottom - 0.05f, -BoxLength * 0.5f - 0.08f);
        var plate = MeshBuilder.Solid(model, "NumberPlate", MeshBuilder.Box(0.52f, 0.12f, 0.02f), Material.Lit(new Color(0.95f, 0.85f, 0.2f)));
        plate.transform.localPosition = new Vector3(0f, BoxBottom + 0.15f, -BoxLength * 0.5f - 0.05f);
        // Mudguards over the wheels.
        for (int side = -1; side <= 1; side += 2)
        {
            var guard = MeshBuilder.Solid(model, "Mudguard", MeshBuilder.RoundedBox(new Vector3(0.3f, 0.06f, 0.95f), 0.02f, 2), trim);
            // The guard is centred over the tyre, with its underside at 0.72, or 0.08 above the
            // top of a resting wheel (twice the 0.32 radius).
            guard.transform.localPosition = new Vector3(side * (Track * 0.5f), BoxBottom + 0.2f, 0f);
            var stay = MeshBuilder.Solid(model, "MudguardStay", MeshBuilder.Box(0.2f, 0.05f, 0.5f), trim);
            // Spans x 0.83 to 1.03 on its side, so it starts just inside the box wall and ends
            // under the guard, joining the two.
            stay.transform.localPosition = new Vector3(side * (BoxWidth * 0.5f + 0.08f), BoxBottom + 0.18f, 0f);
        }
    }

    // An A-frame from the box's front corners to the coupler head at the hook.
    private static void Drawbar(GameObject model)
    {
        var steel = Material.Lit(new Color(0.2f, 0.21f, 0.23f));
        var chrome = Material.Lit(new Color(0.8f, 0.8f, 0.82f));
        var front = new Vector3(0f, HookPosition.Y, BoxLength * 0.5f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Starts 0.05 inside the box front, so no gap shows where the angled beam meets the
            // flat wall.
            var from = new Vector3(side * BoxWidth * 0.42f, HookPosition.Y, BoxLength * 0.5f - 0.05f);
            var to = HookPosition - new Vector3(0f, 0f, 0.2f);
            var d = to - from;
            // The beam's length runs along its own Z. It is cut to the distance between the ends
            // (about 1.31), placed at their midpoint and turned so that Z points from the box
            // corner to the coupler.
            var beam = MeshBuilder.Solid(model, "Drawbar", MeshBuilder.Box(0.08f, 0.08f, d.Length()), steel);
            beam.transform.localPosition = (from + to) * 0.5f;
            beam.transform.localRotation = Quaternion.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
        var cross = MeshBuilder.Solid(model, "DrawbarCross", MeshBuilder.Box(BoxWidth * 0.6f, 0.07f, 0.07f), steel);
        cross.transform.localPosition = front + new Vector3(0f, 0f, 0.35f);
        var head = MeshBuilder.Solid(model, "Coupler", MeshBuilder.RoundedBox(new Vector3(0.14f, 0.12f, 0.3f), 0.04f, 2), chrome);
        // The head covers z 2.5 to 2.8, hiding the beam ends that meet at 2.55 and reaching just
        // past the hook point at 2.75.
        head.transform.localPosition = HookPosition - new Vector3(0f, 0f, 0.1f);
        var handle = MeshBuilder.Solid(model, "CouplerHandle", MeshBuilder.Box(0.04f, 0.05f, 0.18f), steel);
        handle.transform.localPosition = HookPosition + new Vector3(0f, 0.08f, -0.12f);
    }

    // The jockey leg under the drawbar: down while unhitched (it carries the front), hidden while towed.
    private static GameObject Leg(GameObject root)
    {
        // Post, wheel and collider hang under one object outside "Model", so the controller can
        // switch the whole leg through a single reference.
        var legs = new GameObject("Legs", root.transform);
        var steel = Material.Lit(new Color(0.25f, 0.25f, 0.27f));
        var rubber = Material.Lit(new Color(0.06f, 0.06f, 0.06f));
        float z = HookPosition.Z - 0.55f;
        var post = MeshBuilder.Solid(legs, "JockeyPost", MeshBuilder.Cylinder(0.04f, HookPosition.Y - 0.1f, 10), steel);
        post.transform.localPosition = new Vector3(0.12f, HookPosition.Y * 0.5f + 0.05f, z);
        var wheel = MeshBuilder.Solid(legs, "JockeyWheel", MeshBuilder.Wheel(0.08f, 0.06f, 16), rubber);
        wheel.transform.localPosition = new Vector3(0.12f, 0.08f, z);
        // The collider runs from the ground to hook height (y 0 to 0.55), so the unhitched trailer
        // rests level on it rather than on the drawn jockey wheel.
        var foot = legs.AddComponent<BoxCollider>();
        foot.center = new Vector3(0.12f, HookPosition.Y * 0.5f, z);
        foot.size = new Vector3(0.12f, HookPosition.Y, 0.12f);
        return legs;
    }

    private static VEX_TrailerController.TrailerWheel[] Wheels(GameObject root, GameObject model)
    {
        var holder = new GameObject("Wheel Colliders", root.transform);
        var models = new GameObject("Wheel Models", model.transform);
        var tyre = Material.Lit(new Color(0.05f, 0.05f, 0.05f));
        var rim = Material.Lit(new Color(0.72f, 0.72f, 0.74f));
        float load = Mass * 9.81f * 0.5f;
        // Mounts the collider so that the wheels touch y = 0 once the springs have settled. Each
        // wheel takes half the weight, 700 * 9.81 / 2 = 3433.5, which presses the spring in by
        // 0.114, so the mount is 0.32 + 0.18 - 0.114 = 0.386. The clamp keeps the sag within the
        // suspension's travel if the mass or spring changes.
        float mount = WheelRadius + SuspensionDistance - Math.Clamp(load / Spring, 0f, SuspensionDistance);
        var wheels = new VEX_TrailerController.TrailerWheel[2];
        var wheelLayerName = VEX_RuntimeSettings.VEXSettingsInstance.VEXWheelColliderLayer;
        // With no layer name in the settings, -1 marks that the wheels keep their default layer.
        int wheelLayer = string.IsNullOrEmpty(wheelLayerName) ? -1 : Layers.Define(wheelLayerName);
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var go = new GameObject(i == 0 ? "Wheel_L" : "Wheel_R", holder.transform);
            go.transform.localPosition = new Vector3(side * Track * 0.5f, mount, 0f);
            // On the cars' wheel layer, so the trailer's wheels roll through loose props as theirs do.
            if (wheelLayer >= 0) go.layer = wheelLayer;
            var wheel = go.AddComponent<WheelCollider>();
            wheel.radius = WheelRadius;
            wheel.mass = 20f;
            wheel.suspensionDistance = SuspensionDistance;
            wheel.suspensionSpring = new JointSpring { spring = Spring, damper = Damper, targetPosition = 0.5f };
            wheel.forwardFriction = CarDesign.Curve(0.4f, 1f, 1.2f, 0.8f);
            wheel.sidewaysFriction = CarDesign.Curve(0.3f, 1.1f, 0.9f, 0.95f);

            // The drawn wheel is separate from the collider, which shows nothing itself. It starts
            // half the suspension travel below the mount and is passed on as wheelModel.
            var look = new GameObject(go.name, models.transform);
            look.transform.localPosition = go.transform.localPosition - new Vector3(0f, SuspensionDistance * 0.5f, 0f);
            look.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Wheel(WheelRadius, 0.2f, 24);
            // The order matters: materials pair with the wheel mesh's submeshes by index, tyre
            // first and rim second.
            look.AddComponent<MeshRenderer>().sharedMaterials = [tyre, rim];
            // A child of the drawn wheel, so it moves and turns with it; alongX lays the cylinder
            // along the axle.
            MeshBuilder.Solid(look, "Hub", MeshBuilder.Cylinder(WheelRadius * 0.35f, 0.22f, 12, alongX: true), rim);
            wheels[i] = new VEX_TrailerController.TrailerWheel { wheelCollider = wheel, wheelModel = look.transform };
        }
        return wheels;
    }

    // On each rear corner a red cluster (tail lamp above, brake lamp below) and an amber indicator, reflectors below.
    private static void Lamps(GameObject model)
    {
        var lamps = new GameObject("Lights", model.transform);
        float z = -BoxLength * 0.5f - 0.04f, y = BoxBottom + 0.3f;
        var redGlass = new Color(0.5f, 0.08f, 0.05f);
        var amberGlass = new Color(0.6f, 0.35f, 0.05f);
        var reflector = Material.Lit(new Color(0.7f, 0.05f, 0.03f));
        for (int side = -1; side <= 1; side += 2)
        {
            // The red cluster is centred 0.2 in from the box's side, at x = ±0.65. Subtracting
            // side * 0.22 below puts the indicator further inboard on both corners, at ±0.43.
            float x = side * (BoxWidth * 0.5f - 0.2f);
            var tail = Lens(model, "TailLamp", new Vector3(0.26f, 0.07f, 0.05f), redGlass, new Vector3(x, y + 0.05f, z));
            // The lamp sits 0.03 behind the lens centre. The lens is 0.05 deep, so the lamp is
            // just outside its rear face rather than buried in the glass.
            Lamp(lamps, "Taillight", VEX_Light.LightType.Taillight, tail, RedGlow * 0.7f, new Vector3(x, y + 0.05f, z - 0.03f));
            var brake = Lens(model, "BrakeLamp", new Vector3(0.26f, 0.08f, 0.05f), redGlass, new Vector3(x, y - 0.04f, z));
            Lamp(lamps, "Brakelight", VEX_Light.LightType.Brakelight, brake, RedGlow * 1.4f, new Vector3(x, y - 0.04f, z - 0.03f));
            var amber = Lens(model, "IndicatorLamp", new Vector3(0.12f, 0.15f, 0.05f), amberGlass, new Vector3(x - side * 0.22f, y, z));
            // Forward is +Z, so negative x is the trailer's left, also for someone looking at it
            // from behind.
            Lamp(lamps, "Indicator", side < 0 ? VEX_Light.LightType.IndicatorLeftLight : VEX_Light.LightType.IndicatorRightLight,
                amber, AmberGlow * 1.2f, new Vector3(x - side * 0.22f, y, z - 0.03f));
            var r = MeshBuilder.Solid(model, "Reflector", MeshBuilder.Box(0.1f, 0.1f, 0.02f), reflector);
            r.transform.localPosition = new Vector3(x, BoxBottom + 0.1f, z);
        }
    }

    // A lens that is dark glass until its lamp drives its glow.
    private static MeshRenderer Lens(GameObject model, string name, Vector3 size, Color glassColor, Vector3 position)
    {
        var go = new GameObject(name, model.transform);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.RoundedBox(size, 0.02f, 2);
        var renderer = go.AddComponent<MeshRenderer>();
        // Each lens gets a material of its own, because its lamp changes the glow on it; with a
        // shared one, braking would light the tail lamps and indicators too.
        var glass = new Material(Shader.Find(Shader.LitName)) { color = glassColor };
        // Emission must be enabled for a later glow colour to show. Black adds no light, so the
        // lens looks like plain dark glass until then.
        glass.EnableKeyword(Material.EmissionKeyword);
        glass.SetColor(Material.EmissionColor, Color.black);
        renderer.sharedMaterial = glass;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return renderer;
    }

    private static void Lamp(GameObject parent, string name, VEX_Light.LightType type, MeshRenderer glass, Color glow, Vector3 position)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        // Turns the lamp's forward axis to -Z, so it shines backwards, away from the trailer.
        go.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var lamp = go.AddComponent<VEX_Light>();
        lamp.lightType = type;
        lamp.intensity = 1f;
        lamp.emissiveRenderer = glass;
        // The lens has a single material, so the glow goes to slot 0.
        lamp.emissiveMaterialIndex = 0;
        lamp.emissiveColor = glow;
        lamp.useLensFlares = false;
    }
}
