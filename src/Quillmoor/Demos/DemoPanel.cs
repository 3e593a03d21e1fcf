using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Demos;

/// <summary>A full screen of the navigation demo; it is ready as soon as it is shown.</summary>
internal sealed class DemoPanel : PanelView
{
    public override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        OnOpened();
    }
}
