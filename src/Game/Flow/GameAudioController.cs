using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Content.Audio;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The game's sound outside the fight: registers the game's sounds with the host's audio, applies the player's
/// stored sound switch when the game starts (the settings popup sets the volume only when the switch is used), keeps
/// the music loop going at the stored music volume and follows its changes, clicks on every button press, and plays
/// the level's win or loss.
/// </summary>
public sealed class GameAudioController : SceneComponent
{
    private Action<float>? _onMusicVolume;
    private Action<Button>? _onClick;
    private Action<bool>? _onLevelCompleted;

    private static AudioSystem Audio => EngineHost.Current.Audio;

    protected override void Awake()
    {
        if (Audio.Clip((int)SoundId.UiClick) is null)
            GameSounds.Install(Audio);
        _onMusicVolume = OnMusicVolumeChanged;
        _onClick = OnButtonClicked;
        _onLevelCompleted = OnLevelCompleted;
        SettingsPopup.MusicVolumeChanged += _onMusicVolume;
        Button.AnyClicked += _onClick;
        LevelBehaviour.Completed += _onLevelCompleted;
    }

    // After every object of the scene woke: the stored player data is loaded by then.
    protected override void Start()
    {
        Application.AudioVolume = SettingsPopup.SoundSetting.SoundEnabled ? 1f : 0f;
        Audio.MusicVolume = SettingsPopup.MusicVolume;
        // Synthesising the music takes a moment: only where someone can hear it.
        if (Audio.HasDevice && Audio.Music is null)
            Audio.PlayMusic(GameSounds.CreateMusic());
    }

    protected override void OnDestroy()
    {
        SettingsPopup.MusicVolumeChanged -= _onMusicVolume;
        Button.AnyClicked -= _onClick;
        LevelBehaviour.Completed -= _onLevelCompleted;
    }

    private static void OnMusicVolumeChanged(float volume) => Audio.MusicVolume = volume;

    private static void OnButtonClicked(Button button) => GameSounds.Play(SoundId.UiClick);

    private static void OnLevelCompleted(bool isSuccess) => GameSounds.Play(isSuccess ? SoundId.LevelWon : SoundId.LevelLost);
}
