/*
 * Builds a figure out of nested joints with meshes hung on them, and a state machine whose clips
 * move those joints. Build assembles the skeleton first, then puts the rigid body, capsule and
 * animator on the root and gives the animator what Controller returns. The two halves meet only
 * through strings: each clip path, such as "Hips/Leg_L/Shin", must spell the joint names that
 * Build gives, read from the root down. Renaming or reparenting a joint therefore means changing
 * the clips too.
 */
namespace Kavrolo;

/// <summary>
/// The sample humanoid of the scene-scripts scene: a jointed figure of rounded blocks on a capsule body, and the
/// state machine that animates it (idle, a look around, walking, a jump whose curves lift the legs, a wave).
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// In metres; it sets only the capsule. The joints and blocks have their own fixed offsets, so
    /// changing this does not rescale the figure.
    /// </summary>
    public const float Height = 1.7f;

    public static GameObject Build(Vector3 at)
    {
        var root = new GameObject("Humanoid");
        root.transform.position = at;
        var skin = Material.Lit(new Color(0.96f, 0.8f, 0.69f, 1f));
        var shirt = Material.Lit(new Color(0.16f, 0.42f, 0.86f, 1f));
        var trousers = Material.Lit(new Color(0.16f, 0.17f, 0.22f, 1f));
        var shoes = Material.Lit(new Color(0.92f, 0.92f, 0.92f, 1f));
        var hair = Material.Lit(new Color(0.28f, 0.17f, 0.1f, 1f));

        // Offsets add up from the root, which sits at ground level. Down a leg, 0.95 - 0.06 - 0.42
        // - 0.42 puts the shoe's centre at 0.05, so changing one length lifts the feet or sinks
        // them unless another makes up for it.
        var hips = Joint(root.transform, "Hips", new Vector3(0f, 0.95f, 0f));
        Part(hips, "Pelvis", MeshBuilder.RoundedBox(new Vector3(0.34f, 0.18f, 0.2f), 0.05f), trousers, new Vector3(0f, 0f, 0f));
        var spine = Joint(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        Part(spine, "Torso", MeshBuilder.RoundedBox(new Vector3(0.38f, 0.46f, 0.22f), 0.07f), shirt, new Vector3(0f, 0.23f, 0f));
        var head = Joint(spine, "Head", new Vector3(0f, 0.5f, 0f));
        Part(head, "Neck", MeshBuilder.Cylinder(0.05f, 0.08f, 12), skin, new Vector3(0f, 0.02f, 0f));
        Part(head, "Face", MeshBuilder.RoundedBox(new Vector3(0.2f, 0.24f, 0.22f), 0.08f), skin, new Vector3(0f, 0.16f, 0f));
        Part(head, "Hair", MeshBuilder.RoundedBox(new Vector3(0.22f, 0.09f, 0.24f), 0.04f), hair, new Vector3(0f, 0.28f, -0.01f));
        // x mirrors the sideways offsets: -1 for the left, 1 for the right. Arms hang from the
        // spine and legs from the hips, so bending the spine carries the arms and head but leaves
        // the legs alone.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Joint(spine, "Arm_" + side, new Vector3(0.24f * x, 0.44f, 0f));
            Part(arm, "UpperArm", MeshBuilder.RoundedBox(new Vector3(0.1f, 0.3f, 0.1f), 0.04f), shirt, new Vector3(0f, -0.14f, 0f));
            var forearm = Joint(arm, "Forearm", new Vector3(0f, -0.3f, 0f));
            Part(forearm, "Lower", MeshBuilder.RoundedBox(new Vector3(0.08f, 0.26f, 0.08f), 0.035f), skin, new Vector3(0f, -0.13f, 0f));
            var leg = Joint(hips, "Leg_" + side, new Vector3(0.1f * x, -0.06f, 0f));
            Part(leg, "Thigh", MeshBuilder.RoundedBox(new Vector3(0.14f, 0.42f, 0.14f), 0.05f), trousers, new Vector3(0f, -0.2f, 0f));
            var shin = Joint(leg, "Shin", new Vector3(0f, -0.42f, 0f));
            Part(shin, "Calf", MeshBuilder.RoundedBox(new Vector3(0.12f, 0.4f, 0.12f), 0.045f), trousers, new Vector3(0f, -0.2f, 0f));
            Part(shin, "Shoe", MeshBuilder.RoundedBox(new Vector3(0.12f, 0.08f, 0.24f), 0.03f), shoes, new Vector3(0f, -0.42f, 0.05f));
        }

        var body = root.AddComponent<Rigidbody>();
        body.mass = 60f;
        // Without this, contacts could tip the capsule over; the joints still turn, since the
        // clips move them through their transforms.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.height = Height;
        capsule.radius = 0.25f;
        // Half the height up, so the capsule spans y 0 to 1.7 and its bottom rests at the position
        // passed to Build.
        capsule.center = new Vector3(0f, Height / 2f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        // This is the lower-case component type, not the Controller method below. It goes on last,
        // when the body, capsule and animator are already on the root.
        root.AddComponent<controller>();
        return root;
    }

    /// <summary>
    /// A joint is an empty pivot without a mesh: turning it swings everything beneath it.
    /// </summary>
    private static Transform Joint(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>
    /// The offset moves the block away from its pivot, so that a thigh, for example, turns about
    /// the hip and not about its own middle.
    /// </summary>
    private static void Part(Transform joint, string name, Mesh mesh, Material material, Vector3 local) =>
        MeshBuilder.Solid(joint.gameObject, name, mesh, material).transform.localPosition = local;

    /// <summary>
    /// Fills the axes a clip leaves still. It is flat, so its one-second span also serves the
    /// longer clips.
    /// </summary>
    private static AnimationCurve Zero => AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>A smooth loop through the given values, evenly spaced over <paramref name="length"/> seconds.</summary>
    private static AnimationCurve Wave(float length, params float[] values)
    {
        // Needs at least two values, because the spacing divides by their count less one. Wave(1f,
        // 0f, 28f, 0f, -28f, 0f) puts keys at 0, 0.25, 0.5, 0.75 and 1 s. For a looping clip the
        // first and last values must match, or the joint jumps at the seam.
        var keys = new Keyframe[values.Length];
        for (int i = 0; i < values.Length; i++) keys[i] = new Keyframe(length * i / (values.Length - 1), values[i]);
        var curve = new AnimationCurve(keys);
        // A second pass, because a key's tangent depends on its neighbours, which must all be in
        // the curve by then.
        for (int i = 0; i < keys.Length; i++) curve.SmoothTangents(i, 0f);
        return curve;
    }

    public static AnimatorController Controller()
    {
        var idleA = new AnimationClip("Idle_A", 2f, loop: true)
            .Rotate("Hips/Spine", Wave(2f, 0f, 2f, 0f), Zero, Zero)
            .Rotate("Hips/Spine/Arm_L", Zero, Zero, Wave(2f, -4f, -6f, -4f))
            .Rotate("Hips/Spine/Arm_R", Zero, Zero, Wave(2f, 4f, 6f, 4f));
        var idleC = new AnimationClip("Idle_C", 3f, loop: false)
            .Rotate("Hips/Spine/Head", Zero, Wave(3f, 0f, -40f, 0f, 40f, 0f), Zero)
            .Rotate("Hips/Spine/Arm_L", Zero, Zero, Wave(3f, -4f, -8f, -4f));
        // Legs swing in opposite phase and each arm goes against the leg on its own side: at 0.25
        // s the left leg is at 28 and the left arm at -24. The hips rise twice a cycle, once per
        // step.
        var walk = new AnimationClip("Locomotion", 1f, loop: true)
            .Rotate("Hips/Leg_L", Wave(1f, 0f, 28f, 0f, -28f, 0f), Zero, Zero)
            .Rotate("Hips/Leg_R", Wave(1f, 0f, -28f, 0f, 28f, 0f), Zero, Zero)
            .Rotate("Hips/Leg_L/Shin", Wave(1f, 5f, 10f, 5f, 40f, 5f), Zero, Zero)
            .Rotate("Hips/Leg_R/Shin", Wave(1f, 5f, 40f, 5f, 10f, 5f), Zero, Zero)
            .Rotate("Hips/Spine/Arm_L", Wave(1f, 0f, -24f, 0f, 24f, 0f), Zero, Zero)
            .Rotate("Hips/Spine/Arm_R", Wave(1f, 0f, 24f, 0f, -24f, 0f), Zero, Zero)
            .Rotate("Hips/Spine/Arm_L/Forearm", AnimationCurve.Constant(0f, 1f, -20f), Zero, Zero)
            .Rotate("Hips/Spine/Arm_R/Forearm", AnimationCurve.Constant(0f, 1f, -20f), Zero, Zero)
            .Lift("Hips", Wave(1f, 0f, 0.03f, 0f, 0.03f, 0f));
        // Thighs and shins turn in opposite directions, which tucks the legs up. The two driven
        // curves are named after float parameters declared below; the names must stay equal.
        // GravityControl is held at 1 from 0.2 to 0.6 s and is back at 0 by 0.61 s.
        var jump = new AnimationClip("Jump", 1f, loop: false)
            .Rotate("Hips/Leg_L", Wave(1f, 0f, -50f, -60f, -10f, 0f), Zero, Zero)
            .Rotate("Hips/Leg_R", Wave(1f, 0f, -40f, -55f, -5f, 0f), Zero, Zero)
            .Rotate("Hips/Leg_L/Shin", Wave(1f, 0f, 70f, 90f, 20f, 0f), Zero, Zero)
            .Rotate("Hips/Leg_R/Shin", Wave(1f, 0f, 60f, 85f, 15f, 0f), Zero, Zero)
            .Rotate("Hips/Spine/Arm_L", Zero, Zero, Wave(1f, 0f, -60f, -70f, -20f, 0f))
            .Rotate("Hips/Spine/Arm_R", Zero, Zero, Wave(1f, 0f, 60f, 70f, 20f, 0f))
            .Drive("JumpHeight", Wave(1f, 0f, 0.35f, 0.5f, 0.2f, 0f))
            .Drive("GravityControl", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.6f, 1f), new Keyframe(0.61f, 0f), new Keyframe(1f, 0f)));
        var cute = new AnimationClip("Cute1", 1.5f, loop: false)
            .Rotate("Hips/Spine/Arm_R", Zero, Zero, Wave(1.5f, 0f, 150f, 130f, 150f, 130f, 0f))
            .Rotate("Hips/Spine/Head", Zero, Zero, Wave(1.5f, 0f, 10f, 0f));

        var c = new AnimatorController { name = "HumanoidLocomotion" };
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Direction", AnimatorControllerParameterType.Float);
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        c.AddParameter("Cute1", AnimatorControllerParameterType.Bool);
        c.AddParameter("JumpHeight", AnimatorControllerParameterType.Float);
        c.AddParameter("GravityControl", AnimatorControllerParameterType.Float);
        var a = c.AddState("Idle_A", idleA);
        var lookAround = c.AddState("Idle_C", idleC);
        var loco = c.AddState("Locomotion", walk);
        var up = c.AddState("Jump", jump);
        var wave = c.AddState("Cute1", cute);
        // Both idle states get the same ways out, so walking or waving can cut a look around
        // short. Two separate transitions mean "either": Speed above 0.1 or below -0.1.
        foreach (var idle in new[] { a, lookAround })
        {
            idle.AddTransition("Locomotion", 0.2f).conditions.Add(new(AnimatorConditionMode.Greater, "Speed", 0.1f));
            idle.AddTransition("Locomotion", 0.2f).conditions.Add(new(AnimatorConditionMode.Less, "Speed", -0.1f));
            idle.AddTransition("Cute1", 0.15f).conditions.Add(new(AnimatorConditionMode.If, "Cute1"));
        }
        var look = a.AddTransition("Idle_C", 0.3f);
        look.hasExitTime = true;
        // Exit times count in clip lengths, so 3 means three loops of the two-second idle, about 6
        // s, before the look around.
        look.exitTime = 3f;
        var back = lookAround.AddTransition("Idle_A", 0.3f);
        back.hasExitTime = true;
        back.exitTime = 0.95f;
        var stop = loco.AddTransition("Idle_A", 0.25f);
        // Two conditions on one transition must both hold, so walking stops only when Speed is
        // between -0.1 and 0.1. At exactly 0.1 neither this nor the start condition is met, and
        // the current state stays.
        stop.conditions.Add(new(AnimatorConditionMode.Less, "Speed", 0.1f));
        stop.conditions.Add(new(AnimatorConditionMode.Greater, "Speed", -0.1f));
        // Only walking leads to a jump. Jump is a bool, so whoever sets it must clear it before
        // landing, or the figure jumps again.
        loco.AddTransition("Jump", 0.1f).conditions.Add(new(AnimatorConditionMode.If, "Jump"));
        var land = up.AddTransition("Locomotion", 0.15f);
        land.hasExitTime = true;
        land.exitTime = 0.95f;
        var done = wave.AddTransition("Idle_A", 0.25f);
        done.hasExitTime = true;
        // 0.95 of the 1.5 s clip, about 1.43 s, just after the hand starts down for the last time.
        done.exitTime = 0.95f;
        return c;
    }
}
