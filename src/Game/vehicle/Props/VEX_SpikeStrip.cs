/// <summary>
/// A strip of spikes across the road: the tyres of a car that rolls over it burst, each the first time its wheel is
/// over the strip's box, and the car's damage part is told the car took a hit.
/// </summary>
public class VEX_SpikeStrip : VEX_GenericComponent
{
    public BoxCollider? col;

    public override void Awake()
    {
        if (col == null) col = GetComponent<BoxCollider>();
        if (col != null) col.isTrigger = true;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!enabled || col == null) return;
        var car = VEX_PropTrigger.CarOf(other, solidOnly: false);
        if (car == null) return;
        var bounds = col.bounds;
        bool burst = false;
        foreach (var wheel in car.AllWheelColliders)
        {
            if (wheel == null || wheel.deflated || !bounds.Contains(wheel.transform.position)) continue;
            wheel.Deflate();
            burst |= wheel.deflated;
        }
        // Only a tyre that burst now marks the car: rewriting the flags every step the car stands on the strip would
        // restart the damage apply each step and lose a repair asked for meanwhile.
        if (!burst) return;
        var damage = car.Damage;
        if (damage == null) return;
        damage.deformingNow = true;
        damage.deformed = false;
        damage.repairNow = false;
        damage.repaired = false;
    }
}
