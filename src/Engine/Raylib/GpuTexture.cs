/*
 * Ties an engine texture to its texture id on the card. Resolve is the way in for materials: Get
 * finds or creates the record, then a Texture2D is uploaded when its version differs and a
 * RenderTexture gets a target of the right size. Both paths release the old card object first, and
 * isTarget tells Release which kind it holds.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>A texture on the graphics card, uploaded on first use and again after <c>Apply</c>.</summary>
internal sealed unsafe class GpuTexture
{
    private const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, MagFilter = 0x2800, MinFilter = 0x2801;
    private const int Nearest = 0x2600, Linear = 0x2601, LinearMipmapLinear = 0x2703;
    private const int Repeat = 0x2901, ClampToEdge = 0x812F, MirroredRepeat = 0x8370;

    public uint id;
    public int version = -1;
    public RenderTexture2D target;
    public bool isTarget;
    public readonly WeakReference<Texture> owner;

    private GpuTexture(Texture t) => owner = new WeakReference<Texture>(t);

    /// <summary>The card's texture for a material's texture (uploading it when changed); 0 for none.</summary>
    public static uint Resolve(Texture? t, List<GpuTexture> all)
    {
        // The second test uses the texture's own truth operator, so a non-null object can also
        // resolve to 0.
        if (t is null || !t) return 0;
        var g = Get(t, all);
        if (t is Texture2D t2 && g.version != t.version) g.Upload(t2);
        if (t is RenderTexture rt) g.EnsureTarget(rt);
        return g.id;
    }

    public static GpuTexture Get(Texture t, List<GpuTexture> all)
    {
        if (t.gpu is GpuTexture g) return g;
        g = new GpuTexture(t);
        t.gpu = g;
        all.Add(g);
        return g;
    }

    /// <summary>
    /// Keeps the target while version and size both match. Otherwise it is replaced by a new one,
    /// which loses the drawn contents and changes the id, so callers should read id again
    /// afterwards.
    /// </summary>
    public void EnsureTarget(RenderTexture rt)
    {
        if (isTarget && version == rt.version && target.Texture.Width == rt.width && target.Texture.Height == rt.height) return;
        Release();
        target = RL.LoadRenderTexture(rt.width, rt.height);
        isTarget = true;
        id = target.Texture.Id;
        version = rt.version;
    }

    private void Upload(Texture2D t)
    {
        Release();
        version = t.version;
        var bytes = t.RawRgba();
        int mipmaps = 1;
        fixed (byte* p = bytes) id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        // Bilinear textures get mipmaps only when both sides exceed 4 pixels: 256 × 256 does, 4 ×
        // 256 does not. Point never does.
        bool mips = t.filterMode == FilterMode.Trilinear || (t.filterMode == FilterMode.Bilinear && t.width > 4 && t.height > 4);
        if (mips) Rlgl.GenTextureMipmaps(id, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
        int wrap = t.wrapMode switch { TextureWrapMode.Clamp => ClampToEdge, TextureWrapMode.Mirror => MirroredRepeat, _ => Repeat };
        Rlgl.TextureParameters(id, TextureWrapS, wrap);
        Rlgl.TextureParameters(id, TextureWrapT, wrap);
        Rlgl.TextureParameters(id, MagFilter, t.filterMode == FilterMode.Point ? Nearest : Linear);
        // The mipmapped filter is chosen only if mipmaps were made above, since a texture without
        // its full chain is incomplete under that filter.
        Rlgl.TextureParameters(id, MinFilter, t.filterMode == FilterMode.Point ? Nearest : mips ? LinearMipmapLinear : Linear);
    }

    public void Release()
    {
        // A render texture owns its colour texture, whose id is also in id, so only one of the two
        // branches may run.
        if (isTarget) RL.UnloadRenderTexture(target);
        else if (id != 0) Rlgl.UnloadTexture(id);
        id = 0;
        isTarget = false;
    }
}
