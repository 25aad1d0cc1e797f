/*
 * Checks layers and colliders: names and masks, colliders that come and go, child colliders that
 * form one compound with the body above them, and kinematic bodies. Raycasts show what the physics
 * world contains, and several tests cast without running a step, so a change to a collider or
 * transform has to be visible to the very next query. The alias P is needed because Physics on its
 * own would mean this test namespace.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void Layers_have_their_built_in_names_and_masks()
    {
        NewHost();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        int traffic = Layers.Define("Test_Traffic");
        // Layers defined by code are numbered from 8, and 31 is the last bit an int mask has room
        // for.
        Assert.InRange(traffic, 8, 31);
        Assert.Equal("Test_Traffic", LayerMask.LayerToName(traffic));
        // Default is layer 0 and gives bit value 1, while the unknown name adds nothing. If the
        // new layer were 8, the mask would be 256 + 1 = 257.
        Assert.Equal((1 << traffic) | 1, LayerMask.GetMask("Test_Traffic", "Default", "No Such Layer"));
        // Defining a name again returns its existing number and uses up no further layer.
        Assert.Equal(traffic, Layers.Define("Test_Traffic"));
    }

    [Fact]
    public void Disabled_or_inactive_colliders_leave_the_world_and_come_back()
    {
        NewHost();
        var go = new GameObject("Post");
        go.transform.position = new Vector3(0f, 0f, 5f);
        var box = go.AddComponent<BoxCollider>();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.enabled = false;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.enabled = true;
        go.SetActive(false);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        go.SetActive(true);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        Object.DestroyImmediate(box);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Child_colliders_added_or_moved_at_run_time_update_the_compound()
    {
        NewHost();
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().useGravity = false;
        var part = new GameObject("Part", car.transform);
        part.transform.localPosition = new Vector3(0f, 0f, 5f);
        var box = part.AddComponent<BoxCollider>();
        Assert.True(P.Raycast(new Vector3(0f, 5f, 5f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
        part.transform.localPosition = new Vector3(0f, 0f, 8f);
        // The unit box now spans z 7.5 to 8.5, so the ray at 5 passes it. No step has run since
        // the move.
        Assert.False(P.Raycast(new Vector3(0f, 5f, 5f), -Vector3.UnitY));
        Assert.True(P.Raycast(new Vector3(0f, 5f, 8f), -Vector3.UnitY));
        // Unparented, it becomes a static collider of its own.
        part.transform.SetParent(null);
        Assert.Null(box.attachedRigidbody);
        Assert.True(P.Raycast(new Vector3(0f, 5f, 8f), -Vector3.UnitY));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1500f)]
    public void A_compound_body_turned_every_step_keeps_its_shapes_far_from_the_origin(float z)
    {
        var host = NewHost();
        var car = new GameObject("Car");
        // At z = 1500 neighbouring floats are about 0.0001 apart, so a child pose worked out from
        // world positions changes slightly with each turn. The row at 0 is the easy case.
        car.transform.position = new Vector3(3.3f, 0.04f, z + 0.37f);
        car.AddComponent<Rigidbody>().useGravity = false;
        var part = new GameObject("Part", car.transform);
        part.transform.localPosition = new Vector3(0.1f, 0.5f, 2.3f);
        var box = part.AddComponent<BoxCollider>();
        Steps(host, 1);
        // The pose the shapes were built with: a rebuild takes it afresh, rounding and all.
        var built = box.builtRelative;
        for (int i = 0; i < 50; i++)
        {
            car.GetComponent<Rigidbody>()!.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.013f * i));
            Steps(host, 1);
        }
        // The comparison is exact on purpose: any rebuild would store freshly rounded values.
        // Equality after 50 turns shows that rounding noise was not taken for a movement of the
        // child.
        Assert.Equal(built, box.builtRelative);
        // A real move of the child still reaches the simulation.
        part.transform.localPosition = new Vector3(0.1f, 0.5f, 4f);
        Steps(host, 1);
        Assert.NotEqual(built, box.builtRelative);
    }

    [Fact]
    public void Kinematic_body_stays_where_code_puts_it_and_blocks_others()
    {
        var host = NewHost();
        var lift = Box("Lift", Vector3.Zero, size: new Vector3(4f, 0.2f, 4f));
        lift.isKinematic = true;
        var crate = Box("Crate", new Vector3(0f, 1f, 0f));
        Steps(host, 100);
        Assert.Equal(0f, lift.transform.position.Y, 4);
        // The lift's top is at 0.1 and the crate's half height is 0.5, so the crate rests at 0.6.
        // Once the lift is 3 m lower, that becomes -2.4.
        Assert.InRange(crate.transform.position.Y, 0.55f, 0.65f);
        lift.MovePosition(new Vector3(0f, -3f, 0f));
        // The new position can be read at once, before any step.
        Assert.Equal(-3f, lift.position.Y, 4);
        Steps(host, 60);
        Assert.InRange(crate.transform.position.Y, -2.45f, -2.35f);
    }
}
