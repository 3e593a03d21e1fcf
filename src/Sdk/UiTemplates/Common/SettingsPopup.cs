using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>The settings dialog: a sound switch that sets the player's sound choice and the global volume.</summary>
public class SettingsPopup : PopupView
{
    /// <summary>
    /// The player's sound choice. The SDK cannot see the game's player data, so the game sets this at start; until
    /// then the choice lives in memory for the run.
    /// </summary>
    public static ISoundSetting SoundSetting { get; set; } = new MemorySoundSetting();

    /// <summary>The sound switch; authored.</summary>
    public SliderButton? AudioButton { get; set; }

    /// <summary>The restore-purchase button; authored, hidden on every opening.</summary>
    public Button? RestoreButton { get; set; }

    [ResetOnNewHost]
    internal static void ResetStatics() => SoundSetting = new MemorySoundSetting();

    public override bool OpenPopup(PopupParams popupParams)
    {
        RestoreButton?.SceneObject.SetActive(false);
        // The switch shows the stored choice, which may have changed since the popup was last open.
        AudioButton?.Initialize(SoundSetting.SoundEnabled);
        return base.OpenPopup(popupParams);
    }

    public void ToggleVolume() => SetVolume(!SoundSetting.SoundEnabled);

    public void SetVolume(bool volume)
    {
        SoundSetting.SoundEnabled = volume;
        Application.AudioVolume = volume ? 1f : 0f;
    }

    public void RestorePurchase()
    {
    }

    private sealed class MemorySoundSetting : ISoundSetting
    {
        public bool SoundEnabled { get; set; } = true;
    }
}
