/*
 * Builds the driving, camera and replay input actions in memory and hands them out inside a
 * VEX_InputActions holder. Build adds three empty maps in a fixed order and gives each to its own
 * method, which adds the actions, largely through Axis and Button. The action names are lookup
 * keys too: VehicleOptionsPanels finds its rows by them, so a rename here alone drops a row from
 * the controls screen.
 */
namespace Kavrolo;

/// <summary>
/// The stored "VEX_InputActions": the driving, camera and replay action maps with the keyboard, mouse and gamepad
/// bindings a player expects. The maps and actions are read by position, so their order here is the contract; the
/// names only show in the rebinding screen and in saved overrides.
/// </summary>
public static class VehicleInputActionsAsset
{
    public static VEX_InputActions Build()
    {
        var holder = ScriptableObject.CreateInstance<VEX_InputActions>();
        holder.name = VEX_InputActions.ResourceName;
        var asset = ScriptableObject.CreateInstance<InputActionAsset>();
        asset.name = VEX_InputActions.ResourceName;
        // These calls fix the map positions: Vehicle is 0, Camera 1 and Replay 2. A new map
        // belongs after them, or the later ones shift.
        Driving(asset.AddActionMap("Vehicle"));
        Camera(asset.AddActionMap("Camera"));
        Replay(asset.AddActionMap("Replay"));
        holder.inputActions = asset;
        return holder;
    }

    private static void Driving(InputActionMap map)
    {
        // Positions run from Throttle at 0 through StartEngine at 4 and NOS at 12 to Clutch at 22;
        // an action put in between moves those after it.
        var throttle = Axis(map, "Throttle");
        throttle.AddBinding("<Keyboard>/upArrow");
        throttle.AddBinding("<Keyboard>/w");
        throttle.AddBinding("<Gamepad>/rightTrigger");

        var brake = Axis(map, "Brake");
        brake.AddBinding("<Keyboard>/downArrow");
        brake.AddBinding("<Keyboard>/s");
        brake.AddBinding("<Gamepad>/leftTrigger");

        var steering = Axis(map, "Steering");
        // A composite takes three entries in the binding list: itself, then its negative and
        // positive parts. VehicleOptionsPanels.FirstBinding reads the entry right after the
        // composite to learn the device, so a part must follow it directly. Left alone gives -1,
        // right alone 1.
        steering.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/leftArrow").With("positive", "<Keyboard>/rightArrow");
        steering.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/a").With("positive", "<Keyboard>/d");
        steering.AddBinding("<Gamepad>/leftStick/x");

        var handbrake = Axis(map, "Handbrake");
        handbrake.AddBinding("<Keyboard>/space");
        handbrake.AddBinding("<Gamepad>/buttonSouth");

        Button(map, "StartEngine", "<Keyboard>/i", "<Gamepad>/select");
        Button(map, "LowBeamLights", "<Keyboard>/l", "<Gamepad>/dpad/up");
        Button(map, "HighBeamLights", "<Keyboard>/k", "<Gamepad>/dpad/down");
        Button(map, "RightIndicator", "<Keyboard>/e", "<Gamepad>/dpad/right");
        Button(map, "LeftIndicator", "<Keyboard>/q", "<Gamepad>/dpad/left");
        Button(map, "HazardLights", "<Keyboard>/z");
        Button(map, "GearShiftUp", "<Keyboard>/leftShift", "<Gamepad>/rightShoulder");
        Button(map, "GearShiftDown", "<Keyboard>/leftCtrl", "<Gamepad>/leftShoulder");

        var nos = Axis(map, "NOS");
        nos.AddBinding("<Keyboard>/n");
        nos.AddBinding("<Gamepad>/buttonWest");

        Button(map, "TrailerDetach", "<Keyboard>/t");
        Button(map, "NGear", "<Keyboard>/0");
        Button(map, "1stGear", "<Keyboard>/1");
        Button(map, "2ndGear", "<Keyboard>/2");
        Button(map, "3rdGear", "<Keyboard>/3");
        Button(map, "4thGear", "<Keyboard>/4");
        Button(map, "5thGear", "<Keyboard>/5");
        Button(map, "6thGear", "<Keyboard>/6");
        Button(map, "RGear", "<Keyboard>/r");

        var clutch = Axis(map, "Clutch");
        clutch.AddBinding("<Keyboard>/x");
        clutch.AddBinding("<Gamepad>/buttonEast");
    }

    private static void Camera(InputActionMap map)
    {
        var look = map.AddAction("Look", InputActionType.Value, expectedControlType: "Vector2");
        // Mouse delta has no fixed range, while the stick stays within -1 to 1.
        look.AddBinding("<Mouse>/delta");
        look.AddBinding("<Gamepad>/rightStick");
        Button(map, "ChangeCamera", "<Keyboard>/c", "<Gamepad>/buttonNorth");
        Button(map, "LookBack", "<Keyboard>/b", "<Gamepad>/leftStickPress");
        var zoom = map.AddAction("Zoom", InputActionType.Value, expectedControlType: "Axis");
        zoom.AddBinding("<Mouse>/scroll/y");
        Button(map, "HoldOrbit", "<Mouse>/rightButton", "<Gamepad>/rightStickPress");
    }

    private static void Replay(InputActionMap map)
    {
        Button(map, "Record", "<Keyboard>/f9");
        Button(map, "Replay", "<Keyboard>/f10");
    }

    private static InputAction Axis(InputActionMap map, string name) => map.AddAction(name, InputActionType.Value, expectedControlType: "Axis");

    /// <summary>
    /// Paths become bindings in the order given, and the controls screen shows the first one per
    /// device, so the preferred key goes first. HazardLights passes a keyboard path alone and so
    /// has no gamepad binding.
    /// </summary>
    private static void Button(InputActionMap map, string name, params string[] paths)
    {
        var action = map.AddAction(name, InputActionType.Button);
        foreach (var path in paths) action.AddBinding(path);
    }
}
