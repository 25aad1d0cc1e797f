/// <summary>A repair bay: a car that drives in is mended (body, wheels, lamps) by its damage part.</summary>
public class VEX_RepairStation : VEX_GenericComponent
{
    public override void OnTriggerEnter(Collider other)
    {
        var car = VEX_PropTrigger.CarOf(other, solidOnly: false);
        var damage = car != null ? car.Damage : null;
        if (damage != null) damage.repairNow = true;
    }
}
