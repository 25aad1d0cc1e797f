/*
 * Start makes one entry for each wheel collider it finds under the car, and LateUpdate then drives
 * those entries: it adds up spin, eases the blur intensity and leaves the pose to Place. The wheel
 * colliders pose their models in Update, so Place copies a position already set for this frame.
 * wheelBlurRenderers and blurIntensity are matched by index and must be replaced together. Reload
 * zeroes spin and intensity without rebuilding the discs.
 */
using System.Numerics;

/// <summary>
/// Blurred discs over the wheels at speed: one blur object per wheel from the settings' template, spun with the
/// wheel and turned with its steering, its "_BlurIntensity" rising smoothly with the wheel's spin.
/// </summary>
public class VEX_WheelBlur : VEX_Component
{
    /// <summary>Name of the blur material's float that sets how strongly it shows.</summary>
    public const string BlurIntensityName = "_BlurIntensity";
    /// <summary>Wheel spin (RPM) at which the blur is at full strength.</summary>
    public const float FullBlurRPM = 2000f;

    [Serializable]
    public class Wheel
    {
        public MeshRenderer? blurredWheel;
        public VEX_WheelCollider? wheelCollider;
        /// <summary>
        /// Holds accumulated spin rather than a speed: LateUpdate adds to it each frame and Place
        /// multiplies it by rotationSpeed to get degrees.
        /// </summary>
        public float wheelRPM;
    }

    public Wheel[] wheelBlurRenderers = [];
    public Material? targetMaterial;
    public Vector3 offset = new(0.1f, 0f, 0f);
    public float scale = 0.06f;
    public float rotationSpeed = 0.25f;
    public float[] blurIntensity = [];
    public float smoothness = 20f;

    public override void Start()
    {
        base.Start();
        var car = CarController;
        if (car == null) return;
        // Discs from an earlier run go first, because replacing the array below drops the
        // references needed to find them.
        foreach (var old in wheelBlurRenderers)
            if (old?.blurredWheel != null) Object.Destroy(BlurObject(old.blurredWheel));
        var template = VEXSettings.wheelBlur;
        var wheels = new List<Wheel>();
        foreach (var collider in car.GetComponentsInChildren<VEX_WheelCollider>(false))
        {
            var entry = new Wheel { wheelCollider = collider };
            if (template != null)
            {
                var go = Object.Instantiate(template, transform);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localRotation = Quaternion.Identity;
                entry.blurredWheel = go.GetComponentInChildren<MeshRenderer>(true);
                if (entry.blurredWheel != null && targetMaterial != null) entry.blurredWheel.sharedMaterial = targetMaterial;
            }
            wheels.Add(entry);
        }
        wheelBlurRenderers = wheels.ToArray();
        blurIntensity = new float[wheelBlurRenderers.Length];
    }

    // The object made from the template: the renderer's parent, or the renderer's own when the template is one object.
    private GameObject BlurObject(MeshRenderer r) => r.transform.parent != null && r.transform.parent != transform ? r.transform.parent.gameObject : r.gameObject;

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < wheelBlurRenderers.Length; i++)
        {
            var w = wheelBlurRenderers[i];
            if (w.blurredWheel == null || w.wheelCollider == null || w.wheelCollider.WheelCollider is not { } engineWheel) continue;
            float rpm = engineWheel.rpm;
            // At 1000 RPM and a 0.02 s frame this adds 24, which Place turns into 6 degrees at the
            // default rotationSpeed of 0.25.
            w.wheelRPM += dt * rpm * 6f / 5f;
            if (i < blurIntensity.Length)
            {
                // With smoothness 20 and a 0.02 s frame, each step closes 0.4 of the gap: at 1000
                // RPM the target is 0.5, so from 0 the value goes to 0.2, then 0.32.
                blurIntensity[i] = Mathf.Lerp(blurIntensity[i], MathF.Abs(rpm / FullBlurRPM), Mathf.Clamp01(dt * smoothness));
                w.blurredWheel.material.SetFloat(BlurIntensityName, blurIntensity[i]);
            }
            Place(w, w.wheelRPM, engineWheel.steerAngle);
        }
    }

    private void Place(Wheel w, float spin, float steer)
    {
        var car = CarController;
        var model = w.wheelCollider!.wheelModel;
        if (car == null || model == null) return;
        var r = w.blurredWheel!.transform;
        var p = r.parent != null && r.parent != transform ? r.parent : r;
        p.position = model.position;
        p.rotation = car.transform.rotation * Quaternion.Euler(spin * rotationSpeed, steer, 0f);
        bool right = p.localPosition.X > 0f;
        // The position was just reset to the model's, so the offset does not pile up over frames;
        // its sign flips to mirror the left side.
        p.localPosition += right ? offset : -offset;
        p.RotateAround(p.position, car.transform.forward, right ? w.wheelCollider.camber : -w.wheelCollider.camber);
        // Only a renderer below a separate parent gets this fixed turn; on a single-object
        // template it would overwrite the spin, steering and camber set above.
        if (r != p) r.localRotation = right ? Quaternion.Euler(0f, 180f, 90f) : Quaternion.Euler(0f, 0f, 90f);
        r.localScale = new Vector3(scale, scale, scale);
    }

    public void Reload()
    {
        for (int i = 0; i < wheelBlurRenderers.Length; i++)
        {
            var w = wheelBlurRenderers[i];
            w.wheelRPM = 0f;
            if (i < blurIntensity.Length) blurIntensity[i] = 0f;
            if (w.blurredWheel == null || w.wheelCollider == null) continue;
            w.blurredWheel.material.SetFloat(BlurIntensityName, 0f);
            Place(w, 0f, 0f);
        }
    }
}
