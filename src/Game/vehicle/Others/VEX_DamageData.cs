using System.Collections;

/// <summary>
/// Stores a car's damage in the preferences as JSON under its save name + "_DamageData" and loads it back. The
/// worker-task forms do the record building off the main thread; the preferences, the JSON and the meshes are only
/// touched on the main thread.
/// </summary>
public static class VEX_DamageData
{
    public const string KeySuffix = "_DamageData";

    public static void SaveDamageRaw(VEX_CarController carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage == null) return;
        damage.damageData ??= new VEX_Damage.DamageData();
        damage.damageData.Initialize(damage);
        Write(carController, damage, saveName);
    }

    public static void LoadDamageRaw(VEX_CarController carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage == null) return;
        var loaded = Read(carController, saveName);
        if (loaded == null) return;
        damage.damageData ??= new VEX_Damage.DamageData();
        damage.InstallLoaded(loaded);
        MarkDamaged(damage);
        damage.CheckDamageRaw();
        Debug.Log("Damage data loaded on vehicle named: " + carController.name);
    }

    /// <summary>Starts saving and returns at once; the key is written a frame or more later.</summary>
    public static void SaveDamage(VEX_CarController carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage == null) return;
        damage.StartCoroutine(SaveOnWorker(carController, damage, saveName));
    }

    /// <summary>Reads the key at once, then installs and shows the damage a frame or more later.</summary>
    public static void LoadDamage(VEX_CarController carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage == null) return;
        var loaded = Read(carController, saveName);
        if (loaded == null) return;
        damage.StartCoroutine(LoadOnWorker(carController, damage, loaded));
    }

    private static IEnumerator SaveOnWorker(VEX_CarController car, VEX_Damage damage, string saveName)
    {
        var token = Token(damage);
        var task = Workers.Run(() =>
        {
            damage.damageData ??= new VEX_Damage.DamageData();
            damage.damageData.Initialize(damage);
        }, token);
        while (!task.IsCompleted) yield return null;
        if (token.IsCancellationRequested || !task.IsCompletedSuccessfully) yield break;
        Write(car, damage, saveName);
    }

    private static IEnumerator LoadOnWorker(VEX_CarController car, VEX_Damage damage, VEX_Damage.DamageData loaded)
    {
        var token = Token(damage);
        var task = Workers.Run(() =>
        {
            damage.damageData ??= new VEX_Damage.DamageData();
            damage.InstallLoaded(loaded);
        }, token);
        while (!task.IsCompleted) yield return null;
        if (token.IsCancellationRequested || !task.IsCompletedSuccessfully) yield break;
        MarkDamaged(damage);
        damage.CheckDamage();
        Debug.Log("Damage data loaded on vehicle named: " + car.name);
    }

    private static CancellationToken Token(VEX_Damage damage)
    {
        damage.cancellationTokenSource ??= new CancellationTokenSource();
        return damage.cancellationTokenSource.Token;
    }

    private static VEX_Damage? DamageOf(VEX_CarController carController)
    {
        if (carController == null) return null;
        var damage = carController.Damage;
        if (damage == null) Debug.LogError("Damage component couldn't found on the vehicle named: " + carController.name + "!");
        return damage;
    }

    private static void Write(VEX_CarController car, VEX_Damage damage, string saveName)
    {
        PlayerPrefs.SetString(saveName + KeySuffix, JsonUtility.ToJson(damage.damageData));
        Debug.Log("Damage Saved For " + car.transform.root.name);
    }

    // Absent, unreadable or empty text gives no record: logged, and the car is left as it is.
    private static VEX_Damage.DamageData? Read(VEX_CarController car, string saveName)
    {
        var text = PlayerPrefs.GetString(saveName + KeySuffix, "");
        var loaded = string.IsNullOrWhiteSpace(text) ? null : JsonUtility.FromJson<VEX_Damage.DamageData>(text);
        if (loaded == null || (loaded.originalMeshData == null && loaded.damagedMeshData == null
            && loaded.originalWheelData == null && loaded.damagedWheelData == null && loaded.lightData == null))
        {
            Debug.LogError("Damage data couldn't found on the vehicle named: " + car.name + "!");
            return null;
        }
        return loaded;
    }

    private static void MarkDamaged(VEX_Damage damage)
    {
        damage.repairNow = false;
        damage.repaired = false;
        damage.deformingNow = true;
        damage.deformed = false;
    }
}
