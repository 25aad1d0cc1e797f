namespace Kavrolo;

/// <summary>
/// The yard's props built in code, each a real-looking object round its working part: a fuel pump under a canopy, a
/// repair bay with a lift, a spike strip, a pair of teleport pads, a transport platform with its landing deck, crash
/// barrels and blocks that knock over, a swinging hammer on a gantry, and the tow hitch a car needs to pull a trailer.
/// </summary>
public static class YardProps
{
    private static readonly Color Concrete = new(0.68f, 0.68f, 0.66f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Dark = new(0.13f, 0.13f, 0.14f);

    /// <summary>
    /// A tow hitch on the car's rear: a trigger box a little behind the bumper and a tow ball on a bar to look at.
    /// Nothing when the car has no add-on manager to hold it, or already has a hitch.
    /// </summary>
    public static VEX_TrailerAttacher? AddTowHitch(VEX_CarController car)
    {
        var addons = car.OtherAddonsManager;
        if (addons == null) return null;
        if (addons.TrailerAttacher != null) return addons.TrailerAttacher;
        // Behind the lowest body box, a little above its bottom: where a tow bar sits under a bumper.
        float rear = 0f, bottom = float.MaxValue;
        foreach (var box in car.GetComponents<BoxCollider>())
        {
            rear = MathF.Min(rear, box.center.Z - box.size.Z * 0.5f);
            bottom = MathF.Min(bottom, box.center.Y - box.size.Y * 0.5f);
        }
        float low = bottom == float.MaxValue ? 0.45f : bottom + 0.3f;
        var go = new GameObject("TowHitch", addons.transform);
        go.layer = Layers.NameToLayer("Ignore Raycast");
        go.transform.SetLocalPositionAndRotation(new Vector3(0f, low, rear - 0.15f), Quaternion.Identity);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.size = new Vector3(0.5f, 0.5f, 0.4f);
        trigger.isTrigger = true;
        var chrome = Material.Lit(new Color(0.82f, 0.82f, 0.84f));
        var bar = MeshBuilder.Solid(go, "TowBar", MeshBuilder.Box(0.07f, 0.07f, 0.3f), Material.Lit(Dark));
        bar.transform.localPosition = new Vector3(0f, -0.05f, 0.1f);
        var ball = MeshBuilder.Solid(go, "TowBall", MeshBuilder.Capsule(0.045f, 0.12f, 10), chrome);
        ball.transform.localPosition = new Vector3(0f, 0.02f, -0.03f);
        var hitch = go.AddComponent<VEX_TrailerAttacher>();
        hitch.trigger = trigger;
        return hitch;
    }

    /// <summary>A fuel stop: a pump island with two pumps under a canopy; standing between them fills the tank.</summary>
    public static VEX_GasStation FuelStation(Vector3 position, float heading)
    {
        var root = Root("Fuel Station", position, heading);
        var red = Material.Lit(new Color(0.78f, 0.1f, 0.08f));
        var white = Material.Lit(new Color(0.92f, 0.92f, 0.9f));
        var dark = Material.Lit(Dark);
        Solid(root, "Forecourt", MeshBuilder.Box(9f, 0.04f, 9f), Material.Lit(new Color(0.45f, 0.46f, 0.48f)), new Vector3(0f, 0.02f, 0f));
        Solid(root, "Island", MeshBuilder.RoundedBox(new Vector3(1.1f, 0.2f, 5f), 0.08f, 2), Material.Lit(Concrete), new Vector3(-2.6f, 0.1f, 0f));
        foreach (float z in new[] { -1.3f, 1.3f })
        {
            var pump = new GameObject("Fuel Pump", root.transform);
            pump.transform.localPosition = new Vector3(-2.6f, 0.2f, z);
            Solid(pump, "Cabinet", MeshBuilder.RoundedBox(new Vector3(0.7f, 1.7f, 0.5f), 0.06f, 2), white, new Vector3(0f, 0.85f, 0f));
            Solid(pump, "Band", MeshBuilder.Box(0.72f, 0.35f, 0.52f), red, new Vector3(0f, 1.45f, 0f));
            Solid(pump, "Display", MeshBuilder.Box(0.05f, 0.25f, 0.34f), Glow(new Color(0.3f, 1f, 0.5f), 1.2f), new Vector3(0.36f, 1.1f, 0f));
            Solid(pump, "Hose", MeshBuilder.Cylinder(0.03f, 0.9f, 8), dark, new Vector3(0.4f, 0.6f, 0.18f));
            Solid(pump, "Nozzle", MeshBuilder.Box(0.08f, 0.22f, 0.08f), dark, new Vector3(0.4f, 1.05f, 0.18f));
        }
        // The canopy on two posts, a red fascia all round.
        foreach (float z in new[] { -2.2f, 2.2f })
            Solid(root, "Canopy Post", MeshBuilder.Box(0.3f, 4.4f, 0.3f), white, new Vector3(-2.6f, 2.2f, z));
        Solid(root, "Canopy", MeshBuilder.Box(7.5f, 0.35f, 7f), white, new Vector3(-0.8f, 4.55f, 0f));
        Solid(root, "Fascia", MeshBuilder.Box(7.6f, 0.5f, 7.1f), red, new Vector3(-0.8f, 4.2f, 0f));
        Solid(root, "Price Sign", MeshBuilder.Box(0.25f, 2.6f, 1.2f), red, new Vector3(3.9f, 1.3f, 3.9f));
        Solid(root, "Price Panel", MeshBuilder.Box(0.27f, 1.2f, 0.9f), Glow(new Color(1f, 0.85f, 0.3f), 0.9f), new Vector3(3.9f, 1.9f, 3.9f));
        var zone = Zone(root, "Fuel Zone", new Vector3(0.2f, 1f, 0f), new Vector3(4f, 2f, 6f));
        return zone.gameObject.AddComponent<VEX_GasStation>();
    }

    /// <summary>A repair bay: a low ramp up onto a lift platform inside an open steel frame; driving in mends the car.</summary>
    public static VEX_RepairStation RepairBay(Vector3 position, float heading)
    {
        var root = Root("Repair Bay", position, heading);
        var yellow = Material.Lit(new Color(0.95f, 0.75f, 0.1f));
        var steel = Material.Lit(Steel);
        var dark = Material.Lit(Dark);
        Solid(root, "Floor", MeshBuilder.Box(6f, 0.04f, 9f), Material.Lit(new Color(0.38f, 0.4f, 0.42f)), new Vector3(0f, 0.02f, 0f));
        // Two yellow-and-black lift rails the wheels run along.
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            Solid(root, "Lift Rail", MeshBuilder.Box(0.55f, 0.1f, 5f), yellow, new Vector3(x, 0.07f, 0f));
            for (int i = 0; i < 5; i++)
                Solid(root, "Stripe", MeshBuilder.Box(0.56f, 0.012f, 0.3f), dark, new Vector3(x, 0.125f, -2f + i));
        }
        // The frame: four posts, two beams and a roof bar with a lamp.
        foreach (float x in new[] { -2.8f, 2.8f })
        {
            foreach (float z in new[] { -4f, 4f })
                Solid(root, "Post", MeshBuilder.Box(0.25f, 4f, 0.25f), steel, new Vector3(x, 2f, z));
            Solid(root, "Beam", MeshBuilder.Box(0.25f, 0.3f, 8.25f), steel, new Vector3(x, 4.1f, 0f));
        }
        Solid(root, "Cross Beam", MeshBuilder.Box(5.85f, 0.5f, 0.3f), yellow, new Vector3(0f, 4.1f, 4f));
        Solid(root, "Cross Beam", MeshBuilder.Box(5.85f, 0.5f, 0.3f), yellow, new Vector3(0f, 4.1f, -4f));
        Solid(root, "Lamp", MeshBuilder.Box(3f, 0.1f, 0.4f), Glow(new Color(0.95f, 0.97f, 1f), 1.1f), new Vector3(0f, 3.95f, 0f));
        // A tool chest and a wrench sign beside the bay.
        Solid(root, "Tool Chest", MeshBuilder.RoundedBox(new Vector3(0.6f, 1.1f, 1.4f), 0.04f, 2), Material.Lit(new Color(0.75f, 0.1f, 0.1f)), new Vector3(2.3f, 0.55f, -2.5f));
        Solid(root, "Sign", MeshBuilder.Box(2.4f, 0.7f, 0.1f), Glow(new Color(0.2f, 0.55f, 1f), 0.8f), new Vector3(0f, 4.75f, 4f));
        var zone = Zone(root, "Repair Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 4f));
        return zone.gameObject.AddComponent<VEX_RepairStation>();
    }

    /// <summary>A spike strip across the road: a hinged black-and-yellow bar studded with steel spikes.</summary>
    public static VEX_SpikeStrip SpikeStrip(Vector3 position, float heading, float width = 5f)
    {
        var root = Root("Spike Strip", position, heading);
        var dark = Material.Lit(Dark);
        var yellow = Material.Lit(new Color(0.95f, 0.8f, 0.1f));
        var steel = Material.Lit(new Color(0.78f, 0.78f, 0.8f));
        int links = (int)(width / 0.5f);
        for (int i = 0; i < links; i++)
        {
            float x = -width * 0.5f + (i + 0.5f) * (width / links);
            Solid(root, "Link", MeshBuilder.Box(width / links - 0.04f, 0.04f, 0.3f), i % 2 == 0 ? dark : yellow, new Vector3(x, 0.02f, 0f));
            foreach (float dz in new[] { -0.08f, 0.08f })
                Solid(root, "Spike", MeshBuilder.Cylinder(0.015f, 0.09f, 6), steel, new Vector3(x + dz, 0.08f, dz));
        }
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(width, 1f, 0.6f);
        var strip = root.AddComponent<VEX_SpikeStrip>();
        strip.col = box;
        return strip;
    }

    /// <summary>A teleport pad: a glowing ring on a plinth; a car that drives on comes out on the exit pad at <paramref name="exit"/>.</summary>
    public static VEX_Teleporter TeleportPads(Vector3 position, float heading, Vector3 exit, float exitHeading)
    {
        var root = Root("Teleport Pad", position, heading);
        Pad(root, new Color(0.55f, 0.2f, 1f));
        var exitPad = Root("Teleport Exit", exit, exitHeading);
        Pad(exitPad, new Color(0.2f, 0.8f, 1f));
        var spawn = new GameObject("Spawn Point", exitPad.transform);
        spawn.transform.SetLocalPositionAndRotation(new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var zone = Zone(root, "Teleport Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var teleporter = zone.gameObject.AddComponent<VEX_Teleporter>();
        teleporter.spawnPoint = spawn.transform;
        return teleporter;
    }

    private static void Pad(GameObject root, Color glow)
    {
        Solid(root, "Plinth", MeshBuilder.Cylinder(2.6f, 0.08f, 32), Material.Lit(new Color(0.25f, 0.26f, 0.3f)), new Vector3(0f, 0.04f, 0f));
        Solid(root, "Ring", MeshBuilder.Cylinder(2.2f, 0.1f, 32), Glow(glow, 1.4f), new Vector3(0f, 0.05f, 0f));
        Solid(root, "Core", MeshBuilder.Cylinder(1.9f, 0.11f, 32), Material.Lit(new Color(0.12f, 0.12f, 0.16f)), new Vector3(0f, 0.055f, 0f));
        // Four glowing pylons round the pad.
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + 90f * i) * Mathf.Deg2Rad;
            Solid(root, "Pylon", MeshBuilder.Cylinder(0.12f, 1.6f, 10), Glow(glow, 1.1f), new Vector3(2.5f * MathF.Cos(a), 0.8f, 2.5f * MathF.Sin(a)));
        }
    }

    /// <summary>
    /// A transport platform: a steel deck with rails and chevrons; a car that rolls onto it is carried to the
    /// landing deck at <paramref name="target"/>, keeping its speed.
    /// </summary>
    public static VEX_TransportOnTrigger TransportPlatform(Vector3 position, float heading, Vector3 target, float targetHeading)
    {
        var root = Root("Transport Platform", position, heading);
        Deck(root, new Color(0.1f, 0.75f, 0.3f));
        var landing = Root("Transport Landing", target, targetHeading);
        Deck(landing, new Color(0.95f, 0.6f, 0.1f));
        var here = new GameObject("Transport To Here", landing.transform);
        here.transform.SetLocalPositionAndRotation(new Vector3(0f, 0.35f, 0f), Quaternion.Identity);
        var zone = Zone(root, "Transport Zone", new Vector3(0f, 1f, 0.5f), new Vector3(3f, 2f, 3f));
        var transport = zone.gameObject.AddComponent<VEX_TransportOnTrigger>();
        transport.transportToHere = here.transform;
        transport.resetVelocity = false;
        return transport;
    }

    private static void Deck(GameObject root, Color stripe)
    {
        var steel = Material.Lit(Steel);
        var glow = Glow(stripe, 1f);
        Solid(root, "Deck", MeshBuilder.Box(4.4f, 0.1f, 7f), steel, new Vector3(0f, 0.05f, 0f));
        foreach (float x in new[] { -2.3f, 2.3f })
        {
            Solid(root, "Rail", MeshBuilder.Box(0.12f, 0.9f, 7f), Material.Lit(Dark), new Vector3(x, 0.55f, 0f));
            Solid(root, "Rail Light", MeshBuilder.Box(0.14f, 0.08f, 6.8f), glow, new Vector3(x, 1.02f, 0f));
        }
        // Chevrons pointing the way across the deck.
        for (int i = 0; i < 3; i++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var chevron = Solid(root, "Chevron", MeshBuilder.Box(1.4f, 0.02f, 0.25f), glow, new Vector3(side * 0.55f, 0.11f, -2f + 2f * i));
                chevron.transform.localRotation = Quaternion.Euler(0f, side * 35f, 0f);
            }
        }
    }

