using Quillmoor.Engine;

namespace Game.ZettaTemplates.UI.Ad;

/// <summary>The scene's hook for advertising screens; it has nothing to do at start.</summary>
public class AdUiController : SceneComponent
{
    /// <inheritdoc />
    protected override void Start()
    {
    }
}
