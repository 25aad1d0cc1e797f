/// <summary>
/// Records the car's drive and plays it back. Recording takes, every physics step, the inputs the car applied, its
/// gear and lights, its pose and its velocities. Replaying hands the inputs back through the input stage's override
/// and the gear through the gearbox's override, and puts the body on each recorded pose with its recorded
/// velocities, so the replayed car follows the recorded path exactly.
/// </summary>
public class VEX_Recorder : VEX_Component
{
    /// <summary>
    /// The clip that Play() replays. SaveRecord sets it when a recording is stored. Play(clip)
    /// leaves it alone, so Play() still returns to the last recording after a stored clip was
    /// shown.
    /// </summary>
    public RecordedClip? recorded;
    /// <summary>
    /// The three lists grow in step: Sample adds one entry to each per physics step, so the same
    /// index in all of them means the same moment. They are emptied when the next recording starts,
    /// not when one is saved.
    /// </summary>
    public List<VehicleInput> Inputs = new();
    public List<VehicleTransform> Transforms = new();
    public List<VehicleVelocity> Rigidbodies = new();
    /// <summary>
    /// FixedUpdate chooses its work by this. Enter and leave Play through StartReplay and
    /// EndReplay, because they also take and release the input and gear overrides.
    /// </summary>
    public RecorderMode mode;

    public enum RecorderMode
    {
        Neutral = 0,
        Play = 1,
        Record = 2,
    }

    // The clip being replayed (the last recording or a stored one) and the sample of the next physics step.
    private RecordedClip? playing;
    /// <summary>
    /// With three samples, steps one to three play indices 0, 1 and 2, and the fourth step finds
    /// the index at the length and ends the replay.
    /// </summary>
    private int playIndex;
    /// <summary>
    /// One object serves every replay; ReplayStep overwrites its values with each sample.
    /// </summary>
    private readonly VEX_Inputs replayInputs = new();

    /// <summary>
    /// Gives the controls back if a replay holds them. A recording under way is dropped without
    /// being stored.
    /// </summary>
    public void Reload()
    {
        if (mode == RecorderMode.Play) EndReplay();
        mode = RecorderMode.Neutral;
    }

    /// <summary>Starts recording, or, while recording, stores what was recorded as a new clip.</summary>
    public void Record()
    {
        // EndReplay also sets the mode to Neutral, so a call made during a replay goes on into the
        // branch that starts a new recording.
        if (mode == RecorderMode.Play) EndReplay();
        if (mode != RecorderMode.Record)
        {
            Inputs.Clear();
            Transforms.Clear();
            Rigidbodies.Clear();
            mode = RecorderMode.Record;
            return;
        }
        mode = RecorderMode.Neutral;
        SaveRecord();
    }

    /// <summary>Replays the last recording, or ends the replay under way; without a recording it does nothing.</summary>
    public void Play()
    {
        if (recorded == null) return;
        if (mode == RecorderMode.Play)
        {
            EndReplay();
            return;
        }
        StartReplay(recorded);
    }

    /// <summary>Replays a clip, for example one of the stored ones.</summary>
    public void Play(RecordedClip clip)
    {
        // A clip from outside is checked before the current replay is touched, so a rejected one
        // leaves that replay running. Fault accepts a clip with no samples, hence the separate
        // length test.
        if (clip == null || RecordedClip.Fault(clip) != null || clip.inputs.Length == 0) return;
        if (mode == RecorderMode.Play) EndReplay();
        StartReplay(clip);
    }

    /// <summary>Ends the replay under way.</summary>
    public void Stop()
    {
        if (mode == RecorderMode.Play) EndReplay();
    }

    /// <summary>
    /// Copies the lists into arrays, so clearing them for the next recording does not change this
    /// clip. The name starts with the number of clips held before this one is added: with two
    /// stored, a car named "Taxi" gives "2_Taxi".
    /// </summary>
    private void SaveRecord()
    {
        var car = CarController;
        var records = VEX_Records.Instance;
        var clip = new RecordedClip
        {
            recordName = records.records.Count + "_" + (car != null ? car.name : name),
            inputs = Inputs.ToArray(),
            transforms = Transforms.ToArray(),
            rigids = Rigidbodies.ToArray(),
        };
        // Set before the write is tried, so the clip can be replayed even when storing fails.
        recorded = clip;
        records.records.Add(clip);
        if (records.Store()) Debug.Log("Record saved!");
        else Debug.LogWarning($"Record \"{clip.recordName}\" can be replayed in this run, but the stored preferences could not write it now; they try again on their own.");
    }

