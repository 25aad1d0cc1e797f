namespace Ombrel;

/// <summary>
/// Where the reporting facade's calls go. Each call is named after the facade method ("onEvent", "onError", ...) and
/// carries its arguments in order: strings, ints, one float, bools.
/// </summary>
public interface IAppLoggerSink
{
    void Send(string method, params object?[] args);
}
