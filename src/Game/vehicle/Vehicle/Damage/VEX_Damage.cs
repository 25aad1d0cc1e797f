using System.Collections;

/// <summary>
/// Turns the car's collisions into damage: dents the body meshes round the contact, pushes wheels out of place and
/// knocks them off when pushed too far, weakens detachable panels and breaks lamps. A collision only records the new
/// shape; the apply step once a frame writes it into the meshes and wheels, and a repair request puts everything
/// back. The whole damage state can be stored in the preferences and loaded again.
/// </summary>
public class VEX_Damage : VEX_Component
{
    /// <summary>The vertex positions of one mesh, in the mesh's own frame.</summary>
    [Serializable]
    public struct OriginalMeshVerts
    {
        public Vector3[] meshVerts;
    }

    /// <summary>Where one wheel sits under its parent.</summary>
    [Serializable]
    public struct OriginalWheelPos
    {
        public Vector3 wheelPosition;
        public Quaternion wheelRotation;
    }

    /// <summary>The stored damage record of one car: shapes, wheel places and which lamps are broken.</summary>
    [Serializable]
    public class DamageData
    {
        public OriginalMeshVerts[]? originalMeshData;
        public OriginalMeshVerts[]? damagedMeshData;
        public OriginalWheelPos[]? originalWheelData;
        public OriginalWheelPos[]? damagedWheelData;
        public bool[]? lightData;

        /// <summary>Points the record at the component's own arrays (no copy) and notes each lamp's broken flag.</summary>
        public void Initialize(VEX_Damage damageComponent)
        {
            originalMeshData = damageComponent.originalMeshData;
            damagedMeshData = damageComponent.damagedMeshData;
            originalWheelData = damageComponent.originalWheelData;
            damagedWheelData = damageComponent.damagedWheelData;
            var carLights = damageComponent.lights ?? [];
            lightData = new bool[carLights.Length];
            for (int i = 0; i < carLights.Length; i++)
            {
                var light = carLights[i];
                lightData[i] = light != null && light.broken;
            }
        }
    }

    public bool initialized;
    /// <summary>Ends this component's worker tasks; its own per copy, never shared through a template.</summary>
    [NonSerialized] public CancellationTokenSource? cancellationTokenSource = new();
    public string saveName = "";
    public MeshFilter?[]? meshFilters;
    public VEX_Light?[]? lights;
    public VEX_DetachablePart?[]? parts;
    public VEX_WheelCollider?[]? wheels;
    public bool automaticInstallation = true;
    public LayerMask damageFilter = -1;
    public float maximumDamage = 0.75f;
    public bool processInactiveGameobjects;
    public bool meshDeformation = true;
    public float deformationRadius = 0.75f;
    public float deformationMultiplier = 1f;
    public float minimumCollisionImpulse = 0.5f;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public OriginalMeshVerts[]? originalMeshData;
    public OriginalMeshVerts[]? damagedMeshData;
    public OriginalWheelPos[]? originalWheelData;
    public OriginalWheelPos[]? damagedWheelData;
    public DamageData? damageData = new();
    /// <summary>Set by anyone who wants the car repaired; the damage part restores the car and clears it.</summary>
    public bool repairNow;
    public bool repaired = true;
    public bool deformingNow;
    public bool deformed;
    public bool recalculateNormals;
    public bool recalculateBounds;
    public bool wheelDamage = true;
    public float wheelDamageRadius = 2f;
    public float wheelDamageMultiplier = 1f;
    public bool wheelDetachment = true;
    public bool lightDamage = true;
    public float lightDamageRadius = 0.75f;
    public float lightDamageMultiplier = 1f;
    public bool partDamage = true;
    public float partDamageRadius = 1f;
    public float partDamageMultiplier = 1f;
    public ContactPoint contactPoint;
    /// <summary>Per mesh, its vertex tree; built on the mesh's first dent and never rebuilt.</summary>
    [NonSerialized] public VEX_Octree?[]? octrees;

    private bool Ready => CarController != null && initialized;

