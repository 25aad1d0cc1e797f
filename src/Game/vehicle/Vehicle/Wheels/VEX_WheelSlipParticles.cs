/// <summary>
/// The slip emitter of one ground under a wheel, switched by the car's particle effects. It lives on a ground's
/// particle template, outside any car.
/// </summary>
public class VEX_WheelSlipParticles : VEX_Component
{
    public ParticleSystem? wheelParticles;
    public float minEmissionRate = 2.5f;
    public float maxEmissionRate = 25f;

    /// <summary>The particle system on this object, found on first use; none, with an error, when it has none.</summary>
    public ParticleSystem? WheelParticles
    {
        get
        {
            if (wheelParticles == null) wheelParticles = GetComponent<ParticleSystem>();
            if (wheelParticles == null) Debug.LogError(name + " has no particle system; its template needs a particle emitter for wheel slip effects.", this);
            return wheelParticles;
        }
    }

    public void Emit(bool state) => Emit(state, 0.5f);

    /// <summary>Switches the emission and sets its rate from the slip volume; without an emitter there is nothing to switch.</summary>
    public void Emit(bool state, float volume)
    {
        var particles = WheelParticles;
        if (particles == null) return;
        var emission = particles.emission;
        emission.enabled = state;
        SetEmissionRate(volume);
    }

    public void SetEmissionRate(float volume)
    {
        var particles = WheelParticles;
        if (particles == null) return;
        var emission = particles.emission;
        emission.rateOverTime = minEmissionRate + Mathf.Clamp01(volume) * (maxEmissionRate - minEmissionRate);
    }
}
