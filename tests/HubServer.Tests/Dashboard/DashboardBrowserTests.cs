/*
 * Drives the dashboard's pages in a real browser against the seeded hub that the class fixture
 * shares between these tests. The login test goes through the key form and its cookie; the others
 * call OpenAsync, which sends the key as a request header and so needs no login. The expected
 * funnel is read straight from the SQLite file by StoredFunnel, past the server's own query code.
 * The tests must leave the stored rows unchanged, since they all count the same seed.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Playwright;

namespace Quillmoor.HubServer.Tests.Dashboard;

/// <summary>
/// The dashboard as a person sees it in a real browser: refused without the key, a login that holds no
/// key in the browser, every page readable without script on a laptop and a phone, figures equal to the stored rows.
/// Set <c>HUB_DASHBOARD_SCREENSHOTS</c> to a folder to keep a full-page screenshot of each page.
/// </summary>
public sealed class DashboardBrowserTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    /// <summary>
    /// Ends on the test clock's day and reaches back past the earliest seeded cohort, so it covers
    /// all seeded days.
    /// </summary>
    private const string Range = "?game=7&from=2026-12-01&to=2026-12-18";

    /// <summary>
    /// The leading slash makes the path absolute, so it replaces any path in BaseAddress. A query
    /// alone gives "/admin/?game=7...", which is the funnel page.
    /// </summary>
    private string Url(string path) => new Uri(fixture.Hub.Server.BaseAddress, "/admin/" + path).ToString();

    [SkippableFact]
    public async Task APageWithoutTheKeyIsRefusedAndTheLoginKeepsOnlyAnOpaqueTokenInTheBrowser()
    {
        Skip.If(fixture.Browser is null, fixture.Missing);
        // A new context starts without cookies, so no earlier login can let this test in. With
        // scripts off, the login has to work as a plain form.
        await using var context = await fixture.Browser.NewContextAsync(new() { JavaScriptEnabled = false });
        var page = await context.NewPageAsync();

        var refused = await page.GotoAsync(Url(Range));
        Assert.Equal(403, refused!.Status);
        // The refusal must not carry the funnel along with its 403.
        Assert.Equal(0, await page.Locator("#funnel").CountAsync());
        await page.FillAsync("#key", "not-the-key");
        await page.ClickAsync("button");
        Assert.Contains("That is not the admin key.", await page.InnerTextAsync("main"));

        await page.FillAsync("#key", TestHub.AdminKey);
        await page.ClickAsync("button");
        Assert.Equal("Level funnel", await page.InnerTextAsync("h1"));
        // Single also fails if a second cookie is set, so the checks below cover everything the
        // login stored as cookies.
        var cookie = Assert.Single(await context.CookiesAsync());
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);
        Assert.DoesNotContain(TestHub.AdminKey, cookie.Value, StringComparison.Ordinal);

        await page.ClickAsync("text=Log out");
        // The same context asks again after logging out, so a 403 shows that what is left in its
        // cookie jar no longer opens the page.
        Assert.Equal(403, (await page.GotoAsync(Url(Range)))!.Status);
    }

    [SkippableFact]
    public async Task TheFunnelShowsEachStoredStepWithItsPlayersCompletionsAndFailures()
    {
        Skip.If(fixture.Browser is null, fixture.Missing);
        var page = await OpenAsync("", 1280, 900);

        var shown = new List<string>();
        foreach (var row in await page.Locator("#funnel tbody tr").AllAsync())
        {
            var cells = await row.Locator("td").AllInnerTextsAsync();
            // Columns 0, 1, 3 and 4 are step, players, completed and failed, the four values
            // StoredFunnel gives; column 2 is not compared.
            shown.Add($"{cells[0]} {cells[1]} {cells[3]} {cells[4]}");
        }
        // Lists are compared in order, so this checks the sorting of the steps as well as their
        // figures.
        Assert.Equal(StoredFunnel(), shown);
        Assert.Equal("GameStart", shown[0].Split(' ')[0]);
    }

    /// <summary>
    /// The counts follow from the seeded cohorts: 4 players started on the 18th, and 3 + 2 = 5 on
    /// the 16th and 17th. Each completed GameStart once and never failed it. Nothing was seeded in
    /// November, so that row expects no figures.
    /// </summary>
    [SkippableTheory]
    [InlineData("2026-12-18", "2026-12-18", "GameStart 4 4 0")]
    [InlineData("2026-12-16", "2026-12-17", "GameStart 5 5 0")]
    [InlineData("2026-11-01", "2026-11-30", null)]
    public async Task TheFunnelCountsOnlyTheChosenDays(string from, string to, string? firstRow)
    {
        Skip.If(fixture.Browser is null, fixture.Missing);
        var page = await OpenAsync($"?game=7&from={from}&to={to}", 1280, 900);

        var cells = await page.Locator("#funnel tbody tr").First.Locator("td").AllInnerTextsAsync();

        // An empty range still has one table row, whose first cell holds the message.
        Assert.Equal(firstRow ?? "nothing arrived in this range", firstRow is null ? cells[0] : $"{cells[0]} {cells[1]} {cells[3]} {cells[4]}");
    }

    /// <summary>
    /// The acquisition row looks for "&lt;b&gt;launch&lt;/b&gt;" in the visible text. It is found
    /// there only if the campaign name was escaped; as markup, the tags would vanish from the text.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "Level funnel", "advances on every cleared floor", "phone")]
    [InlineData("sessions", "Sessions", "sends no session start or end", "laptop")]
    [InlineData("tuning", "Live tuning", "no player id", "laptop")]
    [InlineData("acquisition", "Attribution and payments", "<b>launch</b>", "phone")]
    [InlineData("players", "New and returning", "first registered", "laptop")]
    public async Task EveryPageReadsWithoutScriptOnALaptopAndAPhone(string path, string heading, string text, string screen)
    {
        Skip.If(fixture.Browser is null, fixture.Missing);
        var (width, height) = screen == "phone" ? (390, 844) : (1280, 900);
        var page = await OpenAsync(path + Range, width, height);

        Assert.Equal(heading, await page.InnerTextAsync("h1"));
        Assert.Contains(text, await page.InnerTextAsync("main"));
        Assert.True(await page.Locator("svg").CountAsync() >= 1);
        Assert.Equal(0, await page.Locator("script").CountAsync());
        // Nothing wider than the screen: the charts scale and tables scroll inside their own box.
        Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
        // An unset or empty variable means no screenshots.
        if (Environment.GetEnvironmentVariable("HUB_DASHBOARD_SCREENSHOTS") is { Length: > 0 } folder)
        {
            // The funnel page has an empty path, so its file needs a name of its own.
            var name = path.Length == 0 ? "funnel" : path;
            await page.ScreenshotAsync(new() { Path = Path.Combine(folder, $"dashboard-{name}-{screen}.png"), FullPage = true });
        }
    }

    /// <summary>A page opened with the key in the header, scripts off, at the given size.</summary>
    private async Task<IPage> OpenAsync(string pathAndQuery, int width, int height)
    {
        // The extra header goes out with each request of this context, which is how the page opens
        // without the login form.
        var context = await fixture.Browser!.NewContextAsync(new()
        {
            JavaScriptEnabled = false,
            ViewportSize = new() { Width = width, Height = height },
            ExtraHTTPHeaders = new Dictionary<string, string> { [Admin.AdminKey.Header] = TestHub.AdminKey },
        });
        var page = await context.NewPageAsync();
        var response = await page.GotoAsync(Url(pathAndQuery));
        Assert.Equal(200, response!.Status);
        return page;
    }

    /// <summary>The funnel as the stored rows give it: step, players, completed and failed attempts.</summary>
    private List<string> StoredFunnel()
    {
        // The server has the same file open, so this connection is read-only, and without pooling
        // its handle is closed on dispose.
        using var connection = new SqliteConnection($"Data Source={fixture.Hub.DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The join to game 7 leaves out the second game's player. Attempts are summed from
        // step_count, so one failed row with a count of 2 adds 2. The first sort key is 0 for
        // GameStart and 1 for the rest; sorting by length before name then puts L999 ahead of
        // L1000.
        command.CommandText = """
            SELECT step_name, count(DISTINCT player_id), sum(CASE WHEN status = 1 THEN step_count ELSE 0 END),
                   sum(CASE WHEN status = 0 THEN step_count ELSE 0 END)
            FROM progress JOIN players ON players.id = progress.player_id WHERE players.game_id = 7
            GROUP BY step_name ORDER BY step_name <> 'GameStart', length(step_name), step_name;
            """;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(string.Create(CultureInfo.InvariantCulture, $"{reader.GetString(0)} {reader.GetInt64(1)} {reader.GetInt64(2)} {reader.GetInt64(3)}"));
        }
        return rows;
    }
}
