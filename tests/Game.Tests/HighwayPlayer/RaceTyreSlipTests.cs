/*
 * Runs the highway scene in a headless host and samples the wheels of the player's car after each
 * frame. Race loads the scene, removes the traffic and puts its own input record in place of the
 * usual one. Drive then steps the host, sets the throttle through that record, and calls the
 * test's callback after each step. The callbacks collect skids and smoke into flags with |=, so
 * that a skid of a single frame still counts.
 */
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Random = Engine.Random;

namespace Game.Tests.HighwayPlayer;

/// <summary>
/// The player's hatchback on the night race's road with the traffic taken away, driven at a steady speed by a simple
/// throttle hold at the frame rates a player's machine may run at (down to ten a second): its tyres must not read as
/// skidding or smoke, while hard braking does both.
/// </summary>
public class RaceTyreSlipTests
{
    private sealed class Race
    {
        public readonly Host host;
        public readonly float dt;
        public readonly VEX_Inputs record = new();
        public readonly VEX_CarController car;
        public readonly VEX_WheelCollider[] wheels;
        public readonly VEX_Particles particles;
        /// <summary>
        /// The share of throttle built up to hold the speed. It outlives a Drive call, so a second
        /// call at the same speed starts from a settled value.
        /// </summary>
        private float held;

        public Race(float frame)
        {
            dt = frame;
            host = Host.CreateHeadless(new ManualClock());
            Debug.echoToConsole = false;
            Resources.UnloadUnusedAssets();
            // A fixed seed makes whatever is drawn from this generator repeat from run to run.
            Random.InitState(7);
            Scenes.RegisterAll();
            PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, 0);
            SceneManager.LoadScene(Scenes.HighwayNight);
            host.Step(1, dt);
            var traffic = Engine.Object.FindObjectOfType<QM_TrafficManager>()!;
            // The manager is switched off along with its cars, so that it cannot put new ones in
            // the way.
            traffic.gameObject.SetActive(false);
            foreach (var other in Engine.Object.FindObjectsOfType<QM_TrafficCar>()) other.gameObject.SetActive(false);
            VEX_Singleton<VEX_InputManager>.Instance.OverrideInputs(record);
            var player = QM_GamePlayManager.Instance!.player!;
            car = player.GetComponent<VEX_CarController>()!;
            wheels = car.AllWheelColliders!;
            particles = car.GetComponentInChildren<VEX_Particles>()!;
        }

        /// <summary>Frames for that long, the throttle held to the speed (km/h) when one is given.</summary>
        public void Drive(float seconds, float? speed, Action? each = null)
        {
            // The count is rounded because the division may land just under a whole number: 20 s
            // at 1/15 s a frame must give 300 frames, not 299.
            for (int i = 0; i < (int)MathF.Round(seconds / dt); i++)
            {
                if (speed is { } wanted)
                {
                    float gap = wanted - car.speed;
                    // The sum grows slowly with the gap, and the next line adds a direct share of
                    // it. At 10 km/h too slow the direct share alone is full throttle; on target
                    // only the sum remains. Its clamp keeps a long run-up from storing more than
                    // full throttle.
                    held = Math.Clamp(held + gap * dt * 0.05f, 0f, 1f);
                    record.throttleInput = Math.Clamp(gap * 0.1f + held, 0f, 1f);
                }
                host.Step(1, dt);
                each?.Invoke();
            }
        }

        public bool Smoking(VEX_WheelCollider wheel)
        {
            // First throws when a wheel has no particle entry, so a missing entry fails the test
            // and does not pass as a wheel without smoke.
            var entry = particles.wheelParticles.First(w => w.wheelCollider == wheel);
            return entry.allWheelParticles.Any(p => p.WheelParticles!.emission.enabled);
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(1f / 15f)]
    [InlineData(0.1f)]
    public void A_car_cruising_on_the_race_road_neither_skids_nor_smokes_at_any_frame_rate(float frame)
    {
        var race = new Race(frame);
        race.Drive(20f, 100f);
        // The speed is checked before and after sampling, because a car that never got going would
        // not skid either.
        Assert.InRange(race.car.speed, 95f, 105f);

        float most = 0f;
        bool skid = false, smoke = false;
        race.Drive(15f, 100f, () =>
        {
            foreach (var wheel in race.wheels)
            {
                most = MathF.Max(most, wheel.totalSlip);
                skid |= wheel.isSkidding;
                smoke |= race.Smoking(wheel);
            }
        });
        Assert.InRange(race.car.speed, 95f, 105f);
        Assert.False(skid, $"a tyre skidded at cruise (most slip {most:F2})");
        Assert.False(smoke);
    }

    [Fact]
    public void Braking_hard_skids_and_smokes_and_both_stop_once_the_car_rolls_on()
    {
        var race = new Race(0.02f);
        race.Drive(20f, 120f);
        // The next Drive call gets no speed and leaves the throttle alone, so it has to be
        // released here.
        race.record.throttleInput = 0f;
        race.record.brakeInput = 1f;
        bool skid = false, smoke = false;
        race.Drive(1.5f, null, () =>
        {
            skid |= race.wheels.Any(w => w.isSkidding);
            smoke |= race.wheels.Any(race.Smoking);
        });
        Assert.True(skid);
        Assert.True(smoke);

        race.record.brakeInput = 0f;
        // The three seconds give the tyres time to recover; only the state at the end is checked,
        // not the frames on the way.
        race.Drive(3f, 80f);
        Assert.DoesNotContain(race.wheels, w => w.isSkidding);
        Assert.DoesNotContain(race.wheels, race.Smoking);
    }

    [Fact]
    public void The_car_placed_on_the_road_at_the_start_speed_rolls_off_without_a_skid()
    {
        var race = new Race(0.02f);
        Assert.InRange(race.car.speed, 55f, 65f);
        bool skid = false, smoke = false;
        race.Drive(1f, null, () =>
        {
            skid |= race.wheels.Any(w => w.isSkidding);
            smoke |= race.wheels.Any(race.Smoking);
        });
        Assert.False(skid);
        Assert.False(smoke);
    }
}
