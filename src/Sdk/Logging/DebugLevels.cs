namespace Quillmoor.Sdk.Logging;

/// <summary>Thresholds of a <see cref="ZetLog"/>; a larger value is more severe.</summary>
public enum DebugLevels
{
    /// <summary>No threshold: passes every message, as <see cref="Debug"/> does.</summary>
    None = 0,
    /// <summary>Debug messages; as a threshold, passes everything.</summary>
    Debug = 5,
    /// <summary>Information messages; as a threshold, drops debug messages.</summary>
    Info = 10,
    /// <summary>Warnings; as a threshold, passes warnings and errors.</summary>
    Warning = 20,
    /// <summary>Threshold only: passes errors alone.</summary>
    Exception = 30,
    /// <summary>Errors; as a threshold, passes errors alone.</summary>
    Error = 40,
    /// <summary>Threshold only: passes nothing.</summary>
    Special = 50,
}
