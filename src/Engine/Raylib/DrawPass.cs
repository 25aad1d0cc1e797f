/*
 * Draws one frame of the 3-D world through raylib's low-level calls. Draw guards DrawFrame, which
 * sorts the active cameras, has the shadow map prepared and hands each camera to DrawCamera. That
 * calls DrawView directly, or sends the picture through the camera's image handlers by way of
 * scratch textures and Blit. The steps pass results through fields rather than arguments: Collect
 * fills the item lists, ExtractPlanes works ahead of the culling, and shader must exist before
 * anything else runs. Each step also counts on the card state left by the one before, so their
 * order matters.
 */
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
internal sealed unsafe partial class DrawPass : IEngineModule
{
    private const int CullFront = 0, CullBack = 1;

#pragma warning disable CA2255 // The window's backends register themselves when the engine loads.
    /// <summary>
    /// Adds only a factory; a DrawPass comes into being when that is invoked, and its shader later
    /// still, in the first DrawFrame.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Window.Backends.Add(_ => new DrawPass());
#pragma warning restore CA2255

    public int ModuleOrder => 0;

    /// <summary>
    /// Made at the start of the first DrawFrame, which is what the shader! uses elsewhere rely on.
    /// </summary>
    private LitShader? shader;
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private long frame;
    private uint skyVao, skyVbo;

