/*
 * Checks the services a host offers through static classes: Prefs, Application and Json. The
 * static calls act on the host that is currently running, so tests create a host first and then
 * use them without passing it along. To prove that something was saved, a test closes one host and
 * opens a second on the same temporary folder.
 */
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Core;

public sealed class HostServicesTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private sealed class SavesOnQuit : SceneComponent
    {
        /// <summary>
        /// Adds one to the stored value instead of setting a flag, so the result also shows how
        /// many times the handler ran.
        /// </summary>
        protected internal override void OnApplicationQuit() => Prefs.SetInt("quitCount", Prefs.GetInt("quitCount") + 1);
    }

    [Fact]
    public void PrefsWrittenThroughTheFacadeOutliveTheHost()
    {
        // This host has to be closed before the next one opens the same folder, so the values read
        // later come from disk and not from its memory.
        using (var host = new TestHost(dataDirectory: _data.Path))
        {
            Prefs.SetString("settings", "{\"a\":1}");
            using (var batch = Prefs.BeginBatch())
            {
                batch.SetInt("CurrencyAmount", 5);
                batch.SetBool("Vibration", false);
                batch.Commit();
            }

            Prefs.Save();
            Assert.True(host.Host.Prefs.IsPersistent);
        }

        using var next = new TestHost(dataDirectory: _data.Path);
        Assert.Equal("{\"a\":1}", Prefs.GetString("settings"));
        Assert.Equal(5, Prefs.GetInt("CurrencyAmount"));
        // The fallback is true, so false can only come from the stored value.
        Assert.False(Prefs.GetBool("Vibration", true));
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void WhatQuitHandlersSaveIsOnDiskAfterTheHostCloses()
    {
        using (var host = new TestHost(dataDirectory: _data.Path))
        {
            new SceneObject("saver").AddComponent<SavesOnQuit>();
            host.Step();
            Application.Quit(2);
            // A second request must not replace the first, so the exit code stays 2.
            Application.Quit(3);

            Assert.True(Application.IsQuitting);
            Assert.True(host.Platform.QuitRequested);
            Assert.Equal(2, host.Platform.ExitCode);
        }

        using var next = new TestHost(dataDirectory: _data.Path);
        // One, although Quit was called twice, so the handler ran a single time and its write was
        // saved after it.
        Assert.Equal(1, Prefs.GetInt("quitCount"));
    }

    [Fact]
    public void AHostWithoutADataFolderKeepsPrefsInMemory()
    {
        // No DataDirectory is given, so Prefs works as usual within this host but reports that it
        // is not persistent.
        using var host = new EngineHost(new EngineHostOptions { Console = TextWriter.Null, Platform = log => new TestPlatformServices(log) });

        Prefs.SetInt("a", 1);

        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.False(host.Prefs.IsPersistent);
    }

    [Fact]
    public void ApplicationReadsTheHostsPlatform()
    {
        using var host = new TestHost();
        host.Platform.RunningPlatform = RuntimePlatform.Android;
        host.Platform.Language = SystemLanguage.German;
        host.Platform.Reachability = NetworkReachability.NotReachable;
        host.Platform.Version = "1.7";

        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.False(Application.IsEditor);
        Assert.Equal("German", Application.SystemLanguage.ToString());
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Assert.Equal("1.7", Application.Version);

        Application.TargetFrameRate = 30;
        // The frame rate is written through to the host's clock, not just remembered by
        // Application.
        Assert.Equal(30, host.Host.Clock.TargetFrameRate);
        Application.AudioVolume = 4f;
        // Volume is limited before it reaches the platform, so 4 arrives as 1.
        Assert.Equal(1f, host.Platform.AudioVolume);
    }

    [Fact]
    public void RefusedUrlsReachTheHostsLog()
    {
        using var host = new TestHost();

        Assert.True(Application.OpenURL("https://example.com/privacy"));
        Assert.False(Application.OpenURL("file:///etc/shadow"));

        // Only the accepted address reaches the platform. The refused one returns false and leaves
        // a single error in the log.
        Assert.Equal(["https://example.com/privacy"], host.Platform.OpenedUrls);
        Assert.Contains("Refused to open URL", Assert.Single(host.Errors));
    }

    [Fact]
    public void JsonWithoutALogReportsToTheHost()
    {
        using var host = new TestHost();

        // No log is passed, so the parse error has to find the running host by itself. The caller
        // gets null and no exception.
        Assert.Null(Quillmoor.Engine.Json.Json.FromJson<HostServicesTests>("{broken"));

        Assert.Contains("malformed", Assert.Single(host.Errors));
    }
}
