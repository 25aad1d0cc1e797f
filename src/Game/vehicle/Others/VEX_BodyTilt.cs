/// <summary>A car add-on: leans the body with the forces; runs after the other parts.</summary>
[ExecutionOrder(10)]
public class VEX_BodyTilt : VEX_Component
{
    private Transform? tiltRoot;

    /// <summary>The leaning frame that body panels follow: the child "TiltRoot", made on first use.</summary>
    public Transform _tiltRoot
    {
        get
        {
            if (tiltRoot == null)
            {
                var found = transform.Find("TiltRoot");
                tiltRoot = found != null ? found : new GameObject("TiltRoot", transform).transform;
            }
            return tiltRoot;
        }
    }

    public void Reload() { }
}
