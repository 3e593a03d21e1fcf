/*
 * Checks how FloorLook turns its JSON text into look values, by editing the shipped text in
 * memory, parsing it and comparing the result with FloorLook.BuiltIn(). The tests share
 * Differences, which lists by reflection the properties in which two looks differ, so an empty
 * list means that the fallback or the shipped value held. Messages are checked on two sides: on
 * the look's own Errors and in the log that the TestHost collects. The host is created with the
 * test object, before a test parses anything, and is disposed after it.
 */
using System.Collections;
using System.Reflection;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Content;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>
/// The floor's look file: the shipped file is the built-in look, a bad field is one logged error naming the file and
/// the field and keeps its built-in value, an unknown field is a warning, a missing file gives the built-in look.
/// </summary>
public sealed class FloorLookTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the content file again on each access. A missing file throws here, so a test stops
    /// instead of parsing nothing.
    /// </summary>
    private static string ShippedText => ContentFiles.ReadText(FloorLook.DefaultPath) ?? throw new InvalidOperationException("no look file");

    // Each row edits the shipped file once: what to find, what to write instead, the field the one error names (none
    // for a clean edit) and the warning it gives (none).
    public static TheoryData<string, string, string?, string?> Edits => new()
    {
        { "", "", null, null },
        { "\"gunman\": [0.25, 0.95, 0.35]", "\"gunman\": [1.25, 0.95, 0.35]", "hpBars.gunman", null },
        { "\"crate\": [0.85, 0.5, 0.18]", "\"crate\": [0.85, 0.5]", "rooms.crate", null },
        { "\"pillar\": [0.22, 0.25, 0.37]", "\"pillar\": \"#3840FF\"", "rooms.pillar", null },
        { "\"shirt\": [0.62, 0.22, 0.9]", "\"shirt\": [0.62, \"a lot\", 0.9]", "enemies.ranged.shirt", null },
        { "\"runnerShade\": 0.85", "\"runnerShade\": \"dark\"", "rooms.runnerShade", null },
        { "\"padShade\": 0.8", "\"padShade\": 1.5", "rooms.padShade", null },
        { "\"shaft\": { \"post\": [0.42, 0.46, 0.54], \"rail\": [0.3, 0.34, 0.42] }", "\"shaft\": [1]", "shaft", null },
        { ", \"firstAidCross\": [0.95, 0.1, 0.12]", "", "pickups.firstAidCross", null },
        { "{ \"ground\": [0.5, 0.43, 0.35], \"wall\": [0.5, 0.28, 0.2] }", "7", "rooms.palette[0]", null },
        { "\"wall\": [0.17, 0.3, 0.36]", "\"wall\": null", "rooms.palette[1].wall", null },
        { "\"lifetime\": [0.6, 1.1]", "\"lifetime\": [1.1, 0.6]", "elevator.readySparkles.lifetime", null },
        { "\"looping\": true, \"playOnEnable\": false", "\"looping\": true, \"playOnEnable\": \"no\"", "enemies.stun.playOnEnable", null },
        { "\"pedestal\": [1.0, 0.78, 0.2]", "\"pedestal\": [1.0, 0.78]", "pickups.pedestal", null },
        { "\"burst\": 220", "\"burst\": -3", "floorCleared.confetti.burst", null },
        { "\"coneAngle\": 25", "\"coneAngle\": 270", "elevator.readySparkles.coneAngle", null },
        { "\"padShade\": 0.8,", "\"padShade\": 0.8, \"carpet\": [1, 0, 0],", null, "rooms.carpet is not a known field" },
        { "\"emissionRate\": 10,", "\"emissionRate\": 10, \"spin\": 3,", null, "pickups.orbSparkles.spin is not a known field" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditIsNamedInOneErrorAndKeepsTheBuiltInLook(string find, string replace, string? errorField, string? warning)
    {
        string text = ShippedText;
        // The first row has an empty find and parses the shipped text unedited; string.Replace
        // would throw on an empty search text.
        if (find.Length > 0)
        {
            // Replace returns the text unchanged when nothing matches, so without this check a row
            // whose search text has gone stale would parse a clean file and mislead. When a value
            // in the shipped file changes, the rows that quote it must change too.
            Assert.Contains(find, text);
            text = text.Replace(find, replace, StringComparison.Ordinal);
        }

        // The second argument is the name that messages begin with; the text itself comes from the
        // first.
        var look = FloorLook.Parse(text, "look.json");

        // Holds for every row, clean or not: a rejected field falls back to its built-in value, an
        // unknown one changes nothing, and the fields around it keep the shipped values, which
        // equal the built-in ones.
        Assert.Empty(Differences(look, FloorLook.BuiltIn()));
        if (errorField is null)
        {
            Assert.True(look.IsValid, string.Join("\n", look.Errors));
        }
        else
        {
            var error = Assert.Single(look.Errors);
            // The space after the field name ends the match, so a row expecting rooms.palette[1]
            // could not pass on an error about rooms.palette[1].wall.
            Assert.StartsWith($"look.json: {errorField} ", error, StringComparison.Ordinal);
        }
        // The look's errors and the logged ones must agree in number, order and text, so nothing
        // is logged twice or kept silent.
        Assert.Equal(look.Errors, _host.Errors);
        var warnings = _host.LogLines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message).ToList();
        if (warning is null)
            Assert.Empty(warnings);
        else
            Assert.Equal($"look.json: {warning}; it is ignored.", Assert.Single(warnings));
    }

    [Fact]
    public void TheShippedFileIsTheBuiltInLook()
    {
        var look = FloorLook.Load();
        Assert.True(look.IsValid, string.Join("\n", look.Errors));
        Assert.Empty(Differences(look, FloorLook.BuiltIn()));
    }

    [Fact]
    public void AMissingFileGivesTheBuiltInLookWithOneError()
    {
        var look = FloorLook.Load("Flow/none.json");
        var error = Assert.Single(look.Errors);
        Assert.StartsWith("Flow/none.json: ", error, StringComparison.Ordinal);
        // Looks for the one message among the logged errors and does not demand that it stands
        // there alone.
        Assert.Contains(error, _host.Errors);
        Assert.Empty(Differences(look, FloorLook.BuiltIn()));
    }

    [Fact]
    public void AFileThatIsNotAnObjectGivesTheBuiltInLook()
    {
        // The text is valid JSON but its root is an array, so no field can be read and a single
        // error covers the whole file.
        var look = FloorLook.Parse("[1, 2]", "look.json");
        Assert.Single(look.Errors);
        Assert.Empty(Differences(look, FloorLook.BuiltIn()));
    }

    [Fact]
    public void AuthoredValuesAreUsedAndAParticleEntryKeepsWhatItLeavesOut()
    {
        // These replacements have no Contains check before them; a stale search text shows up in
        // the value assertions below. The fourth number of crate is its alpha, and burst is added
        // to an entry that does not set it in the shipped text.
        string text = ShippedText
            .Replace("\"crate\": [0.85, 0.5, 0.18]", "\"crate\": [0.1, 0.2, 0.3, 0.4]", StringComparison.Ordinal)
            .Replace("\"padShade\": 0.8", "\"padShade\": 0.5", StringComparison.Ordinal)
            .Replace("\"color\": [0.5, 1.0, 0.6]", "\"color\": [0, 0, 1], \"burst\": 4", StringComparison.Ordinal)
            .Replace("\"hair\": [1.0, 0.82, 0.15]", "\"hair\": [0, 0, 0]", StringComparison.Ordinal);

        var look = FloorLook.Parse(text, "look.json");

        Assert.True(look.IsValid, string.Join("\n", look.Errors));
        var builtIn = FloorLook.BuiltIn();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), look.Crate);
        Assert.Equal(0.5f, look.PadShade);
        // The with expression copies the built-in entry and changes two values, so equality also
        // proves that the rest of the entry stayed built-in.
        Assert.Equal(builtIn.ReadySparkles with { StartColor = new Color(0f, 0f, 1f), Burst = 4 }, look.ReadySparkles);
        Assert.Equal(builtIn.Gunman with { Hair = new Color(0f, 0f, 0f) }, look.Gunman);
        // Sorted because reflection promises no order of properties. The exact list shows that the
        // four edits touched nothing else.
        Assert.Equal(["Crate", "Gunman", "PadShade", "ReadySparkles"], Differences(look, builtIn).Order());
    }

    // The public look properties whose values differ (lists compared item by item).
    private static List<string> Differences(FloorLook a, FloorLook b)
    {
        var differences = new List<string>();
        foreach (var property in typeof(FloorLook).GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            object? x = property.GetValue(a), y = property.GetValue(b);
            // Lists are compared by their items, since Equals on two separate list objects would
            // compare references. If either side is null the pattern fails and Equals decides,
            // which copes with null.
            bool same = x is IEnumerable xs && y is IEnumerable ys
                ? xs.Cast<object?>().SequenceEqual(ys.Cast<object?>())
                : Equals(x, y);
            if (!same)
                differences.Add(property.Name);
        }
        // Guards against an empty pass: if reflection found no properties, the loop would report
        // no differences for any two looks.
        Assert.NotEmpty(typeof(FloorLook).GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
        return differences;
    }
}
