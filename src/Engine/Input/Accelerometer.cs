using System.Numerics;

namespace Engine;

/// <summary>
/// The tilt sensor of a phone, stood in for on the desktop: always present, off until enabled (as on a phone), and
/// read in g. Tests set the value; a player without a phone holds the left or right arrow key to tilt, and the tilt
/// eases back to level when the keys are let go.
/// </summary>
public sealed class Accelerometer : InputDevice
{
    /// <summary>How fast a key tilts the stand-in, in g per second.</summary>
    public const float KeyTiltRate = 4f;

    internal static readonly ControlTable Table = new("Accelerometer", 3,
    [
        new("acceleration", ControlKind.Vector3, 0, "Acceleration", "Acceleration", noisy: true),
    ]);

    private bool keyDriven;

    internal Accelerometer() : base(Table, "Accelerometer", "Accelerometer")
    {
        enabled = false;
    }

    public static Accelerometer current => InputSystem.State.accelerometer;

    /// <summary>The reading this frame; zero while the sensor is off.</summary>
    public Vector3 acceleration => new(cur[0], cur[1], cur[2]);

    public void SetAcceleration(Vector3 value)
    {
        keyDriven = false;
        raw[0] = value.X;
        raw[1] = value.Y;
        raw[2] = value.Z;
    }

    /// <summary>Runs before the latch: the arrow keys tilt about the long axis.</summary>
    internal void ApplyTiltKeys(Keyboard keyboard, float deltaTime)
    {
        float target = (keyboard.raw[(int)Key.RightArrow] >= InputSystem.pressPoint ? 1f : 0f)
                     - (keyboard.raw[(int)Key.LeftArrow] >= InputSystem.pressPoint ? 1f : 0f);
        if (target != 0f) keyDriven = true;
        if (!keyDriven) return;
        raw[0] = Mathf.MoveTowards(raw[0], target, KeyTiltRate * deltaTime);
        if (target == 0f && raw[0] == 0f) keyDriven = false;
    }
}
