/*
 * Checks that PlayerDataSoundSetting reads and writes the player data's sound flag, by switching
 * it off on one host and reading it on a second one.
 */
using Quillmoor.Engine;
using Quillmoor.Game.Data;

namespace Quillmoor.Game.Tests.Data;

public sealed class PlayerDataSoundSettingTests
{
    [Fact]
    public void TheSettingsSoundChoiceIsStoredInThePlayerDataAcrossRestarts()
    {
        using var device = new Device();
        using (var host = device.Start())
        {
            PlayerStats.Initialize(PlayerData.Stats);
            var setting = new PlayerDataSoundSetting();
            Assert.True(setting.SoundEnabled);
            setting.SoundEnabled = false;
            // Flushes explicitly, as no frame runs the save timer here.
            PlayerStats.SaveDirtyStats();
        }
        using (var host = device.Start())
        {
            PlayerStats.Initialize(PlayerData.Stats);
            Assert.False(new PlayerDataSoundSetting().SoundEnabled);
        }
    }
}
