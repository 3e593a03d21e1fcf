using System.Net;

namespace Quillmoor.HubServer.Admin;

/// <summary>
/// Who may use the admin pages: a caller on this machine, asking for this machine by name. The
/// tracker may listen beyond loopback, but these pages never answer a remote caller.
/// </summary>
/// <remarks>
/// A proxy on this machine would make every caller look local, so a request that carries forwarding
/// headers is refused too. The host check stops a web page whose name was re-pointed at 127.0.0.1
/// (DNS rebinding) from reading the pages through a local browser.
/// </remarks>
internal static class LoopbackGuard
{
    private static readonly string[] _forwardingHeaders = ["Forwarded", "X-Forwarded-For", "X-Forwarded-Host", "X-Real-IP"];

    /// <summary>Null when the caller may proceed, else why not.</summary>
    public static string? Refusal(HttpContext context)
    {
        if (context.Connection.RemoteIpAddress is not { } caller || !IPAddress.IsLoopback(caller))
        {
            return "the admin pages answer only callers on this machine";
        }
        foreach (var header in _forwardingHeaders)
        {
            if (context.Request.Headers.ContainsKey(header))
            {
                return "the admin pages do not answer forwarded requests";
            }
        }
        if (!IsLoopbackHost(context.Request.Host.Host))
        {
            return "the admin pages answer only for localhost, 127.0.0.1 or [::1]";
        }
        return null;
    }

    private static bool IsLoopbackHost(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));
}
