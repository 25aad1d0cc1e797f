/// <summary>
/// A brake caliper that rides with its wheel: it hangs on a pivot at the wheel's hub that follows the wheel model's
/// position, steer, caster and camber, but never the wheel's spin.
/// </summary>
public class VEX_Caliper : VEX_GenericComponent
{
    public VEX_WheelCollider? wheelCollider;
    public GameObject? newPivot;
    public Quaternion defLocalRotation = Quaternion.identity;

    public override void Awake()
    {
        if (wheelCollider == null)
        {
            Debug.LogError("WheelCollider is not selected for this caliper named " + name, this);
            enabled = false;
            return;
        }
        var engineWheel = wheelCollider.WheelCollider;
        var hub = engineWheel != null ? engineWheel.transform : wheelCollider.transform;
        newPivot = new GameObject("Pivot_" + name, hub);
        newPivot.transform.localPosition = Vector3.zero;
        transform.SetParent(newPivot.transform, true);
        defLocalRotation = newPivot.transform.localRotation;
    }

    public override void LateUpdate()
    {
        if (wheelCollider == null || newPivot == null) return;
        var model = wheelCollider.wheelModel;
        var engineWheel = wheelCollider.WheelCollider;
        if (model == null || engineWheel == null) return;

        float side = wheelCollider.transform.localPosition.X < 0f ? -1f : 1f;
        var pivot = newPivot.transform;
        pivot.position = model.position;
        pivot.localPosition += Vector3.up * (engineWheel.suspensionDistance * 0.5f);
        pivot.localRotation = defLocalRotation * Quaternion.Euler(side * wheelCollider.caster, engineWheel.steerAngle, side * wheelCollider.camber);
    }
}