    // Per mesh, the vertex list a dent is worked out in, kept from dent to dent so a crash makes no new vertex arrays.
    // It is lent to one dent at a time, and not while a worker may still write into it; a dent that finds it taken
    // works in a list of its own.
    private List<Vector3>?[] dentVertices = [];
    private int[] dentOwner = [];
    private Task?[] dentWork = [];
    private int dentSerial;

    // ---- lifetime

    public override void Start()
    {
        base.Start();
        Reload();
        Initialize();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Reload();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Reload();
    }

    public override void OnDestroy()
    {
        cancellationTokenSource ??= new CancellationTokenSource();
        cancellationTokenSource.Cancel();
    }

    /// <summary>Nothing pending and nothing to repair.</summary>
    public void Reload()
    {
        repairNow = false;
        repaired = true;
        deformingNow = false;
        deformed = false;
    }

    private CancellationToken Token
    {
        get
        {
            cancellationTokenSource ??= new CancellationTokenSource();
            return cancellationTokenSource.Token;
        }
    }

    /// <summary>Collects the car's meshes, lamps, panels and wheels once and takes the vertex and wheel snapshots.</summary>
    public void Initialize()
    {
        if (initialized) return;
        var car = CarController;
        if (automaticInstallation && car != null)
        {
            var carWheels = car.AllWheelColliders;
            var found = new List<MeshFilter?>();
            foreach (var filter in car.GetComponentsInChildren<MeshFilter>(processInactiveGameobjects))
            {
                if (filter == null || filter.GetComponent<MeshRenderer>() == null) continue;
                var shared = filter.sharedMesh;
                if (shared != null && !shared.isReadable)
                    Debug.LogError("Not deformable mesh detected. Mesh of the " + filter.name + " isReadable is false; Read/Write must be enabled in import settings!", filter);
                if (BelongsToWheel(filter.transform, carWheels) || found.Contains(filter)) continue;
                found.Add(filter);
            }
            meshFilters = found.ToArray();
            parts = car.GetComponentsInChildren<VEX_DetachablePart>(processInactiveGameobjects);
            lights = car.GetComponentsInChildren<VEX_Light>(processInactiveGameobjects);
            wheels = car.GetComponentsInChildren<VEX_WheelCollider>(processInactiveGameobjects);
        }
        CheckMeshData();
        CheckWheelData();
        initialized = true;
    }

    // A wheel's tyre and rim are moved by the wheel, not dented with the body.
    private static bool BelongsToWheel(Transform t, VEX_WheelCollider[] carWheels)
    {
        foreach (var wheel in carWheels)
        {
            var model = wheel != null ? wheel.wheelModel : null;
            if (model != null && t.IsChildOf(model)) return true;
        }
        return false;
    }

    /// <summary>Takes two separate copies of every mesh's vertices: the originals and the working damaged shape.</summary>
    public void CheckMeshData()
    {
        var filters = meshFilters ?? [];
        originalMeshData = new OriginalMeshVerts[filters.Length];
        damagedMeshData = new OriginalMeshVerts[filters.Length];
        for (int k = 0; k < filters.Length; k++)
        {
            var filter = filters[k];
            if (filter == null) continue;
            var mesh = filter.mesh;
            mesh.MarkDynamic();
            originalMeshData[k].meshVerts = mesh.vertices;
            damagedMeshData[k].meshVerts = mesh.vertices;
        }
    }

    /// <summary>Notes every wheel's place and turn under its parent, as the originals and as the damaged places.</summary>
    public void CheckWheelData()
    {
        var car = CarController;
        var carWheels = car != null ? car.AllWheelColliders : [];
        originalWheelData = new OriginalWheelPos[carWheels.Length];
        damagedWheelData = new OriginalWheelPos[carWheels.Length];
        for (int i = 0; i < carWheels.Length; i++)
        {
            var wheel = carWheels[i];
            if (wheel == null) continue;
            var pose = new OriginalWheelPos { wheelPosition = wheel.transform.localPosition, wheelRotation = wheel.transform.localRotation };
            originalWheelData[i] = pose;
            damagedWheelData[i] = pose;
        }
    }

    // ---- collisions

