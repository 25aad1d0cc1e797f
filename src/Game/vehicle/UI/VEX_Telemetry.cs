using System.Globalization;

/// <summary>
/// The debug panel of the player's vehicle: per wheel its spin, torques, load, steer angle, slips and the ground
/// it touches; the aids, speeds, engine speed, gear, differential torque, and the player's and the vehicle's
/// inputs. The scene manager creates it when the settings ask for telemetry. Nothing is written without a player
/// vehicle.
/// </summary>
public class VEX_Telemetry : VEX_GenericComponent
{
    public VEX_CarController? carController;
    public WheelInfo[] wheelInfos = [];

    public Text? ABS, ESP, TCS;
    public Text? wheelSpeed, physicalSpeed, engineRPM, gear, finalTorque, controllable;
    public Text? throttle_P, steer_P, brake_P, handbrake_P, clutch_P;
    public Text? throttle_V, steer_V, brake_V, handbrake_V, clutch_V;

    /// <summary>The panel shows four wheels.</summary>
    public const int ShownWheels = 4;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public override void Update()
    {
        carController = VEXSceneManager.activePlayerVehicle;
        var car = carController;
        if (car == null) return;

        // The panel is laid out for four wheels; a car with fewer, or a panel with fewer entries, fills what both
        // have and goes on with the rest.
        var wheels = car.AllWheelColliders;
        int count = Math.Min(ShownWheels, Math.Min(wheels.Length, wheelInfos.Length));
        for (int i = 0; i < count; i++)
            if (wheels[i] != null && wheelInfos[i] != null) wheelInfos[i].Show(wheels[i]);

        var stability = car.Stability;
        Set(ABS, "ABS: " + (stability == null ? "Not Equipped" : stability.ABSEngaged ? "Engaged" : "Not Engaged"));
        Set(ESP, "ESP: " + (stability == null ? "Not Equipped" : stability.ESPEngaged ? "Engaged" : "Not Engaged"));
        Set(TCS, "TCS: " + (stability == null ? "Not Equipped" : stability.TCSEngaged ? "Engaged" : "Not Engaged"));
        Set(wheelSpeed, "Wheel Speed Average: " + F0(car.wheelRPM2Speed));
        Set(physicalSpeed, "Speed: " + F0(car.speed));
        Set(engineRPM, "Engine RPM: " + F0(car.engineRPM));
        Set(finalTorque, "Final Torque: " + F0(car.producedDifferentialTorque));
        Set(gear, "Gear: " + (car.direction == 1 ? car.NGearNow ? "N" : (car.currentGear + 1).ToString(Invariant) : "R"));
        Set(controllable, "Controllable: " + (car.IsControllableByPlayer() ? "True" : "False"));
        Set(throttle_P, "Player Throttle: " + F2(car.throttleInput_P));
        Set(steer_P, "Player Steer: " + F2(car.steerInput_P));
        Set(brake_P, "Player Brake: " + F2(car.brakeInput_P));
        Set(handbrake_P, "Player Handbrake: " + F2(car.handbrakeInput_P));
        Set(clutch_P, "Player Clutch: " + F2(car.clutchInput_P));
        Set(throttle_V, "Vehicle Throttle: " + F2(car.throttleInput_V));
        Set(steer_V, "Vehicle Steer: " + F2(car.steerInput_V));
        Set(brake_V, "Vehicle Brake: " + F2(car.brakeInput_V));
        Set(handbrake_V, "Vehicle Handbrake: " + F2(car.handbrakeInput_V));
        Set(clutch_V, "Vehicle Clutch: " + F2(car.clutchInput_V));
    }

    private static string F0(float value) => value.ToString("F0", Invariant);

    private static string F2(float value) => value.ToString("F2", Invariant);

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>The labels of one wheel's entry.</summary>
    [Serializable]
    public class WheelInfo
    {
        public Text? wheelName, RPM_Wheel, Torque_Wheel, Brake_Wheel, Force_Wheel, Angle_Wheel, Sideways_Wheel, Forward_Wheel, GroundHit_Wheel;

        public void Show(VEX_WheelCollider wheel)
        {
            var engineWheel = wheel.WheelCollider;
            Set(wheelName, "Name: " + wheel.gameObject.name);
            Set(RPM_Wheel, "RPM: " + F0(engineWheel != null ? engineWheel.rpm : 0f));
            Set(Torque_Wheel, "Torque: " + F0(wheel.motorTorque));
            Set(Brake_Wheel, "Brake: " + F0(wheel.brakeTorque));
            Set(Force_Wheel, "Force: " + F0(wheel.bumpForce));
            Set(Angle_Wheel, "Angle: " + F0(engineWheel != null ? engineWheel.steerAngle : 0f));
            Set(Sideways_Wheel, "Slip_Sd: " + F2(wheel.wheelSlipAmountSideways));
            Set(Forward_Wheel, "Slip_Fwd: " + F2(wheel.wheelSlipAmountForward));
            var ground = wheel.wheelHit.collider;
            if (ground != null) Set(GroundHit_Wheel, wheel.isGrounded ? "Hit: " + ground.gameObject.name : "Hit: ");
        }
    }
}
