/*
 * Checks that a recorded drive can be replayed, stored in the preferences and loaded again. A
 * scripted drive feeds one shared inputs object to the input manager while the recorder runs, and
 * the car's position after each step is compared with the positions during replay. The clip list
 * is a static instance backed by PlayerPrefs, so setting that instance to null makes the next
 * access read the stored text again.
 */
using System.Numerics;
using Engine;
using Game.Tests.Drive;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.VehicleAI;

public class RecorderTests
{
    // Ten seconds of driving: away with throttle, a long left bend, a brake, a right bend; the car's position after
    // every step.
    private static List<Vector3> Drive(DriveFixture f, VEX_CarController car, VEX_Inputs record)
    {
        var path = new List<Vector3>();
        for (int i = 0; i < 500; i++)
        {
            // The inputs are changed in place before each step, so path[i] is where the car stands
            // after input i. Steps 300 to 360 brake without throttle; steering is -0.5 for steps
            // 100 to 249, zero up to 379 and 0.7 from 380 on.
            record.throttleInput = i < 300 || i > 360 ? 1f : 0f;
            record.brakeInput = i is >= 300 and <= 360 ? 0.6f : 0f;
            record.steerInput = i < 100 ? 0f : i < 250 ? -0.5f : i < 380 ? 0f : 0.7f;
            f.Step();
            path.Add(car.transform.position);
        }
        // Releases the pedals and steering, so the last values do not go on driving the car after
        // the run.
        record.Clear();
        return path;
    }

    private static float Farthest(List<Vector3> a, List<Vector3> b)
    {
        float worst = 0f;
        // Compares positions at the same step, so a replay on the right path but at the wrong time
        // also counts as off. Points beyond the shorter list are ignored, and an empty list gives
        // 0.
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++) worst = MathF.Max(worst, Vector3.Distance(a[i], b[i]));
        return worst;
    }

    [Fact]
    public void A_recorded_drive_replays_on_the_same_path_and_is_kept_in_the_stored_preferences()
    {
        using var f = new DriveFixture();
        var logs = new List<string>();
        Debug.messageReceived += (text, _, _) => logs.Add(text);
        var car = f.Spawn(CarTemplates.SportsCar);
        var recorder = car.OtherAddonsManager!.Recorder!;
        var record = new VEX_Inputs();
        VEX_InputManager.Instance.OverrideInputs(record);

        recorder.Record();
        Assert.Equal(VEX_Recorder.RecorderMode.Record, recorder.mode);
        var driven = Drive(f, car, record);
        // The same call starts and ends a recording; this second one saves the clip and returns
        // the recorder to neutral.
        recorder.Record();
        Assert.Equal(VEX_Recorder.RecorderMode.Neutral, recorder.mode);
        Assert.Contains("Record saved!", logs);
        Assert.Equal("0_" + car.name, recorder.recorded!.recordName);
        float length = 0f;
        for (int i = 1; i < driven.Count; i++) length += Vector3.Distance(driven[i - 1], driven[i]);
        // Guards the comparison below: a car that never moved would match its replay without
        // proving anything.
        Assert.True(length > 50f, $"the drive went {length:F0} m");

        // Parked somewhere else, the replay starts from the first recorded pose and follows the drive.
        VEX.Transport(car, new Vector3(40f, 0.5f, 300f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        f.Step(20);
        recorder.Play();
        Assert.Equal(VEX_Recorder.RecorderMode.Play, recorder.mode);
        var replayed = new List<Vector3>();
        for (int i = 0; i < 500; i++)
        {
            f.Step();
            replayed.Add(car.transform.position);
        }
        // Gives the recorder a little time past the 500 recorded steps to notice the end and hand
        // the car back.
        f.Step(2);
        Assert.Equal(VEX_Recorder.RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Inputs!.overridePlayerInputs, "the replay gives the car back to its driver");
        float off = Farthest(driven, replayed);
        Assert.True(off < 0.5f, $"the replay left the recorded path by {off:F2} m");

        // A new run finds the clip in the stored preferences and replays it just the same.
        Assert.True(PlayerPrefs.HasKey(VEX_Records.StoredKey));
        VEX_Records.instance = null;
        var stored = Assert.Single(VEX_Records.Instance.records);
        Assert.Equal(recorder.recorded.recordName, stored.recordName);
        // The car is not moved first, so this replay starts where the previous one ended and must
        // again go to the first recorded pose by itself.
        recorder.Play(stored);
        replayed.Clear();
        for (int i = 0; i < 500; i++)
        {
            f.Step();
            replayed.Add(car.transform.position);
        }
        off = Farthest(driven, replayed);
        Assert.True(off < 0.5f, $"the stored clip's replay left the recorded path by {off:F2} m");
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Play_without_a_recording_does_nothing_and_a_second_play_ends_the_replay()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var recorder = car.OtherAddonsManager!.Recorder!;
        recorder.Play();
        Assert.Equal(VEX_Recorder.RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Inputs!.overridePlayerInputs);

        recorder.Record();
        // Records a short clip, so that the replay is still running when the second Play call ends
        // it.
        f.Step(50);
        recorder.Record();
        recorder.Play();
        Assert.True(car.Inputs.overridePlayerInputs);
        Assert.True(car.Gearbox!.overrideGear);
        recorder.Play();
        Assert.Equal(VEX_Recorder.RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Inputs.overridePlayerInputs);
        Assert.False(car.Gearbox.overrideGear);
    }

    [Theory]
    [InlineData("not a list of clips")]
    [InlineData("{\"records\":[{\"recordName\":\"0_Car\",\"inputs\":[{\"throttleInput\":1}],\"transforms\":[],\"rigids\":[{}]}]}")]
    [InlineData("{\"records\":[{\"recordName\":\"0_Car\",\"inputs\":[{\"throttleInput\":\"NaN\"}]}]}")]
    [InlineData("{\"records\":[{\"recordName\":\"0_Car\",\"inputs\":[{}],\"transforms\":[{\"position\":{\"x\":\"Infinity\",\"y\":0,\"z\":0}}],\"rigids\":[{}]}]}")]
    public void Damaged_stored_recordings_are_refused_with_one_line(string stored)
    {
        using var f = new DriveFixture();
        PlayerPrefs.SetString(VEX_Records.StoredKey, stored);
        VEX_Records.instance = null;
        Assert.Empty(VEX_Records.Instance.records);
        // Read a second time on purpose: the single error below shows that the damaged text is not
        // reported again on each access.
        Assert.Empty(VEX_Records.Instance.records);
        var line = Assert.Single(f.errors);
        Assert.Contains(VEX_Records.StoredKey, line);
    }
}