    /// <summary>Handed every collision of the car by its controller; a hard enough one records new damage.</summary>
    public virtual void OnCollision(Collision collision)
    {
        if (!enabled || collision == null || collision.collider == null) return;
        if ((damageFilter.value & (1 << collision.gameObject.layer)) == 0) return;
        float impulse = collision.impulse.magnitude / 7500f;
        if (impulse < minimumCollisionImpulse) impulse = 0f;
        impulse = MathF.Min(impulse, 10f);
        if (!(impulse > 0f)) return;
        // Without a contact there is no place to dent; the last collision's place is not this one.
        if (collision.contacts is not { Length: > 0 }) return;

        repairNow = false;
        repaired = false;
        deformingNow = true;
        deformed = false;
        contactPoint = collision.contacts[0];

        if (meshDeformation && meshFilters is { Length: > 0 }) DamageMesh(impulse);
        var car = CarController;
        if (wheelDamage && car != null && car.AllWheelColliders.Length > 0) DamageWheel(impulse);
        if (partDamage && parts is { Length: > 0 }) DamagePart(impulse);
        var carLights = car != null ? car.Lights : null;
        if (lightDamage && carLights != null && carLights.lights.Count > 0) DamageLight(impulse);
    }

    /// <summary>Dents every mesh whose nearest vertex lies within the radius of the contact, into the damaged shape.</summary>
    public void DamageMesh(float impulse)
    {
        if (!Ready) return;
        if (originalMeshData is not { Length: > 0 }) CheckMeshData();
        var filters = meshFilters ?? [];
        var car = CarController!;
        Vector3 point = contactPoint.point;
        Vector3 d = car.transform.InverseTransformPoint(point).normalized;
        if (octrees is not { Length: > 0 }) octrees = new VEX_Octree?[filters.Length];
        float radius2 = deformationRadius * deformationRadius;
        float strength = impulse * (deformationMultiplier / 10f);

        for (int k = 0; k < filters.Length; k++)
        {
            var filter = filters[k];
            if (filter == null || filter.sharedMesh == null || !filter.gameObject.activeInHierarchy) continue;
            if (k >= octrees.Length || k >= damagedMeshData!.Length || k >= originalMeshData!.Length) continue;
            var damaged = damagedMeshData[k].meshVerts;
            var original = originalMeshData[k].meshVerts;
            if (damaged == null || original == null) continue;

            if (octrees[k] == null)
            {
                var tree = new VEX_Octree(filter);
                foreach (var v in filter.mesh.vertices) tree.Insert(v);
                octrees[k] = tree;
            }
            Vector3 p = filter.transform.InverseTransformPoint(point);
            Vector3 nearest = NearestVertexWithOctree(k, p, filter);
            if (Vector3.DistanceSquared(p, nearest) > radius2) continue;

            int count = Math.Min(damaged.Length, original.Length);
            for (int i = 0; i < count; i++)
            {
                Vector3 v = damaged[i];
                float dist2 = Vector3.DistanceSquared(v, p);
                if (dist2 > radius2) continue;
                float t = Mathf.Clamp01(MathF.Sqrt(dist2) / deformationRadius);
                v -= d * (1f - t) * strength;
                if (maximumDamage > 0f && Vector3.DistanceSquared(v, original[i]) > maximumDamage * maximumDamage)
                    v = original[i] + (v - original[i]).normalized * maximumDamage;
                damaged[i] = v;
            }
        }
    }

