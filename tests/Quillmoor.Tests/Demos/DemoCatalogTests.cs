/*
 * Checks that the demos can be reached by name and left again through the debug panel. One test
 * switches from the floor scene with the panel's scene command; the other opens and closes the
 * panel as an overlay on a running demo. Each case makes its own host and disposes it at the end.
 */
using Quillmoor.App;
using Quillmoor.App.Debug;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using ZettaNavigation;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class DemoCatalogTests
{
    [Theory]
    [InlineData("scheduler", "SchedulerDemo")]
    [InlineData("characters", "CharactersDemo")]
    public void TheDebugPanelsSceneCommandOpensTheDemoAndItRunsWithoutErrors(string name, string sceneName)
    {
        using var host = new TestHost();
        // Starting in another scene means the active name checked below can only come from the
        // command's own switch.
        host.Host.LoadScene(SceneCatalog.Find("floor")!);
        host.Step();
        Assert.Contains(name, SceneCatalog.DemoNames);
        Assert.Equal($"Opening {name}", DebugCommands.OpenScene(name));
        host.StepSeconds(3f);
        Assert.Equal(sceneName, Scene.ActiveName);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("scheduler")]
    [InlineData("characters")]
    public void TheDebugPanelOpensOverTheDemoSoAnotherSceneCanBeChosen(string name)
    {
        using var host = new TestHost();
        host.Host.LoadScene(SceneCatalog.Find(name)!);
        host.Step();
        var overlays = Nav.Overlay!;
        DebugPanelBuilder.AddTo(overlays);
        overlays.Open(DebugPanel.Type);
        host.StepSeconds(0.5f);
        Assert.IsType<DebugPanel>(overlays.ActiveOverlayView);
        overlays.Close();
        host.StepSeconds(0.5f);
        Assert.Null(overlays.ActiveOverlayView);
        Assert.Empty(host.Errors);
    }
}
