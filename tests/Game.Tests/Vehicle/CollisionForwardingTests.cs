/*
 * Checks that a collision reaching the car is first announced through the static event and then
 * passed to four parts in a fixed order. Four subclasses fill the car's slots and override
 * OnCollision to write one word into the shared HookLog, so the order of the words is the order of
 * the calls. The log must be cleared after spawning and stepping, right before the collision.
 */
using Engine;
using Kavrolo;

namespace Game.Tests.Vehicle;

public sealed class OrderDamage : VEX_Damage
{
    public override void OnCollision(Collision collision) => HookLog.entries.Add("damage");
}

public sealed class OrderParticles : VEX_Particles
{
    public override void OnCollision(Collision collision) => HookLog.entries.Add("particles");
}

public sealed class OrderAudio : VEX_Audio
{
    public override void OnCollision(Collision collision) => HookLog.entries.Add("audio");
}

public sealed class OrderStability : VEX_Stability
{
    public override void OnCollision(Collision collision) => HookLog.entries.Add("stability");
}

public class CollisionForwardingTests
{
    [Fact]
    public void A_collision_is_announced_then_handed_to_damage_particles_audio_and_stability_in_that_order()
    {
        using var f = new VehicleFixture();
        HookLog.entries.Clear();
        var root = VehicleFixture.DrivetrainTemplate(rigidbody: true);
        // Built in the reverse order, so the order of the hand-over cannot come from the order of the children.
        VehicleFixture.Part<OrderStability>(root, "Stability");
        VehicleFixture.Part<OrderAudio>(root, "Audio");
        VehicleFixture.Part<OrderParticles>(root, "Particles");
        VehicleFixture.Part<OrderDamage>(root, "Damage");
        var car = VehicleFixture.Spawn(root);
        f.Step();
        // A collision announced for another car would log a different word and break the
        // comparison.
        Action<VEX_CarController, Collision> onCollision = (c, _) => HookLog.entries.Add(c == car ? "event" : "other car");
        VEX_Events.OnVEXCollision += onCollision;
        try
        {
            HookLog.entries.Clear();
            // Called by hand with an empty Collision, which the four overrides do not read.
            car.OnCollisionEnter(new Collision());
            Assert.Equal(new[] { "event", "damage", "particles", "audio", "stability" }, HookLog.entries);
        }
        finally
        {
            VEX_Events.OnVEXCollision -= onCollision;
        }
    }
}
