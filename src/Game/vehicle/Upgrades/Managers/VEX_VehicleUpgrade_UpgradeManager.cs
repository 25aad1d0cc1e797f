/// <summary>
/// The five performance upgrades of a car (engine, brake, handling, speed, NOS): raises levels one at a time,
/// puts them into the loadout and saves it.
/// </summary>
public class VEX_VehicleUpgrade_UpgradeManager : VEX_UpgradeComponent, IVEX_UpgradeComponent
{
    public VEX_VehicleUpgrade_Engine? engine;
    public VEX_VehicleUpgrade_Brake? brake;
    public VEX_VehicleUpgrade_Handling? handling;
    public VEX_VehicleUpgrade_NOS? nos;
    public VEX_VehicleUpgrade_Speed? speed;

    public VEX_VehicleUpgrade_Engine Engine => Part(ref engine, "Engine");
    public VEX_VehicleUpgrade_Brake Brake => Part(ref brake, "Brake");
    public VEX_VehicleUpgrade_Handling Handling => Part(ref handling, "Handling");
    public VEX_VehicleUpgrade_Speed Speed => Part(ref speed, "Speed");
    public VEX_VehicleUpgrade_NOS NOS => Part(ref nos, "NOS");

    public int EngineLevel => Engine.EngineLevel;
    public int BrakeLevel => Brake.BrakeLevel;
    public int HandlingLevel => Handling.HandlingLevel;
    public int SpeedLevel => Speed.SpeedLevel;
    public int NOSLevel => NOS.NOSLevel;

    // The part the car was built with, if any; initialising and restoring leave a missing part missing.
    private T? Existing<T>(ref T? cache) where T : Component
    {
        if (cache == null) cache = GetComponentInChildren<T>(true);
        return cache;
    }

    // Reading a part always yields one: a car built without it gets a fresh child at level 0.
    private T Part<T>(ref T? cache, string childName) where T : Component
    {
        if (cache == null) cache = GetComponentInChildren<T>(true);
        if (cache == null)
        {
            var go = new GameObject(childName, transform);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            cache = go.AddComponent<T>();
        }
        return cache!;
    }

    /// <summary>Takes the levels from the loadout and applies them to the parts the car has; saves nothing.</summary>
    public void Initialize()
    {
        var loadout = Loadout;
        if (loadout == null) return;
        if (Existing(ref engine) is { } e)
        {
            e.EngineLevel = loadout.engineLevel;
            e.Initialize();
        }
        if (Existing(ref brake) is { } b)
        {
            b.BrakeLevel = loadout.brakeLevel;
            b.Initialize();
        }
        if (Existing(ref handling) is { } h)
        {
            h.HandlingLevel = loadout.handlingLevel;
            h.Initialize();
        }
        if (Existing(ref speed) is { } s)
        {
            s.SpeedLevel = loadout.speedLevel;
            s.Initialize();
        }
        if (Existing(ref nos) is { } n)
        {
            n.NOSLevel = loadout.nosLevel;
            n.Initialize();
        }
    }

    public void UpgradeEngine()
    {
        if (Engine.EngineLevel > 4) return;
        Engine.EngineLevel++;
        Engine.UpdateStats();
        RefreshAndSave();
    }

    public void UpgradeBrake()
    {
        if (Brake.BrakeLevel > 4) return;
        Brake.BrakeLevel++;
        Brake.UpdateStats();
        RefreshAndSave();
    }

    public void UpgradeHandling()
    {
        if (Handling.HandlingLevel > 4) return;
        Handling.HandlingLevel++;
        Handling.UpdateStats();
        RefreshAndSave();
    }

    public void UpgradeSpeed()
    {
        if (Speed.SpeedLevel > 4) return;
        Speed.SpeedLevel++;
        Speed.UpdateStats();
        RefreshAndSave();
    }

    /// <summary>NOS has one level; asking again re-applies and saves again.</summary>
    public void UpgradeNOS()
    {
        NOS.NOSLevel = NOS.NOSLevel + 1;
        NOS.UpdateStats();
        RefreshAndSave();
    }

    public void UpgradeEngineWithoutSave(int level)
    {
        if (level > 4) return;
        Engine.EngineLevel = level;
        Engine.UpdateStats();
    }

    public void UpgradeBrakeWithoutSave(int level)
    {
        if (level > 4) return;
        Brake.BrakeLevel = level;
        Brake.UpdateStats();
    }

    public void UpgradeHandlingWithoutSave(int level)
    {
        if (level > 4) return;
        Handling.HandlingLevel = level;
        Handling.UpdateStats();
    }

    public void UpgradeSpeedWithoutSave(int level)
    {
        if (level > 4) return;
        Speed.SpeedLevel = level;
        Speed.UpdateStats();
    }

    public void UpgradeNOSWithoutSave(int level)
    {
        if (level > 0) return;
        NOS.NOSLevel = level;
        NOS.UpdateStats();
    }

    /// <summary>All levels back to 0 and the car's own figures back; saves nothing.</summary>
    public void Restore()
    {
        Existing(ref engine)?.Restore();
        Existing(ref brake)?.Restore();
        Existing(ref handling)?.Restore();
        Existing(ref speed)?.Restore();
        Existing(ref nos)?.Restore();
    }
}
