/*
 * Turns the argument array into a HubServerOptions in one pass from left to right. Flags without a
 * value are handled first, then unknown names are turned away, and only then is the following
 * argument taken as the value. Problems go into the caller's error list as text and parsing
 * carries on, so the caller has to look at that list to learn what was skipped. Repeated
 * single-value options keep the last accepted value, while URLs, games and seeded settings
 * accumulate. Values are checked only in part here: the base path is normalized and the settings
 * are read when HubServerApp uses the options.
 */
using System.Globalization;

namespace Quillmoor.HubServer;

/// <summary>The program's options. A bad option is reported and skipped; the rest still apply.</summary>
internal static class HubCommandLine
{
    /// <summary>
    /// The defaults named here are set outside this class, so a change to one has to be made in
    /// both places. A new option needs a line here, its name in the list of known names in Parse,
    /// and a case in the switch.
    /// </summary>
    public const string Usage = """
        Quillmoor hub server: the tracker backend for the SDK's client.
          --urls URL[;URL]       where to listen (default http://127.0.0.1:5080; http://127.0.0.1:0 picks a free port)
          --db PATH              SQLite database file (default hubserver.db)
          --postgres CONN        a PostgreSQL database instead (Npgsql form: Host=...;Port=...;Username=...;Database=...),
                                 which several instances can share; better from the configuration key ConnectionStrings:Hub,
                                 e.g. the environment variable ConnectionStrings__Hub, which keeps a password out of the
                                 process list
          --base-path PATH       path of the endpoints (default /tracker)
          --game ID=SECRET       a game and its secret key (repeatable; also Hub:Games:ID in configuration,
                                 e.g. the environment variable Hub__Games__1, which keeps it out of the process list)
          --settings FILE        JSON {"gameSettings": {...}, "remoteSettings": {...}} seeded into every game at start
          --game-setting K=V     one game setting to seed (V is JSON, or plain text)
          --remote K=V           one remote setting to seed (V is JSON, or plain text)
          --sync full|normal     full (default): every answered write is on disk; normal: faster, but a power cut
                                 or an OS crash can lose the last answered writes (a crash of the server cannot)
          --admin-key KEY        key that /admin/summary asks for in the X-Admin-Key header (better: the configuration
                                 key Hub:AdminKey, e.g. the environment variable Hub__AdminKey)
          --log-format FORMAT    simple (default) or json: one JSON object per log line, every field apart
          --max-concurrent N     tracker requests of retrying clients worked on at once (default 256)
          --player-burst N       requests one player may make in a burst (default 60)
          --player-rate N        sustained requests per minute for one player (default 120)
          --backup DEST          copy the database (--db) to DEST with SQLite's online backup and exit; safe while
                                 a server runs on it (a PostgreSQL database is backed up with pg_dump)
          --faults               fault mode for tests: POST /admin/faults (from this machine only) with endpoint,
                                 count, kind=status|malformed|delay, status, afterStore=1|0 fails the next requests
          --help                 this text
        """;

    /// <summary>
    /// Drops the backup destination, so a caller of this overload cannot tell that --backup was
    /// given.
    /// </summary>
    public static HubServerOptions Parse(IReadOnlyList<string> args, List<string> errors, out bool helpWanted) =>
        Parse(args, errors, out helpWanted, out _);

