using Quillmoor.Engine;
using Quillmoor.Game.Data;

namespace Quillmoor.Game.Tests.Data;

/// <summary>Forwards the application's pause and quit to the stats registry, as a host of the registry does.</summary>
internal sealed class FlushForwarder : SceneComponent
{
    public static void Install() => new SceneObject("StatsFlush").AddComponent<FlushForwarder>();

    protected override void OnApplicationPause(bool paused) => PlayerStats.OnPauseStateChanged(paused);

    protected override void OnApplicationQuit() => PlayerStats.OnAppQuit();
}
