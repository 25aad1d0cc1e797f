/*
 * Measures a frame of input handling under a fixed script of key, mouse and pad changes. Run
 * builds one action asset in code, enables it and adds two pads; the local function Script then
 * feeds the devices for a given frame number, steps the host and reads three actions back. Script
 * runs first as an untimed warm-up and then once per timed frame, adding to the shared sum and,
 * through callbacks, to performed.
 */
using System.Numerics;
using Engine;

namespace Probe;

/// <summary>
/// Frame cost of the input system with a driving-sized asset (three maps, thirty actions, composites, two pads)
/// while scripted keys, sticks and triggers change every frame, headless and with nothing else in the scene.
/// </summary>
internal static class BenchInput
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = args.GetInt("frames", 6000);
        var host = Host.CreateHeadless(new ManualClock());
        var asset = ScriptableObject.CreateInstance<InputActionAsset>();
        var driving = asset.AddActionMap("Driving");
        // Throttle must stay the first action added to this map, because Script reads it as
        // driving.actions[0].
        foreach (var name in new[] { "Throttle", "Brake" })
        {
            var a = driving.AddAction(name, InputActionType.Value, expectedControlType: "Axis");
            a.AddBinding(name == "Throttle" ? "<Keyboard>/w" : "<Keyboard>/s");
            a.AddBinding(name == "Throttle" ? "<Gamepad>/rightTrigger" : "<Gamepad>/leftTrigger");
        }
        var steer = driving.AddAction("Steer", InputActionType.Value, expectedControlType: "Axis");
        steer.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/a").With("positive", "<Keyboard>/d");
        steer.AddBinding("<Gamepad>/leftStick/x");
        int performed = 0;
        // Twenty buttons on the letters d (i = 3) to w (i = 22), so some share a key with
        // throttle, brake, steer or look. They also share the south pad button, which the script
        // never presses.
        for (int i = 3; i < 23; i++)
        {
            var b = driving.AddAction("Button" + i, InputActionType.Button, $"<Keyboard>/{(char)('a' + i)}");
            b.AddBinding("<Gamepad>/buttonSouth");
            b.performed += _ => performed++;
        }
        var camera = asset.AddActionMap("Camera");
        var look = camera.AddAction("Look", InputActionType.Value, "<Mouse>/delta", expectedControlType: "Vector2");
        look.AddBinding("<Gamepad>/rightStick");
        look.AddCompositeBinding("2DVector").With("up", "<Keyboard>/i").With("down", "<Keyboard>/k")
            .With("left", "<Keyboard>/j").With("right", "<Keyboard>/l");
        for (int i = 1; i < 5; i++) camera.AddAction("Cam" + i, InputActionType.Button, $"<Keyboard>/{i}");
        var replay = asset.AddActionMap("Replay");
        replay.AddAction("Record", InputActionType.Button, "<Keyboard>/f5");
        replay.AddAction("Replay", InputActionType.Button, "<Keyboard>/f6");
        asset.Enable();
        var pads = new[] { InputSystem.AddGamepad("Xbox Wireless Controller"), InputSystem.AddGamepad("DualSense Wireless Controller") };

        float sum = 0f;
        // Devices are set before the step and the actions read after it, so the sum takes in what
        // frame i produced.
        void Script(int i)
        {
            Keyboard.current.SetKey(Key.W, i % 20 < 10);
            Keyboard.current.SetKey(Key.D, i % 14 < 7);
            Keyboard.current.SetKey(Key.E + i % 12, i % 3 == 0);
            Mouse.current.SetPosition(new Vector2(i % 640, i % 480));
            // The low bit of i picks the pad, so the two take turns and each gets new values every
            // second frame.
            pads[i & 1].SetLeftStick(new Vector2(MathF.Sin(i * 0.05f), 0f));
            pads[i & 1].SetRightTrigger(i % 60 / 60f);
            host.Step(1, 1f / 60f);
            sum += steer.ReadValue<float>() + driving.actions[0].ReadValue<float>() + look.ReadValue<Vector2>().X;
        }
        // Warm-up frames also count towards performed and sum; the timed loop then starts the
        // script again from 0.
        for (int i = 0; i < 120; i++) Script(i);

        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // The time covers the whole call: setting the devices, the step and the reads.
            Script(i);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        return new()
        {
            ["actions"] = asset.actionMaps.Sum(m => m.actions.Count),
            ["bindings"] = asset.bindings.Count(),
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 4),
            ["frame_ms_p99"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["alloc_bytes_per_frame"] = alloc / frames,
            ["performed"] = performed,
            ["checksum"] = Math.Round(sum, 3),
        };
    }
}
