using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

internal sealed unsafe partial class DrawPass
{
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
        LitShader.Set(s.blur, mat.blurIntensity);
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
        LitShader.Set(s.blur, mat?.blurIntensity ?? 0f);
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
}
