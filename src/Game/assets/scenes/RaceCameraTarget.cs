namespace Kavrolo;

/// <summary>Points the race camera at the player's car as soon as the race spawns it.</summary>
public sealed class RaceCameraTarget : Behaviour
{
    public override void OnEnable() => QM_Events.OnPlayerSpawned += OnPlayerSpawned;

    public override void OnDisable() => QM_Events.OnPlayerSpawned -= OnPlayerSpawned;

    private void OnPlayerSpawned(QM_Player player)
    {
        var car = player.GetComponent<VEX_CarController>();
        var camera = GetComponent<VEX_Camera>();
        if (car != null && camera != null) camera.SetTarget(car);
    }
}
