using System.Numerics;

namespace Engine;

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}

/// <summary>
/// Draws something with one or more materials. <see cref="sharedMaterials"/> are the assets as assigned;
/// <see cref="material"/> and <see cref="materials"/> give this renderer its own copies on first use, so that
/// recolouring one car's lamp leaves every other car alone.
/// </summary>
public abstract class Renderer : Component, IRegistered
{
    [SerializeField] private Material?[] slots = [];
    [SerializeField] private bool enabledField = true;

    // Which slots hold this renderer's own copy. Not copied: a copied renderer makes its own copies again.
    private bool[] ownedSlots = [];

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    /// <summary>Baked-lighting data of the original authoring tools; kept so that game code can set it, never used.</summary>
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    /// <summary>Drawing order among transparent renderers; higher draws later.</summary>
    public int sortingOrder;

    int IRegistered.registryIndex { get; set; } = -1;


    public bool enabled
    {
        get => enabledField;
        set => enabledField = value;
    }

    /// <summary>Drawn by some camera in the last drawn frame.</summary>
    public bool isVisible { get; internal set; }

    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) SetSlots(new Material?[1]);
            slots[0] = value;
            ownedSlots[0] = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set => SetSlots(value is null ? [] : (Material?[])value.Clone());
    }

    /// <summary>This renderer's own copy of its first material (made on first use; a plain lit one when it has none).</summary>
    public Material material
    {
        get
        {
            if (slots.Length == 0) SetSlots(new Material?[1]);
            if (slots[0] is null)
            {
                slots[0] = new Material(Shader.Find(Shader.LitName));
                ownedSlots[0] = true;
            }
            return Own(0)!;
        }
        set
        {
            sharedMaterial = value;
            if (ownedSlots.Length > 0) ownedSlots[0] = value is not null;
        }
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[slots.Length];
            for (int i = 0; i < slots.Length; i++) result[i] = Own(i);
            return result;
        }
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < ownedSlots.Length; i++) ownedSlots[i] = slots[i] is not null;
        }
    }

    public int materialCount => slots.Length;

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds bounds => WorldBounds(localBounds, transform.localToWorldMatrix);

    /// <summary>The box around what is drawn, in the object's own space.</summary>
    public abstract Bounds localBounds { get; }

    internal Material? SlotMaterial(int i) => i < slots.Length ? slots[i] : null;

    /// <summary>
    /// The geometry to draw for this camera (null for nothing), and whether its vertices are already in world
    /// space (camera-facing strips) rather than in the object's space.
    /// </summary>
    internal virtual Mesh? DrawMesh(Camera camera, out bool worldSpace)
    {
        worldSpace = false;
        return null;
    }

    private Material? Own(int i)
    {
        var m = slots[i];
        if (m is null || (ownedSlots[i] && m)) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        slots[i] = copy;
        ownedSlots[i] = true;
        return copy;
    }

    private void SetSlots(Material?[] next)
    {
        slots = next;
        ownedSlots = new bool[next.Length];
    }

    internal static Bounds WorldBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        // The world half-size of a transformed box is |M| applied to the half-size.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    internal override void OnAttached()
    {
        if (ownedSlots.Length != slots.Length) ownedSlots = new bool[slots.Length];
        if (gameObject.activeInHierarchy) RenderWorld.renderers.Add(this);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active) RenderWorld.renderers.Add(this);
        else RenderWorld.renderers.Remove(this);
    }

    internal override void OnDetached() => RenderWorld.renderers.Remove(this);
}
