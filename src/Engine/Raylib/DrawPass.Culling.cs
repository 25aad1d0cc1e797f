/*
 * Tests boxes against the six planes of a view volume; ExtractPlanes must fill the shared planes
 * before Visible reads them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

internal sealed unsafe partial class DrawPass
{
    // ---- culling

    private void ExtractPlanes(Matrix4x4 m)
    {
        // Row vectors make each clip coordinate a dot product with a column, so -w <= x becomes c4
        // + c1 >= 0.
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
            // The box's reach along the normal: with n = (1, 0, 0), W = 5, center x = -7 and
            // extent 1, -7 + 5 + 1 = -1, so it is culled.
            float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
            if (Vector3.Dot(n, b.center) + p.W + r < 0) return false;
        }
        return true;
    }
}