    /// <summary>A row of oil barrels and a stack of plastic crash blocks that the car scatters; a hard hit clears them.</summary>
    public static void CrashProps(Vector3 position, float heading)
    {
        var root = Root("Crash Props", position, heading);
        var colours = new[] { new Color(0.85f, 0.2f, 0.1f), new Color(0.15f, 0.35f, 0.8f), new Color(0.95f, 0.75f, 0.1f) };
        for (int i = 0; i < 6; i++)
        {
            var barrel = Prop(root, "Barrel", new Vector3(-3.75f + i * 1.5f, 0.45f, 0f), 60f);
            barrel.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(0.3f, 0.9f, 18);
            barrel.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(colours[i % colours.Length]);
            foreach (float y in new[] { -0.25f, 0.25f })
                Solid(barrel, "Hoop", MeshBuilder.Cylinder(0.31f, 0.04f, 18), Material.Lit(Dark), new Vector3(0f, y, 0f));
            barrel.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.9f, 0.6f);
            barrel.AddComponent<VEX_Prop>();
        }
        var white = Material.Lit(new Color(0.92f, 0.92f, 0.9f));
        var red = Material.Lit(new Color(0.85f, 0.12f, 0.1f));
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                var block = Prop(root, "Crash Block", new Vector3(-1.8f + row * 0.6f + i * 1.2f, 0.3f + row * 0.6f, 4f), 40f);
                block.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.RoundedBox(new Vector3(1.15f, 0.6f, 0.6f), 0.06f, 2);
                block.AddComponent<MeshRenderer>().sharedMaterial = (i + row) % 2 == 0 ? white : red;
                block.AddComponent<BoxCollider>().size = new Vector3(1.15f, 0.6f, 0.6f);
                block.AddComponent<VEX_Prop>();
            }
    }

    // A loose body; the caller gives it its look and collider, then its prop part (which works on the colliders).
    private static GameObject Prop(GameObject parent, string name, Vector3 localPosition, float mass)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>A steel gantry over the road with a heavy hammer that swings across it on its hinge.</summary>
    public static VEX_CrashHammer CrashHammer(Vector3 position, float heading)
    {
        var root = Root("Crash Hammer", position, heading);
        var yellow = Material.Lit(new Color(0.95f, 0.75f, 0.1f));
        var dark = Material.Lit(Dark);
        foreach (float x in new[] { -3.5f, 3.5f })
            Solid(root, "Gantry Leg", MeshBuilder.Box(0.4f, 6f, 0.4f), yellow, new Vector3(x, 3f, 0f));
        Solid(root, "Gantry Beam", MeshBuilder.Box(7.4f, 0.5f, 0.5f), yellow, new Vector3(0f, 6.1f, 0f));

        var hinge = new GameObject("Hinge Point", root.transform);
        hinge.transform.localPosition = new Vector3(0f, 5.8f, 0f);
        var hammer = new GameObject("Hammer", root.transform);
        hammer.transform.localPosition = new Vector3(0f, 3.4f, 0f);
        Solid(hammer, "Arm", MeshBuilder.Box(0.16f, 4.6f, 0.16f), dark, new Vector3(0f, 0.3f, 0f));
        Solid(hammer, "Head", MeshBuilder.RoundedBox(new Vector3(0.9f, 0.9f, 1.8f), 0.1f, 2), Material.Lit(new Color(0.6f, 0.08f, 0.06f)), new Vector3(0f, -2.2f, 0f));
        var head = hammer.AddComponent<BoxCollider>();
        head.center = new Vector3(0f, -2.2f, 0f);
        head.size = new Vector3(0.9f, 0.9f, 1.8f);
        var body = hammer.AddComponent<Rigidbody>();
        body.mass = 400f;
        body.angularDamping = 1f;
        var joint = hammer.AddComponent<ConfigurableJoint>();
        // Hung at the top of the arm, swinging about the road's direction, across the lane.
        joint.anchor = new Vector3(0f, 2.4f, 0f);
        joint.axis = Vector3.UnitZ;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = ConfigurableJointMotion.Free;
        joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        var crash = hammer.AddComponent<VEX_CrashHammer>();
        crash.hingePoint = hinge.transform;
        // Pushed slower than it would swing by itself, so it sways a couple of metres either way, inside the gantry.
        crash.torque = new Vector3(3f, 0f, 0f);
        crash.length = 1f;
        crash.speed = 0.8f;
        return crash;
    }

    private static GameObject Root(string name, Vector3 position, float heading)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, heading, 0f));
        return go;
    }

    private static GameObject Solid(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = MeshBuilder.Solid(parent, name, mesh, material);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static BoxCollider Zone(GameObject parent, string name, Vector3 localCenter, Vector3 size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = localCenter;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    private static Material Glow(Color color, float strength)
    {
        var m = Material.Lit(color);
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, color * strength);
        return m;
    }
}
