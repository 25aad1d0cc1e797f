using System.Numerics;

/// <summary>
/// The car's collision sparks and wheel smoke. Spark systems are made once at start and reused: a hit moves a free
/// contact system to the point and fires it; a scraping contact keeps one scratch system per contact point going.
/// Every wheel has one slip emitter per ground, switched on while it skids on that ground, thicker as the tyre heats.
/// </summary>
public class VEX_Particles : VEX_Component
{
    /// <summary>Relative speed (m/s) from which a hit throws sparks.</summary>
    public const float ContactSpeed = 5f;
    /// <summary>Relative speed (m/s) below which a scrape stops sparking.</summary>
    public const float ScratchSpeed = 2f;
    /// <summary>Spin (RPM) from which a flat tyre's rim sparks on the road.</summary>
    public const float RimSparkRPM = 250f;

    public GameObject? contactSparklePrefab, scratchSparklePrefab, wheelSparklePrefab;
    public LayerMask collisionFilter = -1;
    public List<ParticleSystem> contactSparkeList = new();
    public List<ParticleSystem> scratchSparkeList = new();
    public List<ParticleSystem> wheelSparkleList = new();
    public WheelParticles[] wheelParticles = [];
    public int maximumContactSparkle = 5;

    /// <summary>One wheel and its slip emitters, one per ground in the ground list's order.</summary>
    [Serializable]
    public class WheelParticles
    {
        public VEX_WheelCollider? wheelCollider;
        public List<VEX_WheelSlipParticles> allWheelParticles = new();

        /// <summary>The emitter of that ground emits, by slip and tyre heat; the others stop.</summary>
        public void EnableParticleByIndex(int index, float totalSlip, float totalTemp)
        {
            for (int i = 0; i < allWheelParticles.Count; i++)
            {
                var p = allWheelParticles[i];
                if (p == null) continue;
                if (i == index) p.Emit(true, SlipVolume(totalSlip, totalTemp));
                else p.Emit(false);
            }
        }

        public void DisableParticles()
        {
            foreach (var p in allWheelParticles)
                if (p != null) p.Emit(false);
        }
    }

    /// <summary>Every wheel's slip emitters, which live below the wheels.</summary>
    public IEnumerable<VEX_WheelSlipParticles> AllSlipParticles =>
        wheelParticles.Where(w => w != null).SelectMany(w => w.allWheelParticles).Where(p => p != null);

    /// <summary>How much smoke a slipping tyre makes: none on a cold tyre (20 °C), all of its slip from 125 °C.</summary>
    public static float SlipVolume(float totalSlip, float totalTemp) => totalSlip * Mathf.Clamp01((totalTemp - 20f) / 105f);

    public override void Start()
    {
        base.Start();
        var car = CarController;
        if (car == null) return;
        Pool(contactSparklePrefab, contactSparkeList, "Contact Sparkle");
        Pool(scratchSparklePrefab, scratchSparkeList, "Scratch Sparkle");

        var grounds = VEX_RuntimeSettings.VEXGroundMaterialsInstance?.frictions ?? [];
        var wheels = car.AllWheelColliders ?? [];
        var entries = new List<WheelParticles>();
        foreach (var wheel in wheels)
        {
            if (wheel == null) continue;
            var entry = new WheelParticles { wheelCollider = wheel };
            foreach (var ground in grounds)
            {
                if (ground?.groundParticles == null) continue;
                var go = Object.Instantiate(ground.groundParticles, wheel.transform.position, wheel.transform.rotation, wheel.transform);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localRotation = Quaternion.Identity;
                var slip = go.GetComponent<VEX_WheelSlipParticles>() ?? go.AddComponent<VEX_WheelSlipParticles>();
                slip.Emit(false);
                entry.allWheelParticles.Add(slip);
            }
            entries.Add(entry);
            if (wheelSparklePrefab != null && New(wheelSparklePrefab, wheel.transform, "Wheel Sparkle") is { } spark) wheelSparkleList.Add(spark);
        }
        wheelParticles = entries.ToArray();
    }

    private void Pool(GameObject? template, List<ParticleSystem> list, string name)
    {
        if (template == null) return;
        for (int i = 0; i < maximumContactSparkle; i++)
            if (New(template, transform, name) is { } system) list.Add(system);
    }

    private static ParticleSystem? New(GameObject template, Transform parent, string name)
    {
        var go = Object.Instantiate(template, parent.position, parent.rotation, parent);
        go.name = name;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        var system = go.GetComponentInChildren<ParticleSystem>(true);
        if (system == null) return null;
        var emission = system.emission;
        emission.enabled = false;
        return system;
    }

    public override void Update()
    {
        for (int i = 0; i < wheelParticles.Length; i++)
        {
            var entry = wheelParticles[i];
            var wheel = entry.wheelCollider;
            var engineWheel = wheel != null ? wheel.WheelCollider : null;
            bool on = wheel != null && engineWheel != null && engineWheel.enabled;
            if (i < wheelSparkleList.Count && wheelSparkleList[i] is { } spark)
            {
                var emission = spark.emission;
                emission.enabled = on && wheel!.deflated && MathF.Abs(engineWheel!.rpm) >= RimSparkRPM && wheel.isGrounded;
                if (emission.enabled && !spark.isPlaying) spark.Play();
            }
            if (on && wheel!.isSkidding) entry.EnableParticleByIndex(wheel.groundIndex, wheel.totalSlip, wheel.totalWheelTemp);
            else entry.DisableParticles();
        }
    }

    public virtual void OnCollision(Collision collision)
    {
        if (!enabled || collision.contactCount == 0 || collision.relativeVelocity.Length() < ContactSpeed) return;
        foreach (var system in contactSparkeList)
        {
            if (system == null || system.isPlaying) continue;
            system.transform.position = collision.GetContact(0).point;
            var emission = system.emission;
            emission.rateOverTimeMultiplier = collision.impulse.Length() / 500f;
            emission.enabled = true;
            system.Play();
            return;
        }
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (!enabled || collision.contactCount == 0) return;
        float speed = collision.relativeVelocity.Length();
        if (speed < ScratchSpeed)
        {
            foreach (var system in scratchSparkeList)
                if (system != null)
                {
                    var emission = system.emission;
                    emission.enabled = false;
                }
            return;
        }
        if ((collisionFilter.value & (1 << collision.gameObject.layer)) == 0) return;
        for (int i = 0; i < collision.contactCount && i < scratchSparkeList.Count; i++)
        {
            var system = scratchSparkeList[i];
            if (system == null || system.isPlaying) continue;
            system.transform.position = collision.GetContact(i).point;
            var emission = system.emission;
            emission.enabled = true;
            emission.rateOverTimeMultiplier = speed;
            system.Play();
        }
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (!enabled) return;
        foreach (var system in scratchSparkeList)
        {
            if (system == null) continue;
            var emission = system.emission;
            emission.enabled = false;
            system.Stop();
        }
    }
}
