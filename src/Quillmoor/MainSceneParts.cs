using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using ZettaNavigation;

namespace Quillmoor.App;

/// <summary>The pieces of the main scene the bot and the screenshot tour reach into.</summary>
internal sealed class MainSceneParts
{
    public GameScreens Screens { get; set; } = null!;

    public InGameController InGame { get; set; } = null!;

    public GameController Game { get; set; } = null!;

    public PanelManager Panels { get; set; } = null!;

    public CrossfadeBehaviour Crossfade { get; set; } = null!;
}
