namespace Quillmoor.Engine.Rendering;

/// <summary>What the renderer draws this frame: every enabled mesh renderer, blob shadow, particle effect and world text.</summary>
public static class DrawLists
{
    /// <summary>Enabled mesh renderers.</summary>
    public static DrawList<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>Enabled blob shadows.</summary>
    public static DrawList<BlobShadow> BlobShadows { get; } = new();

    /// <summary>Enabled particle effects.</summary>
    public static DrawList<ParticleEffect> ParticleEffects { get; } = new();

    /// <summary>Enabled world texts.</summary>
    public static DrawList<WorldText> WorldTexts { get; } = new();

    [ResetOnNewHost]
    internal static void Reset()
    {
        MeshRenderers.Clear();
        BlobShadows.Clear();
        ParticleEffects.Clear();
        WorldTexts.Clear();
    }
}
