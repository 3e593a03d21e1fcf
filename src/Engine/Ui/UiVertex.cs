using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>A vertex of UI geometry: a position in the element's local units and a texture coordinate (0,0 bottom-left of the sprite).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
