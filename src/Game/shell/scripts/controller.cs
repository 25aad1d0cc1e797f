// The lower-case type name is the one the scenes and reports that use it know it by.
#pragma warning disable IDE1006
/// <summary>
/// The sample humanoid's locomotion: arrows walk and turn it on its rigid body, space jumps while running (the
/// jump's height curve shrinks the capsule so the legs can tuck) and strikes a pose while standing.
/// </summary>
public class controller : Behaviour
{
    public float animSpeed = 1.5f;
    public float lookSmoother = 3f;
    public bool useCurves = true;
    public float useCurvesHeight = 0.5f;
    public float forwardSpeed = 7f;
    public float backwardSpeed = 2f;
    public float rotateSpeed = 2f;
    public float jumpPower = 3f;

    private CapsuleCollider? col;
    private Rigidbody? rb;
    private Vector3 velocity;
    /// <summary>
    /// The capsule's height and centre as found in Start; both the jump shrink and ResetCollider
    /// work from them, so they must not change later.
    /// </summary>
    private float orgColHight;
    private Vector3 orgVectColCenter;
    private Animator? anim;
    private AnimatorStateInfo currentBaseState;
    private GameObject? cameraObject;

    /// <summary>
    /// These hashes are compared with fullPathHash, so each string must match the layer and state
    /// name in the animator exactly.
    /// </summary>
    private static readonly int idle_cState = Animator.StringToHash("Base Layer.Idle_C");
    private static readonly int idle_aState = Animator.StringToHash("Base Layer.Idle_A");
    private static readonly int locoState = Animator.StringToHash("Base Layer.Locomotion");
    private static readonly int jumpState = Animator.StringToHash("Base Layer.Jump");
    private static readonly int cute1State = Animator.StringToHash("Base Layer.Cute1");

    public override void Start()
    {
        anim = GetComponent<Animator>();
        col = GetComponent<CapsuleCollider>();
        rb = GetComponent<Rigidbody>();
        cameraObject = GameObject.FindWithTag("MainCamera");
        if (col)
        {
            orgColHight = col!.height;
            orgVectColCenter = col.center;
        }
    }

    public override void FixedUpdate()
    {
        if (!anim || !rb) return;
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        anim!.SetFloat("Speed", v);
        anim.SetFloat("Direction", h);
        anim.speed = animSpeed;
        currentBaseState = anim.GetCurrentAnimatorStateInfo(0);
        // Gravity is switched back on every step, so FollowJumpCurve can switch it off for the
        // current step alone.
        rb!.useGravity = true;

        velocity = transform.forward * v;
        // Between -0.1 and 0.1 neither speed applies and v itself is the speed. By default v = 1
        // gives 7 units a second forward and v = -1 gives 2 backward.
        if (v > 0.1f) velocity *= forwardSpeed;
        else if (v < -0.1f) velocity *= backwardSpeed;

        // A jump starts only from settled locomotion. The Jump flag then stays set until the jump
        // state is reached and its transition is over, where it is cleared so that the jump does
        // not repeat.
        if (Input.GetButtonDown("Jump") && currentBaseState.fullPathHash == locoState && !anim.IsInTransition(0))
        {
            rb.AddForce(Vector3.UnitY * jumpPower, ForceMode.VelocityChange);
            anim.SetBool("Jump", true);
        }

        // Walking moves the transform directly; only the jump goes through the rigid body's
        // velocity.
        transform.localPosition += velocity * Time.fixedDeltaTime;
        transform.Rotate(0f, h * rotateSpeed, 0f);

        if (currentBaseState.fullPathHash == locoState)
        {
            if (useCurves) ResetCollider();
        }
        else if (currentBaseState.fullPathHash == jumpState)
        {
            // Sent on each step spent in the jump state; the option keeps a camera without that
            // method from raising an error.
            if (cameraObject) cameraObject!.SendMessage("setCameraPositionJumpView", null, SendMessageOptions.DontRequireReceiver);
            if (!anim.IsInTransition(0))
            {
                if (useCurves) FollowJumpCurve();
                anim.SetBool("Jump", false);
            }
        }
        else if (currentBaseState.fullPathHash == idle_cState || currentBaseState.fullPathHash == idle_aState)
        {
            if (useCurves) ResetCollider();
            if (Input.GetButtonDown("Jump")) anim.SetBool("Cute1", true);
        }
        else if (currentBaseState.fullPathHash == cute1State)
        {
            // Waits for the transition into the pose to finish before clearing the flag, so the
            // pose plays once.
            if (!anim.IsInTransition(0)) anim.SetBool("Cute1", false);
        }
    }

    private void FollowJumpCurve()
    {
        float jumpHeight = anim!.GetFloat("JumpHeight");
        if (anim.GetFloat("GravityControl") > 0f) rb!.useGravity = false;
        // The ray starts one unit above the pivot, so ground level with the pivot is at distance
        // 1. With the default 0.5, a surface 0.6 above the pivot gives 0.4 and restores the full
        // capsule, as does hitting nothing.
        var ray = new Ray(transform.position + Vector3.UnitY, -Vector3.UnitY);
        if (Physics.Raycast(ray, out var hit) && hit.distance > useCurvesHeight && col)
        {
            // For a height of 1.5 and a curve value of 0.4 the capsule becomes 1.1 high and its
            // centre rises 0.4, which lifts the bottom by 0.6 and the top by 0.2.
            col!.height = orgColHight - jumpHeight;
            col.center = new Vector3(0f, jumpHeight + orgVectColCenter.Y, 0f);
        }
        else
        {
            ResetCollider();
        }
    }

    private void ResetCollider()
    {
        // Without a capsule Start recorded no size, so there is nothing to restore.
        if (!col) return;
        col!.height = orgColHight;
        col.center = orgVectColCenter;
    }

    public override void OnGUI()
    {
        float left = Screen.width - 260f;
        GUI.Box(new Rect(left, 10f, 250f, 150f), "Interaction");
        string[] lines =
        [
            "Up/Down Arrow : Go Forwald/Go Back", "Left/Right Arrow : Turn Left/Turn Right", "Hit Space key while Running : Jump",
            "Hit Spase key while Stopping : Cute1", "Left Control : Front Camera", "Alt : LookAt Camera",
        ];
        // Rows are 20 apart from 30, so the sixth spans 130 to 160 and ends level with the box; a
        // seventh would need a taller box.
        for (int i = 0; i < lines.Length; i++) GUI.Label(new Rect(Screen.width - 245f, 30f + 20f * i, 250f, 30f), lines[i]);
    }
}
