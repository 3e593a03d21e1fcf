namespace Quillmoor.Engine.Animation;

/// <summary>The bones a layer may move: each listed path with everything below it.</summary>
public sealed class BoneMask
{
    /// <summary>Creates a mask of bone paths.</summary>
    public BoneMask(params string[] paths) => Paths = paths;

    /// <summary>Included paths; a bone is included when its path is one of them or lies below one.</summary>
    public IReadOnlyList<string> Paths { get; }

    /// <summary>Whether a bone path is included.</summary>
    public bool Includes(string bonePath)
    {
        foreach (var p in Paths)
        {
            if (p.Length == 0 || bonePath == p || (bonePath.Length > p.Length && bonePath[p.Length] == '/' && bonePath.StartsWith(p, StringComparison.Ordinal)))
                return true;
        }
        return false;
    }
}
