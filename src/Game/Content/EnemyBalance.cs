using Quillmoor.Engine;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Content;

/// <summary>The numbers of one enemy kind: body, speed, hit points and its weapon.</summary>
public sealed record EnemyBalance
{
    public string Name { get; init; } = "Enemy";

    /// <summary>Strikes in melee (true) or shoots.</summary>
    public bool Melee { get; init; } = true;

    public int EnemyLevel { get; init; } = 1;

    public int MaxHp { get; init; } = 50;

    public float MovementSpeed { get; init; } = 3f;

    /// <summary>Uniform scale of the figure.</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Width and depth of the body pieces.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Shirt colour over the attack kind's figure; null keeps the figure's own.</summary>
    public Color? Shirt { get; init; }

    /// <summary>Trousers colour over the attack kind's figure; null keeps the figure's own.</summary>
    public Color? Trousers { get; init; }

    /// <summary>The weapon's numbers (its attack clip is chosen by the kind of attack).</summary>
    public WeaponData Weapon { get; init; }
}
