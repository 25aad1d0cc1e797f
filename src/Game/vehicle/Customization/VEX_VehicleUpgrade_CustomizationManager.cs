using System.Collections;

/// <summary>
/// The tuning manager: suspension travel, spring, damper and target, camber, headlight and wheel-smoke colour. It
/// shares its record with the loadout, so every setter both changes the car and updates what is saved.
/// </summary>
public class VEX_VehicleUpgrade_CustomizationManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    /// <summary>The record being edited; after initialisation the same object as the loadout's.</summary>
    public VEX_CustomizationData? customizationData = new();
    /// <summary>The car as it was built, captured once before any tuning is applied.</summary>
    public VEX_CustomizationData? customizationDataDefault = new();

    /// <summary>Applies the loadout's tuning at the end of this frame, once every part has set itself up.</summary>
    public void Initialize() => StartCoroutine(InitializeDelayed());

    private IEnumerator InitializeDelayed()
    {
        yield return new WaitForEndOfFrame();
        customizationData ??= new VEX_CustomizationData();
        customizationDataDefault ??= new VEX_CustomizationData();
        if (!customizationDataDefault.initialized) Capture(customizationDataDefault);

        var loadout = Loadout;
        if (loadout == null) yield break;
        loadout.customizationData ??= new VEX_CustomizationData();
        customizationData = loadout.customizationData;
        if (!customizationData.initialized) Capture(customizationData);
        var customizer = CarController != null ? CarController.Customizer : null;
        if (customizer != null) customizer.applying++;
        try
        {
            Apply(customizationData);
        }
        finally
        {
            if (customizer != null) customizer.applying--;
        }
    }

    /// <summary>
    /// Puts the car back to its set-up as built; the loadout's record follows. Before the first initialisation the
    /// car still is as built, so that set-up is taken first instead of applying the record's generic values.
    /// </summary>
    public void Restore()
    {
        customizationData ??= new VEX_CustomizationData();
        customizationDataDefault ??= new VEX_CustomizationData();
        if (!customizationDataDefault.initialized) Capture(customizationDataDefault);
        Apply(customizationDataDefault);
        var loadout = Loadout;
        if (loadout == null) return;
        loadout.customizationData ??= new VEX_CustomizationData();
        customizationData = loadout.customizationData;
        if (!customizationData.initialized) Capture(customizationData);
    }

    // Reads every field first: the setters write into the current record, which may be the one being applied.
    private void Apply(VEX_CustomizationData d)
    {
        Color headlight = d.headlightColor, smoke = d.wheelSmokeColor;
        float camberF = d.cambersFront, camberR = d.cambersRear;
        float targetF = d.suspensionTargetFront, targetR = d.suspensionTargetRear;
        float distF = d.suspensionDistanceFront, distR = d.suspensionDistanceRear;
        float springF = d.suspensionSpringForceFront, springR = d.suspensionSpringForceRear;
        float damperF = d.suspensionDamperFront, damperR = d.suspensionDamperRear;
        SetHeadlightsColor(headlight);
        SetSmokeColor(smoke);
        SetFrontCambers(camberF);
        SetRearCambers(camberR);
        SetFrontSuspensionsTargetPos(targetF);
        SetRearSuspensionsTargetPos(targetR);
        SetFrontSuspensionsDistances(distF);
        SetRearSuspensionsDistances(distR);
        SetFrontSuspensionsSpringForce(springF);
        SetRearSuspensionsSpringForce(springR);
        SetFrontSuspensionsSpringDamper(damperF);
        SetRearSuspensionsSpringDamper(damperR);
    }

    /// <summary>Takes the car's present set-up into the record and marks it as taken.</summary>
    private void Capture(VEX_CustomizationData d)
    {
        var car = CarController;
        if (car != null)
        {
            if (car.FrontAxle?.leftWheelCollider is { } fl)
            {
                d.cambersFront = fl.camber;
                if (fl.WheelCollider is { } w)
                {
                    var s = w.suspensionSpring;
                    d.suspensionTargetFront = s.targetPosition;
                    d.suspensionDistanceFront = w.suspensionDistance;
                    d.suspensionSpringForceFront = s.spring;
                    d.suspensionDamperFront = s.damper;
                }
            }
            if (car.RearAxle?.leftWheelCollider is { } rl)
            {
                d.cambersRear = rl.camber;
                if (rl.WheelCollider is { } w)
                {
                    var s = w.suspensionSpring;
                    d.suspensionTargetRear = s.targetPosition;
                    d.suspensionDistanceRear = w.suspensionDistance;
                    d.suspensionSpringForceRear = s.spring;
                    d.suspensionDamperRear = s.damper;
                }
            }
            if (VEX_CustomizationLights.FirstHeadlightColor(car) is { } headlight) d.headlightColor = headlight;
            if (VEX_CustomizationLights.LastSmokeColor(car) is { } smoke) d.wheelSmokeColor = smoke;
        }
        d.initialized = true;
    }

    public void SetHeadlightsColor(Color color)
    {
        var car = CarController;
        if (car == null || !VEX_CustomizationLights.SetHeadlightsColor(car, color)) return;
        Data.headlightColor = color;
        RefreshAndSave();
    }

    /// <summary>The smoke is always a little see-through, whatever alpha the chosen colour has.</summary>
    public void SetSmokeColor(Color color)
    {
        var car = CarController;
        if (car == null || !VEX_CustomizationLights.SetSmokeColor(car, color, out bool taken)) return;
        Data.wheelSmokeColor = taken ? new Color(color.r, color.g, color.b, 0.35f) : color;
        RefreshAndSave();
    }

    public void SetFrontCambers(float camberAngle) => SetCambers(Front, camberAngle, true);
    public void SetRearCambers(float camberAngle) => SetCambers(Rear, camberAngle, false);

    private void SetCambers(VEX_Axle? axle, float camberAngle, bool front)
    {
        if (axle == null) return;
        if (axle.leftWheelCollider != null) axle.leftWheelCollider.camber = camberAngle;
        if (axle.rightWheelCollider != null) axle.rightWheelCollider.camber = camberAngle;
        if (front) Data.cambersFront = camberAngle;
        else Data.cambersRear = camberAngle;
        RefreshAndSave();
    }

    public void SetFrontSuspensionsTargetPos(float targetPosition) => SetTargetPos(Front, targetPosition, true);
    public void SetRearSuspensionsTargetPos(float targetPosition) => SetTargetPos(Rear, targetPosition, false);

    public void SetAllSuspensionsTargetPos(float targetPosition)
    {
        SetFrontSuspensionsTargetPos(targetPosition);
        SetRearSuspensionsTargetPos(targetPosition);
    }

    // The slider reads "higher is higher", the spring's target the other way round.
    private void SetTargetPos(VEX_Axle? axle, float targetPosition, bool front)
    {
        if (axle == null) return;
        float value = Mathf.Clamp01(targetPosition);
        foreach (var wheel in Wheels(axle))
        {
            var spring = wheel.suspensionSpring;
            spring.targetPosition = 1f - value;
            wheel.suspensionSpring = spring;
        }
        if (front) Data.suspensionTargetFront = value;
        else Data.suspensionTargetRear = value;
        RefreshAndSave();
    }

    public void SetFrontSuspensionsDistances(float distance) => SetDistances(Front, distance, true);
    public void SetRearSuspensionsDistances(float distance) => SetDistances(Rear, distance, false);

    // A travel of next to nothing would leave the car riding on its bump stops.
    private void SetDistances(VEX_Axle? axle, float distance, bool front)
    {
        if (axle == null) return;
        if (distance <= 0.01f) distance = 0.05f;
        foreach (var wheel in Wheels(axle)) wheel.suspensionDistance = distance;
        if (front) Data.suspensionDistanceFront = distance;
        else Data.suspensionDistanceRear = distance;
        RefreshAndSave();
    }

    public void SetFrontSuspensionsSpringForce(float targetValue) => SetSpring(Front, targetValue, true, damper: false);
    public void SetRearSuspensionsSpringForce(float targetValue) => SetSpring(Rear, targetValue, false, damper: false);
    public void SetFrontSuspensionsSpringDamper(float targetValue) => SetSpring(Front, targetValue, true, damper: true);
    public void SetRearSuspensionsSpringDamper(float targetValue) => SetSpring(Rear, targetValue, false, damper: true);

    // Both sides take the left wheel's spring with one rate replaced, so the axle stays symmetric.
    private void SetSpring(VEX_Axle? axle, float targetValue, bool front, bool damper)
    {
        var left = axle?.leftWheelCollider?.WheelCollider;
        var right = axle?.rightWheelCollider?.WheelCollider;
        if (left == null || right == null) return;
        var spring = left.suspensionSpring;
        if (damper) spring.damper = targetValue;
        else spring.spring = targetValue;
        left.suspensionSpring = spring;
        right.suspensionSpring = spring;
        if (damper)
        {
            if (front) Data.suspensionDamperFront = targetValue;
            else Data.suspensionDamperRear = targetValue;
        }
        else
        {
            if (front) Data.suspensionSpringForceFront = targetValue;
            else Data.suspensionSpringForceRear = targetValue;
        }
        RefreshAndSave();
    }

    /// <summary>Asks the damage part to mend the car.</summary>
    public void Repair()
    {
        var car = CarController;
        if (car != null && car.Damage is { } damage) damage.repairNow = true;
    }

    private VEX_CustomizationData Data => customizationData ??= new VEX_CustomizationData();
    private VEX_Axle? Front => CarController?.FrontAxle;
    private VEX_Axle? Rear => CarController?.RearAxle;

    private static IEnumerable<WheelCollider> Wheels(VEX_Axle axle)
    {
        if (axle.leftWheelCollider?.WheelCollider is { } left) yield return left;
        if (axle.rightWheelCollider?.WheelCollider is { } right) yield return right;
    }
}