    /// <summary>
    /// Callers end a running replay first. Without a car nothing changes and the mode stays as it
    /// was.
    /// </summary>
    private void StartReplay(RecordedClip clip)
    {
        var car = CarController;
        if (car == null) return;
        playing = clip;
        playIndex = 0;
        mode = RecorderMode.Play;
        // Cleared before it is handed over, so the last sample of an earlier replay does not drive
        // the car until the first physics step fills it.
        replayInputs.Clear();
        car.Inputs?.OverrideInputs(replayInputs);
        if (car.Gearbox is { } gearbox) gearbox.overrideGear = true;
        // Puts the car at the start at once. The index stays 0, so the first physics step places
        // the same pose again, this time with its inputs.
        if (clip.transforms.Length > 0) PlacePose(car, 0);
    }

    /// <summary>
    /// The mode and clip are reset before the car is looked up, so the replay ends even if the car
    /// is gone. The body is left alone: the car goes on from the last pose and velocity with its
    /// normal controls.
    /// </summary>
    private void EndReplay()
    {
        mode = RecorderMode.Neutral;
        playing = null;
        var car = CarController;
        if (car == null) return;
        car.Inputs?.DisableOverrideInputs();
        if (car.Gearbox is { } gearbox) gearbox.overrideGear = false;
    }

