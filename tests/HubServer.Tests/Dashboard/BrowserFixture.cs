using Microsoft.Playwright;

namespace Quillmoor.HubServer.Tests.Dashboard;

/// <summary>
/// The system's Chromium driven headless by Playwright, with a seeded tracker beside it; shared by the
/// dashboard's browser tests. Playwright's own browser download is never used: without a system browser
/// the tests skip, unless <c>HUB_REQUIRE_BROWSER</c> is set (CI), where a missing browser fails them.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private static readonly string[] _candidates = ["/usr/bin/chromium", "/usr/bin/chromium-browser"];

    private IPlaywright? _playwright;

    internal TestHub Hub { get; private set; } = null!;

    public IBrowser? Browser { get; private set; }

    /// <summary>Why there is no browser, when there is none.</summary>
    public string? Missing { get; private set; }

    public async Task InitializeAsync()
    {
        Hub = await SeededHub.StartAsync();
        var executable = Environment.GetEnvironmentVariable("HUB_BROWSER") is { Length: > 0 } chosen ? chosen : _candidates.FirstOrDefault(File.Exists);
        if (executable is null)
        {
            Missing = "no Chromium found (install Debian's chromium, or set HUB_BROWSER to a Chromium executable); the dashboard's browser tests are skipped";
            Assert.True(Environment.GetEnvironmentVariable("HUB_REQUIRE_BROWSER") is null, Missing);
            return;
        }
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new() { ExecutablePath = executable, Headless = true, Args = ["--log-level=3"] });
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null)
        {
            await Browser.DisposeAsync();
        }
        _playwright?.Dispose();
        if (Hub is not null)
        {
            await Hub.DisposeAsync();
        }
    }
}
