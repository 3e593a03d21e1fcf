namespace ZettaNavigation.Models;

/// <summary>The opening of an overlay. The framework reads only <see cref="AnimationEnabled"/>; the other flags are for the views.</summary>
public class OverlayParams : ContentParams
{
    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }

    public bool IgnoreCloseButton { get; set; }

    public bool ShowBackgroundImage { get; set; }

    /// <summary>Whether the overlay scales in and out; without it it opens and closes at once.</summary>
    public bool AnimationEnabled { get; set; }
}
