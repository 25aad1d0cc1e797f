/*
 * Start stores the rest rotation of both needles and sets the render mode of the interior lights.
 * Each frame Update reads the steering angle, engine speed, road speed and low-beam state from the
 * car and passes them to the wheel, the dials and the lights. Wheel and needle targets are worked
 * out from stored rest rotations rather than the current ones, so errors do not add up. Without a
 * car the dashboard stays as it is.
 */
using System.Numerics;

/// <summary>
/// The in-car dashboard: the steering wheel turns with the front wheels, the rev counter and speedometer needles
/// sweep with the engine speed and road speed and their labels read them out, and the interior lights come on with
/// the low beams.
/// </summary>
public class VEX_Visual_Dashboard : VEX_Component
{
    public enum RotateAround { XAxis, YAxis, ZAxis }

    [Serializable]
    public class RPMDial
    {
        /// <summary>
        /// Inside RPMDial this hides the outer enum of the same name, whose members are named
        /// differently.
        /// </summary>
        public enum RotateAround { X, Y, Z }

        public GameObject? dial;
        public float multiplier = 0.05f;
        public RotateAround rotateAround = RotateAround.Z;
        public Quaternion dialOrgRotation = Quaternion.Identity;
        public TextMesh? text;

        /// <summary>
        /// Must run before the first Update; otherwise the needle would turn from the identity
        /// rotation instead of its modelled rest.
        /// </summary>
        public void Init()
        {
            if (dial != null) dialOrgRotation = dial.transform.localRotation;
        }

        /// <summary>Turns the needle back from its rest by the value times the multiplier, in degrees, and labels it.</summary>
        public void Update(float value)
        {
            if (dial != null)
            {
                var axis = rotateAround switch { RotateAround.X => Vector3.UnitX, RotateAround.Y => Vector3.UnitY, _ => Vector3.UnitZ };
                // With the multiplier at 0.05, a value of 3000 turns the needle to -150 degrees
                // from rest.
                dial.transform.localRotation = dialOrgRotation * Quaternion.AngleAxis(-multiplier * value, axis);
            }
            if (text != null) text.text = value.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Serializable]
    public class InteriorLight
    {
        public Light? lightSource;
        public float intensity = 1f;
        public LightRenderMode renderMode = LightRenderMode.Auto;

        public void Init()
        {
            if (lightSource != null) lightSource.renderMode = renderMode;
        }

        public void Update(bool on)
        {
            if (lightSource == null) return;
            // The light component stays enabled; switching off only sets its intensity to zero.
            lightSource.enabled = true;
            lightSource.intensity = on ? intensity : 0f;
        }
    }

    public Transform? steeringWheel;
    /// <summary>
    /// All zeros is no valid rotation, so it marks the rest pose as not yet taken; Update then
    /// takes it from the wheel.
    /// </summary>
    public Quaternion orgSteeringWheelRot = new(0f, 0f, 0f, 0f);
    public RotateAround steeringWheelRotateAround = RotateAround.ZAxis;
    public float steeringAngleMultiplier = 3f;
    public float steeringAngleSmoother = 5f;
    public RPMDial rPMDial = new();
    public RPMDial speedDial = new();
    public InteriorLight[] interiorLights = [];

    public override void Start()
    {
        base.Start();
        rPMDial.Init();
        speedDial.Init();
        foreach (var light in interiorLights) light?.Init();
    }

    public override void Update()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.deltaTime;
        if (steeringWheel != null)
        {
            if (orgSteeringWheelRot == new Quaternion(0f, 0f, 0f, 0f)) orgSteeringWheelRot = steeringWheel.localRotation;
            var axis = steeringWheelRotateAround switch { RotateAround.XAxis => Vector3.UnitX, RotateAround.YAxis => Vector3.UnitY, _ => Vector3.UnitZ };
            // A steer angle of 30 with the multiplier at 3 turns the wheel 90 degrees from rest.
            var target = orgSteeringWheelRot * Quaternion.AngleAxis(car.steerAngle * steeringAngleMultiplier, axis);
            // At 0.02 s per frame and a smoother of 5, the wheel covers a tenth of the remaining
            // turn each frame. The clamp keeps a long frame from overshooting.
            steeringWheel.localRotation = Quaternion.Slerp(steeringWheel.localRotation, target, Mathf.Clamp01(dt * steeringAngleSmoother));
        }
        rPMDial.Update(car.engineRPM);
        speedDial.Update(car.absoluteSpeed);
        bool lowBeams = car.lowBeamLights;
        foreach (var light in interiorLights) light?.Update(lowBeams);
    }

    public void Reload() { }
}
