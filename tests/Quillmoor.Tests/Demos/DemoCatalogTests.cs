using Quillmoor.App;
using Quillmoor.App.Debug;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class DemoCatalogTests
{
    [Theory]
    [InlineData("scheduler", "SchedulerDemo")]
    [InlineData("characters", "CharactersDemo")]
    public void TheDebugPanelsSceneCommandOpensTheDemoAndItRunsWithoutErrors(string name, string sceneName)
    {
        using var host = new TestHost();
        host.Host.LoadScene(SceneCatalog.Find("floor")!);
        host.Step();
        Assert.Contains(name, SceneCatalog.DemoNames);
        Assert.Equal($"Opening {name}", DebugCommands.OpenScene(name));
        host.StepSeconds(3f);
        Assert.Equal(sceneName, Scene.ActiveName);
        Assert.Empty(host.Errors);
    }
}
