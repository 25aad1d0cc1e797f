/*
 * Measures the frame rate and shows it in a small window. Update passes the real-time clock to the
 * meter each frame, while the coroutine begun in Start hands the meter's rate to Show once per
 * frequency seconds. OnGUI draws only what Show last stored, so the number on screen changes no
 * faster than the coroutine runs.
 */
using System.Collections;
using System.Globalization;

/// <summary>A draggable window that shows the frame rate, green from 30, red below, yellow at 10 and under.</summary>
public class FPSDisplay : Behaviour
{
    public Rect startRect = new(10f, 10f, 220f, 90f);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    public int nbDecimal = 1;
    public Color color = Color.white;
    public string sFPS = "";
    public float fps;
    private GUIStyle? style;
    private Quillo.FrameRateMeter? meter;

    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public float GetFps() => fps;

    public override void Start()
    {
        meter = new Quillo.FrameRateMeter(frequency, Time.realtimeSinceStartupAsDouble);
        StartCoroutine(FPS());
    }

    public override void Update()
    {
        // Makes the meter here if Start has not, so the two lines below can rely on it.
        meter ??= new Quillo.FrameRateMeter(frequency, Time.realtimeSinceStartupAsDouble);
        meter.interval = frequency;
        meter.Tick(Time.realtimeSinceStartupAsDouble);
    }

    private IEnumerator FPS()
    {
        while (true)
        {
            Show(meter?.fps ?? 0f);
            yield return new WaitForSeconds(frequency);
        }
    }

    /// <summary>Takes a measured rate into the label and its colour.</summary>
    public void Show(float rate)
    {
        fps = rate;
        // The clamp bounds the decimals to 0 through 10; with nbDecimal at 1, 59.94 reads "59.9".
        sFPS = fps.ToString("f" + Mathf.Clamp(nbDecimal, 0, 10), CultureInfo.InvariantCulture);
        color = fps >= 30f ? new Color(0f, 1f, 0f, 1f) : fps > 10f ? new Color(1f, 0f, 0f, 1f) : Yellow;
    }

    public override void OnGUI()
    {
        // Built on the first call and kept, which is why DoMyWindow can use style without a check.
        style ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleCenter, fontSize = 25 };
        style.normal.textColor = Color.white;
        GUI.color = updateColor ? color : Color.white;
        startRect = GUI.Window(0, startRect, DoMyWindow, "");
        GUI.color = Color.white;
    }

    private void DoMyWindow(int windowId)
    {
        GUI.Label(new Rect(0f, 0f, startRect.width, startRect.height), sFPS, style!);
        if (allowDrag) GUI.DragWindow(new Rect(0f, 0f, Screen.width, Screen.height));
    }
}
