using System.Collections;
using System.Globalization;

// The lower-case type name is the one the scenes and reports that use it know it by.
#pragma warning disable IDE1006
/// <summary>Screenshot keys: A (black background) or S (green background) saves a part of the screen as PNG.</summary>
public class ppp : Behaviour
{
    public int capx;
    public int capy;
    public int capwidth = 700;
    public int capheight = 500;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.A)) Capture(new Color(0f, 0f, 0f, 1f));
        else if (Input.GetKeyDown(Key.S)) Capture(new Color(0f, 1f, 0f, 1f));
    }

    private void Capture(Color background)
    {
        if (Camera.main is { } cam) cam.backgroundColor = background;
        StartCoroutine(CaptureAtEndOfFrame());
    }

    private IEnumerator CaptureAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        var texture = new Texture2D(capwidth, capheight, TextureFormat.RGB24, true);
        texture.ReadPixels(new Rect(capx, capy, capwidth, capheight), 0, 0);
        texture.Apply();
        string path = Application.dataPath + Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture) + ".png";
        try
        {
            File.WriteAllBytes(path, texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The screenshot could not be saved ({e.Message}).");
        }
    }
}
