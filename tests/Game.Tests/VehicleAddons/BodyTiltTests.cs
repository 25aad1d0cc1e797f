/*
 * Checks how the body leans with the car's motion and how the leaning parts are rearranged when
 * the car starts. The first two tests set the body's velocity and spin by hand, step the fixture
 * and read the lean, once with smoothing off and once with it on. The last builds a small tree of
 * parts with different colliders and checks that the parts move under the tilt root while copies
 * of their colliders stay outside it. Tilt targets and smoothing are set on the template, before
 * the car is spawned.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

public class BodyTiltTests
{
    /// <summary>
    /// Called before the spawn, because the targets are rearranged as the car starts; with no
    /// targets the lean is still worked out and shown on the tilt root.
    /// </summary>
    private static VEX_BodyTilt Tilt(GameObject root, VEX_OtherAddons addons, params Transform[] targets)
    {
        var tilt = VehicleFixture.Part<VEX_BodyTilt>(addons.gameObject, "BodyTilt");
        tilt.tiltTargets = targets;
        return tilt;
    }

    /// <summary>
    /// A pitch rate of 0.1 gives 1.75 degrees, so a rate of 1 would give 17.5 in proportion and is
    /// held at 7 × 1.2 = 8.4. A yaw rate of 0.3 gives 3 degrees, so a rate of 1 would give 10 and
    /// is held at 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 5f, 8.4f, 0f)]      // pitch may pass the roll limit by a fifth
    [InlineData(0.1f, 0f, 5f, 1.75f, 0f)]
    [InlineData(0f, 1f, 5f, 0f, 7f)]        // roll stops at the limit
    [InlineData(0f, -0.3f, 5f, 0f, -3f)]
    [InlineData(0f, 0.3f, -5f, 0f, -3f)]    // reversing turns the roll round
    public void Without_smoothing_the_body_snaps_to_the_lean_of_the_motion(float pitchRate, float yawRate, float forward, float pitch, float roll)
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out var addons);
        var tilt = Tilt(root, addons);
        // Zero means no smoothing, so a single step must reach the full lean.
        tilt.tiltSmoothSpeed = 0f;
        var car = VehicleFixture.Spawn(root);
        var body = car.Rigid!;
        // Drag would eat into the spin during the step and shift the expected angles.
        body.angularDrag = 0f;
        body.velocity = new Vector3(0f, 0f, forward);
        body.angularVelocity = new Vector3(pitchRate, yawRate, 0f);
        f.Step();
        Assert.Equal(pitch, tilt._currentTiltEuler.X, 0.05f);
        Assert.Equal(roll, tilt._currentTiltEuler.Z, 0.05f);
        var expected = Quaternion.Euler(pitch, 0f, roll);
        Assert.True(Quaternion.Angle(expected, tilt._tiltRoot.localRotation) < 0.1f);
    }

    [Fact]
    public void With_smoothing_the_lean_follows_a_share_of_the_way_each_frame()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out var addons);
        var tilt = Tilt(root, addons);
        var car = VehicleFixture.Spawn(root);
        car.Rigid!.angularDrag = 0f;
        car.Rigid.velocity = new Vector3(0f, 0f, 5f);
        car.Rigid.angularVelocity = new Vector3(0f, 1f, 0f);
        f.Step();
        // 0.02 s at 5 per second: a tenth of the way to 7 degrees.
        Assert.Equal(0.7f, tilt._currentTiltEuler.Z, 0.02f);
        // Sets the same spin again so the target stays at 7 degrees; the second step then covers a
        // tenth of the 6.3 left, giving 0.7 + 0.63 = 1.33.
        car.Rigid.angularVelocity = new Vector3(0f, 1f, 0f);
        f.Step();
        Assert.Equal(0.7f + 0.1f * 6.3f, tilt._currentTiltEuler.Z, 0.03f);
    }

    [Fact]
    public void At_start_the_parts_lean_under_the_tilt_root_and_their_colliders_stay_behind_as_copies()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out var addons);
        var panel = new GameObject("Panel", root.transform);
        // Offset, turned and unevenly scaled, so a copy that loses any part of the transform shows
        // up below.
        panel.transform.localPosition = new Vector3(0f, 1f, 1.5f);
        panel.transform.localRotation = Quaternion.Euler(0f, 30f, 0f);
        panel.transform.localScale = new Vector3(2f, 1f, 1f);
        var material = new PhysicsMaterial("Rubber");
        var box = panel.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.1f, 0f);
        box.size = new Vector3(1f, 0.2f, 0.5f);
        box.sharedMaterial = material;
        var knob = new GameObject("Knob", panel.transform);
        knob.transform.localPosition = new Vector3(0.3f, 0f, 0f);
        var sphere = knob.AddComponent<SphereCollider>();
        sphere.radius = 0.05f;
        sphere.isTrigger = true;
        var rod = new GameObject("Rod", knob.transform);
        var capsule = rod.AddComponent<CapsuleCollider>();
        (capsule.radius, capsule.height, capsule.direction) = (0.02f, 0.4f, 0);
        // A collider of a kind that cannot be copied: it earns a warning and no copy, but must
        // still leave the panel.
        var odd = new GameObject("Odd", panel.transform);
        odd.AddComponent<TestWheel>();
        var tilt = Tilt(root, addons, panel.transform);

        var car = VehicleFixture.Spawn(root);
        f.Step();

        Assert.Same(tilt._tiltRoot, panel.transform.parent);
        Assert.Equal("TiltRoot", tilt._tiltRoot.name);
        // The world position must survive the change of parent; the difference equals the old
        // local offset because the car is not turned.
        Assert.Equal(new Vector3(0f, 1f, 1.5f), panel.transform.position - car.transform.position);
        Assert.Empty(panel.GetComponentsInChildren<Collider>(true));

        var holder = tilt.transform.Find("Panel_Colliders")!;
        Assert.NotNull(holder);
        // Copies are listed parent first, then child, and there is none for Odd.
        Assert.Equal(["Panel_Collider", "Knob_Collider", "Rod_Collider"], Enumerable.Range(0, holder.childCount).Select(i => holder.GetChild(i).name));
        var boxCopy = holder.GetChild(0).GetComponent<BoxCollider>()!;
        Assert.Equal((box.center, box.size, material), (boxCopy.center, boxCopy.size, boxCopy.sharedMaterial));
        // The copy no longer hangs below the panel, so it has to carry the panel's stretch itself.
        Assert.True(Vector3.Distance(boxCopy.transform.lossyScale, new Vector3(2f, 1f, 1f)) < 1e-4f);
        Assert.True(Quaternion.Angle(boxCopy.transform.rotation, panel.transform.rotation) < 0.01f);
        var sphereCopy = holder.GetChild(1).GetComponent<SphereCollider>()!;
        Assert.True(sphereCopy.isTrigger);
        Assert.Equal(0.05f, sphereCopy.radius);
        Assert.True(Vector3.Distance(sphereCopy.transform.position, knob.transform.position) < 1e-4f);
        var capsuleCopy = holder.GetChild(2).GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.02f, 0.4f, 0), (capsuleCopy.radius, capsuleCopy.height, capsuleCopy.direction));
        Assert.Contains("[CarTilt] Unsupported collider type 'TestWheel' on 'Odd'. It will be destroyed.", f.warnings);

        int vehicleLayer = LayerMask.NameToLayer(tilt.VEXSettings.VEXLayer);
        // NameToLayer gives -1 for an unknown name, so this makes sure the layer exists before
        // objects are compared with it.
        Assert.True(vehicleLayer >= 0);
        Assert.All(tilt.GetComponentsInChildren<Transform>(true), t => Assert.Equal(vehicleLayer, t.gameObject.layer));
    }
}
