namespace Quillmoor.Engine.Diagnostics;

/// <summary>Severity of a console log line.</summary>
public enum LogSeverity
{
    /// <summary>Information.</summary>
    Info,
    /// <summary>Something went wrong but the program goes on as intended.</summary>
    Warning,
    /// <summary>A fault: bad data, a failed operation, an exception in a behaviour.</summary>
    Error,
}