    /// <summary>Pushes the wheels near the contact in from it, and knocks off one pushed past the damage limit.</summary>
    public void DamageWheel(float impulse)
    {
        if (!Ready) return;
        if (originalWheelData is not { Length: > 0 }) CheckWheelData();
        var car = CarController!;
        var carTransform = car.transform;
        Vector3 point = contactPoint.point;
        Vector3 w = (point - carTransform.position).normalized;
        var list = wheels ?? [];
        float radius2 = wheelDamageRadius * wheelDamageRadius;

        // The wheel places follow the car's wheel list, inactive wheels included, which this list may leave out.
        var order = car.AllWheelColliders;
        foreach (var wheel in list)
        {
            if (wheel == null || !wheel.gameObject.activeInHierarchy) continue;
            int i = Array.IndexOf(order, wheel);
            if (i < 0 || i >= damagedWheelData!.Length || i >= originalWheelData!.Length) continue;
            var engineWheel = wheel.WheelCollider;
            if (engineWheel == null) continue;
            Vector3 c = engineWheel.bounds.ClosestPoint(point);
            float s = Vector3.DistanceSquared(c, point);
            if (!(s < radius2)) continue;

            float k = wheelDamageMultiplier * impulse / 30f;
            float amount = k - 0.5f * k * MathF.Min(s / radius2, 1f);
            // The push is a world direction: it goes through the world pose, so a turned car is pushed the right way.
            Vector3 world = carTransform.TransformPoint(damagedWheelData[i].wheelPosition);
            Vector3 moved = carTransform.InverseTransformPoint(world - w * amount);
            if (maximumDamage > 0f && Vector3.DistanceSquared(moved, originalWheelData[i].wheelPosition) > maximumDamage * maximumDamage
                && wheelDetachment && wheel.gameObject.activeInHierarchy)
                DetachWheel(wheel);
            damagedWheelData[i].wheelPosition = moved;
        }
    }

    /// <summary>Weakens the detachable panels near the contact, more the closer they are.</summary>
    public void DamagePart(float impulse)
    {
        if (!Ready) return;
        Vector3 point = contactPoint.point;
        float radius2 = partDamageRadius * partDamageRadius;
        foreach (var part in parts ?? [])
        {
            if (part == null || !part.gameObject.activeInHierarchy) continue;
            var colliders = part.partColliders;
            var first = colliders is { Length: > 0 } ? colliders[0] : null;
            if (first != null)
            {
                float s = first.bounds.SqrDistance(point);
                if (s > radius2) continue;
                float m = partDamageMultiplier * impulse;
                part.OnCollision(m - 0.5f * m * MathF.Min(s / radius2, 1f));
            }
            else if (colliders is not { Length: > 0 } && Vector3.DistanceSquared(point, part.transform.position) < radius2)
                part.OnCollision(impulse);
        }
    }

    /// <summary>Knocks the lamps near the contact, more the closer they are.</summary>
    public void DamageLight(float impulse)
    {
        if (!Ready) return;
        Vector3 point = contactPoint.point;
        float radius2 = lightDamageRadius * lightDamageRadius;
        foreach (var light in lights ?? [])
        {
            if (light == null || !light.gameObject.activeInHierarchy) continue;
            float s = Vector3.DistanceSquared(light.transform.position, point);
            if (!(s < radius2)) continue;
            float m = lightDamageMultiplier * impulse;
            light.OnCollision(m - 0.5f * m * MathF.Min(s / radius2, 1f));
        }
    }

    /// <summary>Knocks a working wheel off the car.</summary>
    public void DetachWheel(VEX_WheelCollider wheelCollider)
    {
        if (!Ready || wheelCollider == null || !wheelCollider.enabled) return;
        wheelCollider.DetachWheel();
    }

    // ---- apply and repair, once a frame

    public override void Update()
    {
        if (VEX_SceneManager.mutlithreadingSupported)
        {
            if (repairNow && !repaired) CheckRepair();
            if (deformingNow && !deformed) CheckDamage();
        }
        else
        {
            if (repairNow && !repaired) CheckRepairRaw();
            if (deformingNow && !deformed) CheckDamageRaw();
        }
    }

    /// <summary>Writes the pending damaged shape into the meshes and moves the wheels to their damaged places.</summary>
    public void CheckDamageRaw()
    {
        if (!Ready || deformed || !deformingNow) return;
        deformingNow = false;
        deformed = true;
        var filters = meshFilters ?? [];
        for (int k = 0; k < filters.Length; k++)
        {
            var mesh = MeshOf(filters[k]);
            if (mesh == null) continue;
            int dent = ++dentSerial;
            var verts = LendVertices(k, mesh, dent);
            CopyDamaged(verts, Target(damagedMeshData, k), CancellationToken.None);
            WriteMesh(mesh, verts);
            GiveBack(k, dent);
        }
        PlaceWheelsDamaged();
    }

