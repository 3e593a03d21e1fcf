using Quillmoor.Engine;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Social;

/// <summary>
/// The Facebook SDK as far as this build goes: calls are recorded in the outside-service log, and the
/// initialization completes on the next frame, as the SDK's own callback would.
/// </summary>
public sealed class LocalFacebookService : IFacebookService
{
    /// <summary>The record of the calls made on this stand-in.</summary>
    public OutsideServiceLog Log { get; } = new("Facebook");

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>The last value passed to <see cref="SetAdvertiserTrackingEnabled"/>; null until then.</summary>
    public bool? AdvertiserTrackingEnabled { get; private set; }

    /// <inheritdoc />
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

    /// <inheritdoc />
    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Log.Record("setAdvertiserTrackingEnabled", null, [new("enabled", enabled)]);
    }

    /// <inheritdoc />
    public void ActivateApp() => Log.Record("activateApp");
}
