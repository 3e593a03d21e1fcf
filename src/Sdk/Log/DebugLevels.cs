namespace Quillmoor.Sdk.Logging;

/// <summary>Thresholds of a <see cref="ZetLog"/>; a larger value is more severe.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