    /// <summary>Puts every vertex, wheel, panel and lamp back as it was at the start.</summary>
    public void CheckRepairRaw()
    {
        if (!Ready || repaired || !repairNow) return;
        repairNow = false;
        repaired = true;
        var filters = meshFilters ?? [];
        for (int k = 0; k < filters.Length; k++)
        {
            var mesh = MeshOf(filters[k]);
            if (mesh == null) continue;
            var verts = mesh.vertices;
            if (!CopyOriginal(verts, Target(originalMeshData, k))) repaired = false;
            StoreRepaired(k, verts);
            WriteMesh(mesh, verts);
        }
        RepairWheelsPartsAndLights();
    }

    /// <summary>The damage apply step with the per-vertex copy on worker tasks, one mesh after another.</summary>
    public void CheckDamage()
    {
        if (!Ready || deformed || !deformingNow) return;
        deformingNow = false;
        deformed = true;
        StartCoroutine(DamageOnWorkers());
    }

    /// <summary>The repair with the per-vertex copy on worker tasks, one mesh after another.</summary>
    public void CheckRepair()
    {
        if (!Ready || repaired || !repairNow) return;
        repairNow = false;
        repaired = true;
        StartCoroutine(RepairOnWorkers());
    }

    private IEnumerator DamageOnWorkers()
    {
        var token = Token;
        var filters = meshFilters ?? [];
        int dent = ++dentSerial;
        for (int k = 0; k < filters.Length; k++)
        {
            var mesh = MeshOf(filters[k]);
            if (mesh == null) continue;
            var verts = LendVertices(k, mesh, dent);
            var target = Target(damagedMeshData, k);
            var task = Workers.Run(() => CopyDamaged(verts, target, token), token);
            if (dentOwner[k] == dent) dentWork[k] = task;
            while (!task.IsCompleted) yield return null;
            if (token.IsCancellationRequested)
            {
                GiveBack(k, dent);
                yield break;
            }
            if (mesh != null) WriteMesh(mesh, verts);
            GiveBack(k, dent);
        }
        PlaceWheelsDamaged();
    }

    private IEnumerator RepairOnWorkers()
    {
        var token = Token;
        var filters = meshFilters ?? [];
        for (int k = 0; k < filters.Length; k++)
        {
            var mesh = MeshOf(filters[k]);
            if (mesh == null) continue;
            var verts = mesh.vertices;
            var target = Target(originalMeshData, k);
            var task = Workers.Run(() =>
            {
                if (!CopyOriginal(verts, target)) repaired = false;
            }, token);
            while (!task.IsCompleted) yield return null;
            if (token.IsCancellationRequested) yield break;
            if (mesh == null) continue;
            StoreRepaired(k, verts);
            WriteMesh(mesh, verts);
        }
        RepairWheelsPartsAndLights();
    }

    private static Mesh? MeshOf(MeshFilter? filter) => filter != null && filter.sharedMesh != null ? filter.mesh : null;

    private static Vector3[]? Target(OriginalMeshVerts[]? data, int k) => data != null && k < data.Length ? data[k].meshVerts : null;

    /// <summary>The mesh's vertices as they are now, in the mesh's own dent list when no other dent holds it.</summary>
    private List<Vector3> LendVertices(int k, Mesh mesh, int dent)
    {
        if (dentOwner.Length <= k)
        {
            int n = Math.Max(k + 1, meshFilters?.Length ?? 0);
            Array.Resize(ref dentVertices, n);
            Array.Resize(ref dentOwner, n);
            Array.Resize(ref dentWork, n);
        }
        List<Vector3> list;
        if (dentOwner[k] == 0 && dentWork[k] is null or { IsCompleted: true })
        {
            list = dentVertices[k] ??= new List<Vector3>();
            dentOwner[k] = dent;
            dentWork[k] = null;
        }
        else list = new List<Vector3>();
        mesh.GetVertices(list);
        return list;
    }

