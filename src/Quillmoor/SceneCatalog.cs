using Quillmoor.App.Demos;
using Quillmoor.App.Showcase;
using Quillmoor.Engine;

namespace Quillmoor.App;

/// <summary>The demo scenes by the names <c>--scene</c> and the debug panel know them.</summary>
internal static class SceneCatalog
{
    /// <summary>The demo scenes' names, in the order the debug panel lists them.</summary>
    public static readonly string[] DemoNames = ["showcase", "navigation", "screens", "game-screens", "combat", "floor", "bombs", "scheduler", "characters"];

    /// <summary>The demo scene of that name; null for the game (or an unknown name).</summary>
    public static SceneDefinition? Find(string name) => name switch
    {
        "navigation" => NavigationDemoScene.Definition,
        "screens" => NavigationDemoScene.ScreensDefinition,
        "game-screens" => GameScreensDemoScene.Definition,
        "combat" => CombatDemoScene.Definition,
        "floor" => FloorDemoScene.Definition,
        "bombs" => BombDemoScene.Definition,
        "showcase" => ShowcaseScene.Definition,
        "scheduler" => SchedulerDemoScene.Definition,
        "characters" => CharactersDemoScene.Definition,
        _ => null,
    };
}
