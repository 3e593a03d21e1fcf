/*
 * Checks that sound settings changed in play are applied at once and survive a restart. One test
 * starts the main scene twice on the same data folder: the first host lowers the music, presses a
 * button and mutes the sound, and the second must come up with the same values. StartGame brings a
 * host to the point where the in-game panel is showing, so both runs are compared in the same
 * state.
 */
using Game.ZettaTemplates.UI.Common;
using Quillmoor.App;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests;

public sealed class MainSceneSoundTests
{
    [Fact]
    public void TheSoundSwitchMutesEverythingAndStaysOffAfterARestartWhileTheMusicFollowsItsVolume()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillmoor-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = StartGame(folder))
            {
                Assert.Equal(1f, host.Host.Audio.MasterVolume);
                Assert.Equal(SettingsPopup.DefaultMusicVolume, host.Host.Audio.MusicVolume);
                var settings = Scene.FindFirst<SettingsPopup>(includeInactive: true)!;
                settings.StepMusicVolume(-3);
                // Compared to four decimals, so float rounding over the three steps down does not
                // matter.
                Assert.Equal(0.5f, host.Host.Audio.MusicVolume, 4);

                // Counted before the press, because clicks played during start-up would otherwise
                // be included.
                int clicks = host.Host.Audio.StartCount((int)SoundId.UiClick);
                Scene.FindFirst<PauseButtonElement>()!.GetComponent<Button>()!.Press();
                Assert.Equal(clicks + 1, host.Host.Audio.StartCount((int)SoundId.UiClick));

                settings.SetVolume(false);
                Assert.Equal(0f, host.Host.Audio.MasterVolume);
                host.Quit();
                host.Step();
            }
            using (var again = StartGame(folder))
            {
                // Mute and music volume are kept apart: master returns as 0 while music is still
                // 0.5.
                Assert.Equal(0f, again.Host.Audio.MasterVolume);
                Assert.Equal(0.5f, again.Host.Audio.MusicVolume, 4);
                Assert.Empty(again.Errors);
            }
        }
        finally
        {
            // Pooled SQLite connections can hold the database file open, which makes the delete
            // fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    private static TestHost StartGame(string folder)
    {
        var host = new TestHost(seed: 5, dataDirectory: folder);
        host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        Assert.True(SettledSteps.StepUntil(host, () => Nav.Panel?.ActiveView?.ContentType == GameContentTypes.InGamePanel, 3_000),
            "the first level never came into play");
        return host;
    }
}
