/// <summary>A trigger pad that puts a car that drives onto it at its spawn point, stopped.</summary>
public class VEX_Teleporter : VEX_GenericComponent
{
    public Transform? spawnPoint;

    public override void OnTriggerEnter(Collider other)
    {
        var car = VEX_PropTrigger.CarOf(other, solidOnly: true);
        if (car == null || spawnPoint == null) return;
        VEX.Transport(car, spawnPoint.position, spawnPoint.rotation);
    }
}
