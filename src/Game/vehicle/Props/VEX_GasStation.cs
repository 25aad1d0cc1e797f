/// <summary>A fuel stop: a car standing in its trigger fills its tank at <see cref="refillSpeed"/> litres a second.</summary>
public class VEX_GasStation : VEX_GenericComponent
{
    public float refillSpeed = 1f;

    // Cars already filled this step: a car reports one stay for each of its colliders in the box.
    private readonly HashSet<VEX_CarController> filled = new();

    public override void FixedUpdate() => filled.Clear();

    public override void OnTriggerStay(Collider other)
    {
        var car = VEX_PropTrigger.CarOf(other, solidOnly: false);
        if (car == null || !filled.Add(car)) return;
        // The tank is all a fuel stop needs; a car that cannot be dented fills up like any other.
        var tank = car.OtherAddonsManager?.FuelTank;
        if (tank != null) tank.Refill(refillSpeed);
    }
}
