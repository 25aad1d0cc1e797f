/// <summary>
/// A trigger that carries a car to <see cref="transportToHere"/>, stopped or keeping its speed, turned to the
/// target's heading or keeping its own.
/// </summary>
public class VEX_TransportOnTrigger : VEX_GenericComponent
{
    public Transform? transportToHere;
    public bool resetVelocity = true;
    public bool resetRotation = true;

    public override void OnTriggerEnter(Collider other)
    {
        var car = VEX_PropTrigger.CarOf(other, solidOnly: true);
        if (car == null || transportToHere == null) return;
        var rotation = resetRotation ? transportToHere.rotation : car.transform.rotation;
        VEX.Transport(car, transportToHere.position, rotation, resetVelocity);
    }
}
