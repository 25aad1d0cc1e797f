/// <summary>
/// A hitch: a small trigger box. On a car it is the car's tow hitch (an add-on); on a trailer it is the trailer's
/// hook. When a car's hitch touches a trailer's hook, the trailer attaches to that car.
/// </summary>
public class VEX_TrailerAttacher : VEX_Component
{
    private VEX_TrailerController? _trailer;
    /// <summary>The hitch's trigger box.</summary>
    public BoxCollider? trigger;
    /// <summary>On a car's hitch: the trailer it tows.</summary>
    public VEX_TrailerController? attachedTrailer;

    /// <summary>The trailer this hook belongs to (none on a car's hitch), found among the parents on first use.</summary>
    public VEX_TrailerController? Trailer
    {
        get
        {
            if (_trailer == null) _trailer = GetComponentInParent<VEX_TrailerController>(true);
            return _trailer;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var hook = other.GetComponent<VEX_TrailerAttacher>();
        if (hook == null || hook == this) return;
        var trailer = hook.Trailer;
        if (trailer == null) return;
        attachedTrailer = trailer;
        // Only a hitch on a car tows; a trailer's hook touching another trailer's hook catches nothing.
        var car = Trailer == null ? CarController : null;
        if (car != null) trailer.AttachTrailer(car);
    }
}
