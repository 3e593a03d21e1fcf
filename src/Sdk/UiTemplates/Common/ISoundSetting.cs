namespace Game.ZettaTemplates.UI.Common;

/// <summary>Where the settings popup keeps the player's sound choice; the game binds its stored player data.</summary>
public interface ISoundSetting
{
    /// <summary>Whether the player has sound on.</summary>
    bool SoundEnabled { get; set; }
}
