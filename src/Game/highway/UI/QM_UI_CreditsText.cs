/// <summary>Shows the credits line in its label when enabled.</summary>
public class QM_UI_CreditsText : Behaviour
{
    public Text? text;
    public string creditsText = "";

    public override void OnEnable()
    {
        if (text != null && text) text.text = creditsText;
    }
}
