/// <summary>
/// Wheel models: puts a copy of the chosen wheel from the changeable-wheels list into every wheel model of the car,
/// and the car's own wheel back on restore.
/// </summary>
public class VEX_VehicleUpgrade_WheelManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    /// <summary>Index into the changeable-wheels list; -1 keeps the car's own wheels.</summary>
    public int wheelIndex = -1;
    /// <summary>Hidden copy of the car's own wheel model, made on first use.</summary>
    public GameObject? defaultWheelObj;

    // The copies the last change put below the wheel models; the next change destroys them, so changing wheels
    // again and again never piles up hidden copies.
    private readonly List<GameObject> fitted = new();

    public GameObject? DefaultWheelObj
    {
        get
        {
            if (defaultWheelObj != null) return defaultWheelObj;
            var car = CarController;
            if (car == null) return null;
            VEX_WheelCollider? first = null;
            foreach (var w in car.GetComponentsInChildren<VEX_WheelCollider>(false))
            {
                first = w;
                break;
            }
            if (first == null || first.wheelModel == null) return null;
            var copy = Object.Instantiate(first.wheelModel.gameObject, transform);
            copy.name = "DefaultWheel";
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
            copy.SetActive(false);
            defaultWheelObj = copy;
            return defaultWheelObj;
        }
    }

    public void Initialize()
    {
        // A car without wheel models has no own wheel to hide.
        DefaultWheelObj?.SetActive(false);
        var loadout = Loadout;
        if (loadout == null) return;
        wheelIndex = loadout.wheel;
        if (wheelIndex == -1)
        {
            Restore();
            return;
        }
        if (Entry(wheelIndex) is { } wheel) ChangeWheels(wheel, true);
        else Debug.LogError("VEX_ChangableWheels doesn't have that wheelIndex numbered " + wheelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
    }

    public void UpdateWheel(int index)
    {
        if (UpdateWheelCore(index)) RefreshAndSave();
    }

    public void UpdateWheelWithoutSave(int index) => UpdateWheelCore(index);

    private bool UpdateWheelCore(int index)
    {
        wheelIndex = index;
        if (index == -1) return false;
        var wheel = Entry(index);
        if (wheel == null)
        {
            Debug.LogError("VEX_ChangableWheels doesn't have that wheelIndex numbered " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            return false;
        }
        ChangeWheels(wheel, true);
        return true;
    }

    /// <summary>The car's own wheels again, with their own radius.</summary>
    public void Restore()
    {
        wheelIndex = 0;
        var own = DefaultWheelObj;
        if (own == null)
        {
            if (Entry(0) is { } first) ChangeWheels(first, true);
            return;
        }
        own.SetActive(true);
        foreach (var child in own.transform) child.gameObject.SetActive(true);
        ChangeWheels(own, true);
        own.SetActive(false);
    }

    /// <summary>Hides what each wheel model shows below it and puts a copy of the given wheel there instead.</summary>
    public void ChangeWheels(GameObject? wheel, bool applyRadius)
    {
        if (wheel == null || !wheel.activeSelf) return;
        var car = CarController;
        if (car == null) return;
        var colliders = car.AllWheelColliders;
        if (colliders == null || colliders.Length == 0) return;
        float radius = applyRadius ? VEX_GetBounds.MaxBoundsExtent(wheel) : 0f;
        // The car's own wheel below each model stays, hidden; the default copy lives below this manager.
        foreach (var old in fitted)
            if (old != null && old != wheel) Object.Destroy(old);
        fitted.Clear();
        foreach (var collider in colliders)
        {
            if (collider == null || collider.wheelModel == null) continue;
            var model = collider.wheelModel;
            foreach (var child in model) child.gameObject.SetActive(false);
            var copy = Object.Instantiate(wheel, collider.transform.position, collider.transform.rotation, model);
            fitted.Add(copy);
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            copy.SetActive(true);
            // Right-hand wheels are the left-hand model mirrored, so the rim faces outwards on both sides.
            if (collider.transform.localPosition.X > 0f)
            {
                var s = copy.transform.localScale;
                copy.transform.localScale = new Vector3(-s.X, s.Y, s.Z);
            }
            if (applyRadius && collider.WheelCollider is { } engineWheel && radius > 0f) engineWheel.radius = radius;
        }
    }

    private GameObject? Entry(int index)
    {
        var list = VEXChangableWheels?.wheels;
        if (list == null || index < 0 || index >= list.Length) return null;
        return list[index]?.wheel;
    }
}
