namespace Quillmoor.Engine.Devices;

/// <summary>Where a pressing pointer is in its press.</summary>
public enum PointerPhase
{
    /// <summary>Pressed this frame.</summary>
    Began,

    /// <summary>Held and moved this frame.</summary>
    Moved,

    /// <summary>Held without moving.</summary>
    Stationary,

    /// <summary>Lifted this frame.</summary>
    Ended,

    /// <summary>Not pressing (a hovering mouse).</summary>
    Hovering,
}
