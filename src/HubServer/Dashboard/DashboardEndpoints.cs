/*
 * Routes the dashboard's pages, login and logout, and decides who sees a page and for which game
 * and days. A page request passes Refusal first, then ReadFilter, and is then built in one
 * StringBuilder: DashboardHtml.Begin opens it, DashboardPages.Render fills in the figures and
 * DashboardHtml.End closes it. LoginAsync trades the admin key for a cookie from DashboardLogins,
 * which Refusal accepts on later requests in place of the key header. HTML answers go through
 * Html, which attaches the response headers.
 */
using System.Globalization;
using System.Text;
using Quillmoor.HubServer.Admin;
using Quillmoor.HubServer.Protocol;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// The live-ops pages under "/admin/": answered only to callers on this machine (<see cref="LoopbackGuard"/>)
/// carrying the admin key, either in the <see cref="AdminKey.Header"/> header or through a login that
/// set a <see cref="DashboardLogins"/> cookie. Every page is plain HTML with inline SVG.
/// </summary>
internal sealed class DashboardEndpoints(
    DashboardPages pages, DashboardLogins logins, AdminKey adminKey, GameRegistry games, TimeProvider time, ILogger<DashboardEndpoints> log)
{
    /// <summary>The default range: this many days up to today.</summary>
    public const int DefaultDays = 30;

    /// <summary>The longest range a page is drawn for.</summary>
    public const int MaxDays = 400;

    // Nothing but the page itself: no script, no outside resource, no framing, forms only back to this server.
    private const string Policy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static void Map(WebApplication app)
    {
        app.MapPost("/admin/login", (HttpContext context, DashboardEndpoints dashboard) => dashboard.LoginAsync(context));
        app.MapPost("/admin/logout", (HttpContext context, DashboardEndpoints dashboard) => dashboard.Logout(context));
        // One route for each entry of DashboardHtml.Pages, so a new page needs an entry there and
        // a matching case in DashboardPages.Render. The empty path maps to "/admin/" itself. Each
        // handler keeps its own path, as a foreach variable is new in every round.
        foreach (var (path, _) in DashboardHtml.Pages)
        {
            app.MapGet("/admin/" + path, (HttpContext context, DashboardEndpoints dashboard) => dashboard.Page(context, path));
        }
    }

    private IResult Page(HttpContext context, string path)
    {
        Operations.HubRequestInfo.Name(context, "dashboard");
        if (Refusal(context) is { } refused)
        {
            return refused;
        }
        var (filter, problem) = ReadFilter(context.Request.Query);
        // A null filter means there is no game to show, and ReadFilter then always gives a reason.
        // With a filter, a non-null problem is only a note that Begin prints above the heading.
        if (filter is null)
        {
            return Html(context, StatusCodes.Status404NotFound, DashboardHtml.Plain("Not served", problem!));
        }
        // The path came from this same array when the route was mapped, so the search finds its
        // entry.
        var title = Array.Find(DashboardHtml.Pages, p => p.Path == path).Title;
        var html = DashboardHtml.Begin(path, title, filter, games.GameIds, problem);
        pages.Render(path, html, filter);
        return Html(context, StatusCodes.Status200OK, DashboardHtml.End(html));
    }

    private async Task<IResult> LoginAsync(HttpContext context)
    {
        Operations.HubRequestInfo.Name(context, "dashboardLogin");
        if (LoopbackGuard.Refusal(context) is { } notLocal)
        {
            log.LogWarning("Dashboard login refused to {Caller}: {Reason}", context.Connection.RemoteIpAddress, notLocal);
            return Html(context, StatusCodes.Status403Forbidden, DashboardHtml.Plain("Refused", notLocal));
        }
        // The key stays null when the body is not a form, cannot be read, or holds no "key" field
        // or several of them. Matches answers false for null, so these cases end in the same 403
        // as a wrong key.
        string? key = null;
        if (context.Request.HasFormContentType)
        {
            try
            {
                var form = await context.Request.ReadFormAsync(context.RequestAborted);
                key = form["key"].Count == 1 ? form["key"][0] : null;
            }
            catch (InvalidDataException e)
            {
                log.LogWarning("Dashboard login form unreadable: {Problem}", e.Message);
            }
        }
        if (!adminKey.Matches(key))
        {
            log.LogWarning("Dashboard login with a wrong or missing key from {Caller}", context.Connection.RemoteIpAddress);
            return Html(context, StatusCodes.Status403Forbidden,
                DashboardHtml.Login(adminKey.IsSet ? "That is not the admin key." : "No admin key is configured on this server (Hub:AdminKey)."));
        }
        // The cookie carries what Start returned, not the admin key, and its age limit is the
        // lifetime that DashboardLogins declares.
        context.Response.Cookies.Append(DashboardLogins.Cookie, logins.Start(), CookieOptions(context, DashboardLogins.Lifetime));
        log.LogInformation("Dashboard login from {Caller}", context.Connection.RemoteIpAddress);
        // The browser follows with a GET, so reloading the page it lands on does not send the key
        // form again.
        return Results.Redirect("/admin/");
    }

    private IResult Logout(HttpContext context)
    {
        Operations.HubRequestInfo.Name(context, "dashboardLogout");
        // The login is ended on the server as well as in the browser; deleting the cookie alone
        // would leave a copied value to DashboardLogins.
        logins.End(context.Request.Cookies[DashboardLogins.Cookie]);
        // A browser drops a cookie only when the path matches the one it was set with, so both
        // calls take their options from CookieOptions.
        context.Response.Cookies.Delete(DashboardLogins.Cookie, CookieOptions(context, TimeSpan.Zero));
        return Html(context, StatusCodes.Status200OK, DashboardHtml.Login("Logged out."));
    }

    /// <summary>Null when the caller may see the pages; else the refusal, a login form for a local browser.</summary>
    private IResult? Refusal(HttpContext context)
    {
        if (LoopbackGuard.Refusal(context) is { } notLocal)
        {
            log.LogWarning("Dashboard refused to {Caller}: {Reason}", context.Connection.RemoteIpAddress, notLocal);
            return Html(context, StatusCodes.Status403Forbidden, DashboardHtml.Plain("Refused", notLocal));
        }
        // Cookie or header is enough. The cookie comes first, so a logged-in browser, which sends
        // no key header, never reaches the header check.
        if (logins.IsValid(context.Request.Cookies[DashboardLogins.Cookie]))
        {
            return null;
        }
        if (adminKey.Refusal(context.Request) is not { } noKey)
        {
            return null;
        }
        log.LogWarning("Dashboard refused to {Caller}: {Reason}", context.Connection.RemoteIpAddress, noKey);
        // The form is shown without an error, since the visitor may simply not have logged in yet;
        // the reason goes only to the log.
        return Html(context, StatusCodes.Status403Forbidden, DashboardHtml.Login(null));
    }

    /// <summary>The game and days asked for; a malformed or too long range falls back to the default with a note.</summary>
    private (DashboardFilter? Filter, string? Problem) ReadFilter(IQueryCollection query)
    {
        string? problem = null;
        var served = games.GameIds;
        int gameId;
        if (query.ContainsKey("game"))
        {
            if (!int.TryParse(query["game"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out gameId)
                || !served.Contains(gameId))
            {
                return (null, "That game is not served here.");
            }
        }
        else if (served.Count > 0)
        {
            // Without a game in the query the lowest served id is taken, which is also the first
            // option in the page's game list.
            gameId = served.Min();
        }
        else
        {
            return (null, "No game is configured on this server.");
        }
        // Days are UTC days, as in DashboardFilter, so near midnight "today" can differ from the
        // date on the viewer's clock.
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        var to = ReadDay(query, "to", today, ref problem);
        // The end day is read first because the default start hangs on it: to=2026-05-30 alone
        // gives from=2026-05-01, which is 30 days with both ends counted.
        var from = ReadDay(query, "from", to.AddDays(1 - DefaultDays), ref problem);
        // Both ends count, so a difference of 399 is a range of 400 days and still passes, while
        // 400 would be 401 days and falls back.
        if (from > to || to.DayNumber - from.DayNumber >= MaxDays)
        {
            // This note replaces any that ReadDay left, and both ends are reset, even one that was
            // valid.
            problem = string.Create(CultureInfo.InvariantCulture,
                $"The range must start before it ends and span at most {MaxDays} days; showing the last {DefaultDays} days instead.");
            (from, to) = (today.AddDays(1 - DefaultDays), today);
        }
        return (new DashboardFilter(gameId, from, to), problem);
    }

    /// <summary>
    /// Missing and empty values both give the fallback without a note, as a cleared date field is
    /// submitted empty. Parsing is exact: "2026-5-1" is rejected. If both dates are malformed, the
    /// note about "from" remains, being read last.
    /// </summary>
    private static DateOnly ReadDay(IQueryCollection query, string name, DateOnly fallback, ref string? problem)
    {
        var text = query[name].ToString();
        if (text.Length == 0)
        {
            return fallback;
        }
        if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            return day;
        }
        problem = $"“{name}” must be a date like 2026-12-31; it was left at {SvgChart.Date(fallback)}.";
        return fallback;
    }

    /// <summary>
    /// Used for setting and for deleting the login cookie. Secure follows the scheme of the
    /// request, so the cookie can also be set over plain http. The path "/admin" covers every page
    /// as well as login and logout.
    /// </summary>
    private static CookieOptions CookieOptions(HttpContext context, TimeSpan lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = "/admin",
        MaxAge = lifetime,
        IsEssential = true,
    };

    /// <summary>
    /// Headers are set here, before the returned result runs and starts the response; afterwards
    /// they could no longer change. With "no-store" the browser keeps no copy of the figures in its
    /// cache.
    /// </summary>
    private static IResult Html(HttpContext context, int status, string body)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.CacheControl = "no-store";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        return Results.Text(body, "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
