using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// The 32 physics layers of one host: their names and the collision matrix that decides which layers make solid
/// contacts and trigger reports with each other (every pair collides until told otherwise).
/// </summary>
public sealed class PhysicsLayers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private readonly string[] _names = new string[Count];
    private readonly int[] _collisionMasks = new int[Count];
    private readonly IEngineLog _log;

    internal PhysicsLayers(IEngineLog log)
    {
        _log = log;
        Array.Fill(_names, string.Empty);
        Array.Fill(_collisionMasks, -1);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[Physics.IgnoreRaycastLayer] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The name of a layer; empty for an unnamed or invalid one.</summary>
    public string NameOf(int layer) => (uint)layer < Count ? _names[layer] : string.Empty;

    /// <summary>The layer carrying <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>Names a layer; a name already used by another layer is refused with a logged error.</summary>
    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            _log.Error($"Layer {layer} does not exist; layers are 0 to 31.");
            return;
        }
        int existing = IndexOf(name);
        if (existing >= 0 && existing != layer)
        {
            _log.Error($"Layer name '{name}' is already used by layer {existing}.");
            return;
        }
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> interact.</summary>
    public bool Collide(int a, int b) => (_collisionMasks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Sets whether two layers interact (symmetric).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= Count || (uint)b >= Count)
        {
            _log.Error($"Layers {a} and {b}: layers are 0 to 31.");
            return;
        }
        if (collide)
        {
            _collisionMasks[a] |= 1 << b;
            _collisionMasks[b] |= 1 << a;
        }
        else
        {
            _collisionMasks[a] &= ~(1 << b);
            _collisionMasks[b] &= ~(1 << a);
        }
    }

    /// <summary>The layers that layer <paramref name="layer"/> interacts with.</summary>
    public LayerMask CollisionMask(int layer) => new((uint)layer < Count ? _collisionMasks[layer] : 0);
}
