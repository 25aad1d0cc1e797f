/*
 * Pins down the camera's conversions between world, screen and clip space, and how Camera.main is
 * chosen. The constructor runs before each test and leaves a tagged camera at (0, 2, −10) with a
 * 90° vertical view, looking along +z. The expected numbers follow from that pose and a 1280×720
 * screen, and tests that need another pose or projection change it themselves.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private readonly Camera camera;

    public CameraTests()
    {
        TestHost.Create();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 2, -10);
        camera = go.AddComponent<Camera>();
        // tan 45° is 1, so half the view height equals the depth, and a point lands 360 · offset /
        // depth pixels from the centre.
        camera.fieldOfView = 90f;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        // Enabled but untagged, so it must not count as main, even once the tagged camera is off.
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(camera, Camera.main);
        camera.enabled = false;
        Assert.Null(Camera.main);
        other.tag = "MainCamera";
        Assert.Same(other, Camera.main);
    }

    [Fact]
    public void WorldToScreenPoint_puts_the_centre_ahead_in_the_middle_and_plus_x_on_the_right()
    {
        // 1280×720, 90° vertical: a point as far up as it is ahead sits on the top edge.
        Near(new Vector3(640, 360, 10), camera.WorldToScreenPoint(new Vector3(0, 2, 0)));
        Near(new Vector3(640, 720, 10), camera.WorldToScreenPoint(new Vector3(0, 12, 0)));
        var right = camera.WorldToScreenPoint(new Vector3(3, 2, 0));
        Assert.True(right.X > 640);
        // 3 across at depth 10 gives 108 pixels, so x = 748. At depth 20 the same offset gives 54,
        // so x = 694.
        Near(new Vector3(640 + 360 * 0.3f, 360, 10), right);
        // Farther along +z is deeper, and the same sideways offset shrinks towards the centre.
        var farther = camera.WorldToScreenPoint(new Vector3(3, 2, 10));
        Assert.True(farther.Z > right.Z);
        Assert.True(farther.X < right.X && farther.X > 640);
    }

    [Fact]
    public void ScreenPointToRay_and_ScreenToWorldPoint_undo_WorldToScreenPoint()
    {
        camera.transform.rotation = Quaternion.Euler(20, 30, 0);
        var world = new Vector3(4, -1, 7);
        var screen = camera.WorldToScreenPoint(world);
        // The z of a screen point carries its depth; without it a pixel would stand for a whole
        // line of world points.
        Near(world, camera.ScreenToWorldPoint(screen));
        var ray = camera.ScreenPointToRay(screen);
        // The ray need not start at the eye, so this checks only that its origin lies on the line
        // from the camera along its direction.
        Near(camera.transform.position + ray.direction * Vector3.Distance(ray.origin, camera.transform.position), ray.origin);
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Near(world, ray.GetPoint(along));

        // The bottom-left corner's ray leans left and down.
        camera.transform.rotation = Quaternion.identity;
        var corner = camera.ScreenPointToRay(new Vector3(0, 0, 0));
        Assert.True(corner.direction.X < 0 && corner.direction.Y < 0 && corner.direction.Z > 0);
        // At depth 1 the view reaches 1 down and 16/9 to the left.
        Near(new Vector3(-16f / 9f, -1, 1).normalized, corner.direction);
    }

    [Fact]
    public void An_orthographic_camera_maps_its_size_to_half_the_height()
    {
        camera.orthographic = true;
        camera.orthographicSize = 4f;
        Near(new Vector3(640, 720, 10), camera.WorldToScreenPoint(new Vector3(0, 6, 0)));
        var ray = camera.ScreenPointToRay(new Vector3(0, 360, 0));
        Near(Vector3.UnitZ, ray.direction);
        // Orthographic rays run parallel and differ in origin: the left edge lies 4 · 16/9 = 7.11
        // to the side, the middle row keeps y = 2, and the start is on the near plane.
        Near(new Vector3(-4 * 16f / 9f, 2, -10 + camera.nearClipPlane), ray.origin);
    }

    [Fact]
    public void The_graphics_card_sees_plus_x_on_the_right_and_plus_z_farther_away()
    {
        camera.transform.position = Vector3.Zero;
        var vp = camera.ViewProjection(camera.aspect);
        Vector3 Ndc(Vector3 p)
        {
            // System.Numerics treats vectors as rows, so vp applies view first, then projection;
            // dividing by w gives device coordinates.
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        var ahead = Ndc(new Vector3(0, 0, 5));
        var right = Ndc(new Vector3(1, 0, 5));
        var up = Ndc(new Vector3(0, 1, 5));
        var far = Ndc(new Vector3(0, 0, 50));
        Assert.True(right.X > ahead.X, "+x must be on the right");
        Assert.True(up.Y > ahead.Y, "+y must be up");
        Assert.True(far.Z > ahead.Z, "+z must be deeper");
        Assert.InRange(ahead.Z, -1f, 1f);
        // The eye space the card sees is mirrored in z: in front of the camera is negative z there.
        Assert.True(Vector3.Transform(new Vector3(0, 0, 5), camera.worldToCameraMatrix).Z < 0);
        // Same place on screen as the engine's own conversion.
        var screen = camera.WorldToScreenPoint(new Vector3(1, 0.5f, 5));
        var n = Ndc(new Vector3(1, 0.5f, 5));
        // Depth is zeroed on both sides because the two measure it differently. Here n is (0.1125,
        // 0.1), which gives pixel (712, 396).
        Near(new Vector3((n.X + 1) * 640, (n.Y + 1) * 360, 0), new Vector3(screen.X, screen.Y, 0), 0.05f);
    }
}
