/// <summary>The package's credits: its name and version, its maker and its author, written when shown.</summary>
public class VEX_UI_CreditsText : VEX_UIComponent
{
    public Text? text;

    public override void OnEnable()
    {
        if (text == null) text = GetComponent<Text>();
        if (text != null) text.text = Credits;
    }

    /// <summary>The three lines written into the label.</summary>
    public static string Credits => $"VEX Vehicle Package {VEX_Version.version}\nMade by Kavrolo Games\nWritten by the Kavrolo vehicle team";
}
