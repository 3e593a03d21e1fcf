namespace Quillmoor.Game.Combat;

/// <summary>The plain bullet.</summary>
public sealed class BulletBehaviour : ProjectileBase
{
}
