namespace Kavrolo;

/// <summary>
/// Hands the input manager's driving record to the player's car once a frame, and its gear buttons to the car's
/// gearbox, so the test drive answers to the keyboard and the gamepad.
/// </summary>
public class PlayerCarInput : Behaviour
{
    public override void OnEnable()
    {
        VEX_InputManager.OnGearShiftedUp += ShiftUp;
        VEX_InputManager.OnGearShiftedDown += ShiftDown;
        VEX_InputManager.OnGearShiftedTo += ShiftTo;
    }

    public override void OnDisable()
    {
        VEX_InputManager.OnGearShiftedUp -= ShiftUp;
        VEX_InputManager.OnGearShiftedDown -= ShiftDown;
        VEX_InputManager.OnGearShiftedTo -= ShiftTo;
    }

    private static VEX_CarController? Player
    {
        get
        {
            var car = VEX_SceneManager.Instance.activePlayerVehicle;
            return car != null && car.IsControllableByPlayer() ? car : null;
        }
    }

    public override void Update()
    {
        var stage = Player?.Inputs;
        if (stage == null) return;
        var record = VEX_InputManager.Instance.GetInputs();
        stage.throttleInput = Mathf.Clamp01(record.throttleInput);
        stage.brakeInput = Mathf.Clamp01(record.brakeInput);
        stage.steerInput = Mathf.Clamp(record.steerInput, -1f, 1f);
        stage.handbrakeInput = Mathf.Clamp01(record.handbrakeInput);
        stage.clutchInput = Mathf.Clamp01(record.clutchInput);
        stage.nosInput = Mathf.Clamp01(record.nosInput);
    }

    private static void ShiftUp() => Player?.Gearbox?.ShiftUp();

    // Below first gear a shift down asks for reverse, which the gearbox allows only at walking pace.
    private static void ShiftDown() => Player?.Gearbox?.ShiftDown();

    private static void ShiftTo(int gear)
    {
        var gearbox = Player?.Gearbox;
        if (gearbox == null) return;
        if (gear < 0) gearbox.ShiftReverse();
        else gearbox.ShiftToGear(gear);
    }
}
