namespace Quillmoor.Game.Content;

/// <summary>The boss's numbers: body, speed, hit points, and its missiles' interval, reach and damage.</summary>
public sealed record BossBalance
{
    public int MaxHp { get; init; } = 600;

    public float MovementSpeed { get; init; } = 2.2f;

    /// <summary>Uniform scale of the figure.</summary>
    public float Size { get; init; } = 1.7f;

    /// <summary>Width and depth of the body pieces.</summary>
    public float Bulk { get; init; } = 1.5f;

    /// <summary>Seconds between missiles.</summary>
    public float FireRate { get; init; } = 2f;

    /// <summary>Distance below which it fires.</summary>
    public float Range { get; init; } = 11f;

    /// <summary>Damage of one missile's blast.</summary>
    public int Damage { get; init; } = 15;
}