    private void GiveBack(int k, int dent)
    {
        if (k < dentOwner.Length && dentOwner[k] == dent) dentOwner[k] = 0;
    }

    // Every vertex takes its damaged place; a stored shape of another size only covers the vertices both have.
    private static void CopyDamaged(List<Vector3> list, Vector3[]? target, CancellationToken token)
    {
        if (target == null) return;
        var verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int count = Math.Min(verts.Length, target.Length);
        for (int i = 0; i < count; i++)
        {
            if (token.IsCancellationRequested) return;
            verts[i] += target[i] - verts[i];
        }
    }

    // True when every vertex ended back on its original place.
    private bool CopyOriginal(Vector3[] verts, Vector3[]? target)
    {
        if (target == null) return true;
        bool home = true;
        float limit2 = minimumVertDistanceForDamagedMesh * minimumVertDistanceForDamagedMesh;
        int count = Math.Min(verts.Length, target.Length);
        for (int i = 0; i < count; i++)
        {
            verts[i] += target[i] - verts[i];
            if (Vector3.DistanceSquared(verts[i], target[i]) >= limit2) home = false;
        }
        return home;
    }

    private void StoreRepaired(int k, Vector3[] verts)
    {
        if (damagedMeshData != null && k < damagedMeshData.Length) damagedMeshData[k].meshVerts = (Vector3[])verts.Clone();
    }

    private void WriteMesh(Mesh mesh, List<Vector3> verts)
    {
        mesh.SetVertices(verts);
        if (recalculateNormals) mesh.RecalculateNormals();
        if (recalculateBounds) mesh.RecalculateBounds();
    }

    private void WriteMesh(Mesh mesh, Vector3[] verts)
    {
        mesh.vertices = verts;
        if (recalculateNormals) mesh.RecalculateNormals();
        if (recalculateBounds) mesh.RecalculateBounds();
    }

    private void PlaceWheelsDamaged()
    {
        var car = CarController;
        if (car == null || damagedWheelData == null) return;
        var carWheels = car.AllWheelColliders;
        for (int i = 0; i < carWheels.Length && i < damagedWheelData.Length; i++)
        {
            var wheel = carWheels[i];
            if (wheel != null) wheel.transform.localPosition = damagedWheelData[i].wheelPosition;
        }
    }

    private void RepairWheelsPartsAndLights()
    {
        var car = CarController;
        if (car == null) return;
        var carWheels = car.AllWheelColliders;
        float limit2 = minimumVertDistanceForDamagedMesh * minimumVertDistanceForDamagedMesh;
        if (originalWheelData != null)
        {
            for (int i = 0; i < carWheels.Length && i < originalWheelData.Length; i++)
            {
                var wheel = carWheels[i];
                if (wheel == null) continue;
                var home = originalWheelData[i].wheelPosition;
                wheel.transform.localPosition = home;
                if (Vector3.DistanceSquared(wheel.transform.localPosition, home) >= limit2) repaired = false;
                if (damagedWheelData != null && i < damagedWheelData.Length) damagedWheelData[i].wheelPosition = home;
                wheel.transform.localRotation = Quaternion.identity;
                wheel.OnRepair();
                wheel.Inflate();
            }
        }
        foreach (var part in parts ?? [])
            if (part != null) part.OnRepair();
        var carLights = car.Lights;
        if (carLights != null)
            foreach (var light in carLights.lights)
                if (light != null) light.OnRepair();
        if (repaired) repairNow = false;
    }

    // ---- nearest vertex

    /// <summary>The stored vertex of that mesh's tree nearest to the point (mesh frame); zero with no tree there.</summary>
    public Vector3 NearestVertexWithOctree(int meshIndex, Vector3 contactPoint, MeshFilter meshFilter)
    {
        if (octrees == null || meshIndex < 0 || meshIndex >= octrees.Length || octrees[meshIndex] == null)
        {
            Debug.LogWarning("Invalid Octree or mesh index.");
            return Vector3.zero;
        }
        return octrees[meshIndex]!.FindNearestVertex(contactPoint, meshFilter);
    }

