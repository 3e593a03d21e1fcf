using Quillmoor.Engine;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Social;

/// <summary>
/// The Facebook SDK as far as this build goes: calls are recorded in the outside-service log, and the
/// initialization completes on the next frame, as the SDK's own callback would.
/// </summary>
public sealed class LocalFacebookService : IFacebookService
{
    public OutsideServiceLog Log { get; } = new("Facebook");

    public bool IsInitialized { get; private set; }

    public bool? AdvertiserTrackingEnabled { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        Log.Record("init");
        EngineHost.Current.MainThread.Post(_ =>
        {
            IsInitialized = true;
            onInitComplete();
        }, null);
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Log.Record("setAdvertiserTrackingEnabled", null, [new("enabled", enabled)]);
    }

    public void ActivateApp() => Log.Record("activateApp");
}
