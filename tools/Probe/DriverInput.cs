namespace Probe;

/// <summary>
/// The pedals and wheel as the game feeds them: one record that the input manager hands to every car the player
/// controls, read each frame by the car's input stage (lane assist, clamps, shaping) before its physics steps. Probes
/// drive through it and never write a car's stage fields, which that stage rewrites every frame.
/// </summary>
internal static class DriverInput
{
    /// <summary>A fresh record that the input manager of the current host now serves instead of the keyboard.</summary>
    public static VEX_Inputs Take()
    {
        var record = new VEX_Inputs();
        VEX_InputManager.Instance.OverrideInputs(record);
        return record;
    }
}
