using System.Collections;

/// <summary>The menu's message box: shows a short message for three seconds; a newer message restarts the time.</summary>
public class QM_UI_InfoDisplayer : Behaviour
{
    private static QM_UI_InfoDisplayer? instance;

    public GameObject? content;
    public Text? descText;
    private Coroutine? hiding;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_UI_InfoDisplayer() => Host.Resetting += () => instance = null;

    public static QM_UI_InfoDisplayer? Instance
    {
        get
        {
            if (!instance) instance = FindObjectOfType<QM_UI_InfoDisplayer>();
            return instance ? instance : null;
        }
    }

    public void ShowInfo(string description)
    {
        if (descText) descText!.text = description;
        if (content) content!.SetActive(true);
        // One hiding routine at a time: an older message's timer must not take down a newer message.
        if (hiding is not null) StopCoroutine(hiding);
        hiding = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(3f);
        hiding = null;
        CloseInfo();
    }

    public void CloseInfo()
    {
        if (content) content!.SetActive(false);
    }
}
