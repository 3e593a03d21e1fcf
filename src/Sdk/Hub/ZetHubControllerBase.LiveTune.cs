/*
 * Ties live tuning's quality event to OnQualitySettingsApplied, from OnAwake, once the client is
 * built, until OnDestroy.
 */
namespace Quillmoor.Sdk.Hub;

public abstract partial class ZetHubControllerBase
{
    /// <summary>
    /// Remembered so the handler leaves the same instance it joined, whatever ZetHub.LiveTune
    /// returns by then.
    /// </summary>
    private ZetHubLiveTune? _subscribedLiveTune;

    partial void SubscribeQualitySettings()
    {
        _subscribedLiveTune = ZetHub.LiveTune;
        if (_subscribedLiveTune is not null)
            _subscribedLiveTune.QualitySettingsApplied += OnQualitySettingsApplied;
    }

    partial void UnsubscribeQualitySettings()
    {
        if (_subscribedLiveTune is not null)
            _subscribedLiveTune.QualitySettingsApplied -= OnQualitySettingsApplied;
        _subscribedLiveTune = null;
    }
}
