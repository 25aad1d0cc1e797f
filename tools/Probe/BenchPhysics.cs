/*
 * Measures fixed physics steps with many four-wheeled bodies weaving along a generated road. Run
 * builds the road mesh, then the cars, filling bodies and wheels so that car i owns wheels i * 4
 * to i * 4 + 3; the local function Drive relies on that layout. Each step calls Drive first, to
 * set steering and torque, and then FixedStep. Warm-up steps go untimed, and in the measured ones
 * only FixedStep is inside the clock.
 */
using System.Numerics;
using Engine;

namespace Probe;

/// <summary>
/// Physics step cost: car-like bodies (box shell, four wheel colliders) driving and steering on a static road mesh.
/// </summary>
internal static class BenchPhysics
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int cars = args.GetInt("cars", 40);
        int steps = args.GetInt("steps", 3000);
        var host = Host.CreateHeadless(new ManualClock());

        // A 3 km road, 24 m wide, in 2 m by 4 m cells with a gentle crown.
        const float length = 3000f, width = 24f, cellZ = 2f, cellX = 4f;
        int nz = (int)(length / cellZ), nx = (int)(width / cellX);
        var vertices = new List<Vector3>();
        // Both loops include the end value, since n cells need n + 1 lines of vertices: 1500 by 6
        // cells make 1501 by 7 vertices.
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                float px = -width / 2f + x * cellX;
                // The cosine is 1 at the middle and 0 at px = -12 and 12, so the road rises 5 cm
                // from edge to crown.
                vertices.Add(new Vector3(px, 0.05f * MathF.Cos(px / width * MathF.PI), -50f + z * cellZ));
            }
        var triangles = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Corners of one cell, with nx + 1 = 7 vertices to a row: z = 1, x = 2 gives a =
                // 9, b = 10, c = 16, d = 17. Both triangles wind the same way.
                int a = z * (nx + 1) + x, b = a + 1, c = a + nx + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var road = new GameObject("Road").AddComponent<MeshCollider>();
        road.SetTriangles(vertices.ToArray(), triangles.ToArray());

        var bodies = new Rigidbody[cars];
        var wheels = new WheelCollider[cars * 4];
        for (int i = 0; i < cars; i++)
        {
            var car = new GameObject("Car" + i);
            // Five lanes 4 m apart, then a new row 8 m further on: car 7 starts at x = 0, z = 8.
            // Drive repeats the lane formula, so the two must change together.
            car.transform.position = new Vector3(-8f + (i % 5) * 4f, 0.55f, (i / 5) * 8f);
            var shell = car.AddComponent<BoxCollider>();
            shell.center = new Vector3(0f, 0.3f, 0f);
            shell.size = new Vector3(1.8f, 0.6f, 4.2f);
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1500f;
            rb.angularDrag = 0.35f;
            rb.centerOfMass = new Vector3(0f, 0.1f, 0f);
            bodies[i] = rb;
            // Front pair first, then rear: Drive steers wheels 0 and 1 and powers 2 and 3.
            Vector3[] at = [new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f)];
            for (int k = 0; k < 4; k++)
            {
                var w = new GameObject("Wheel" + k, car.transform);
                w.transform.localPosition = at[k];
                var wc = w.AddComponent<WheelCollider>();
                wc.radius = 0.35f;
                wc.mass = 60f;
                wc.suspensionDistance = 0.2f;
                wc.suspensionSpring = new JointSpring { spring = 50000f, damper = 3500f, targetPosition = 0.5f };
                wc.forceAppPointDistance = 0.1f;
                wc.ConfigureSubsteps(5f, 9, 6);
                wheels[i * 4 + k] = wc;
            }
        }

        void Drive(int step)
        {
            for (int i = 0; i < cars; i++)
            {
                // Weave about the car's own lane, with a little lane keeping so nobody leaves the road.
                var t = bodies[i].transform;
                float lane = -8f + (i % 5) * 4f;
                // Wraps the heading to a signed angle, so 350 degrees counts as -10 and is
                // corrected the short way.
                float yaw = Mathf.DeltaAngle(0f, t.eulerAngles.Y);
                // A 2 m drift towards +X adds -6 degrees; the weave alone swings 4 either way,
                // with i shifting each car's phase.
                float steer = Math.Clamp(4f * MathF.Sin(step * 0.02f + i) - 3f * (t.position.X - lane) - 0.8f * yaw, -12f, 12f);
                wheels[i * 4].steerAngle = wheels[i * 4 + 1].steerAngle = steer;
                float torque = bodies[i].velocity.Length() < 25f ? 350f : 0f;
                wheels[i * 4 + 2].motorTorque = wheels[i * 4 + 3].motorTorque = torque;
            }
        }

        // Long enough for the runtime to finish compiling the hot paths; the figures are the steady state.
        int warmup = args.GetInt("warmup", 400);
        for (int s = 0; s < warmup; s++)
        {
            Drive(s);
            host.FixedStep();
        }
        var times = new double[steps];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < steps; s++)
        {
            Drive(s);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.FixedStep();
            times[s] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // This takes in Drive's allocations as well, though its time is left out.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int grounded = 0;
        foreach (var w in wheels) if (w.isGrounded) grounded++;
        float meanSpeed = 0f;
        foreach (var b in bodies) meanSpeed += b.velocity.Length() / cars;
        Array.Sort(times);
        return new()
        {
            ["cars"] = cars,
            ["wheels"] = wheels.Length,
            ["road_triangles"] = triangles.Count / 3,
            ["steps"] = steps,
            ["warmup_steps"] = warmup,
            ["step_ms_median"] = Math.Round(times[steps / 2], 4),
            ["step_ms_p99"] = Math.Round(times[(int)(steps * 0.99)], 4),
            ["alloc_bytes_per_step"] = alloc / steps,
            ["wheels_grounded_at_end"] = grounded,
            ["mean_speed_kmh_at_end"] = Math.Round(meanSpeed * 3.6f, 1),
        };
    }
}
