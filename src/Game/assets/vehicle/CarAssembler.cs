namespace Kavrolo;

/// <summary>The drive parts of one car, as <see cref="CarAssembler.AddDrivetrain"/> put them under its root.</summary>
public readonly record struct Drivetrain(VEX_Engine engine, VEX_Clutch clutch, VEX_Gearbox gearbox, VEX_Differential differential, VEX_Axles axles);

/// <summary>
/// The one place a car's drivetrain is put together: every car template (the built cars, the default car) and the
/// drivetrain tests assemble it here, so they all get the same parts in the same order, wired the same way.
/// </summary>
public static class CarAssembler
{
    /// <summary>
    /// Adds engine, clutch, gearbox, differential and the axle manager under <paramref name="root"/>, as children in
    /// chain order, so that within one physics step each node runs after the one that feeds it. The axles and the
    /// wiring follow: <see cref="Drive"/>.
    /// </summary>
    public static Drivetrain AddDrivetrain(GameObject root) => new(
        Part<VEX_Engine>(root, "Engine"),
        Part<VEX_Clutch>(root, "Clutch"),
        Part<VEX_Gearbox>(root, "Gearbox"),
        Part<VEX_Differential>(root, "Differential"),
        Part<VEX_Axles>(root, "Axles"));

    /// <summary>
    /// Makes <paramref name="driven"/> the powered axle the differential turns, and subscribes engine → clutch →
    /// gearbox → differential as listeners stored in the template, so each copy of the car drives its own nodes.
    /// </summary>
    public static void Drive(Drivetrain drivetrain, VEX_Axle driven)
    {
        driven.isPower = true;
        var (engine, clutch, gearbox, differential, _) = drivetrain;
        differential.connectedAxle = driven;
        engine.outputEvent.AddPersistentListener(clutch, nameof(VEX_Clutch.ReceiveOutput));
        clutch.outputEvent.AddPersistentListener(gearbox, nameof(VEX_Gearbox.ReceiveOutput));
        gearbox.outputEvent.AddPersistentListener(differential, nameof(VEX_Differential.ReceiveOutput));
    }

    /// <summary>A child object named <paramref name="name"/> under <paramref name="parent"/> with one new part.</summary>
    public static T Part<T>(GameObject parent, string name) where T : Component
        => new GameObject(name, parent.transform).AddComponent<T>();
}
