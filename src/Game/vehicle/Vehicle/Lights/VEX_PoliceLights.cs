/// <summary>
/// The light bar of a police car: with the siren on, red pulses in even seconds and blue in odd ones, three short
/// pulses a second of each; with it off, every bar light fades out.
/// </summary>
public class VEX_PoliceLights : VEX_Component
{
    public enum SirenMode
    {
        Off = 0,
        On = 1,
    }

    public SirenMode sirenMode;
    public Light[] redLights = [];
    public Light[] blueLights = [];

    public void SetSiren(bool state) => sirenMode = state ? SirenMode.On : SirenMode.Off;

    public override void Update()
    {
        if (sirenMode == SirenMode.Off)
        {
            Fade(redLights, 0f);
            Fade(blueLights, 0f);
            return;
        }

        float t = Time.time;
        int second = (int)t % 2;
        int pulse = (int)(t * 20f) % 3;
        if (second == 0 && pulse == 0)
        {
            Fade(redLights, 1f);
            return;
        }
        Fade(redLights, 0f);
        Fade(blueLights, pulse == 0 ? 1f : 0f);
    }

    private static void Fade(Light[] bar, float target)
    {
        if (bar == null) return;
        float step = Mathf.Clamp(Time.deltaTime * 50f, 0f, 1f);
        foreach (var light in bar)
            if (light != null) light.intensity = Mathf.Lerp(light.intensity, target, step);
    }
}
