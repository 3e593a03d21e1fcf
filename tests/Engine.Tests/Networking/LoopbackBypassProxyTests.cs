using Quillmoor.Engine.Networking;

namespace Quillmoor.Engine.Tests.Networking;

public sealed class LoopbackBypassProxyTests
{
    /// <summary>
    /// Claims every address for the proxy, so a bypass seen in the test must come from the wrapper.
    /// </summary>
    private sealed class EverythingProxy : System.Net.IWebProxy
    {
        public System.Net.ICredentials? Credentials { get; set; }

        public Uri GetProxy(Uri destination) => new("http://proxy.example:3128/");

        public bool IsBypassed(Uri host) => false;
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/tracker", true)]
    [InlineData("http://localhost:5080/tracker", true)]
    [InlineData("http://[::1]:5080/tracker", true)]
    [InlineData("https://hub.example.com/tracker", false)]
    public void LoopbackIsReachedDirectlyEverythingElseAsTheSystemSays(string url, bool direct)
    {
        var proxy = new LoopbackBypassProxy(new EverythingProxy());
        var uri = new Uri(url);
        Assert.Equal(direct, proxy.IsBypassed(uri));
        Assert.Equal(direct, proxy.GetProxy(uri) is null);
    }
}
