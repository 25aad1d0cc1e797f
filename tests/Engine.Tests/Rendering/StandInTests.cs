/*
 * Checks the geometry that lens flares, decals, lines, trails and world labels hand over for
 * drawing, without opening a window. The constructor makes a headless host and a main camera at
 * (0, 1, -10) looking along +z, and xUnit runs it anew for each test. Each test then asks a
 * component for its mesh or placement against that camera and compares corners, bounds or pixels
 * with hand-worked numbers.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Rendering;

public class StandInTests
{
    private readonly Host host;
    private readonly Camera camera;

    public StandInTests()
    {
        // The host comes first, because creating it puts the engine services back to their
        // defaults.
        host = TestHost.Create();
        camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 1, -10);
    }

    /// <summary>
    /// Crosses two edges of the first triangle, so the result's direction depends on winding:
    /// (0,0,0), (1,0,0), (0,1,0) gives +z. It is not normalised, so callers use only its sign.
    /// </summary>
    private static Vector3 FrontOf(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        return Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
    }

    [Fact]
    public void A_lens_flare_is_a_billboard_facing_the_camera_and_hides_behind_it()
    {
        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(0, 1, 0);
        var flare = lamp.AddComponent<LensFlare>();
        var quad = flare.Billboard(camera)!;
        Assert.NotNull(quad);
        Assert.True(Vector3.Dot(FrontOf(quad), camera.transform.position - lamp.transform.position) > 0);
        Assert.True(quad.bounds.center.Z < 0f, "pulled towards the camera");
        // Intensity goes back to 1 before the camera turns, so the second null can come only from
        // the flare being behind the camera.
        flare.intensity = 0f;
        Assert.Null(flare.Billboard(camera));
        flare.intensity = 1f;
        camera.transform.rotation = Quaternion.Euler(0, 180, 0);
        Assert.Null(flare.Billboard(camera));
    }

    [Fact]
    public void A_decal_lies_across_its_projection_and_faces_the_projector()
    {
        var go = new GameObject("Decal");
        go.transform.position = new Vector3(0, 0.5f, 0);
        // The turn points the projector's forward axis straight down.
        go.transform.rotation = Quaternion.Euler(90, 0, 0);
        var decal = go.AddComponent<DecalProjector>();
        Assert.Null(decal.Quad(camera));
        decal.material = new Material(Shader.Find("Unlit/Transparent"));
        decal.size = new Vector3(2, 3, 1);
        // Half a metre along the downward axis takes the centre from y = 0.5 to y = 0.
        decal.pivot = new Vector3(0, 0, 0.5f);
        var quad = decal.Quad(camera)!;
        Assert.True(MathF.Abs(quad.bounds.center.Y) < 0.02f, "on the ground half a metre below the projector");
        Assert.Equal(2f, quad.bounds.size.X, 3);
        // The height of 3 shows up along world Z, because the turn lays the local Y axis on the
        // ground.
        Assert.Equal(3f, quad.bounds.size.Z, 3);
        Assert.True(FrontOf(quad).Y > 0, "faces up, towards the projector");
    }

    [Fact]
    public void Lines_and_trails_make_camera_facing_strips()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2, 0, 5), new Vector3(0, 0, 6), new Vector3(2, 0, 5)]);
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        var strip = line.DrawMesh(camera, out bool world)!;
        Assert.True(world);
        // Three points with two vertices each make six; pairs 0-1 and 4-5 are the two ends.
        Assert.Equal(6, strip.vertexCount);
        var v = strip.vertices;
        Assert.Equal(0.2f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(0.6f, Vector3.Distance(v[4], v[5]), 3);
        var t = strip.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(n, camera.transform.position - v[t[i]]) > 0, "every quad faces the camera");
        }

        var car = new GameObject("Car");
        var trail = car.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        for (int i = 0; i < 30; i++)
        {
            car.transform.position += new Vector3(0, 0, 0.5f);
            host.Step(1, 1f / 60f);
        }
        // Half a second at 60 frames a second, one point a frame.
        Assert.InRange(trail.positionCount, 29, 31);
        Assert.NotNull(trail.DrawMesh(camera, out _));
        trail.emitting = false;
        // 40 steps last 0.67 s, longer than the trail's 0.5 s, so without new points the old ones
        // all expire.
        host.Step(40, 1f / 60f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_world_label_sits_where_its_position_projects_and_shrinks_with_distance()
    {
        var label = new GameObject("Label").AddComponent<TextMesh>();
        label.text = "120";
        label.transform.position = new Vector3(0, 1, 0);
        Assert.True(label.Placement(camera, out var at, out float px));
        Assert.Equal(new Vector2(640, 360), at);
        // 0.13 m seen 10 m away through a 60° view 720 pixels high.
        Assert.Equal(0.13f / (20f * MathF.Tan(MathF.PI / 6f)) * 720f, px, 2);
        label.transform.position = new Vector3(0, 1, 30);
        Assert.True(label.Placement(camera, out _, out float farther) && farther < px);
        // The camera stands at z = -10 and looks along +z, so z = -20 is behind it.
        label.transform.position = new Vector3(0, 1, -20);
        Assert.False(label.Placement(camera, out _, out _));
    }
}
