/// <summary>
/// Keeps the race near the world origin, where single-precision positions stay fine: once the player's car is
/// <see cref="zLimit"/> metres along +z, the traffic, the road, the lanes, the car and the race camera are moved back
/// by that distance together, and the player's last position with them, so the race distance never sees the jump.
/// </summary>
public class QM_FixFloatingOrigin : Behaviour
{
    public List<GameObject>? targetGameObjects = new();
    public float zLimit = 2000f;

    /// <summary>Shifts made so far in this scene.</summary>
    public int shifts;

    private readonly List<Transform?> formerParents = new();
    private VEX_SceneManager? vexSceneManager;

    public override void Update()
    {
        if (vexSceneManager == null) vexSceneManager = FindObjectOfType<VEX_SceneManager>();
        var vehicle = vexSceneManager != null ? vexSceneManager.activePlayerVehicle : null;
        if (vehicle == null || vehicle.transform.position.Z < zLimit) return;
        Shift(vehicle);
    }

    private void Shift(VEX_CarController vehicle)
    {
        targetGameObjects ??= new List<GameObject>();
        targetGameObjects.Clear();
        var traffic = QM_TrafficManager.Instance;
        Add(traffic != null ? traffic.spawnedTrafficCarsContainer : null);
        var road = QM_CurvedRoadManager.Instance;
        Add(road != null ? road.spawnedRoadsContainer : null);
        var lanes = QM_LaneManager.Instance;
        Add(lanes != null ? lanes.gameObject : null);
        Add(vehicle.gameObject);
        // The race camera: the package camera stands in for it while the scene has no other.
        var camera = vexSceneManager != null ? vexSceneManager.activePlayerCamera : null;
        Add(camera != null ? camera.gameObject : null);

        var parent = new GameObject("Parent");
        formerParents.Clear();
        foreach (var target in targetGameObjects)
        {
            formerParents.Add(target.transform.parent);
            target.transform.SetParent(parent.transform, true);
        }
        parent.transform.position += Vector3.forward * -zLimit;
        // Each object goes back where it hung before, not to the top of the scene.
        for (int i = 0; i < targetGameObjects.Count; i++) targetGameObjects[i].transform.SetParent(formerParents[i], true);
        Physics.SyncTransforms();

        var manager = QM_GamePlayManager.Instance;
        var player = manager != null ? manager.player : null;
        if (manager == null || player == null)
        {
            Debug.Log("The floating-origin shift found no race or no player; the race distance is left as it is.", this);
        }
        // The player's last position moves back with everything else, so its next distance step is the true step.
        // (Taking the jump off the distance afterwards is wrong by twice that step: the step is measured as a length,
        // |jump + step|, which is the jump less the step.)
        else player.previousPosition += Vector3.forward * -zLimit;
        Destroy(parent);
        shifts++;
    }

    private void Add(GameObject? go)
    {
        if (go != null && !targetGameObjects!.Contains(go)) targetGameObjects.Add(go);
    }
}
