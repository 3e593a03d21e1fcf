using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// The settings dialog: a sound switch that sets the player's sound choice and the global volume, the music's own
/// volume (a stored preference) and, on the desktop, the fullscreen switch.
/// </summary>
public class SettingsPopup : PopupView
{
    /// <summary>The preference key of the music volume.</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>The music volume of a fresh install.</summary>
    public const float DefaultMusicVolume = 0.8f;

    /// <summary>One press of the music volume's buttons.</summary>
    public const float MusicVolumeStep = 0.1f;

    /// <summary>
    /// The player's sound choice. The SDK cannot see the game's player data, so the game sets this at start; until
    /// then the choice lives in memory for the run.
    /// </summary>
    public static ISoundSetting SoundSetting { get; set; } = new MemorySoundSetting();

    /// <summary>The sound switch; authored.</summary>
    public SliderButton? AudioButton { get; set; }

    /// <summary>The restore-purchase button; authored, hidden on every opening.</summary>
    public Button? RestoreButton { get; set; }

    /// <summary>The music volume in percent; authored, may be absent.</summary>
    public Text? MusicVolumeText { get; set; }

    /// <summary>The fullscreen switch; authored, may be absent.</summary>
    public SliderButton? FullscreenButton { get; set; }

    /// <summary>The music's volume from 0 to 1, kept in the preferences; a stored value out of range is clamped.</summary>
    public static float MusicVolume
    {
        get
        {
            float v = Prefs.GetFloat(MusicVolumeKey, DefaultMusicVolume);
            return float.IsNaN(v) ? DefaultMusicVolume : Math.Clamp(v, 0f, 1f);
        }
        set
        {
            if (float.IsNaN(value))
                return;
            float v = Math.Clamp(value, 0f, 1f);
            Prefs.SetFloat(MusicVolumeKey, v);
            MusicVolumeChanged?.Invoke(v);
        }
    }

    /// <summary>The music volume was set (the new value); the music player listens.</summary>
    public static event Action<float>? MusicVolumeChanged;

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        SoundSetting = new MemorySoundSetting();
        MusicVolumeChanged = null;
    }

    /// <inheritdoc />
    public override bool OpenPopup(PopupParams popupParams)
    {
        RestoreButton?.SceneObject.SetActive(false);
        // The switch shows the stored choice, which may have changed since the popup was last open.
        AudioButton?.Initialize(SoundSetting.SoundEnabled);
        FullscreenButton?.Initialize(Display.Fullscreen);
        ShowMusicVolume();
        return base.OpenPopup(popupParams);
    }

    /// <summary>Raises (positive) or lowers the music volume by whole steps of <see cref="MusicVolumeStep"/>.</summary>
    public void StepMusicVolume(int steps)
    {
        // Rounded to whole steps, so ten presses down always reach silence.
        float stepped = MathF.Round(MusicVolume / MusicVolumeStep + steps) * MusicVolumeStep;
        MusicVolume = stepped;
        ShowMusicVolume();
    }

    /// <summary>Turns fullscreen on or off.</summary>
    public void SetFullscreen(bool fullscreen) => Display.Fullscreen = fullscreen;

    /// <summary>Flips the player's sound choice and sets the global volume to match.</summary>
    public void ToggleVolume() => SetVolume(!SoundSetting.SoundEnabled);

    /// <summary>
    /// Sets the player's sound choice to <paramref name="volume"/> and the global volume to 1 or 0 to match.
    /// </summary>
    public void SetVolume(bool volume)
    {
        SoundSetting.SoundEnabled = volume;
        Application.AudioVolume = volume ? 1f : 0f;
    }

    /// <summary>The restore-purchase button's handler; it does nothing.</summary>
    public void RestorePurchase()
    {
    }

    private void ShowMusicVolume()
    {
        if (MusicVolumeText is { } text)
            text.Value = ((int)MathF.Round(MusicVolume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private sealed class MemorySoundSetting : ISoundSetting
    {
        public bool SoundEnabled { get; set; } = true;
    }
}
