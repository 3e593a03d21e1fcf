namespace Quillmoor.Engine.Storage;

/// <summary>The type an entry of the preferences store was written with.</summary>
public enum PreferenceType
{
    /// <summary>A stored type this version does not know; reads give the default.</summary>
    Unknown = 0,

    /// <summary>A signed 32-bit integer.</summary>
    Int,

    /// <summary>A signed 64-bit integer.</summary>
    Long,

    /// <summary>A 32-bit float.</summary>
    Float,

    /// <summary>A boolean.</summary>
    Bool,

    /// <summary>A text.</summary>
    String,
}
