/*
 * Builds the dashboard's HTML as text in a StringBuilder that is handed from step to step. Head
 * leaves the body element open; Begin, Login and Plain each open main after it, and End closes
 * both and returns the string, so End has to come last and only once. Between Begin and End a page
 * appends its content, with Tiles, Table and How as building blocks. These encode the texts they
 * are given, so callers pass plain text. The links and the filter form carry game, from and to,
 * the query names DashboardEndpoints reads back.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// The frame every dashboard page shares: navigation, the game and date form, and the style sheet, all
/// inside the page (nothing is loaded from anywhere, so the pages work offline and under a strict policy).
/// </summary>
internal static class DashboardHtml
{
    /// <summary>The pages in navigation order: path under /admin/ and title.</summary>
    public static readonly (string Path, string Title)[] Pages =
    [
        ("", "Level funnel"), ("sessions", "Sessions"), ("tuning", "Live tuning"),
        ("acquisition", "Attribution and payments"), ("players", "New and returning"),
    ];

    /// <summary>
    /// The class names here are tied to the markup written below (filter, tiles, tile, table, how,
    /// error, login, empty), so rename them in both places. The literal is not interpolated, which
    /// lets the CSS braces stand single. The policy sent with each page allows inline styles but no
    /// outside style sheet.
    /// </summary>
    private const string Style = """
        *{box-sizing:border-box}body{margin:0;font:15px/1.45 system-ui,-apple-system,"Segoe UI",sans-serif;color:#1d2330;background:#f4f6fa}
        header{background:#1d2b4a;color:#fff;padding:.6rem 1rem;display:flex;flex-wrap:wrap;gap:.4rem 1.2rem;align-items:center}
        header b{font-size:1.05rem}nav{display:flex;flex-wrap:wrap;gap:.3rem}
        nav a{color:#cfe0ff;text-decoration:none;padding:.2rem .5rem;border-radius:4px}nav a[aria-current]{background:#3b6fd8;color:#fff}
        main{max-width:1100px;margin:0 auto;padding:1rem}h1{font-size:1.4rem;margin:.2rem 0 .8rem}
        form.filter{display:flex;flex-wrap:wrap;gap:.5rem 1rem;align-items:end;background:#fff;padding:.7rem;border-radius:6px;margin-bottom:1rem}
        form.filter label{display:flex;flex-direction:column;font-size:.8rem;color:#555}
        input,select,button{font:inherit;padding:.25rem .4rem}button{background:#3b6fd8;color:#fff;border:0;border-radius:4px;padding:.35rem .9rem}
        .tiles{display:grid;grid-template-columns:repeat(auto-fit,minmax(150px,1fr));gap:.7rem;margin-bottom:1rem}
        .tile{background:#fff;border-radius:6px;padding:.6rem .8rem}.tile b{display:block;font-size:1.5rem}.tile span{color:#555;font-size:.85rem}
        figure.chart{background:#fff;border-radius:6px;margin:0 0 1rem;padding:.7rem}figure svg{width:100%;max-width:680px;height:auto;display:block}
        figcaption{font-weight:600;margin-bottom:.4rem;display:flex;flex-wrap:wrap;gap:.3rem 1rem}
        .legend{font-weight:400;font-size:.85rem;display:flex;gap:.8rem}.legend i{display:inline-block;width:.8em;height:.8em;margin-right:.3em;border-radius:2px}
        svg text{font-size:13px;fill:#333}
        .table{overflow-x:auto;background:#fff;border-radius:6px;margin-bottom:1rem}table{border-collapse:collapse;width:100%}
        th,td{padding:.35rem .6rem;text-align:right;border-bottom:1px solid #e3e7ee;white-space:nowrap}th:first-child,td:first-child{text-align:left}
        th{background:#eef1f7;font-weight:600}.how{background:#fffbe8;border-left:4px solid #d89b2b;padding:.6rem .9rem;border-radius:4px;font-size:.92rem}
        .how p{margin:.3rem 0}.error{background:#fdecea;border-left:4px solid #d2553f;padding:.6rem .9rem;border-radius:4px;margin-bottom:1rem}
        .login{max-width:360px;margin:3rem auto;background:#fff;padding:1.2rem;border-radius:6px}.login input{width:100%;margin:.4rem 0 .8rem}
        .empty{color:#666;font-style:italic}
        @media (max-width:600px){svg text{font-size:18px}main{padding:.6rem}h1{font-size:1.2rem}body{font-size:14px}th,td{padding:.3rem .4rem}}
        """;

    /// <summary>
    /// Null becomes empty text. Quotes are escaped along with angle brackets and ampersands, so the
    /// result fits inside a quoted attribute as well as between tags. Encode once only: a second
    /// pass would turn "&amp;amp;" into "&amp;amp;amp;" and show the entity to the reader.
    /// </summary>
    public static string Encode(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>Starts a page: head, header with navigation, the filter form and the page's heading.</summary>
    public static StringBuilder Begin(string path, string title, DashboardFilter filter, IReadOnlyCollection<int> games, string? problem)
    {
        var html = Head(title);
        html.Append("<header><b>Quillmoor hub</b><nav>");
        foreach (var (pagePath, pageTitle) in Pages)
        {
            // Each link repeats the current game and dates, so changing pages keeps the selection.
            // The query is encoded because its "&" stands in an attribute. The aria-current
            // attribute marks the open page and is also what the style sheet highlights.
            html.Append("<a href=\"/admin/").Append(pagePath).Append('?').Append(Encode(Query(filter))).Append('"')
                .Append(pagePath == path ? " aria-current=\"page\"" : "").Append('>').Append(Encode(pageTitle)).Append("</a>");
        }
        // Logging out is a form and not a link because the route is mapped for POST only.
        html.Append("</nav><form method=\"post\" action=\"/admin/logout\" style=\"margin-left:auto\"><button>Log out</button></form></header><main>");
        // Submitting with GET puts the three fields into the address, so a chosen view can be
        // reloaded or bookmarked. The path is that of the current page, which keeps the user on
        // it.
        html.Append("<form class=\"filter\" method=\"get\" action=\"/admin/").Append(path).Append("\"><label>Game<select name=\"game\">");
        // Sorted here, as the collection promises no order. DashboardEndpoints accepts only served
        // ids, so one option matches the filter and is preselected.
        foreach (var game in games.Order())
        {
            html.Append(CultureInfo.InvariantCulture, $"<option value=\"{game}\"").Append(game == filter.GameId ? " selected" : "")
                .Append(CultureInfo.InvariantCulture, $">{game}</option>");
        }
        // The fields show the range in use, not the text that was asked for: after a fallback they
        // hold the replaced dates. A date input takes only the yyyy-MM-dd form and stays blank
        // otherwise.
        html.Append("</select></label><label>From<input type=\"date\" name=\"from\" value=\"").Append(SvgChart.Date(filter.From))
            .Append("\"></label><label>To<input type=\"date\" name=\"to\" value=\"").Append(SvgChart.Date(filter.To))
            .Append("\"></label><button>Show</button></form>");
        if (problem is not null)
        {
            html.Append("<p class=\"error\">").Append(Encode(problem)).Append("</p>");
        }
        html.Append("<h1>").Append(Encode(title)).Append("</h1>");
        return html;
    }

    /// <summary>
    /// Closes what Head and the caller's main tag opened; other elements must already be closed by
    /// whoever wrote them.
    /// </summary>
    public static string End(StringBuilder html) => html.Append("</main></body></html>").ToString();

    /// <summary>The login form, alone on its page; <paramref name="problem"/> says why the last attempt failed.</summary>
    public static string Login(string? problem)
    {
        // Head is used without Begin, so this page has no navigation or filter; a visitor who is
        // not logged in has no DashboardFilter to fill them from.
        var html = Head("Admin login");
        html.Append("<main><form class=\"login\" method=\"post\" action=\"/admin/login\"><h1>Admin login</h1>");
        if (problem is not null)
        {
            html.Append("<p class=\"error\">").Append(Encode(problem)).Append("</p>");
        }
        // LoginAsync reads the field by its name, "key", so the two must change together. The id
        // serves only the label.
        html.Append("<label for=\"key\">Admin key</label><input id=\"key\" name=\"key\" type=\"password\" autocomplete=\"current-password\" required autofocus>")
            .Append("<button>Log in</button></form>");
        return End(html);
    }

    /// <summary>A page that only says why nothing is shown.</summary>
    public static string Plain(string title, string message) =>
        End(Head(title).Append("<main><h1>").Append(Encode(title)).Append("</h1><p class=\"error\">").Append(Encode(message)).Append("</p>"));

    /// <summary>Tiles of headline figures.</summary>
    public static void Tiles(StringBuilder html, params (string Label, string Value)[] tiles)
    {
        html.Append("<div class=\"tiles\">");
        foreach (var (label, value) in tiles)
        {
            // The value is written before its label, since the style sheet shows the bold part as
            // a large line on top. Numbers arrive as text already formatted by the caller.
            html.Append("<div class=\"tile\"><b>").Append(Encode(value)).Append("</b><span>").Append(Encode(label)).Append("</span></div>");
        }
        html.Append("</div>");
    }

    /// <summary>A table; the first column is text, the others are figures.</summary>
    public static void Table(StringBuilder html, string id, string[] headings, IEnumerable<string[]> rows)
    {
        // The id is written as given, so it must be fit for an attribute and unique on the page.
        // Left alignment of the first column comes from the style sheet, not from a class on the
        // cells. A row's length is not compared with the headings, so callers keep the two equal.
        html.Append("<div class=\"table\"><table id=\"").Append(id).Append("\"><thead><tr>");
        foreach (var heading in headings)
        {
            html.Append("<th>").Append(Encode(heading)).Append("</th>");
        }
        html.Append("</tr></thead><tbody>");
        // The rows may be a lazy sequence, so whether there were any is noted during the single
        // pass instead of being counted beforehand.
        var any = false;
        foreach (var row in rows)
        {
            any = true;
            html.Append("<tr>");
            foreach (var cell in row)
            {
                html.Append("<td>").Append(Encode(cell)).Append("</td>");
            }
            html.Append("</tr>");
        }
        // The empty row spans the whole table: with five headings it gets colspan="5". Without it
        // a page with no data would show bare headings.
        if (!any)
        {
            html.Append(CultureInfo.InvariantCulture, $"<tr><td colspan=\"{headings.Length}\" class=\"empty\">nothing arrived in this range</td></tr>");
        }
        html.Append("</tbody></table></div>");
    }

    /// <summary>How the page's figures come from what the clients send; the paragraphs are this server's own text.</summary>
    public static void How(StringBuilder html, params string[] paragraphs)
    {
        html.Append("<section class=\"how\"><h2 style=\"font-size:1rem;margin:.2rem 0\">How these figures are made</h2>");
        foreach (var paragraph in paragraphs)
        {
            // Paragraphs are encoded like other text, so markup in them would appear literally.
            html.Append("<p>").Append(Encode(paragraph)).Append("</p>");
        }
        html.Append("</section>");
    }

    /// <summary>
    /// Gives, for example, "game=7&amp;from=2026-05-01&amp;to=2026-05-30", not yet encoded for
    /// HTML. ReadDay in DashboardEndpoints parses these dates with an exact yyyy-MM-dd pattern, so
    /// SvgChart.Date has to keep writing that form.
    /// </summary>
    public static string Query(DashboardFilter filter) =>
        string.Create(CultureInfo.InvariantCulture, $"game={filter.GameId}&from={SvgChart.Date(filter.From)}&to={SvgChart.Date(filter.To)}");

    /// <summary>
    /// The capacity of 16 * 1024 characters leaves room for the style sheet and some content before
    /// the builder must grow. The empty data: icon keeps browsers from asking the server for a
    /// favicon, and the page policy permits data: images.
    /// </summary>
    private static StringBuilder Head(string title) =>
        new StringBuilder(16 * 1024).Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\"><link rel=\"icon\" href=\"data:,\"><title>")
            .Append(Encode(title)).Append(" · Quillmoor hub</title><style>").Append(Style).Append("</style></head><body>");
}
