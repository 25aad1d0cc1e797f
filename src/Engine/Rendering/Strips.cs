/*
 * Turns a row of points into a flat ribbon mesh, two vertices per row set across both path and
 * view, with two triangles between neighbouring rows; the shape suits one camera position, so a
 * moved camera needs a new build.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builds ribbons that face the camera through a row of points, for lines and trails.</summary>
internal static class Strips
{
    public static bool Build(Mesh target, IReadOnlyList<Vector3> points, Func<float, float> widthAt, Func<float, Color> colorAt, Vector3 cameraPosition, bool loop)
    {
        int n = points.Count;
        if (n < 2)
        {
            target.Clear();
            return false;
        }
        // A loop repeats its first point as a closing row: 4 points give 5 rows and 4 quads.
        int rows = loop ? n + 1 : n;
        var pos = new Vector3[rows * 2];
        var col = new Color[rows * 2];
        var uv = new Vector2[rows * 2];
        var tri = new List<int>((rows - 1) * 6);
        for (int r = 0; r < rows; r++)
        {
            int i = r % n;
            var p = points[i];
            // At an open line's ends the point stands in for its missing neighbour, so one segment
            // sets the direction.
            var prev = points[loop ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var next = points[loop ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            var along = (next - prev).normalized;
            var side = Vector3.Cross(along, (cameraPosition - p).normalized).normalized;
            // Goes by row, not length: 5 rows give 0, 0.25, 0.5, 0.75, 1 however the points are
            // spaced.
            float t = rows > 1 ? r / (float)(rows - 1) : 0f;
            var half = side * (widthAt(t) * 0.5f);
            pos[r * 2] = p - half;
            pos[r * 2 + 1] = p + half;
            col[r * 2] = col[r * 2 + 1] = colorAt(t);
            uv[r * 2] = new Vector2(t, 0);
            uv[r * 2 + 1] = new Vector2(t, 1);
        }
        for (int r = 0; r + 1 < rows; r++)
        {
            // Row 0 gives corners 0, 1, 3, 2; swapping b and d reverses both triangles while
            // keeping the diagonal a to c.
            int a = r * 2, b = a + 1, c = a + 3, d = a + 2;
            var facing = cameraPosition - pos[a];
            // Wind each quad so that its front faces the camera.
            if (Vector3.Dot(Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]), facing) < 0) (b, d) = (d, b);
            tri.Add(a); tri.Add(b); tri.Add(c);
            tri.Add(a); tri.Add(c); tri.Add(d);
        }
        target.Clear();
        target.vertices = pos;
        target.colors = col;
        target.uv = uv;
        target.triangles = tri.ToArray();
        return true;
    }

    /// <summary>
    /// Made on first use and then shared, so a change to it affects every user.
    /// </summary>
    private static Material? defaultMaterial;

    /// <summary>Lines and trails without a material of their own are drawn in their vertex colours.</summary>
    public static Material Default => defaultMaterial ??= new Material(Shader.Find("Unlit/Transparent")) { name = "Default-Line" };
}