    private readonly List<Item> opaque = new();
    private readonly List<Item> transparent = new();
    private readonly List<(Renderer renderer, Mesh mesh)> casters = new();
    private readonly List<Light> pointLights = new();
    /// <summary>
    /// Indices into pointLights, in step with scores; uploaded remembers the indices last sent to
    /// the shader, so that an unchanged choice sends nothing.
    /// </summary>
    private readonly int[] chosen = new int[LitShader.MaxLights];
    private readonly int[] uploaded = new int[LitShader.MaxLights];
    private int uploadedCount = -1;
    private readonly Vector4[] lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] lightDir = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] planes = new Vector4[6];
    private int drawCalls;

    private uint shadowFbo, shadowTex;
    /// <summary>
    /// Edge of the current shadow map in pixels: 0 before the first one is made, -1 after the card
    /// refused one.
    /// </summary>
    private int shadowSize;
    private bool shadowsOn;
    private Matrix4x4 shadowViewProj = Matrix4x4.Identity;
    private float shadowDepthPerMetre, shadowTexelMetres;

    /// <summary>
    /// One sub-mesh of one renderer, as seen by the view being drawn. When world is set the mesh's
    /// vertices are already in world space, so the transform plays no part in its bounds or
    /// mirroring.
    /// </summary>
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

    /// <summary>
    /// Not cleared by a good frame, so the same message is logged again only after a different one
    /// has come between.
    /// </summary>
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
            // The exception may come from any step, with a target, a shader or the blitter still
            // set, so all of this is put back without knowing which was in use.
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
        // Sends raylib's queued 2-D drawing to the card now; left waiting, it would be drawn
        // later, under the state this pass sets.
        Rlgl.DrawRenderBatchActive();

        // Cameras with a target texture first, then by depth, then in the order they were made; the list is kept
        // from frame to frame so that drawing allocates nothing.
        var cameras = frameCameras;
        cameras.Clear();
        foreach (var c in RenderWorld.cameras.Items)
            if (c.isActiveAndEnabled) cameras.Add(c);
        cameras.Sort(CameraOrder);
        // Collect only ever sets this to true, so after the loop it holds for a renderer that
        // passed the culling of at least one camera.
        foreach (var r in RenderWorld.renderers.Items) r.isVisible = false;

        var main = Camera.main;
        // The map is fitted to this one camera. With no main camera and none on screen the view is
        // null and the frame has no shadows.
        PrepareShadows(main ?? FirstOnScreen(cameras));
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
        RenderStats.gpuMeshes = meshes.Count;
    }

    private readonly List<Camera> frameCameras = new();

    private static readonly Comparison<Camera> CameraOrder = (a, b) =>
    {
        // The operands are swapped because false sorts before true: if only a draws off screen,
        // this compares false with true, gives -1 and puts a first.
        int c = DrawsOffScreen(b).CompareTo(DrawsOffScreen(a));
        if (c == 0) c = a.depth.CompareTo(b.depth);
        // List.Sort does not keep the order of equal elements, so the creation index is needed to
        // stop cameras of equal depth from changing places.
        return c != 0 ? c : a.creationIndex.CompareTo(b.creationIndex);
    };

    /// <summary>
    /// Tests the reference for null and then the object's own truth value, as DrawCamera does when
    /// it picks its target.
    /// </summary>
    private static bool DrawsOffScreen(Camera c) => c.targetTexture is { } t && t;

    private static Camera? FirstOnScreen(List<Camera> cameras)
    {
        foreach (var c in cameras)
            if (c.targetTexture is null) return c;
        return null;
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
        // The rectangle holds fractions of the target: x 0.5 and width 0.5 of 1920 give vx 960 and
        // vw 960. The size is kept at 1 or more, so the aspect division and the scratch textures
        // never meet a zero.
        int vx = (int)(r.x * targetW), vy = (int)(r.y * targetH);
        int vw = Math.Max(1, (int)(r.width * targetW)), vh = Math.Max(1, (int)(r.height * targetH));

        // Into the kept list, then the switched-off ones dropped: no array per camera per frame.
        cam.gameObject.GetComponents(handlers);
        handlers.RemoveAll(static h => h is Behaviour { isActiveAndEnabled: false });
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
        // Registered only while the handlers run. screenViewport has to be set first, since Blit
        // falls back on it when its destination is null.
        Graphics.blitter = Blit;
        try
        {
            for (int k = 0; k < handlers.Count; k++)
            {
                // The two scratch textures take turns, so no handler reads the one it writes.
                // Three handlers go from 0 to 1, from 1 to 0, and from 0 to the camera's target.
                var destination = k == handlers.Count - 1 ? final : Scratch((k + 1) % 2, vw, vh);
                // Caught one by one, so a failing handler does not keep the later ones from
                // running.
                try { handlers[k].OnRenderImage(source, destination); }
                catch (Exception e) { Debug.LogException(e, handlers[k] as Object); }
                if (destination is not null) source = destination;
            }
        }
        finally
        {
            Graphics.blitter = null;
        }
        // Labels follow the handlers, so no picture effect alters them; a camera with a target
        // texture gets none.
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
        // DrawView may have left a smaller viewport, while label positions count from the window's
        // corner.
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        foreach (var label in TextMesh.active.Items)
        {
            if (!label.Placement(cam, out var at, out float px)) continue;
            px = MathF.Min(px, 400f);
            var lines = label.text.Split('\n');
            // Must come before Advance and Draw: a codepoint that was never required has no route
            // and would be measured and drawn as a box.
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
            // The anchor's number is read as row * 3 + column. Value 5 is column 2 and row 1, so
            // ax is 1 and ay 0.5: the text ends at the point and is centred on it vertically.
            int a = (int)label.anchor;
            float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
            float left = at.X - width * ax;
            // at.Y counts up from the bottom, so in a window 1080 high a Y of 200 becomes 880 from
            // the top.
            float top = RL.GetScreenHeight() - at.Y - height * ay;
            var c = label.color;
            var colour = new Raylib_cs.Color(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), Texture2D.ToByte(c.a));
            for (int i = 0; i < lines.Length; i++)
            {
                // The anchor's column also aligns the lines with each other: in a block 100 wide,
                // a line of 60 with ax 0.5 starts 20 in.
                float x = left + (width - widths[i]) * ax;
                foreach (var rune in lines[i].EnumerateRunes())
                {
                    Fonts.Draw(rune.Value, new Vector2(x, top + i * lineStep), px, colour, false);
                    x += Fonts.Advance(rune.Value, px);
                }
            }
        }
        // Flushes the glyphs while this viewport and blending still hold, before the next camera
        // changes them.
        Rlgl.DrawRenderBatchActive();
    }

    private RenderTexture Scratch(int i, int w, int h)
    {
        var t = scratch[i];
        // Kept between frames and replaced only when the size asked for differs from the one held.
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
        // With no depth test, culling or blending the triangle replaces each pixel of the
        // viewport; blending and culling are turned back on after the draw.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(s.blit.Id);
        LitShader.Set(s.blitSource, 0);
        // White leaves the colours as they are.
        LitShader.Set(s.blitTint, material is null ? Vector4.One : (Vector4)material.color);
        Rlgl.ActiveTextureSlot(0);
        // An id of 0 means there is no texture to read, so raylib's default one is bound instead.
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

    /// <summary>
    /// Draws the camera's view into a texture, or the window when into is null, inside the given
    /// viewport. The returned count is of sub-mesh items, so a renderer with three drawn slots adds
    /// 3.
    /// </summary>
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
        // Set after BeginTextureMode, which sets a viewport of its own covering the whole target.
        Rlgl.Viewport(vx, vy, vw, vh);
        float aspect = (float)vw / vh;

        Clear(cam, vx, vy, vw, vh, targetW, targetH, aspect);

        var viewProj = cam.ViewProjection(aspect);
        ExtractPlanes(viewProj);
        var camPos = cam.transform.position;
        float drawDistance = MathF.Min(cam.farClipPlane, QualitySettings.drawDistance);
        Collect(cam, camPos, drawDistance);

        // Enabled only after Clear, because DrawSky binds its own shader and leaves none bound.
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
            // Without a sun the colour is black; the direction is still given unit length, so the
            // shader never gets a zero vector for it.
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
            // One and a half shadow texels in metres, so the offset grows with the shadow distance
            // and shrinks as the resolution rises.
            LitShader.Set(s.shadowOffset, shadowTexelMetres * 1.5f);
            // The shadow map sits in slot 1, the one the sampler was given above. Slot 0 is made
            // active again so that later texture binds do not replace it.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTex);
            Rlgl.ActiveTextureSlot(0);
        }
        LitShader.Set(s.fogMode, RenderSettings.fog ? (int)RenderSettings.fogMode : 0);
        LitShader.Set(s.fogColor, (Vector4)RenderSettings.fogColor);
        LitShader.Set(s.fogParams, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        GatherLights(cam);
        // No count equals -1, so the first ChooseLights of this view uploads even if it finds no
        // lights.
        uploadedCount = -1;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        DrawOpaque();

        Rlgl.EnableColorBlend();
        // Blended items are still tested against the opaque depth but write none, so one
        // transparent surface cannot cut away another drawn after it.
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            Blend(item.material?.blend == BlendKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawItem(item);
        }
        DrawStandIns(cam);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Clearing depth obeys this mask, so leaving it off would let the next camera's clear keep
        // the old depths.
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        if (toTexture) RL.EndTextureMode();
        return opaque.Count + transparent.Count;
    }

    private void Clear(Camera cam, int vx, int vy, int vw, int vh, int targetW, int targetH, float aspect)
    {
        // A clear ignores the viewport, so a camera that covers only part of its target needs the
        // scissor to spare the rest.
        bool partial = vx != 0 || vy != 0 || vw != targetW || vh != targetH;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        // A flag without a case here clears nothing, and the view is drawn over what the target
        // already holds.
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
                // ClearScreenBuffers clears colour and depth together; masking the colour channels
                // leaves the picture and resets only the depth.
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
        // Half the view's height at distance 1: a 60 degree field gives tan 30, about 0.577. An
        // orthographic camera gets 0, so the right and up vectors vanish and the whole sky is seen
        // along forward.
        float ty = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        Rlgl.DisableDepthTest();
        // The sky writes no depth, so whatever is drawn later still passes against the cleared
        // value.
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
        // The long side passes through (1, 1), so the square from -1 to 1 lies wholly inside.
        // Three corners of three 4-byte floats make the 36 bytes below.
        var tri = new Vector3[] { new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0) };
        skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(skyVao);
        fixed (Vector3* p = tri) skyVbo = Rlgl.LoadVertexBuffer(p, 36, false);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Sorts what this camera sees into opaque and transparent items. The planes must already be
    /// those of this view, because Visible culls before any item is made.
    /// </summary>
    private void Collect(Camera cam, Vector3 camPos, float drawDistance)
    {
        opaque.Clear();
        transparent.Clear();
        var forward = cam.transform.forward;
        foreach (var r in RenderWorld.renderers.Items)
        {
            // A shadows-only renderer casts its shadow (the shadow pass takes it) but no camera draws it.
            if (!r.enabled || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.DrawMesh(cam, out bool world);
            if (mesh is null || mesh.vertexCount == 0) continue;
            var b = world ? mesh.bounds : r.bounds;
            if (!Visible(b) || b.SqrDistance(camPos) > drawDistance * drawDistance) continue;
            r.isVisible = true;
            // A negative determinant means an odd number of flipped axes, which reverses the
            // triangles' winding: scale (-1, 1, 1) counts as mirrored, (-1, -1, 1) does not.
            bool mirrored = !world && r.transform.localToWorldMatrix.GetDeterminant() < 0;
            // Three sub-meshes with two materials give two items; a renderer with no materials
            // still gives one, which goes to the opaque list when its material is null.
            int subs = Math.Min(mesh.subMeshCount, Math.Max(1, r.materialCount));
            // Depth along the view direction, not straight-line distance, so objects side by side
            // on one plane facing the camera sort as equally far.
            float dist = Vector3.Dot(b.center - camPos, forward);
            for (int i = 0; i < subs; i++)
            {
                var m = r.SlotMaterial(i);
                // A blended or added material with no opacity left shows nothing (both weigh it by its alpha): skip
                // its draw and its share of the fill.
                if (m is not null && m.blend != BlendKind.Opaque && m.color.a <= 0f) continue;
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
            // Mirrored items go last in their group, which keeps the two windings from alternating
            // inside a run.
            return c != 0 ? c : a.mirrored.CompareTo(b.mirrored);
        });
        // Distance decides only between equal queues and equal sorting orders, where an item at 20
        // is drawn before one at 5. A higher sorting order is drawn later even if it is farther
        // away.
        transparent.Sort(static (a, b) =>
        {
            int c = (a.material?.renderQueue ?? 3000).CompareTo(b.material?.renderQueue ?? 3000);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            return c != 0 ? c : b.distance.CompareTo(a.distance);
        });
    }
}
