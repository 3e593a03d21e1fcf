namespace Game.ZettaTemplates.UI.Common;

/// <summary>Where the settings popup keeps the player's sound choice; the game binds its stored player data.</summary>
public interface ISoundSetting
{
    bool SoundEnabled { get; set; }
}
