namespace Engine;

/// <summary>
/// The devices and the shared services of the action system: adding and removing pads, turning devices on and off,
/// layout inheritance, and the notification that bound controls changed. Everything here is cleared when a new
/// host replaces the old one.
/// </summary>
public static class InputSystem
{
    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost()
    {
        state = null;
        generation++;
        onActionChange = null;
    }

    /// <summary>A button (or a trigger, or any control read as one) counts as pressed from this value on.</summary>
    public const float pressPoint = 0.5f;

    /// <summary>...and as released again below this one, so a trigger resting near the press point does not flicker.</summary>
    public const float releasePoint = pressPoint * 0.75f;

    private static InputState? state;
    private static int generation;

    private static readonly Dictionary<string, string> layoutParents = new(StringComparer.OrdinalIgnoreCase)
    {
        ["XInputController"] = "Gamepad",
        ["DualShockGamepad"] = "Gamepad",
        ["DualShock4GamepadHID"] = "DualShockGamepad",
        ["DualSenseGamepadHID"] = "DualShockGamepad",
        ["Mouse"] = "Pointer",
        ["Touchscreen"] = "Pointer",
    };

    /// <summary>Raised with the action, map or asset whose bindings changed (overrides applied, removed or loaded).</summary>
    public static event Action<object, InputActionChange>? onActionChange;

    internal static InputState State
    {
        get
        {
            if (state is not null) return state;
            state = new InputState();
            if (Host.Current.FindModule<InputModule>() is null) Host.Current.AddModule(new InputModule());
            return state;
        }
    }

    internal static InputState? StateIfAny => state;

    /// <summary>Changes on every host reset, so that actions enabled under an old host read as disabled.</summary>
    internal static int Generation => generation;

    public static IReadOnlyList<InputDevice> devices => State.devices;

    /// <summary>Connects a gamepad; its layout follows from the name (see <see cref="Gamepad.LayoutFromName"/>).</summary>
    public static Gamepad AddGamepad(string productName)
    {
        var pad = new Gamepad(productName);
        State.Add(pad);
        return pad;
    }

    public static void RemoveDevice(InputDevice device) => State.Remove(device);

    public static void EnableDevice(InputDevice device) => device.enabled = true;

    public static void DisableDevice(InputDevice device) => device.enabled = false;

    /// <summary>True when the first layout is the second or is made from it ("DualSenseGamepadHID" is a "Gamepad").</summary>
    public static bool IsFirstLayoutBasedOnSecond(string? firstLayoutName, string? secondLayoutName)
    {
        if (string.IsNullOrEmpty(firstLayoutName) || string.IsNullOrEmpty(secondLayoutName)) return false;
        string? layout = firstLayoutName;
        for (int guard = 0; layout is not null && guard < 16; guard++)
        {
            if (string.Equals(layout, secondLayoutName, StringComparison.OrdinalIgnoreCase)) return true;
            layout = layoutParents.TryGetValue(layout, out var parent) ? parent : null;
        }
        return false;
    }

    internal static void NotifyChange(object target, InputActionChange change)
    {
        var handler = onActionChange;
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<object, InputActionChange>)d)(target, change); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
