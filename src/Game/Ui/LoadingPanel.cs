using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>The full screen shown while the game starts and a level loads.</summary>
public sealed class LoadingPanel : PanelView
{
    /// <inheritdoc />
    public override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        IsSuccess = false;
    }
}
