namespace ZettaNavigation.Models;

/// <summary>The opening of the common loading overlay.</summary>
public class LoadingOverlayParams : OverlayParams
{
    public LoadingOverlayParams(bool animationEnabled = true)
        : base(CommonContentTypes.LoadingOverlay, false, true, animationEnabled)
    {
    }
}
