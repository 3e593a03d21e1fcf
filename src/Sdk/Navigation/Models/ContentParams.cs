namespace ZettaNavigation.Models;

/// <summary>
/// One opening of a content: which content, and the caller's callbacks. The caller makes a new one per opening;
/// the view and its manager keep it while the content is active.
/// </summary>
public class ContentParams
{
    /// <summary>Params with an empty content type.</summary>
    public ContentParams()
    {
    }

    /// <summary>Params of <paramref name="contentType"/>.</summary>
    public ContentParams(string contentType)
    {
        ContentType = contentType;
    }

    /// <summary>Which content to open.</summary>
    public string ContentType { get; set; } = "";

    /// <summary>Called with the view's result once it has closed.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Called once the view has finished opening.</summary>
    public Action? OpenCallback { get; set; }
}
