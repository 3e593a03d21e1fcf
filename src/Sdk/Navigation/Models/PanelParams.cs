namespace ZettaNavigation.Models;

/// <summary>The opening of a panel.</summary>
public class PanelParams : ContentParams
{
    /// <summary>The opening of the panel of <paramref name="contentType"/>.</summary>
    public PanelParams(string contentType)
        : base(contentType)
    {
    }

    /// <summary>An image for the panel's own transition effect; the framework does not read it.</summary>
    public object? TransitionImage { get; set; }

    /// <summary>A member-wise copy: the callbacks and the image are shared, not copied.</summary>
    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
