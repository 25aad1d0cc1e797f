/*
 * Gives buffers and textures on the card back, piecemeal through Sweep or all at once through
 * ReleaseAll, which both closing hooks call. Both work on the lists that drawing hands to
 * GpuMesh.Prepare and GpuTexture.Resolve.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

internal sealed unsafe partial class DrawPass
{
    // ---- lifetime of card resources

    private void Sweep()
    {
        // Backwards, so that RemoveAt shifts only entries already visited.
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
        // Textures have no idle limit: one stays on the card while its owner lives.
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

    /// <summary>
    /// A second call does nothing more, since the first leaves the lists empty and the tested ids
    /// zero.
    /// </summary>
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
        // Needed even without a card, so that living owners drop their dead records.
        foreach (var g in meshes) if (g.owner.TryGetTarget(out var m) && ReferenceEquals(m.gpu, g)) m.gpu = null;
        foreach (var t in textures) if (t.owner.TryGetTarget(out var x) && ReferenceEquals(x.gpu, t)) x.gpu = null;
        meshes.Clear();
        textures.Clear();
        skyVao = 0;
        instanceVbo = 0;
        // Reset together with the buffer id: a leftover capacity would let UploadInstances skip
        // creating a buffer and write to id 0.
        instanceCapacity = 0;
        shadowFbo = 0;
        shadowSize = 0;
        shader = null;
    }
}
