using Game.ZettaTemplates.UI.Common;

namespace Quillmoor.Game.Data;

/// <summary>Keeps the settings popup's sound choice in the stored player data, so it survives restarts.</summary>
public sealed class PlayerDataSoundSetting : ISoundSetting
{
    /// <inheritdoc/>
    public bool SoundEnabled
    {
        get => PlayerData.SoundEnabled;
        set => PlayerData.SoundEnabled = value;
    }
}
