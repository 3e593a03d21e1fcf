/*
 * Tests the logger's switch, its severity threshold and the layout of its lines. A message reaches
 * the host when the static IsDebugModeOn is on and its level is not below the logger's threshold.
 * WriteAll sends one message per level, and the tests compare what the host captured. The switch
 * is shared by all loggers, so tests that expect output turn it on after the host has been
 * created.
 */
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Tests.Logging;

public sealed class ZetLogTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void WriteAll(ZetLog log)
    {
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");
    }

    [Fact]
    public void NothingIsWrittenWhileTheSwitchIsOff()
    {
        Assert.False(ZetLog.IsDebugModeOn);
        // A threshold of None lets all four levels through, so the empty log can only come from
        // the switch.
        WriteAll(new ZetLog("Quiet", DebugLevels.None));
        Assert.Empty(_host.LogLines);
    }

    /// <summary>
    /// Exception and Error both leave just the error message, while Special lies above the four
    /// levels and drops even that.
    /// </summary>
    [Theory]
    [InlineData(DebugLevels.None, "d,i,w,e")]
    [InlineData(DebugLevels.Debug, "d,i,w,e")]
    [InlineData(DebugLevels.Info, "i,w,e")]
    [InlineData(DebugLevels.Warning, "w,e")]
    [InlineData(DebugLevels.Exception, "e")]
    [InlineData(DebugLevels.Error, "e")]
    [InlineData(DebugLevels.Special, "")]
    public void TheThresholdDropsLessSevereMessages(DebugLevels threshold, string expected)
    {
        ZetLog.IsDebugModeOn = true;
        WriteAll(new ZetLog("", threshold));
        // Each test message is a single letter at the end of its line, so the last character
        // identifies it whatever the prefix.
        var texts = _host.LogLines.Select(l => l.Message[^1..]);
        Assert.Equal(expected, string.Join(",", texts));
    }

    [Fact]
    public void EachLevelGoesOutAtItsConsoleSeverity()
    {
        ZetLog.IsDebugModeOn = true;
        WriteAll(new ZetLog("ZetHub", DebugLevels.Debug));
        // Debug messages go out as warnings and are told apart by the [DEBUG] mark in front.
        Assert.Equal(
            [
                (LogSeverity.Warning, "[DEBUG] [ZetHub] : d"),
                (LogSeverity.Info, "[ZetHub] : i"),
                (LogSeverity.Warning, "[ZetHub] : w"),
                (LogSeverity.Error, "[ZetHub] : e"),
            ],
            _host.LogLines);
    }

    /// <summary>
    /// A null component or tag is treated like an empty one. The space before the colon belongs to
    /// the component part, so a line with a tag has none there.
    /// </summary>
    [Theory]
    [InlineData("ZetHub", "", "[ZetHub] : text")]
    [InlineData("ZetHub", null, "[ZetHub] : text")]
    [InlineData("ZetHub", "ApplyQualitySettings", "[ZetHub] [ApplyQualitySettings]: text")]
    [InlineData("", "", ": text")]
    [InlineData(null, "", ": text")]
    [InlineData(null, "Tag", "[Tag]: text")]
    public void LinesAreComponentThenTagThenText(string? component, string? prefix, string expected)
    {
        ZetLog.IsDebugModeOn = true;
        new ZetLog(component, DebugLevels.Info).Info("text", prefix!);
        Assert.Equal(expected, Assert.Single(_host.LogLines).Message);
    }

    [Fact]
    public void ComponentNameReadsBracketedAndStoresRaw()
    {
        var log = new ZetLog(null, DebugLevels.Info);
        Assert.Equal("", log.ComponentName);
        log.ComponentName = "Store";
        // The getter adds the brackets and a trailing space, so the name can be put straight in
        // front of the text; an empty name gives nothing at all.
        Assert.Equal("[Store] ", log.ComponentName);
        log.ComponentName = "";
        Assert.Equal("", log.ComponentName);
    }

    [Fact]
    public void TheDebugLogOptionTurnsTheSwitchOnAndANewHostTurnsItOff()
    {
        // Options without --debug-log leave the switch as it was, here off.
        ZetLog.ApplyStartupOptions(["--frames", "3"]);
        Assert.False(ZetLog.IsDebugModeOn);
        ZetLog.ApplyStartupOptions(["--debug-log"]);
        Assert.True(ZetLog.IsDebugModeOn);
        // Dispose runs again when the test ends, so the host has to accept being disposed twice.
        _host.Dispose();
        using var next = new TestHost();
        Assert.False(ZetLog.IsDebugModeOn);
    }
}
