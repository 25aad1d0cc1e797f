/*
 * Renders the sun's depth map that DrawView later samples. PrepareShadows makes or reuses the
 * framebuffer, fits a box around the space ahead of one camera, collects the casters inside it and
 * draws them in runs of equal mesh. It leaves the matrix, the scale values and shadowsOn in
 * fields, and one map serves all the frame's views, so it has to run before the first of them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

internal sealed unsafe partial class DrawPass
{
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
        // The up vector must not lie along the view direction, so a sun shining almost straight
        // down takes Z in place of Y.
        var rot = Quaternion.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var eye = centre - dir * reach;
        // Row vectors apply this left to right: move the eye to the origin, undo the sun's
        // rotation, then flip z, because the projection below maps points ahead from negative z.
        var lightView = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * Matrix4x4.CreateScale(1, 1, -1);
        // With a reach of 50 the box is 60 wide and spans depths 0.5 to 100, its centre 50 from
        // the eye; at 2048 pixels one texel is about 0.029 metres.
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
            // Slot 0 decides for the whole mesh: if it is opaque, all the sub-meshes are drawn as
            // casters.
            if (firstMaterial is not null && firstMaterial.isTransparent) continue;
            if (!Visible(r.bounds)) continue;
            casters.Add((r, mesh));
        }
        // Brings equal meshes together for the run loop. Instances are written in this same order,
        // so index i is also the run's first instance: meshes A, A, B give one instanced call from
        // 0 and a single draw of 2.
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
        // Set only at the end, so any earlier return leaves shadows off for the frame.
        shadowsOn = true;
    }
}
