using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Physics;

/// <summary>A set of physics layers: bit <c>i</c> stands for layer <c>i</c>. Converts to and from <see cref="int"/>.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Creates a mask from its bits.</summary>
    public LayerMask(int value) => Value = value;

    /// <summary>The bits.</summary>
    public int Value { get; }

    /// <summary>All 32 layers.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => (uint)layer < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    /// <summary>This mask with <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer) => (uint)layer < PhysicsLayers.Count ? new(Value | (1 << layer)) : this;

    /// <summary>This mask without <paramref name="layer"/>.</summary>
    public LayerMask Without(int layer) => (uint)layer < PhysicsLayers.Count ? new(Value & ~(1 << layer)) : this;

    /// <summary>The mask of the given layer numbers.</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        var mask = Nothing;
        foreach (int layer in layers)
            mask = mask.With(layer);
        return mask;
    }

    /// <summary>The mask of the named layers of the current host; an unknown name is logged and skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var layers = EngineHost.Current.PhysicsWorld.Layers;
        var mask = Nothing;
        foreach (var name in layerNames)
        {
            int layer = layers.IndexOf(name);
            if (layer < 0)
                Log.Error($"Layer mask: there is no layer named '{name}'.");
            else
                mask = mask.With(layer);
        }
        return mask;
    }

    /// <summary>The layer named <paramref name="layerName"/> in the current host, or -1.</summary>
    public static int NameToLayer(string layerName) => EngineHost.Current.PhysicsWorld.Layers.IndexOf(layerName);

    /// <summary>The name of a layer in the current host; empty when unnamed.</summary>
    public static string LayerToName(int layer) => EngineHost.Current.PhysicsWorld.Layers.NameOf(layer);

    /// <summary>The bits of a mask.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>A mask from bits.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <inheritdoc/>
    public bool Equals(LayerMask other) => Value == other.Value;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => Value;

    /// <summary>Equal bits.</summary>
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    /// <summary>Different bits.</summary>
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    /// <inheritdoc/>
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
