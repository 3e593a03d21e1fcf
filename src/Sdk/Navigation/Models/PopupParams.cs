namespace ZettaNavigation.Models;

/// <summary>
/// The opening of a popup. Two popup params are equal when they name the same content type, so the waiting line
/// can tell whether a content is already waiting.
/// </summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    /// <summary>The opening of the popup of <paramref name="contentType"/>.</summary>
    /// <param name="contentType">The popup to open.</param>
    /// <param name="navigationType">Where the request joins the waiting line.</param>
    /// <param name="forceShow">Whether the popup may come up while popups are held back.</param>
    /// <param name="showBackgroundImage">Accepted for callers that pass it; the dimming reads its own list instead.</param>
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false, bool showBackgroundImage = true)
        : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
    }

    /// <summary>Where the request joins the waiting line.</summary>
    public NavigationType NavigationType { get; set; }

    /// <summary>The popup may come up while popups are held back.</summary>
    public bool ForceShow { get; set; }

    /// <summary>The canvas order the popup manager gives the view.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when <paramref name="other"/> names the same content type.</summary>
    public bool Equals(PopupParams? other)
    {
        if (other is null)
            return false;
        return ReferenceEquals(this, other) || string.Equals(ContentType, other.ContentType, StringComparison.Ordinal);
    }

    /// <inheritdoc />
    /// <remarks>True for popup params of the same run-time type that name the same content type.</remarks>
    public override bool Equals(object? obj)
    {
        if (obj is null)
            return false;
        if (ReferenceEquals(this, obj))
            return true;
        return obj.GetType() == GetType() && Equals((PopupParams)obj);
    }

    // The content type may be changed after the params are made; the hash follows it like equality does.
    /// <inheritdoc />
    public override int GetHashCode() => ContentType is null ? 0 : StringComparer.Ordinal.GetHashCode(ContentType);
}
