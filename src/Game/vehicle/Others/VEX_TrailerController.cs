/// <summary>A trailer that a car can tow; the towing itself (hitch, detaching) is not built yet.</summary>
public class VEX_TrailerController : VEX_GenericComponent
{
    public bool attached;
    /// <summary>While set, the package camera takes the two distances below while towing instead of measuring.</summary>
    public bool manualSetCameraDistanceAndHeight;
    public float TPSDistance = 20f;
    public float TPSHeight = 6f;

    /// <summary>A stand-in: detaching is not built yet, so the trailer stays as it is.</summary>
    public void DetachTrailer() => VEX_StandIn.NotBuilt(nameof(VEX_TrailerController) + ".DetachTrailer", "the trailer stays as it is");
}
