namespace Quillo;

/// <summary>
/// The application-package installer call. On a phone it hands a downloaded package to the system installer; this
/// platform has no package installer, so it says so and installs nothing (least of all a file found in the data
/// folder).
/// </summary>
public static class JavaManager
{
    public static void InstallApk()
    {
        Debug.Log("开始安装");
        Debug.Log("begin");
        Debug.LogWarning("Installing application packages is not supported on this platform; nothing was installed.");
    }
}
