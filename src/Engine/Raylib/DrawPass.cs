using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws every enabled camera's view of the world inside the window's frame: cameras with a target texture
/// first, then the window's cameras by depth. Per camera: clear (sky, colour, depth or nothing), opaque objects
/// grouped by material, then transparent ones and strips back to front, then flares and decals. Runs at module
/// order 0, so 2-D widgets (100) and the overlay (200) draw over it.
/// </summary>
internal sealed unsafe class DrawPass : IEngineModule
{
    private const int CullFront = 0, CullBack = 1;

#pragma warning disable CA2255 // The window's backends register themselves when the engine loads.
    [ModuleInitializer]
    internal static void Register() => Window.Backends.Add(_ => new DrawPass());
#pragma warning restore CA2255

    public int ModuleOrder => 0;

    private LitShader? shader;
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private long frame;
    private uint skyVao, skyVbo;

    private readonly List<Item> opaque = new();
    private readonly List<Item> transparent = new();
    private readonly List<(Renderer renderer, Mesh mesh)> casters = new();
    private readonly List<Light> pointLights = new();
    private readonly int[] chosen = new int[LitShader.MaxLights];
    private readonly int[] uploaded = new int[LitShader.MaxLights];
    private int uploadedCount = -1;
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] planes = new Vector4[6];
    private int drawCalls;

    private uint shadowFbo, shadowTex;
    private int shadowSize;
    private bool shadowsOn;
    private Matrix4x4 shadowViewProj = Matrix4x4.Identity;
    private float shadowDepthPerMetre, shadowTexelMetres;

    private struct Item
    {
        public Renderer renderer;
        public Mesh mesh;
        public Material? material;
        public int submesh;
        public bool world;
        public float distance;
        public int order;
        public bool mirrored;
    }

    private string? lastFailure;

    public void Draw()
    {
        try
        {
            DrawFrame();
        }
        catch (Exception e)
        {
            // A fault in one frame's drawing must not end the game; say it once, not sixty times a second.
            if (e.Message != lastFailure) Debug.LogException(e);
            lastFailure = e.Message;
            RL.EndTextureMode();
            Rlgl.DisableShader();
            Rlgl.DisableVertexArray();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(CullBack);
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
            Graphics.blitter = null;
        }
    }

    private void DrawFrame()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        shader ??= new LitShader();
        frame++;
        drawCalls = 0;
        int renderersDrawn = 0, camerasDrawn = 0;
        Rlgl.DrawRenderBatchActive();

        var cameras = RenderWorld.cameras.Items.Where(c => c.isActiveAndEnabled)
            .OrderBy(c => c.targetTexture is { } t && t ? 0 : 1).ThenBy(c => c.depth).ThenBy(c => c.creationIndex).ToArray();
        foreach (var r in RenderWorld.renderers.Items) r.isVisible = false;

        var main = Camera.main;
        PrepareShadows(main ?? cameras.FirstOrDefault(c => c.targetTexture is null));
        foreach (var cam in cameras)
        {
            renderersDrawn += DrawCamera(cam);
            camerasDrawn++;
        }

        // Hand the card back to the 2-D drawing in the state it expects.
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());

        RenderStats.drawCalls = drawCalls;
        RenderStats.renderersDrawn = renderersDrawn;
        RenderStats.camerasDrawn = camerasDrawn;
        RenderStats.framesDrawn++;
        RenderStats.drawPassMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (frame % 120 == 0) Sweep();
    }

    private readonly List<IRenderImageHandler> handlers = new();
    private readonly RenderTexture?[] scratch = new RenderTexture?[2];
    private (int x, int y, int w, int h) screenViewport;

    private int DrawCamera(Camera cam)
    {
        var final = cam.targetTexture is { } wanted && wanted ? wanted : null;
        int targetW = final?.width ?? RL.GetRenderWidth();
        int targetH = final?.height ?? RL.GetRenderHeight();
        var r = cam.rect;
        int vx = (int)(r.x * targetW), vy = (int)(r.y * targetH);
        int vw = Math.Max(1, (int)(r.width * targetW)), vh = Math.Max(1, (int)(r.height * targetH));

        handlers.Clear();
        foreach (var h in cam.GetComponents<IRenderImageHandler>())
            if (h is not Behaviour b || b.isActiveAndEnabled) handlers.Add(h);
        if (handlers.Count == 0)
        {
            int n = DrawView(cam, final, vx, vy, vw, vh, targetW, targetH);
            if (final is null) DrawLabels(cam);
            return n;
        }

        // Picture effects: the camera draws into a scratch picture, each effect passes it on, the last one into
        // the camera's own target.
        var source = Scratch(0, vw, vh);
        int drawn = DrawView(cam, source, 0, 0, vw, vh, vw, vh);
        screenViewport = (vx, vy, vw, vh);
        Graphics.blitter = Blit;
        try
        {
            for (int k = 0; k < handlers.Count; k++)
            {
                var destination = k == handlers.Count - 1 ? final : Scratch((k + 1) % 2, vw, vh);
                try { handlers[k].OnRenderImage(source, destination); }
                catch (Exception e) { Debug.LogException(e, handlers[k] as Object); }
                if (destination is not null) source = destination;
            }
        }
        finally
        {
            Graphics.blitter = null;
        }
        if (final is null) DrawLabels(cam);
        return drawn;
    }

    /// <summary>World labels, drawn flat over the camera's picture in window pixels (raylib's y runs down).</summary>
    private void DrawLabels(Camera cam)
    {
        if (TextMesh.active.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        foreach (var label in TextMesh.active.Items)
        {
            if (!label.Placement(cam, out var at, out float px)) continue;
            px = MathF.Min(px, 400f);
            var lines = label.text.Split('\n');
            Fonts.Require(label.text);
            float width = 0f;
            var widths = new float[lines.Length];
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (var rune in lines[i].EnumerateRunes()) widths[i] += Fonts.Advance(rune.Value, px);
                width = MathF.Max(width, widths[i]);
            }
            float lineStep = px * label.lineSpacing;
            float height = lineStep * lines.Length;
            int a = (int)label.anchor;
            float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
            float left = at.X - width * ax;
            float top = RL.GetScreenHeight() - at.Y - height * ay;
            var c = label.color;
            var colour = new Raylib_cs.Color(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), Texture2D.ToByte(c.a));
            for (int i = 0; i < lines.Length; i++)
            {
                float x = left + (width - widths[i]) * ax;
                foreach (var rune in lines[i].EnumerateRunes())
                {
                    Fonts.Draw(rune.Value, new Vector2(x, top + i * lineStep), px, colour, false);
                    x += Fonts.Advance(rune.Value, px);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private RenderTexture Scratch(int i, int w, int h)
    {
        var t = scratch[i];
        if (t is null || t.width != w || t.height != h) scratch[i] = t = new RenderTexture(w, h) { name = "Camera Picture " + i };
        return t;
    }

    /// <summary>Copies a texture over a target (null: the camera's part of the window), tinted by the material's colour.</summary>
    private void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        var s = shader!;
        Rlgl.DrawRenderBatchActive();
        uint tex = GpuTexture.Resolve(source, textures);
        if (destination is not null)
        {
            var g = GpuTexture.Get(destination, textures);
            g.EnsureTarget(destination);
            RL.BeginTextureMode(g.target);
            Rlgl.Viewport(0, 0, destination.width, destination.height);
        }
        else Rlgl.Viewport(screenViewport.x, screenViewport.y, screenViewport.w, screenViewport.h);
        EnsureFullScreenTriangle();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(s.blit.Id);
        LitShader.Set(s.blitSource, 0);
        LitShader.Set(s.blitTint, material is null ? Vector4.One : (Vector4)material.color);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, 3);
        drawCalls++;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        if (destination is not null) RL.EndTextureMode();
    }

    private int DrawView(Camera cam, RenderTexture? into, int vx, int vy, int vw, int vh, int targetW, int targetH)
    {
        var s = shader!;
        bool toTexture = into is not null;
        if (toTexture)
        {
            var target = GpuTexture.Get(into!, textures);
            target.EnsureTarget(into!);
            RL.BeginTextureMode(target.target);
        }
        Rlgl.Viewport(vx, vy, vw, vh);
        float aspect = (float)vw / vh;

        Clear(cam, vx, vy, vw, vh, targetW, targetH, aspect);

        var viewProj = cam.ViewProjection(aspect);
        ExtractPlanes(viewProj);
        var camPos = cam.transform.position;
        float drawDistance = MathF.Min(cam.farClipPlane, QualitySettings.drawDistance);
        Collect(cam, camPos, drawDistance);

        Rlgl.EnableShader(s.program.Id);
        LitShader.SetMatrix(s.viewProj, viewProj);
        LitShader.Set(s.cameraPos, camPos);
        LitShader.Set(s.texture, 0);
        LitShader.Set(s.shadowMap, 1);
        LitShader.Set(s.ambient, RenderSettings.ambientLight);
        var sun = Light.Sun();
        if (sun is not null)
        {
            LitShader.Set(s.sunDir, sun.direction.normalized);
            LitShader.Set(s.sunColor, sun.color * sun.intensity);
        }
        else
        {
            LitShader.Set(s.sunDir, -Vector3.UnitY);
            LitShader.Set(s.sunColor, Vector3.Zero);
        }
        bool shadowsHere = shadowsOn && cam.renderShadows;
        LitShader.Set(s.shadows, shadowsHere ? 1 : 0);
        if (shadowsHere)
        {
            LitShader.SetMatrix(s.shadowViewProj, shadowViewProj);
            LitShader.Set(s.shadowTexel, 1f / shadowSize);
            LitShader.Set(s.shadowDepth, shadowDepthPerMetre);
            LitShader.Set(s.shadowOffset, shadowTexelMetres * 1.5f);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTex);
            Rlgl.ActiveTextureSlot(0);
        }
        LitShader.Set(s.fogMode, RenderSettings.fog ? (int)RenderSettings.fogMode : 0);
        LitShader.Set(s.fogColor, (Vector4)RenderSettings.fogColor);
        LitShader.Set(s.fogParams, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        GatherLights(cam);
        uploadedCount = -1;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        DrawOpaque();

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            Blend(item.material?.blend == BlendKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawItem(item);
        }
        DrawStandIns(cam);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        if (toTexture) RL.EndTextureMode();
        return opaque.Count + transparent.Count;
    }

    private void Clear(Camera cam, int vx, int vy, int vw, int vh, int targetW, int targetH, float aspect)
    {
        bool partial = vx != 0 || vy != 0 || vw != targetW || vh != targetH;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = cam.backgroundColor;
                Rlgl.ClearColor(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers();
                DrawSky(cam, aspect);
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (partial) Rlgl.DisableScissorTest();
    }

    private void DrawSky(Camera cam, float aspect)
    {
        var s = shader!;
        EnsureFullScreenTriangle();
        var t = cam.transform;
        float ty = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(s.sky.Id);
        LitShader.Set(s.skyRight, t.right * ty * aspect);
        LitShader.Set(s.skyUp, t.up * ty);
        LitShader.Set(s.skyForward, t.forward);
        LitShader.Set(s.skyTop, RenderSettings.skyTopColor);
        LitShader.Set(s.skyHorizon, RenderSettings.skyHorizonColor);
        LitShader.Set(s.skyGround, RenderSettings.skyGroundColor);
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, 3);
        drawCalls++;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One triangle that covers the whole view, for the sky and for picture copies.</summary>
    private void EnsureFullScreenTriangle()
    {
        if (skyVao != 0) return;
        var tri = new Vector3[] { new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0) };
        skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(skyVao);
        fixed (Vector3* p = tri) skyVbo = Rlgl.LoadVertexBuffer(p, 36, false);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    private void Collect(Camera cam, Vector3 camPos, float drawDistance)
    {
        opaque.Clear();
        transparent.Clear();
        var forward = cam.transform.forward;
        foreach (var r in RenderWorld.renderers.Items)
        {
            if (!r.enabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.DrawMesh(cam, out bool world);
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = world ? mesh.bounds : r.bounds;
            if (!Visible(b) || b.SqrDistance(camPos) > drawDistance * drawDistance) continue;
            r.isVisible = true;
            bool mirrored = !world && r.transform.localToWorldMatrix.GetDeterminant() < 0;
            int subs = Math.Min(mesh.subMeshCount, Math.Max(1, r.materialCount));
            float dist = Vector3.Dot(b.center - camPos, forward);
            for (int i = 0; i < subs; i++)
            {
                var m = r.SlotMaterial(i);
                var item = new Item { renderer = r, mesh = mesh, material = m, submesh = i, world = world, distance = dist, order = r.sortingOrder, mirrored = mirrored };
                if (m is not null && m.isTransparent) transparent.Add(item);
                else opaque.Add(item);
            }
        }
        // Grouped so that runs of the same material, mesh and sub-mesh can be drawn as one instanced call.
        opaque.Sort(static (a, b) =>
        {
            int c = (a.material?.GetInstanceID() ?? 0).CompareTo(b.material?.GetInstanceID() ?? 0);
            if (c != 0) return c;
            c = a.mesh.GetInstanceID().CompareTo(b.mesh.GetInstanceID());
            if (c != 0) return c;
            c = a.submesh.CompareTo(b.submesh);
            return c != 0 ? c : a.mirrored.CompareTo(b.mirrored);
        });
        transparent.Sort(static (a, b) =>
        {
            int c = (a.material?.renderQueue ?? 3000).CompareTo(b.material?.renderQueue ?? 3000);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            return c != 0 ? c : b.distance.CompareTo(a.distance);
        });
    }

    private Material? lastMaterial;

    /// <summary>Decals on the ground, then the additive glow of lens flares, over everything else.</summary>
    private void DrawStandIns(Camera cam)
    {
        foreach (var d in DecalProjector.active.Items)
        {
            var quad = d.Quad(cam);
            if (quad is null) continue;
            Blend(d.material!.blend == BlendKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawLoose(quad, d.material);
        }
        Blend(BlendMode.Additive);
        foreach (var f in LensFlare.active.Items)
        {
            var quad = f.Billboard(cam);
            if (quad is not null) DrawLoose(quad, LensFlare.Glow);
        }
    }

    /// <summary>
    /// Changing the blend mode makes raylib flush its own batch, which unbinds our program; bind it again.
    /// </summary>
    private void Blend(BlendMode mode)
    {
        Rlgl.SetBlendMode(mode);
        Rlgl.EnableShader(shader!.program.Id);
    }

    /// <summary>World-space geometry that belongs to no renderer: lit by the sun only.</summary>
    private void DrawLoose(Mesh mesh, Material mat)
    {
        var s = shader!;
        var gpu = GpuMesh.Prepare(mesh, frame, meshes);
        if (gpu.parts.Count == 0) return;
        LitShader.SetMatrix(s.model, Matrix4x4.Identity);
        LitShader.SetMatrix(s.normalMatrix, Matrix4x4.Identity);
        Rlgl.SetCullFace(CullFront);
        lastMaterial = null;
        LitShader.Set(s.baseColor, (Vector4)mat.color);
        LitShader.Set(s.emission, mat.emission);
        LitShader.Set(s.lit, mat.shader.lit ? 1 : 0);
        LitShader.Set(s.texST, mat.mainTextureST);
        uint tex = GpuTexture.Resolve(mat.mainTexture, textures);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
        LitShader.Set(s.lightCount, 0);
        uploadedCount = -1;
        gpu.Draw(0, ref drawCalls);
    }

    private void DrawItem(in Item item)
    {
        var s = shader!;
        var gpu = GpuMesh.Prepare(item.mesh, frame, meshes);
        if (gpu.parts.Count == 0) return;
        var model = item.world ? Matrix4x4.Identity : item.renderer.transform.localToWorldMatrix;
        LitShader.SetMatrix(s.model, model);
        Matrix4x4.Invert(model, out var inv);
        LitShader.SetMatrix(s.normalMatrix, Matrix4x4.Transpose(inv));
        // A mirrored object winds its faces the other way round.
        Rlgl.SetCullFace(model.GetDeterminant() < 0 ? CullBack : CullFront);

        var mat = item.material;
        UseMaterial(mat);
        if (mat is null || mat.shader.lit) ChooseLights(item.renderer, item.world ? item.mesh.bounds : item.renderer.bounds);
        gpu.Draw(item.submesh, ref drawCalls);
    }

    private void UseMaterial(Material? mat)
    {
        if (ReferenceEquals(mat, lastMaterial) && mat is not null) return;
        var s = shader!;
        lastMaterial = mat;
        // A missing material shows in magenta, so that it is noticed.
        LitShader.Set(s.baseColor, mat is null ? new Vector4(1, 0, 1, 1) : (Vector4)mat.color);
        LitShader.Set(s.emission, mat?.emission ?? default);
        LitShader.Set(s.lit, mat is null || mat.shader.lit ? 1 : 0);
        LitShader.Set(s.texST, mat?.mainTextureST ?? new Vector4(1, 1, 0, 0));
        uint tex = GpuTexture.Resolve(mat?.mainTexture, textures);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
    }

    private static bool SameBatch(in Item a, in Item b) =>
        !b.world && ReferenceEquals(a.material, b.material) && ReferenceEquals(a.mesh, b.mesh) && a.submesh == b.submesh && a.mirrored == b.mirrored;

    private readonly List<(int start, int end)> batches = new();

    /// <summary>
    /// Opaque objects, with runs that share material, mesh and sub-mesh drawn as one instanced call. Every run's
    /// matrices go to the card in one upload before the first draw: rewriting a buffer that queued draws still
    /// read would make a software driver finish all of them first.
    /// </summary>
    private void DrawOpaque()
    {
        var s = shader!;
        batches.Clear();
        int instances = 0;
        for (int i = 0; i < opaque.Count;)
        {
            int j = i + 1;
            if (!opaque[i].world)
                while (j < opaque.Count && SameBatch(opaque[i], opaque[j])) j++;
            batches.Add((i, j));
            if (j - i > 1) instances += j - i;
            i = j;
        }
        EnsureInstances(instances);
        int slot = 0;
        foreach (var (i, j) in batches)
            if (j - i > 1)
                for (int k = i; k < j; k++) SetInstance(slot++, opaque[k].renderer.transform.localToWorldMatrix);
        if (instances > 0) UploadInstances(instances);

        slot = 0;
        foreach (var (i, j) in batches)
        {
            var first = opaque[i];
            if (j - i == 1)
            {
                DrawItem(first);
                continue;
            }
            var gpu = GpuMesh.Prepare(first.mesh, frame, meshes);
            if (gpu.parts.Count > 0)
            {
                var union = first.renderer.bounds;
                for (int k = i + 1; k < j; k++) union.Encapsulate(opaque[k].renderer.bounds);
                UseMaterial(first.material);
                if (first.material is null || first.material.shader.lit) ChooseLights(first.renderer, union);
                Rlgl.SetCullFace(first.mirrored ? CullBack : CullFront);
                LitShader.Set(s.instanced, 1);
                gpu.DrawInstanced(first.submesh, instanceVbo, slot, j - i, ref drawCalls);
                LitShader.Set(s.instanced, 0);
            }
            slot += j - i;
        }
    }

    private float[] instanceData = new float[64 * GpuMesh.InstanceStride / 4];
    private uint instanceVbo;
    private int instanceCapacity;

    private void EnsureInstances(int n)
    {
        int floats = n * GpuMesh.InstanceStride / 4;
        if (instanceData.Length < floats) instanceData = new float[Math.Max(floats, instanceData.Length * 2)];
    }

    /// <summary>
    /// The engine's row-vector matrix is, value for value, the column-vector matrix the card wants; the normal
    /// matrix (inverse of the upper 3×3, read the same way) follows it.
    /// </summary>
    private void SetInstance(int index, Matrix4x4 m)
    {
        int o = index * GpuMesh.InstanceStride / 4;
        var d = instanceData;
        d[o] = m.M11; d[o + 1] = m.M12; d[o + 2] = m.M13; d[o + 3] = m.M14;
        d[o + 4] = m.M21; d[o + 5] = m.M22; d[o + 6] = m.M23; d[o + 7] = m.M24;
        d[o + 8] = m.M31; d[o + 9] = m.M32; d[o + 10] = m.M33; d[o + 11] = m.M34;
        d[o + 12] = m.M41; d[o + 13] = m.M42; d[o + 14] = m.M43; d[o + 15] = m.M44;
        Matrix4x4.Invert(m, out var inv);
        // Columns of the card's normal matrix = rows of the transposed inverse = columns of the inverse.
        d[o + 16] = inv.M11; d[o + 17] = inv.M21; d[o + 18] = inv.M31;
        d[o + 19] = inv.M12; d[o + 20] = inv.M22; d[o + 21] = inv.M32;
        d[o + 22] = inv.M13; d[o + 23] = inv.M23; d[o + 24] = inv.M33;
    }

    private void UploadInstances(int n)
    {
        if (instanceCapacity < n)
        {
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            instanceCapacity = Math.Max(n, instanceCapacity * 2);
            instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * GpuMesh.InstanceStride, true);
        }
        fixed (float* p = instanceData) Rlgl.UpdateVertexBuffer(instanceVbo, p, n * GpuMesh.InstanceStride, 0);
    }

    // ---- lights

    private void GatherLights(Camera cam)
    {
        pointLights.Clear();
        foreach (var l in RenderWorld.lights.Items)
            if (l.type != LightType.Directional && l.intensity > 0f && l.range > 0f) pointLights.Add(l);
        lastMaterial = null;
    }

    private readonly float[] scores = new float[LitShader.MaxLights];

    private void ChooseLights(Renderer r, Bounds b)
    {
        int count = 0;
        int layerBit = 1 << r.gameObject.layer;
        for (int i = 0; i < pointLights.Count; i++)
        {
            var l = pointLights[i];
            if ((l.cullingMask & layerBit) == 0) continue;
            var p = l.transform.position;
            float d2 = b.SqrDistance(p);
            if (d2 >= l.range * l.range) continue;
            float score = l.intensity * (1f - d2 / (l.range * l.range));
            if (count < chosen.Length)
            {
                chosen[count] = i;
                scores[count++] = score;
                continue;
            }
            int weakest = 0;
            for (int k = 1; k < count; k++) if (scores[k] < scores[weakest]) weakest = k;
            if (score > scores[weakest])
            {
                chosen[weakest] = i;
                scores[weakest] = score;
            }
        }
        if (count == uploadedCount)
        {
            bool same = true;
            for (int k = 0; k < count && same; k++) same = chosen[k] == uploaded[k];
            if (same) return;
        }
        for (int k = 0; k < count; k++)
        {
            var l = pointLights[chosen[k]];
            uploaded[k] = chosen[k];
            var c = l.color * l.intensity;
            lightPos[k] = new Vector4(l.transform.position, l.range);
            float inner = MathF.Min(l.innerSpotAngle, l.spotAngle) * 0.5f * Mathf.Deg2Rad;
            lightColor[k] = new Vector4(c.r, c.g, c.b, l.type == LightType.Spot ? MathF.Max(MathF.Cos(inner), 1e-3f) : 0f);
            lightDir[k] = new Vector4(l.direction.normalized, MathF.Cos(l.spotAngle * 0.5f * Mathf.Deg2Rad));
        }
        uploadedCount = count;
        var s = shader!;
        LitShader.Set(s.lightCount, count);
        if (count > 0)
        {
            LitShader.SetArray(s.lightPos, lightPos, count);
            LitShader.SetArray(s.lightColor, lightColor, count);
            LitShader.SetArray(s.lightDir, lightDir, count);
        }
    }

    // ---- shadows from the sun

    private void PrepareShadows(Camera? view)
    {
        shadowsOn = false;
        var sun = Light.Sun();
        if (view is null || sun is null || sun.shadows == LightShadows.None || QualitySettings.shadows == ShadowQuality.Disable || !view.renderShadows) return;
        int size = QualitySettings.shadowResolution;
        if (size <= 0) return;
        if (shadowSize != size)
        {
            if (shadowFbo != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowTex); }
            shadowFbo = Rlgl.LoadFramebuffer();
            shadowTex = Rlgl.LoadTextureDepth(size, size, false);
            // Sampled directly for the comparison: no mipmaps, no blending of depths, edges clamp.
            Rlgl.TextureParameters(shadowTex, 0x2801, 0x2600);
            Rlgl.TextureParameters(shadowTex, 0x2800, 0x2600);
            Rlgl.TextureParameters(shadowTex, 0x2802, 0x812F);
            Rlgl.TextureParameters(shadowTex, 0x2803, 0x812F);
            Rlgl.FramebufferAttach(shadowFbo, shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(shadowFbo))
            {
                Debug.LogWarning("Shadows are off: the graphics card refused the shadow map.");
                shadowSize = -1;
                return;
            }
            shadowSize = size;
        }
        if (shadowSize <= 0) return;

        float reach = QualitySettings.shadowDistance;
        var dir = sun.direction.normalized;
        var centre = view.transform.position + view.transform.forward * (reach * 0.5f);
        var rot = Quaternion.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var eye = centre - dir * reach;
        var lightView = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * Matrix4x4.CreateScale(1, 1, -1);
        float half = reach * 0.6f, n = 0.5f, f = reach * 2f;
        shadowDepthPerMetre = 1f / (f - n);
        shadowTexelMetres = 2f * half / shadowSize;
        var proj = new Matrix4x4(1f / half, 0, 0, 0, 0, 1f / half, 0, 0, 0, 0, -2f / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
        shadowViewProj = lightView * proj;

        var s = shader!;
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(s.depth.Id);
        LitShader.SetMatrix(s.depthViewProj, shadowViewProj);
        ExtractPlanes(shadowViewProj);
        casters.Clear();
        foreach (var r in RenderWorld.renderers.Items)
        {
            if (!r.enabled || r.shadowCastingMode == ShadowCastingMode.Off) continue;
            var mesh = r.DrawMesh(view, out bool world);
            if (mesh is null || world || mesh.vertexCount == 0) continue;
            var firstMaterial = r.SlotMaterial(0);
            if (firstMaterial is not null && firstMaterial.isTransparent) continue;
            if (!Visible(r.bounds)) continue;
            casters.Add((r, mesh));
        }
        casters.Sort(static (a, b) => a.mesh.GetInstanceID().CompareTo(b.mesh.GetInstanceID()));
        EnsureInstances(casters.Count);
        for (int k = 0; k < casters.Count; k++) SetInstance(k, casters[k].renderer.transform.localToWorldMatrix);
        if (casters.Count > 0) UploadInstances(casters.Count);
        for (int i = 0; i < casters.Count;)
        {
            var mesh = casters[i].mesh;
            int j = i + 1;
            while (j < casters.Count && ReferenceEquals(casters[j].mesh, mesh)) j++;
            var gpu = GpuMesh.Prepare(mesh, frame, meshes);
            if (j - i == 1)
            {
                LitShader.Set(s.depthInstanced, 0);
                LitShader.SetMatrix(s.depthMvp, casters[i].renderer.transform.localToWorldMatrix * shadowViewProj);
                for (int k = 0; k < mesh.subMeshCount; k++) gpu.Draw(k, ref drawCalls);
            }
            else
            {
                LitShader.Set(s.depthInstanced, 1);
                for (int k = 0; k < mesh.subMeshCount; k++) gpu.DrawInstanced(k, instanceVbo, i, j - i, ref drawCalls);
                LitShader.Set(s.depthInstanced, 0);
            }
            i = j;
        }
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        shadowsOn = true;
    }

    // ---- culling

    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    private bool Visible(Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
            if (Vector3.Dot(n, b.center) + p.W + r < 0) return false;
        }
        return true;
    }

    // ---- lifetime of card resources

    private void Sweep()
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            bool gone = !g.owner.TryGetTarget(out var m) || !m;
            // Meshes not drawn for a while give their buffers back; they upload again if drawn later.
            if (gone || frame - g.lastUsedFrame > 600)
            {
                g.Release();
                if (m is not null && ReferenceEquals(m.gpu, g)) m.gpu = null;
                meshes.RemoveAt(i);
            }
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (g.owner.TryGetTarget(out var t) && t) continue;
            g.Release();
            textures.RemoveAt(i);
        }
    }

    // The window is about to close: give everything back while the card is still there.
    public void ApplicationQuit() => ReleaseAll(Window.IsOpen);

    public void Shutdown() => ReleaseAll(Window.IsOpen);

    private void ReleaseAll(bool cardAvailable)
    {
        if (cardAvailable)
        {
            foreach (var g in meshes) g.Release();
            foreach (var t in textures) t.Release();
            if (skyVao != 0) { Rlgl.UnloadVertexArray(skyVao); Rlgl.UnloadVertexBuffer(skyVbo); }
            if (shadowFbo != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowTex); }
            if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
            shader?.Unload();
        }
        foreach (var g in meshes) if (g.owner.TryGetTarget(out var m) && ReferenceEquals(m.gpu, g)) m.gpu = null;
        foreach (var t in textures) if (t.owner.TryGetTarget(out var x) && ReferenceEquals(x.gpu, t)) x.gpu = null;
        meshes.Clear();
        textures.Clear();
        skyVao = 0;
        instanceVbo = 0;
        instanceCapacity = 0;
        shadowFbo = 0;
        shadowSize = 0;
        shader = null;
    }
}
