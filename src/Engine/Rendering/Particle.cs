using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>One live particle as a renderer sees it: world position, size in world units and colour.</summary>
public readonly record struct Particle(Vector3 Position, float Size, Color Color);
