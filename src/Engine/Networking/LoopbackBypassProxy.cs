/*
 * Wraps another proxy and answers for loopback destinations itself, before the inner one is asked;
 * everything else, credentials included, is passed to the inner proxy.
 */
using System.Net;

namespace Quillmoor.Engine.Networking;

/// <summary>The system proxy, except that loopback addresses are always reached directly.</summary>
internal sealed class LoopbackBypassProxy : IWebProxy
{
    private readonly IWebProxy _inner;

    public LoopbackBypassProxy(IWebProxy inner) => _inner = inner;

    public ICredentials? Credentials
    {
        get => _inner.Credentials;
        set => _inner.Credentials = value;
    }

    /// <summary>
    /// Null means the destination is reached without a proxy.
    /// </summary>
    public Uri? GetProxy(Uri destination) => destination.IsLoopback ? null : _inner.GetProxy(destination);

    public bool IsBypassed(Uri host) => host.IsLoopback || _inner.IsBypassed(host);
}
