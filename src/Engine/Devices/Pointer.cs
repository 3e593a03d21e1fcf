using System.Numerics;

namespace Quillmoor.Engine.Devices;

/// <summary>A pointer in the current frame, with what changed since the last one.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase)
{
    /// <summary>True while pressing (began, moved or stationary).</summary>
    public bool IsPressed => Phase is PointerPhase.Began or PointerPhase.Moved or PointerPhase.Stationary;
}
