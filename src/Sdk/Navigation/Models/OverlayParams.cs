namespace ZettaNavigation.Models;

/// <summary>The opening of an overlay. The framework reads only <see cref="AnimationEnabled"/>; the other flags are for the views.</summary>
public class OverlayParams : ContentParams
{
    /// <summary>The opening of the overlay of <paramref name="contentType"/>, with its flags.</summary>
    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }

    /// <summary>For the view: whether to do without its close button; nothing reads it.</summary>
    public bool IgnoreCloseButton { get; set; }

    /// <summary>For the view: whether to show a background image; nothing reads it.</summary>
    public bool ShowBackgroundImage { get; set; }

    /// <summary>Whether the overlay scales in and out; without it it opens and closes at once.</summary>
    public bool AnimationEnabled { get; set; }
}