    /// <param name="backupTo">The destination of <c>--backup</c>: the program copies the database there instead of serving.</param>
    public static HubServerOptions Parse(IReadOnlyList<string> args, List<string> errors, out bool helpWanted, out string? backupTo)
    {
        var options = new HubServerOptions();
        helpWanted = false;
        backupTo = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Parsing goes on after --help, so the options and errors that follow it are still
            // collected.
            if (name is "--help" or "-h")
            {
                helpWanted = true;
                continue;
            }
            if (name == "--faults")
            {
                options.FaultsEnabled = true;
                continue;
            }
            // Only the name is skipped, because nothing tells whether an unknown option has a
            // value: "--foo 5" reports both --foo and 5. A name listed here without its own case
            // below would land in the default branch and be stored as a game setting.
            if (name is not ("--urls" or "--db" or "--postgres" or "--base-path" or "--game" or "--settings" or "--game-setting" or "--remote" or "--sync"
                or "--admin-key" or "--log-format" or "--backup" or "--max-concurrent" or "--player-burst" or "--player-rate"))
            {
                errors.Add($"unknown option {name} ignored");
                continue;
            }
            // Only the last argument can fail this test. The next argument is taken as the value
            // whatever it looks like, so "--db --faults" names a database file "--faults" and
            // leaves the fault mode off.
            if (i + 1 >= args.Count)
            {
                errors.Add($"option {name} needs a value; ignored");
                continue;
            }
            // Moves the loop index past the value, so that it is not read as an option name in the
            // next round.
            var value = args[++i];
            switch (name)
            {
                case "--urls":
                    // Adds to the URLs given so far, and blank pieces vanish: "a; ;b" gives a and
                    // b. If the list stays empty, HubServerApp listens on its default URL.
                    options.Urls.AddRange(value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--db":
                    options.DatabasePath = value;
                    break;
                case "--postgres":
                    if (Store.PostgresEngine.IsConnectionString(value))
                    {
                        // Takes precedence over the configuration key ConnectionStrings:Hub, which
                        // HubServerApp uses only when this is null.
                        options.ConnectionString = value;
                    }
                    else
                    {
                        // Not echoed: the text may hold a password.
                        errors.Add("option --postgres needs a connection string with Host=...; ignored");
                    }
                    break;
                case "--base-path":
                    options.BasePath = value;
                    break;
                case "--sync":
                    // The match is exact and case-sensitive. A refused value leaves the setting as
                    // it was, be it the default or an earlier --sync.
                    if (value is "full" or "normal")
                    {
                        options.SyncEveryCommit = value == "full";
                    }
                    else
                    {
                        errors.Add($"option --sync needs full or normal; \"{value}\" ignored");
                    }
                    break;
                case "--max-concurrent" or "--player-burst" or "--player-rate":
                    // Three options share this check. Digits only are accepted, so "-5", "+5" and
                    // "1,000" fail, as does a number too large for an int; "0" parses but is
                    // stopped by the test for a positive limit.
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) && limit > 0)
                    {
                        if (name == "--max-concurrent")
                        {
                            options.MaxConcurrentRequests = limit;
                        }
                        else if (name == "--player-burst")
                        {
                            options.PlayerBurst = limit;
                        }
                        else
                        {
                            options.PlayerRequestsPerMinute = limit;
                        }
                    }
                    else
                    {
                        errors.Add($"option {name} needs a positive integer; \"{value}\" ignored");
                    }
                    break;
                case "--admin-key":
                    options.AdminKey = value;
                    break;
                case "--backup":
                    // Only recorded here; the copy is the caller's job, and the other options are
                    // still parsed as usual.
                    backupTo = value;
                    break;
                case "--log-format":
                    if (value is "simple" or "json")
                    {
                        options.JsonLogs = value == "json";
                    }
                    else
                    {
                        errors.Add($"option --log-format needs simple or json; \"{value}\" ignored");
                    }
                    break;
                case "--settings":
                    options.SettingsFile = value;
                    break;
                case "--game":
                    // The id may be negative but not zero, the same rule HubServerApp applies to
                    // games from configuration. The secret is everything after the first "=", so
                    // "7=ab=c" gives game 7 the secret "ab=c". The error leaves the text out,
                    // since it may contain the secret.
                    if (SplitPair(value) is { } game
                        && int.TryParse(game.Key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                        && id != 0 && game.Value.Length > 0)
                    {
                        // A repeated id replaces the earlier secret instead of throwing, and
                        // ReadGames later lets this entry override a configured game with the same
                        // id.
                        options.Games[id] = game.Value;
                    }
                    else
                    {
                        errors.Add("option --game needs ID=SECRET with a non-zero integer id and a non-empty secret; ignored");
                    }
                    break;
                default:
                    // Reached by --game-setting and --remote only. The key must not be empty but
                    // the value may be, so "K=" is accepted and "=x" is refused. Whether the value
                    // is JSON or plain text is not decided here.
                    if (SplitPair(value) is { } pair && pair.Key.Length > 0)
                    {
                        (name == "--remote" ? options.RemoteSettings : options.GameSettings).Add(pair);
                    }
                    else
                    {
                        errors.Add($"option {name} needs KEY=VALUE; \"{value}\" ignored");
                    }
                    break;
            }
        }
        return options;
    }

    /// <summary>
    /// Splits at the first "=" and trims nothing, so a value may contain further "=" signs: "a=b=c"
    /// gives "a" and "b=c". Null means there was no "=" at all; an empty key or value is passed on
    /// for the caller to judge.
    /// </summary>
    private static KeyValuePair<string, string>? SplitPair(string text)
    {
        var at = text.IndexOf('=', StringComparison.Ordinal);
        return at < 0 ? null : new(text[..at], text[(at + 1)..]);
    }
}
