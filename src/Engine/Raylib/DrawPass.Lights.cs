/*
 * Picks the strongest non-directional lights for one set of bounds and uploads them to the lit
 * shader. GatherLights refills pointLights for a view, and ChooseLights then works on indices into
 * that list, so it must run second. DrawView sets uploadedCount to -1 after gathering, because
 * indices remembered from an earlier list say nothing about the new one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

internal sealed unsafe partial class DrawPass
{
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
            // Falls from full intensity at the bounds to 0 at the range: intensity 2, range 10 and
            // d2 25 give 2 * 0.75 = 1.5.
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
        // Compared slot by slot, so the same lights in another order upload again.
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
            // The fourth component doubles as the spot flag: 0 means no cone, so a spot's cosine
            // is held at 0.001 or more even when its inner angle reaches 180 degrees.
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
}