    /// <summary>The vertex of the mesh nearest to the point, compared in <paramref name="trans"/>'s frame; zero for an empty mesh.</summary>
    public Vector3 NearestVertexRaw(Transform trans, MeshFilter mf, Vector3 point)
    {
        var verts = mf != null && mf.sharedMesh != null ? mf.sharedMesh.vertices : [];
        return Nearest(verts, trans.InverseTransformPoint(point));
    }

    /// <summary>The same scan on a worker task; the routine yields the vertex when it is done.</summary>
    public IEnumerator NearestVertex(Transform trans, MeshFilter mf, Vector3 point)
    {
        var verts = mf != null && mf.sharedMesh != null ? mf.sharedMesh.vertices : [];
        var local = trans.InverseTransformPoint(point);
        var token = Token;
        var task = Workers.Run(() => Nearest(verts, local), token);
        while (!task.IsCompleted) yield return null;
        if (task.IsCompletedSuccessfully) yield return task.Result;
    }

    private static Vector3 Nearest(Vector3[] verts, Vector3 p)
    {
        Vector3 best = Vector3.zero;
        float bestDist = float.PositiveInfinity;
        foreach (var v in verts)
        {
            float dist = Vector3.DistanceSquared(v, p);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = v;
            }
        }
        return best;
    }

    // ---- stored damage

    public void Save()
    {
        var car = CarController;
        if (car == null || !initialized) return;
        if (VEX_SceneManager.mutlithreadingSupported) VEX_DamageData.SaveDamage(car, saveName);
        else VEX_DamageData.SaveDamageRaw(car, saveName);
    }

    public void Load()
    {
        var car = CarController;
        if (car == null || !initialized) return;
        if (VEX_SceneManager.mutlithreadingSupported) VEX_DamageData.LoadDamage(car, saveName);
        else VEX_DamageData.LoadDamageRaw(car, saveName);
    }

    public void Delete() => PlayerPrefs.DeleteKey(saveName + VEX_DamageData.KeySuffix);

    /// <summary>
    /// Takes a loaded record into the component's own arrays over the meshes, vertices, wheels and lamps both have,
    /// so a record from a car of another make never leaves the arrays the wrong size; non-finite numbers are skipped.
    /// </summary>
    internal void InstallLoaded(DamageData loaded)
    {
        int refused = 0;
        Merge(originalMeshData, loaded.originalMeshData, ref refused);
        Merge(damagedMeshData, loaded.damagedMeshData, ref refused);
        Merge(originalWheelData, loaded.originalWheelData, ref refused);
        Merge(damagedWheelData, loaded.damagedWheelData, ref refused);
        if (refused > 0)
            Debug.LogError($"Stored damage \"{saveName}{VEX_DamageData.KeySuffix}\": {refused} value(s) that are not finite numbers are refused; the car keeps its own shape there.");
        var flags = loaded.lightData;
        var carLights = lights ?? [];
        if (flags == null) return;
        for (int i = 0; i < carLights.Length && i < flags.Length; i++)
        {
            var light = carLights[i];
            if (light != null) light.broken = flags[i];
        }
    }

    private static void Merge(OriginalMeshVerts[]? own, OriginalMeshVerts[]? loaded, ref int refused)
    {
        if (own == null || loaded == null) return;
        for (int k = 0; k < own.Length && k < loaded.Length; k++)
        {
            var to = own[k].meshVerts;
            var from = loaded[k].meshVerts;
            if (to == null || from == null) continue;
            for (int i = 0; i < to.Length && i < from.Length; i++)
                if (Finite(from[i])) to[i] = from[i];
                else refused++;
        }
    }

    private static void Merge(OriginalWheelPos[]? own, OriginalWheelPos[]? loaded, ref int refused)
    {
        if (own == null || loaded == null) return;
        for (int i = 0; i < own.Length && i < loaded.Length; i++)
        {
            if (Finite(loaded[i].wheelPosition)) own[i].wheelPosition = loaded[i].wheelPosition;
            else refused++;
            var q = loaded[i].wheelRotation;
            if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f)
                own[i].wheelRotation = q;
            else refused++;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
