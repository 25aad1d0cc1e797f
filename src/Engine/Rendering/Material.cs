using System.Numerics;

namespace Engine;

/// <summary>
/// A shader and its named properties: colours, floats, vectors, textures and keywords. The lit shader reads
/// "_BaseColor" (the same slot as "_Color"), "_MainTex" (same as "_BaseMap") with "_MainTex_ST" tiling, and
/// "_EmissionColor" while the keyword "_EMISSION" is on. "_Surface" 1 makes a lit material blend by alpha.
/// </summary>
public sealed class Material : Object
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";
    public const string MainTex = "_MainTex";

    [SerializeField] private Shader shaderField;
    // Lists of plain entries rather than dictionaries, so that Instantiate copies them instead of sharing them.
    [SerializeField] private List<Property> props = new();
    [SerializeField] private List<string> keywords = new();
    [SerializeField] private int queue = -1;

    private enum Kind
    {
        Color,
        Float,
        Vector,
        Texture,
    }

    [Serializable]
    private sealed class Property
    {
        public string name = "";
        public Kind kind;
        public Vector4 value;
        public Texture? texture;
    }

    public Material(Shader shader)
    {
        shaderField = shader ?? Shader.Find(Shader.LitName);
        name = shaderField.name;
        SetColor(BaseColor, Color.white);
    }

    /// <summary>A fresh material of the lit shader in one colour, as code-built content paints its objects.</summary>
    public static Material Lit(Color color) => new(Shader.Find(Shader.LitName)) { color = color };

    /// <summary>A copy of another material: same shader, properties and keywords.</summary>
    public Material(Material source) : this(source.shaderField)
    {
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    private Material() : this(Shader.Find(Shader.LitName)) { }

    public Shader shader
    {
        get => shaderField;
        set => shaderField = value ?? Shader.Find(Shader.LitName);
    }

    public Color color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Vector2 mainTextureScale
    {
        get { var st = GetVector(MainTex + "_ST", new Vector4(1, 1, 0, 0)); return new Vector2(st.X, st.Y); }
        set { var st = GetVector(MainTex + "_ST", new Vector4(1, 1, 0, 0)); SetVector(MainTex + "_ST", new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    public Vector2 mainTextureOffset
    {
        get { var st = GetVector(MainTex + "_ST", new Vector4(1, 1, 0, 0)); return new Vector2(st.Z, st.W); }
        set { var st = GetVector(MainTex + "_ST", new Vector4(1, 1, 0, 0)); SetVector(MainTex + "_ST", new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    /// <summary>Draw order: below 2500 opaque, above it drawn later and back to front. -1 takes the shader's.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : isTransparent ? 3000 : 2000;
        set => queue = value;
    }

    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set => keywords = new List<string>((value ?? []).Distinct());
    }

    /// <summary>How the material's colour joins the picture.</summary>
    public BlendKind blend => shaderField.blend != BlendKind.Opaque ? shaderField.blend
        : GetFloat("_Surface") >= 0.5f ? BlendKind.AlphaBlend : BlendKind.Opaque;

    public bool isTransparent => blend != BlendKind.Opaque || queue >= 2500;

    public bool HasProperty(string name) => Find(Canonical(name)) is not null;
    public bool HasProperty(int id) => HasProperty(Shader.NameOfId(id));

    public void SetColor(string name, Color value) => Put(name, Kind.Color).value = value;
    public void SetColor(int id, Color value) => SetColor(Shader.NameOfId(id), value);

    /// <summary>The colour, or black with no alpha when the material has none of that name.</summary>
    public Color GetColor(string name) => Find(Canonical(name)) is { } p ? (Color)p.value : default;
    public Color GetColor(int id) => GetColor(Shader.NameOfId(id));

    public void SetFloat(string name, float value) => Put(name, Kind.Float).value = new Vector4(value, 0, 0, 0);
    public void SetFloat(int id, float value) => SetFloat(Shader.NameOfId(id), value);
    public float GetFloat(string name) => Find(Canonical(name)) is { } p ? p.value.X : 0f;
    public float GetFloat(int id) => GetFloat(Shader.NameOfId(id));

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => Put(name, Kind.Vector).value = value;
    public void SetVector(int id, Vector4 value) => SetVector(Shader.NameOfId(id), value);
    public Vector4 GetVector(string name) => GetVector(name, Vector4.Zero);
    public Vector4 GetVector(int id) => GetVector(Shader.NameOfId(id));

    private Vector4 GetVector(string name, Vector4 fallback) => Find(Canonical(name)) is { } p ? p.value : fallback;

    public void SetTexture(string name, Texture? value) => Put(name, Kind.Texture).texture = value;
    public void SetTexture(int id, Texture? value) => SetTexture(Shader.NameOfId(id), value);
    public Texture? GetTexture(string name) => Find(Canonical(name)) is { kind: Kind.Texture } p ? p.texture : null;
    public Texture? GetTexture(int id) => GetTexture(Shader.NameOfId(id));

    public void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword) && !keywords.Contains(keyword)) keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword)) keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void CopyPropertiesFromMaterial(Material other)
    {
        props = other.props.Select(p => new Property { name = p.name, kind = p.kind, value = p.value, texture = p.texture }).ToList();
        keywords = new List<string>(other.keywords);
        queue = other.queue;
    }

    private Property? Find(string canonical)
    {
        foreach (var p in props)
            if (p.name == canonical) return p;
        return null;
    }

    private Property Put(string name, Kind kind)
    {
        string key = Canonical(name);
        var p = Find(key);
        if (p is null) props.Add(p = new Property { name = key });
        p.kind = kind;
        return p;
    }

    /// <summary>The glow the lit shader adds: the emission colour while emission is on, else black.</summary>
    internal Color emission => keywords.Contains(EmissionKeyword) ? GetColor(EmissionColor) : default;

    /// <summary>How far the lit shader smears the texture along its v direction (0 none, 0.5 a fast road).</summary>
    public const string BlurIntensity = "_BlurIntensity";

    internal float blurIntensity => GetFloat(BlurIntensity);

    internal Vector4 mainTextureST => GetVector(MainTex + "_ST", new Vector4(1, 1, 0, 0));

    /// <summary>The old and the new name of the base colour and the main texture are one property.</summary>
    private static string Canonical(string name) => name switch
    {
        "_Color" => BaseColor,
        "_BaseMap" => MainTex,
        "_BaseMap_ST" => MainTex + "_ST",
        _ => name ?? "",
    };
}
