/// <summary>The car's axle manager: lists the axles under it.</summary>
public class VEX_Axles : VEX_Component
{
    private List<VEX_Axle> _axles = new();

    /// <summary>The axles; an empty list is rebuilt from every axle under the manager, inactive ones included.</summary>
    public List<VEX_Axle> Axles
    {
        get
        {
            if (_axles is not { Count: > 0 })
            {
                _axles ??= new List<VEX_Axle>();
                GetComponentsInChildren(true, _axles);
            }
            return _axles;
        }
    }

    /// <summary>
    /// Authoring aid for a new car template: when no axle sits under the manager, adds a steered, braked front axle
    /// and a braked rear axle with the handbrake and a lighter brake share, and lists them.
    /// </summary>
    public void CreateDefaultAxles()
    {
        if (GetComponentsInChildren<VEX_Axle>(true).Length > 0) return;
        var front = new GameObject("VEX_Axle_Front", transform).AddComponent<VEX_Axle>();
        front.isSteer = true;
        front.isBrake = true;
        var rear = new GameObject("VEX_Axle_Rear", transform).AddComponent<VEX_Axle>();
        rear.isBrake = true;
        rear.isHandbrake = true;
        rear.brakeMultiplier = 0.65f;
        _axles = [front, rear];
    }
}
