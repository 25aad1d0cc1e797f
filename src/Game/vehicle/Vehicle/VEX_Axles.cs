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
}
