namespace Ombrel;

/// <summary>Where the reporting service writes its own diagnostics.</summary>
public enum DEBUG_LOG_MODE
{
    OFF = 0,
    LOGCAT = 1,
    FILE = 2,
    ALL = 3,
}
