using System.Numerics;

namespace Quillmoor.Engine.Devices;

/// <summary>A pointer as a backend sees it in one frame: its id, position and whether it presses.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed);
