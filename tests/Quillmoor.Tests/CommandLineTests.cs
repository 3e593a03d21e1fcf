/*
 * Command lines are parsed from plain strings and compared in two parts: Described turns the
 * settings that differ from the defaults into one line of text, and the problems are matched by
 * their opening words. Further tests hold the help text against the parser and check the build's
 * version. Nothing is launched; only CommandLine's static members and the parsed result are used.
 */
using System.Globalization;
using Quillmoor.App;

namespace Quillmoor.Quillmoor.Tests;

public sealed class CommandLineTests
{
    // What a parse set, beyond the defaults, in a fixed order; problems are checked apart.
    private static string Described(CommandLine c)
    {
        // Parts follow the order of these checks and not that of the arguments: "--soak 100 --seed
        // 7" is described as "seed=7 soak=100". An option without a line here goes unnoticed by
        // the parsing test.
        var parts = new List<string>();
        if (c.Help) parts.Add("help");
        if (c.Version) parts.Add("version");
        if (c.Verbose) parts.Add("verbose");
        if (c.DebugLog) parts.Add("debug-log");
        if (c.Headless) parts.Add("headless");
        if (c.Bot) parts.Add("bot");
        if (c.Frames is { } f) parts.Add("frames=" + f.ToString(CultureInfo.InvariantCulture));
        if (c.Seed is { } s) parts.Add("seed=" + s.ToString(CultureInfo.InvariantCulture));
        if (c.SizeGiven) parts.Add(string.Create(CultureInfo.InvariantCulture, $"size={c.WindowSize.Width}x{c.WindowSize.Height}"));
        if (c.HubUrl is { } url) parts.Add("hub=" + url);
        if (c.DataDirectory is { } dir) parts.Add("data=" + dir);
        // The default scene is left out, so an empty description means that nothing listed here
        // was set.
        if (c.Scene != "game") parts.Add("scene=" + c.Scene);
        if (c.Soak is { } soak) parts.Add("soak=" + soak.ToString(CultureInfo.InvariantCulture));
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Each case gives the command line, the expected description and the start of an expected
    /// problem, empty for none. "--hub-url --verbose" shows that an option isn't swallowed as the
    /// missing value of the one before it.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("--help", "help", "")]
    [InlineData("-h", "help", "")]
    [InlineData("--version", "version", "")]
    [InlineData("--verbose --headless --bot --frames 60000 --seed 7", "verbose headless bot frames=60000 seed=7", "")]
    [InlineData("--debug-log --headless", "debug-log headless", "")]
    [InlineData("--soak 100 --seed 7", "seed=7 soak=100", "")]
    [InlineData("--soak 0", "", "--soak wants a number of levels from 1 to 100000, not '0'")]
    [InlineData("--size 800x600", "size=800x600", "")]
    [InlineData("--size 100x600", "", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size", "", "Option --size needs a value")]
    [InlineData("--hub-url http://127.0.0.1:5080/tracker", "hub=http://127.0.0.1:5080/tracker", "")]
    [InlineData("--hub-url https://hub.example.org/t", "hub=https://hub.example.org/t", "")]
    [InlineData("--hub-url 127.0.0.1:5080/tracker", "", "--hub-url wants an absolute http or https URL, not '127.0.0.1:5080/tracker'")]
    [InlineData("--hub-url /tracker", "", "--hub-url wants an absolute http or https URL")]
    [InlineData("--hub-url ftp://hub.example.org/t", "", "--hub-url wants an absolute http or https URL")]
    [InlineData("--hub-url http:/broken", "", "--hub-url wants an absolute http or https URL")]
    [InlineData("--hub-url --verbose", "verbose", "Option --hub-url needs a value")]
    [InlineData("--data-dir=/tmp/q --scene floor", "data=/tmp/q scene=floor", "")]
    [InlineData("--scene scheduler", "scene=scheduler", "")]
    [InlineData("--scene characters", "scene=characters", "")]
    [InlineData("--scene nowhere", "", "--scene wants game, showcase, navigation, screens, game-screens, combat, floor, bombs, scheduler or characters, not 'nowhere'")]
    [InlineData("--frames 0 --seed x", "", "--frames wants a positive whole number, not '0'")]
    [InlineData("--fullscreen --help", "help", "Unknown option '--fullscreen'")]
    public void ParsesEachOptionAndReportsBadOnesWithoutStopping(string line, string described, string problem)
    {
        // Splitting at spaces means that no argument in a case can contain one; the empty line
        // becomes an empty array.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var parsed = CommandLine.Parse(args);

        Assert.Equal(described, Described(parsed));
        // An expected problem needs to match only one of those reported, and only its beginning.
        // "--frames 0 --seed x" therefore checks the message about frames, while its empty
        // description shows that the seed wasn't set either.
        if (problem.Length == 0)
            Assert.Empty(parsed.Problems);
        else
            Assert.Contains(parsed.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void TheHelpNamesEveryOptionTheParserKnows()
    {
        // Kept by hand: an option added to the parser must be added here too, or the missing help
        // goes unnoticed.
        string[] options = ["--help", "--version", "--verbose", "--debug-log", "--data-dir", "--size", "--headless", "--frames", "--seed", "--fixed-delta",
            "--screenshot", "--scene", "--bot", "--soak", "--bot-shots", "--hub-url", "--quality-level"];
        foreach (var option in options)
        {
            // The option must open a line after two spaces and be followed by a space or comma, so
            // the line for --bot-shots can't stand in for --bot.
            Assert.Matches("(?m)^  " + option + "[ ,]", CommandLine.HelpText);
            // Each named option is one the parser takes (a value after it where it wants one).
            Assert.DoesNotContain(CommandLine.Parse([option, "1"]).Problems, p => p.StartsWith("Unknown option '" + option + "'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheVersionIsTheBuildsInformationalVersion()
    {
        // Only the start is compared, which leaves room for a suffix added by the build.
        Assert.StartsWith("0.1.0", CommandLine.BuildVersion, StringComparison.Ordinal);
    }
}
