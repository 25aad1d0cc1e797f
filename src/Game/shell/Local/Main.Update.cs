using System.Collections;
using System.Globalization;

namespace Quillo;

public partial class Main
{
    private static void ResetUpdateStatics() { }

    public IEnumerator GetVersion()
    {
        getVersionCount++;
        DebugLog("getVersionCount===" + getVersionCount);
        yield return StartCoroutine(SetHotUpdate());
    }

    public IEnumerator SetHotUpdate()
    {
        SetStatus(GetLocalString("LoadingSystem"));
        yield return new WaitForSeconds(UpdateTime);
        startupStep = StartupSteps;
        percentage = 1f;
        BuiltInHandOff.Open();
    }

    public void OnError(string message)
    {
        Debug.LogError("Start-up failed: " + message.Replace('\n', ' '));
        DebugLog("OnError:" + message);
        StartCoroutine(SetHotUpdate());
    }

    public static string GetMB(long bytes) => bytes.ToString(CultureInfo.InvariantCulture) + "B";
}
