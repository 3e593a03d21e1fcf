/*
 * Turns the command line into settings for the release run. Parse walks the arguments once and
 * stops at the first mistake, which it leaves in Problem instead of throwing. The caller must look
 * at Problem before using the other values.
 */
namespace Quillmoor.Tools.Packager;

/// <summary>The release tool's command line.</summary>
internal sealed class PackagerOptions
{
    public const string Usage = """
        usage: tools/release [--rid RID]... [--out DIR] [--check] [--runs N]
          --rid RID   a platform to build: linux-x64, win-x64, osx-arm64, osx-x64 (default: all four)
          --out DIR   where the archives go (default: dist/ in the repository)
          --check     unpack this machine's archive into an empty folder with an empty HOME, time its start-up
                      (needs a display) and play the headless bot from it
          --runs N    start-up runs to time with --check (default 5)
        """;

    /// <summary>
    /// Filled in the order of the --rid options, or with every released platform if none was given.
    /// </summary>
    public List<Platform> Platforms { get; } = new();

    /// <summary>
    /// Stays null without --out, and the caller then chooses the folder.
    /// </summary>
    public string? OutputFolder { get; private set; }

    public bool Check { get; private set; }

    public int StartUpRuns { get; private set; } = 5;

    public string? Problem { get; private set; }

    public static PackagerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PackagerOptions();
        for (int i = 0; i < args.Count && options.Problem is null; i++)
        {
            // Takes the next argument and moves i onto it, so the loop won't read it as an option.
            // For "--rid win-x64 --check", i goes from 0 to 1 here and the loop then goes on to
            // --check at 2. At the end of the list it returns null and leaves i alone.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--rid":
                    var rid = Value();
                    // A missing value arrives as null, matches no platform and ends up as a
                    // problem too.
                    if (Platform.FromRid(rid) is { } platform)
                        options.Platforms.Add(platform);
                    else
                        options.Problem = $"Unknown platform '{rid}'.";
                    break;
                case "--out":
                    options.OutputFolder = Value() ?? "";
                    if (options.OutputFolder.Length == 0)
                        options.Problem = "--out needs a folder.";
                    break;
                case "--check":
                    options.Check = true;
                    break;
                case "--runs":
                    // TryParse fails on null and on text that isn't a number, so a missing value,
                    // "abc", 0 and 101 all give the same message.
                    if (int.TryParse(Value(), out var runs) && runs is > 0 and <= 100)
                        options.StartUpRuns = runs;
                    else
                        options.Problem = "--runs needs a count from 1 to 100.";
                    break;
                default:
                    options.Problem = $"Unknown option '{args[i]}'.";
                    break;
            }
        }
        if (options.Platforms.Count == 0)
            options.Platforms.AddRange(Platform.All);
        return options;
    }
}
