/// <summary>A trailer that a car can tow.</summary>
public class VEX_TrailerController : VEX_GenericComponent
{
    public bool attached;

    /// <summary>Unhooks the trailer from the car that tows it.</summary>
    public void DetachTrailer() { }
}
