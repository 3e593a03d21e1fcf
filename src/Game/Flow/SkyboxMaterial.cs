using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Flow;

/// <summary>A level's sky: the gradient the main camera clears to while the level is played.</summary>
public sealed class SkyboxMaterial
{
    /// <summary>Top of the sky.</summary>
    public Color SkyColor { get; set; } = new(0.35f, 0.55f, 0.85f);

    /// <summary>Bottom of the sky, at the horizon.</summary>
    public Color HorizonColor { get; set; } = new(0.85f, 0.9f, 0.95f);

    /// <summary>Makes <paramref name="camera"/> clear to this sky.</summary>
    public void ApplyTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.ClearMode = CameraClearMode.SkyGradient;
        camera.SkyColor = SkyColor;
        camera.HorizonColor = HorizonColor;
    }
}
