using System.Numerics;

namespace Engine;

/// <summary>
/// Old-style input queries by name: axes "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel";
/// buttons "Jump" (space, pad south) and "Submit" (enter, pad south); keys, mouse buttons (0 left, 1 right,
/// 2 middle), the pointer and touches. Unknown names log one error each and read as nothing.
/// </summary>
public static class Input
{
    public static float GetAxis(string axisName) => InputSystem.State.legacy.GetAxis(InputSystem.State, axisName, raw: false);

    /// <summary>The axis without easing: −1, 0 or 1 from keys.</summary>
    public static float GetAxisRaw(string axisName) => InputSystem.State.legacy.GetAxis(InputSystem.State, axisName, raw: true);

    public static bool GetButton(string buttonName) => InputSystem.State.legacy.GetButton(InputSystem.State, buttonName).isPressed;
    public static bool GetButtonDown(string buttonName) => InputSystem.State.legacy.GetButton(InputSystem.State, buttonName).wasPressedThisFrame;
    public static bool GetButtonUp(string buttonName) => InputSystem.State.legacy.GetButton(InputSystem.State, buttonName).wasReleasedThisFrame;

    public static bool GetKey(Key key) => Keyboard.current[key].isPressed;
    public static bool GetKeyDown(Key key) => Keyboard.current[key].wasPressedThisFrame;
    public static bool GetKeyUp(Key key) => Keyboard.current[key].wasReleasedThisFrame;

    public static bool GetMouseButton(int button) => Mouse.current[(MouseButton)button].isPressed;
    public static bool GetMouseButtonDown(int button) => Mouse.current[(MouseButton)button].wasPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => Mouse.current[(MouseButton)button].wasReleasedThisFrame;

    /// <summary>The pointer in screen pixels, origin bottom-left, y up; z is 0.</summary>
    public static Vector3 mousePosition => new(Mouse.current.position, 0f);

    public static Vector2 mouseScrollDelta => Mouse.current.scroll;

    public static int touchCount => Touchscreen.current.touches.Count;

    /// <summary>The touch at that place in this frame's list; the default touch (with one logged error) outside it.</summary>
    public static Touch GetTouch(int index)
    {
        var list = Touchscreen.current.touches;
        if (index >= 0 && index < list.Count) return list[index];
        Debug.LogError($"Input.GetTouch: there is no touch {index} (there are {list.Count}).");
        return default;
    }

    public static Touch[] touches => Touchscreen.current.touches.ToArray();
}
