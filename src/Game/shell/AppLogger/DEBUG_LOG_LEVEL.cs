namespace Ombrel;

/// <summary>How much of its own diagnostics the reporting service writes.</summary>
public enum DEBUG_LOG_LEVEL
{
    VERBOSE = 0,
    INFO = 1,
    WARN = 2,
    ERROR = 3,
}