    /// <summary>
    /// Sampling and replaying both advance one sample per physics step, so the index stands for
    /// time. With a step of 0.02 s, sample 50 lies one second in; a different step length at replay
    /// would change the speed of the playback.
    /// </summary>
    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        if (mode == RecorderMode.Record) Sample(car);
        else if (mode == RecorderMode.Play) ReplayStep(car);
    }

    private void Sample(VEX_CarController car)
    {
        var gearbox = car.Gearbox;
        // A new object for each step, since the samples are classes: a reused one would make every
        // entry in the list show the latest values.
        Inputs.Add(new VehicleInput
        {
            throttleInput = car.throttleInput_V,
            brakeInput = car.brakeInput_V,
            steerInput = car.steerInput_V,
            handbrakeInput = car.handbrakeInput_V,
            clutchInput = car.clutchInput_V,
            nosInput = car.nosInput_V,
            direction = car.direction,
            currentGear = car.currentGear,
            gearState = gearbox != null ? gearbox.currentGearState.gearState : VEX_Gearbox.CurrentGearState.GearState.InForwardGear,
            NGear = car.NGearNow,
            lowBeamHeadLightsOn = car.lowBeamLights,
            highBeamHeadLightsOn = car.highBeamLights,
            indicatorsLeft = car.indicatorsLeftLights,
            indicatorsRight = car.indicatorsRightLights,
            indicatorsAll = car.indicatorsAllLights,
        });
        // Pose and velocities come from the body, which is also what PlacePose writes to. Without
        // a body the transform gives the pose and the velocities are zero, so all three lists
        // still gain an entry and keep equal lengths.
        var body = car.Rigid;
        var t = car.transform;
        Transforms.Add(new VehicleTransform { position = body != null ? body.position : t.position, rotation = body != null ? body.rotation : t.rotation });
        Rigidbodies.Add(new VehicleVelocity { velocity = body != null ? body.velocity : Vector3.zero, angularVelocity = body != null ? body.angularVelocity : Vector3.zero });
    }

    private void ReplayStep(VEX_CarController car)
    {
        var clip = playing;
        // Tested before the sample is read, so the step after the last sample releases the
        // controls instead of reading past the end.
        if (clip == null || playIndex >= clip.inputs.Length)
        {
            EndReplay();
            return;
        }
        var input = clip.inputs[playIndex];
        replayInputs.throttleInput = input.throttleInput;
        replayInputs.brakeInput = input.brakeInput;
        replayInputs.steerInput = input.steerInput;
        replayInputs.handbrakeInput = input.handbrakeInput;
        replayInputs.clutchInput = input.clutchInput;
        replayInputs.nosInput = input.nosInput;
        // Handed over again after each refill, so the input stage receives this step's values.
        car.Inputs?.OverrideInputs(replayInputs);
        car.Gearbox?.OverrideGear(input.currentGear, input.gearState);
        if (car.Lights is { } lights)
        {
            lights.lowBeamHeadlights = input.lowBeamHeadLightsOn;
            lights.highBeamHeadlights = input.highBeamHeadLightsOn;
            lights.indicatorsLeft = input.indicatorsLeft;
            lights.indicatorsRight = input.indicatorsRight;
            lights.indicatorsAll = input.indicatorsAll;
        }
        // A clip may hold inputs without poses; the car is then driven by the inputs and gear
        // alone and need not follow the same path.
        if (playIndex < clip.transforms.Length) PlacePose(car, playIndex);
        playIndex++;
    }

    // The pose and velocities of one sample, laid on the body before the physics step the sample was taken at.
    private void PlacePose(VEX_CarController car, int index)
    {
        var clip = playing;
        if (clip == null) return;
        var pose = clip.transforms[index];
        var body = car.Rigid;
        // Without a body there is nothing to carry velocities, so only the transform is moved.
        if (body == null)
        {
            car.transform.SetPositionAndRotation(pose.position, pose.rotation);
            return;
        }
        body.position = pose.position;
        body.rotation = pose.rotation;
        // A kinematic body is not moved by its velocity, so it gets the pose only.
        if (index < clip.rigids.Length && !body.isKinematic)
        {
            body.velocity = clip.rigids[index].velocity;
            body.angularVelocity = clip.rigids[index].angularVelocity;
        }
    }

    /// <summary>
    /// Index n in each array belongs to the same physics step. Poses and velocities have equal
    /// counts, which are either zero or the number of inputs; Fault checks this.
    /// </summary>
    [Serializable]
    public class RecordedClip
    {
        public string recordName = "New Record";
        public VehicleInput[] inputs = [];
        public VehicleTransform[] transforms = [];
        public VehicleVelocity[] rigids = [];

        /// <summary>What makes a clip unfit to replay (missing samples, numbers that are not finite); null when it is fit.</summary>
        public static string? Fault(RecordedClip? clip)
        {
            // The checks go from null entries to counts to contents, each relying on the one
            // before, and the first fault found is returned as text for a message.
            if (clip == null) return "an empty entry";
            if (clip.inputs == null || clip.transforms == null || clip.rigids == null) return $"clip \"{clip.recordName}\" lacks its samples";
            // 100 inputs with 100 poses and 100 velocities pass, and so do 100 with 0 and 0; 100,
            // 100 and 99 fail, as do 100, 0 and 5.
            if ((clip.transforms.Length > 0 && clip.transforms.Length != clip.inputs.Length) || clip.rigids.Length != clip.transforms.Length)
                return $"clip \"{clip.recordName}\" has {clip.inputs.Length} input, {clip.transforms.Length} pose and {clip.rigids.Length} velocity samples";
            // A missing sample or a negative gear gets this same message. No upper limit is tested
            // for the gear, as the clip does not know how many gears the car has.
            foreach (var i in clip.inputs)
                if (i == null || !Finite(i.throttleInput, i.brakeInput, i.steerInput, i.handbrakeInput, i.clutchInput, i.nosInput) || i.currentGear < 0)
                    return $"clip \"{clip.recordName}\" has an input sample that is not a finite number";
            foreach (var p in clip.transforms)
                if (p == null || !Finite(p.position.X, p.position.Y, p.position.Z, p.rotation.X, p.rotation.Y, p.rotation.Z, p.rotation.W))
                    return $"clip \"{clip.recordName}\" has a pose that is not a finite number";
            foreach (var v in clip.rigids)
                if (v == null || !Finite(v.velocity.X, v.velocity.Y, v.velocity.Z, v.angularVelocity.X, v.angularVelocity.Y, v.angularVelocity.Z))
                    return $"clip \"{clip.recordName}\" has a velocity that is not a finite number";
            return null;
        }

        /// <summary>
        /// False at the first NaN or infinity.
        /// </summary>
        private static bool Finite(params float[] values)
        {
            foreach (var v in values)
                if (!float.IsFinite(v)) return false;
            return true;
        }
    }

    /// <summary>
    /// The controls, gear and lights of one physics step. A new sample starts as driving forward in
    /// a forward gear.
    /// </summary>
    [Serializable]
    public class VehicleInput
    {
        public float throttleInput;
        public float brakeInput;
        public float steerInput;
        public float handbrakeInput;
        public float clutchInput;
        public float nosInput;
        public int direction = 1;
        public int currentGear;
        public VEX_Gearbox.CurrentGearState.GearState gearState = VEX_Gearbox.CurrentGearState.GearState.InForwardGear;
        public bool NGear;
        public bool lowBeamHeadLightsOn;
        public bool highBeamHeadLightsOn;
        public bool indicatorsLeft;
        public bool indicatorsRight;
        public bool indicatorsAll;
    }

    [Serializable]
    public class VehicleTransform
    {
        public Vector3 position;
        /// <summary>
        /// Starts as identity because an all-zero quaternion is not a valid rotation.
        /// </summary>
        public Quaternion rotation = Quaternion.identity;
    }

    [Serializable]
    public class VehicleVelocity
    {
        public Vector3 velocity;
        public Vector3 angularVelocity;
    }
}
