namespace Quillmoor.Sdk.Hub;

/// <summary>The backend controller placed in the scene.</summary>
public sealed class ZetHubController : ZetHubControllerBase
{
    protected override void OnAwake() => base.OnAwake();

    protected override void OnApplicationPause(bool pauseStatus) => base.OnApplicationPause(pauseStatus);

    protected override void OnApplicationFocus(bool hasFocus) => base.OnApplicationFocus(hasFocus);

    public override void OnQualitySettingsApplied(int qualitySetting) => base.OnQualitySettingsApplied(qualitySetting);
}
