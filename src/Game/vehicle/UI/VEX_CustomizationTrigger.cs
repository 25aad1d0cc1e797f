/// <summary>
/// The demo scenes' customisation spot: a customisable car that drives into it is handed to the demo's customisation
/// controller, and the spot comes back once that car is 30 m away again.
/// </summary>
public class VEX_CustomizationTrigger : VEX_GenericComponent
{
    /// <summary>How far the car must be from the spot before the spot is offered again.</summary>
    public const float RearmDistance = 30f;

    public GameObject? trigger;
    public VEX_CarController? vehicle;

    public override void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<VEX_CarController>();
        if (car == null || car.Customizer == null) return;
        var demo = VEX_CustomizationDemo.Instance;
        if (demo == null)
        {
            Debug.LogError("VEX_CustomizationDemo couldn't be found in the scene.");
            return;
        }
        demo.EnableCustomization(car);
        if (trigger != null) trigger.SetActive(false);
        vehicle = car;
    }

    public override void Update()
    {
        if (vehicle == null || trigger == null || trigger.activeSelf) return;
        if (Vector3.Distance(trigger.transform.position, vehicle.transform.position) < RearmDistance) return;
        trigger.SetActive(true);
        vehicle = null;
    }
}
