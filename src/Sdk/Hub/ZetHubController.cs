namespace Quillmoor.Sdk.Hub;

/// <summary>The backend controller placed in the scene.</summary>
public sealed class ZetHubController : ZetHubControllerBase
{
    /// <inheritdoc />
    protected override void OnAwake() => base.OnAwake();

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused) => base.OnApplicationPause(paused);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => base.OnApplicationFocus(focused);

    /// <inheritdoc />
    public override void OnQualitySettingsApplied(int qualitySetting) => base.OnQualitySettingsApplied(qualitySetting);
}
