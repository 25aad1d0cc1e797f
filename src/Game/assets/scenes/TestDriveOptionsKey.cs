namespace Kavrolo;

/// <summary>
/// The test drive's options key: Escape or the pad's Start sends the package's options command, which opens and
/// closes the dashboard's settings panel. A rebinding that is waiting for a key takes Escape to cancel instead.
/// </summary>
public sealed class TestDriveOptionsKey : Behaviour
{
    public override void Update()
    {
        bool pad = Gamepad.current is { } g && g[GamepadButton.Start].wasPressedThisFrame;
        if (!pad && !Input.GetKeyDown(Key.Escape)) return;
        if (VEX_UI_RebindInput.AnyWaiting) return;
        VEX_Singleton<VEX_InputManager>.Instance.Options();
    }
}
