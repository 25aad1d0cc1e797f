/// <summary>
/// Leans the visible body with the car's motion: it pitches with the body's pitch rate and rolls with its turn rate.
/// At start the body parts move under a "TiltRoot" child, and their colliders move off them onto still copies, so
/// only the picture leans and the car's physical shape stays put. Runs after the other parts.
/// </summary>
[ExecutionOrder(10)]
public class VEX_BodyTilt : VEX_Component
{
    /// <summary>Body parts that lean.</summary>
    public Transform?[] tiltTargets = [];
    /// <summary>Largest roll in degrees; pitch may go a fifth further.</summary>
    public float maxTiltAngle = 7f;
    public float forwardTiltMultiplier = 5f;
    public float sidewaysTiltMultiplier = 5f;
    /// <summary>How fast the lean follows, per second; 0 or below snaps to it.</summary>
    public float tiltSmoothSpeed = 5f;
    /// <summary>Current pitch (x) and roll (z), degrees.</summary>
    public Vector3 _currentTiltEuler;
    public Transform? _tiltRootInstance;

    /// <summary>The leaning frame the body parts hang on: the child "TiltRoot", made on first use.</summary>
    public Transform _tiltRoot
    {
        get
        {
            if (_tiltRootInstance == null)
            {
                var found = transform.Find("TiltRoot");
                if (found == null)
                {
                    found = new GameObject("TiltRoot", transform).transform;
                    found.localPosition = Vector3.zero;
                    found.localRotation = Quaternion.identity;
                    found.localScale = Vector3.one;
                }
                _tiltRootInstance = found;
            }
            return _tiltRootInstance;
        }
    }

    public override void Start()
    {
        base.Start();
        var root = _tiltRoot;
        foreach (var target in tiltTargets)
            if (target != null) target.SetParent(root, true);
        foreach (var target in tiltTargets)
            if (target != null) MoveColliders(target);
        SetLayers();
    }

    // The lean is for the eye only: every collider on a leaning part is rebuilt, unleaned, on a still object.
    private void MoveColliders(Transform target)
    {
        var holder = new GameObject(target.name + "_Colliders", transform).transform;
        var found = new List<Collider>();
        Gather(target, found);
        foreach (var source in found)
        {
            var copy = Copy(source, holder);
            if (copy == null)
                Debug.LogWarning("[CarTilt] Unsupported collider type '" + source.GetType().Name + "' on '" + source.gameObject.name + "'. It will be destroyed.", this);
            Destroy(source);
        }
    }

    // Depth first, each object's own colliders before its children's.
    private static void Gather(Transform t, List<Collider> into)
    {
        into.AddRange(t.GetComponents<Collider>());
        for (int i = 0; i < t.childCount; i++) Gather(t.GetChild(i), into);
    }

    private static Collider? Copy(Collider source, Transform holder)
    {
        var go = new GameObject(source.gameObject.name + "_Collider", holder);
        var st = source.transform;
        go.transform.SetPositionAndRotation(st.position, st.rotation);
        go.transform.localScale = st.lossyScale;
        Collider? copy;
        switch (source)
        {
            case BoxCollider box:
                var b = go.AddComponent<BoxCollider>();
                b.center = box.center;
                b.size = box.size;
                copy = b;
                break;
            case SphereCollider sphere:
                var s = go.AddComponent<SphereCollider>();
                s.center = sphere.center;
                s.radius = sphere.radius;
                copy = s;
                break;
            case CapsuleCollider capsule:
                var c = go.AddComponent<CapsuleCollider>();
                c.center = capsule.center;
                c.radius = capsule.radius;
                c.height = capsule.height;
                c.direction = capsule.direction;
                copy = c;
                break;
            case MeshCollider mesh:
                var m = go.AddComponent<MeshCollider>();
                m.sharedMesh = mesh.sharedMesh;
                m.convex = mesh.convex;
                copy = m;
                break;
            default:
                Destroy(go);
                return null;
        }
        copy.isTrigger = source.isTrigger;
        copy.sharedMaterial = source.sharedMaterial;
        return copy;
    }

    private void SetLayers()
    {
        var settings = VEXSettings;
        int vehicle = PackageLayer(settings.VEXLayer);
        if (vehicle >= 0) gameObject.layer = vehicle;
        if (vehicle >= 0)
            foreach (var t in GetComponentsInChildren<Transform>(true)) t.gameObject.layer = vehicle;
        if (!string.IsNullOrEmpty(settings.VEXWheelColliderLayer))
        {
            int layer = PackageLayer(settings.VEXWheelColliderLayer);
            if (layer >= 0)
                foreach (var wheel in GetComponentsInChildren<VEX_WheelCollider>(true)) wheel.gameObject.layer = layer;
        }
        if (!string.IsNullOrEmpty(settings.VEXDetachablePartLayer))
        {
            int layer = PackageLayer(settings.VEXDetachablePartLayer);
            if (layer >= 0)
                foreach (var part in GetComponentsInChildren<VEX_DetachablePart>(true)) part.gameObject.layer = layer;
        }
    }

    // The package's layers are named on first use, so a scene that never named them still works.
    private static int PackageLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? layer : Layers.Define(layerName);
    }

    public override void Update()
    {
        var car = CarController;
        if (car == null) return;
        var body = car.Rigid;
        if (body == null) return;

        var spin = transform.InverseTransformDirection(body.angularVelocity);
        bool forward = Vector3.Dot(body.velocity, car.transform.forward) >= 0f;
        float pitch = Mathf.Clamp(spin.X * forwardTiltMultiplier * 3.5f, -1.2f * maxTiltAngle, 1.2f * maxTiltAngle);
        float roll = Mathf.Clamp(2f * spin.Y * sidewaysTiltMultiplier * (forward ? 1f : -1f), -maxTiltAngle, maxTiltAngle);
        if (tiltSmoothSpeed > 0f)
        {
            float k = Mathf.Clamp01(Time.deltaTime * tiltSmoothSpeed);
            pitch = Mathf.Lerp(_currentTiltEuler.X, pitch, k);
            roll = Mathf.Lerp(_currentTiltEuler.Z, roll, k);
        }
        _currentTiltEuler = new Vector3(pitch, 0f, roll);
        _tiltRoot.localRotation = Quaternion.Euler(pitch, 0f, roll);
    }

    public void Reload() { }
}
