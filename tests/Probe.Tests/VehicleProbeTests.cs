/*
 * Runs the car probes headlong through one pattern: a command with short settings goes to Run, and
 * the returned figures are checked by name. Most bounds are wide plausibility ranges, so tuning a
 * car does not break a test but a car that fails to move, brake or sound does. Where a sharper
 * check is wanted, two figures of the same run are compared with each other.
 */
using Kavrolo;
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the car probes: the cars they measure really drive, sound, dent and light up.</summary>
public class VehicleProbeTests
{
    [Theory]
    [InlineData(CarTemplates.SportsCar)]
    [InlineData(CarTemplates.Van)]
    public void Drive_test_times_a_car_that_accelerates_brakes_and_corners(string car)
    {
        var figures = Run("drive-test", "--car", car, "--seconds", "16");
        // The upper bound equals the 16 s asked for above, so change the two together.
        Within(figures, "zero_to_100_s", 2, 16);
        Within(figures, "top_speed_kmh", 100, 400);
        Within(figures, "highest_gear", 3, 8);
        // From 100 km/h (27.8 m/s), stopping in 20 m means about 19 m/s² and in 100 m about 3.9
        // m/s².
        Within(figures, "brake_100_0_m", 20, 100);
        Within(figures, "lateral_g", 0.3, 1.6);
        Within(figures, "circle_speed_kmh", 30, 150);
    }

    [Fact]
    public void Bench_vehicle_measures_cars_that_drive_off()
    {
        var figures = Run("bench-vehicle", "--cars", "3", "--frames", "100");
        Assert.Equal(3, Number(figures, "cars"));
        Within(figures, "car0_speed_kmh", 10, 200);
        Within(figures, "car0_distance_m", 2, 200);
        Within(figures, "car0_engine_rpm", 500, 10000);
        Assert.True(Number(figures, "alloc_bytes_per_frame") >= 0);
    }

    [Fact]
    public void Wheels_drive_accelerates_the_default_car_and_stops_it_under_every_aid_setting()
    {
        var figures = Run("wheels-drive");
        // Reaching 40 km/h in 10 s needs an average of only 1.1 m/s², so this catches a car that
        // hardly pulls away.
        Within(figures, "speed_after_10s_kmh", 40, 250);
        Within(figures, "zero_to_100_s", 2, 20);
        // The suffix completes the figure's name, as in brake_100_0_m_abs_on_steered; a renamed
        // setting in the probe must be renamed here too.
        foreach (var key in new[] { "abs_on", "abs_off", "abs_on_steered", "abs_off_steered" })
            Within(figures, "brake_100_0_m_" + key, 15, 150);
    }

    [Fact]
    public void Car_sound_hears_the_engine_at_idle_and_louder_flat_out()
    {
        var figures = Run("car-sound", "--frames", "100");
        // The floor of 0.001 rules out silence, which would otherwise make the louder-than-idle
        // comparison below easy to pass.
        double idle = Within(figures, "idle_rms", 0.001, 1);
        Assert.True(Number(figures, "full_throttle_rms") > idle, "flat out is louder than idle");
        Within(figures, "full_throttle_kmh", 20, 200);
        Within(figures, "full_throttle_rpm", 1500, 10000);
        Assert.True(Number(figures, "car_sources") > 0);
    }

    [Fact]
    public void Bench_damage_dents_the_body_and_finds_the_dent_after_a_reload()
    {
        var figures = Run("bench-damage", "--verts", "2000", "--rounds", "3");
        Assert.True(Number(figures, "meshes") > 0);
        Assert.True(Number(figures, "vertices") > 0);
        Assert.True(Number(figures, "record_chars") > 0);
        // The dent left after loading must be at least 1 mm deep, so a body that comes back smooth
        // fails.
        Within(figures, "body_dent_m_after_load", 0.001, 1);
    }

    [Fact]
    public void Bench_lights_steps_lit_lamps()
    {
        var figures = Run("bench-lights", "--cars", "2", "--rounds", "20");
        // Read first because the total serves as the upper bound for the lit lamps.
        double lamps = Number(figures, "lamps");
        Assert.True(lamps > 0);
        Within(figures, "lit_lamps", 1, lamps);
        Assert.True(Number(figures, "lamp_update_us") > 0);
    }

    [Fact]
    public void Car_addons_burns_fuel_holds_the_limit_and_measures_both_nitrous_runs()
    {
        // The 100 given to --speeds reappears in the figure names below as from_100, so the two
        // must change together.
        var figures = Run("car-addons", "--speeds", "100", "--seconds", "12");
        foreach (var tcs in new[] { "on", "off" })
        {
            Within(figures, $"from_100_tcs_{tcs}_plain_kmh", 1, 150);
            // Unlike the plain run, which must give at least 1, this figure may be negative, down
            // to -50.
            Within(figures, $"from_100_tcs_{tcs}_nos_kmh", -50, 150);
        }
        Assert.True(Number(figures, "from_100_tcs_on_nos_kmh") > Number(figures, "from_100_tcs_on_plain_kmh"), "nitrous makes the car faster");
        Within(figures, "fuel_full_throttle_l", 1e-4, 5);
        // The 85 leaves 5 km/h of overshoot above the limit of 80, and the 30 makes sure the car
        // really drove.
        Within(figures, "limited_80_top_kmh", 30, 85);
    }
}
