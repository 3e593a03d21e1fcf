namespace Quillmoor.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one side.</summary>
public sealed class Collision
{
    /// <summary>Creates a contact record.</summary>
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
