using Quillmoor.Engine.Physics;

namespace Quillmoor.Game.Combat;

/// <summary>The physics layers combat relies on, and their masks.</summary>
public static class CombatLayers
{
    /// <summary>Enemies and the boss.</summary>
    public const int Enemy = 8;

    /// <summary>The player's gunman.</summary>
    public const int Player = 9;

    /// <summary>Walls, floors and other obstacles that stop shots fired with the hit-everything flag.</summary>
    public const int Wall = 10;

    /// <summary>What the player's shots hit.</summary>
    public static LayerMask EnemyMask => new(1 << Enemy);

    /// <summary>What enemies' shots hit.</summary>
    public static LayerMask PlayerMask => new(1 << Player);

    /// <summary>Obstacles.</summary>
    public static LayerMask WallMask => new(1 << Wall);

    /// <summary>Names the layers in the current host's physics world.</summary>
    public static void NameLayers()
    {
        var layers = Quillmoor.Engine.EngineHost.Current.PhysicsWorld.Layers;
        layers.SetName(Enemy, "Enemy");
        layers.SetName(Player, "Player");
        layers.SetName(Wall, "Wall");
    }
}
