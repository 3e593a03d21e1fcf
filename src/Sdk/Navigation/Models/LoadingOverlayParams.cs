namespace ZettaNavigation.Models;

/// <summary>The opening of the common loading overlay.</summary>
public class LoadingOverlayParams : OverlayParams
{
    /// <summary>
    /// The opening of the loading overlay, animated unless <paramref name="animationEnabled"/> is false.
    /// </summary>
    public LoadingOverlayParams(bool animationEnabled = true)
        : base(CommonContentTypes.LoadingOverlay, false, true, animationEnabled)
    {
    }
}
