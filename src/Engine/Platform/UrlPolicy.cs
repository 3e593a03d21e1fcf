namespace Quillmoor.Engine.Platform;

/// <summary>
/// Which URLs may be handed to the system's browser: absolute http or https with a host, no white space or
/// control characters, of a sane length. Other schemes (file, javascript, custom app links) could run or
/// reveal things on the machine, so they are refused.
/// </summary>
internal static class UrlPolicy
{
    public const int MaxLength = 4096;

    /// <summary>True with the normalized URL when it may be opened; false with the reason otherwise.</summary>
    public static bool TryAccept(string? url, out string normalized, out string reason)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "it is empty";
            return false;
        }

        if (url.Length > MaxLength)
        {
            reason = $"it is longer than {MaxLength} characters";
            return false;
        }

        foreach (var c in url)
        {
            if (c <= ' ' || c == '\x7f' || char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "it contains white space or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute URL";
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme '{uri.Scheme}' is not http or https";
            return false;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "it has no host";
            return false;
        }

        normalized = uri.AbsoluteUri;
        reason = "";
        return true;
    }
}
