using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.VehicleDamage;

public class MeshDeformationTests
{
    private static readonly Vector3 NoseCentre = new(0f, 0.5f, DamageFixture.NoseZ);

    /// <summary>
    /// Runs once on the main thread and once with worker tasks; both forms must end in the same
    /// vertices.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hard_hit_dents_the_vertices_round_the_contact_by_the_falloff_and_leaves_far_ones_and_far_meshes_alone(bool workers)
    {
        using var f = new DamageFixture(workers);
        var car = f.Spawn();
        var damage = car.Damage!;
        var tailBefore = DamageFixture.Vertices(car, "Tail");

        // 30000 N·s is an impulse of 4; the dent pushes towards the car's origin along the contact's direction.
        car.OnCollisionEnter(f.Hit(30000f, NoseCentre));
        Assert.True(damage.deformingNow);
        Assert.False(damage.repaired);
        Assert.Equal(NoseCentre, DamageFixture.Vertices(car, "Nose")[22]); // nothing reaches the mesh before the apply step

        // Steps until the dent shows instead of a fixed number of frames, since a worker may
        // finish some frames later.
        f.StepUntil(() => DamageFixture.Vertices(car, "Nose")[22] != NoseCentre);
        var nose = DamageFixture.Vertices(car, "Nose");
        var d = Vector3.Normalize(NoseCentre);
        for (int i = 0; i < nose.Length; i++)
        {
            var original = damage.originalMeshData![0].meshVerts[i];
            float dist = Vector3.Distance(original, NoseCentre);
            // The push fades linearly to nothing at the radius of 0.75. At distance 0 a vertex
            // moves 0.4, at 0.375 it moves 0.2, and past 0.75 it keeps its original place. The
            // distance is measured from the original vertex, not from the dented one.
            var expected = dist <= 0.75f ? original - d * (1f - dist / 0.75f) * 0.4f : original;
            Assert.True(Vector3.Distance(expected, nose[i]) < 1e-5f, $"vertex {i} at {original} went to {nose[i]}, expected {expected}");
        }
        Assert.True(Vector3.Distance(nose[22], NoseCentre - d * 0.4f) < 1e-5f, "the vertex at the contact moves the full amount");
        Assert.Equal(tailBefore, DamageFixture.Vertices(car, "Tail"));
        Assert.True(damage.deformed);
        Assert.False(damage.deformingNow);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The move is the capped impulse times 0.1, then held at maximumDamage. 3749 / 7500 is just
    /// under 0.5 and is dropped; 75000 gives 10 and a move of 1, cut to 0.75; 150000 gives 20,
    /// capped to the same 10.
    /// </summary>
    [Theory]
    [InlineData(3749f, 0.75f, 0f)]      // below half an impulse: nothing
    [InlineData(75000f, 0.75f, 0.75f)]  // capped at 10, then held at the damage limit
    [InlineData(150000f, 0.75f, 0.75f)]
    [InlineData(150000f, 0f, 1f)]       // no limit: the capped impulse of 10 moves it 10 · 0.1
    public void The_impulse_threshold_the_cap_at_ten_and_the_damage_limit_bound_the_dent(float impulse, float maximumDamage, float expectedMove)
    {
        using var f = new DamageFixture();
        var car = f.Spawn();
        car.Damage!.maximumDamage = maximumDamage;
        car.OnCollisionEnter(f.Hit(impulse, NoseCentre));
        f.Step();
        var moved = Vector3.Distance(DamageFixture.Vertices(car, "Nose")[22], NoseCentre);
        Assert.Equal(expectedMove, moved, 4);
        // A hit below the threshold must not mark the car as deformed either.
        Assert.Equal(expectedMove > 0f, car.Damage.deformed);
    }

    [Fact]
    public void A_contact_farther_than_the_radius_from_every_vertex_of_a_mesh_leaves_it_alone_however_hard()
    {
        using var f = new DamageFixture();
        var car = f.Spawn();
        var before = DamageFixture.Vertices(car, "Nose");
        // In front of the plate by more than the radius: the sphere would reach nothing, and the gate says so first.
        car.OnCollisionEnter(f.Hit(75000f, new Vector3(0f, 0.5f, DamageFixture.NoseZ + 0.8f)));
        f.Step();
        Assert.Equal(before, DamageFixture.Vertices(car, "Nose"));
        Assert.True(car.Damage!.deformed, "the hit still counted as damage");
    }

    [Fact]
    public void Hits_from_layers_outside_the_filter_and_hits_while_disabled_do_nothing()
    {
        using var f = new DamageFixture();
        var car = f.Spawn();
        var damage = car.Damage!;
        var before = DamageFixture.Vertices(car, "Nose");
        int ignored = Layers.Define("DamageTestIgnored");
        f.barrier.gameObject.layer = ignored;
        // The filter is a bit mask of layers that may cause damage; this one lets through all but
        // the ignored layer.
        damage.damageFilter = ~(1 << ignored);
        car.OnCollisionEnter(f.Hit(75000f, NoseCentre));
        Assert.False(damage.deformingNow);

        // Back on an accepted layer, so that the disabled component is the only thing left to stop
        // the second hit.
        f.barrier.gameObject.layer = 0;
        damage.enabled = false;
        car.OnCollisionEnter(f.Hit(75000f, NoseCentre));
        Assert.False(damage.deformingNow);
        f.Step();
        Assert.Equal(before, DamageFixture.Vertices(car, "Nose"));
    }

    [Fact]
    public void The_car_copy_dents_its_own_meshes_and_leaves_the_template_and_other_copies_as_they_were()
    {
        using var f = new DamageFixture();
        var template = DamageFixture.Template();
        var hit = f.Spawn(template);
        var other = f.Spawn(template);
        hit.OnCollisionEnter(f.Hit(30000f, NoseCentre));
        f.Step();
        Assert.NotEqual(NoseCentre, DamageFixture.Vertices(hit, "Nose")[22]);
        Assert.Equal(NoseCentre, DamageFixture.Vertices(other, "Nose")[22]);
        // The template's own mesh is read through sharedMesh: a dent written into a shared mesh
        // would show up here and in later copies.
        var shared = template.transform.Find("Model/Nose")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(NoseCentre, shared.vertices[22]);
    }

    [Fact]
    public void The_meshes_of_a_wheel_model_are_never_collected_for_denting()
    {
        using var f = new DamageFixture();
        var car = f.Spawn(DamageFixture.Template(setUp: root =>
        {
            var wheel = new GameObject("Wheel", root.transform);
            wheel.AddComponent<WheelCollider>();
            var vexWheel = wheel.AddComponent<VEX_WheelCollider>();
            var model = DamageFixture.Plate(root.transform.Find("Model")!.gameObject, "WheelModel", 1.8f);
            // The rim hangs below the wheel model, so the exclusion has to cover children of
            // wheelModel as well as the model itself.
            DamageFixture.Plate(model, "Rim", 1.8f);
            vexWheel.wheelModel = model.transform;
        }));
        var names = car.Damage!.meshFilters!.Select(m => m!.name).ToArray();
        Assert.Equal(["Nose", "Tail"], names);
        Assert.Equal(2, car.Damage.originalMeshData!.Length);
    }

    [Fact]
    public void A_lamp_near_the_contact_takes_a_knock_by_distance_and_a_far_one_none()
    {
        using var f = new DamageFixture();
        var car = f.Spawn(DamageFixture.Template(setUp: root =>
        {
            // Two lamps, one right at the contact and one at the tail plate. The head is added
            // first and is therefore lamps[0] below.
            var lights = new GameObject("Lights", root.transform).AddComponent<VEX_Lights>();
            new GameObject("Head", lights.transform).transform.localPosition = NoseCentre;
            lights.transform.Find("Head")!.gameObject.AddComponent<VEX_Light>();
            var tail = new GameObject("Tail", lights.transform);
            tail.transform.localPosition = new Vector3(0f, 0.5f, DamageFixture.TailZ);
            tail.AddComponent<VEX_Light>();
        }));
        var lamps = car.Damage!.lights!;
        Assert.Equal(2, lamps.Length);
        // Impulse 4 at the lamp: a knock of 4, strength 100 - 80 = 20, below the break point.
        car.OnCollisionEnter(f.Hit(30000f, NoseCentre));
        // Lamps take their knock inside the collision call, so no step is needed before these
        // checks, unlike the mesh.
        Assert.True(lamps[0]!.broken);
        Assert.Equal(20f, lamps[0]!.strength, 3);
        Assert.False(lamps[1]!.broken);
        Assert.Equal(100f, lamps[1]!.strength);

        // The repair request is picked up in the next step and restores the lamps along with the
        // meshes.
        car.Damage.repairNow = true;
        f.Step();
        Assert.False(lamps[0]!.broken);
        Assert.Equal(100f, lamps[0]!.strength);
    }
}
