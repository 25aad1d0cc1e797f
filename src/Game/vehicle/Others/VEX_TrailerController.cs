/// <summary>A trailer that a car can tow.</summary>
public class VEX_TrailerController : VEX_GenericComponent
{
    public bool attached;
    /// <summary>While set, the package camera takes the two distances below while towing instead of measuring.</summary>
    public bool manualSetCameraDistanceAndHeight;
    public float TPSDistance = 20f;
    public float TPSHeight = 6f;

    /// <summary>Unhooks the trailer from the car that tows it.</summary>
    public void DetachTrailer() { }
}
