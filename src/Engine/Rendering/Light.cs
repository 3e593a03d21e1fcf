namespace Quillmoor.Engine.Rendering;

/// <summary>
/// A directional light shining along its node's forward, plus the scene's ambient term. The first enabled light
/// lights the scene; without one the renderer uses a default sun.
/// </summary>
public sealed class Light : SceneComponent
{
    private static readonly List<Light> _enabled = new();

    /// <summary>Colour of the direct light.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Strength of the direct light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every face, whatever its direction.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>The light that lights the scene, or null.</summary>
    public static Light? Main => _enabled.Count > 0 ? _enabled[0] : null;

    /// <inheritdoc />
    protected internal override void OnEnable() => _enabled.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => _enabled.Remove(this);

    [ResetOnNewHost]
    internal static void ResetRegistry() => _enabled.Clear();
}
