/*
 * Checks that a component registry gives the same first component as a walk through the scene. One
 * theory builds a named arrangement of objects, registers their components through Make and
 * compares the two answers at the end. The arrangements make registration order differ from scene
 * order, or make registered components inactive, disabled or destroyed. The tests do not remove
 * anything from the registry themselves, so it has to cope with such entries.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Core;

public sealed class ComponentRegistryTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ComponentRegistry<Marked> _registry = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marked : SceneComponent
    {
        public string Label = "";
    }

    /// <summary>
    /// The component is registered after AddComponent returns, so on an active object its Awake has
    /// already run. The order of calls to Make is the order of registration.
    /// </summary>
    private Marked Make(SceneObject obj, string label)
    {
        var m = obj.AddComponent(new Marked { Label = label });
        _registry.Add(m);
        return m;
    }

    // Each arrangement is built, then the registry must answer what the scene walk answers.
    public static TheoryData<string> Arrangements => new()
    {
        "none", "one", "one inactive", "under an inactive parent", "disabled component", "two roots", "child before later root",
        "first destroyed", "kept and active", "template prototype", "scene built after",
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void TheRegistryFindsWhatTheSceneWalkFinds(string arrangement)
    {
        // "none" has no case: nothing is built and both sides must answer null. A new name in
        // Arrangements needs its own case, as otherwise it would only repeat that comparison.
        switch (arrangement)
        {
            case "one":
                Make(new SceneObject("a"), "a");
                break;
            case "one inactive":
                var off = new SceneObject("off");
                Make(off, "off");
                off.SetActive(false);
                break;
            case "under an inactive parent":
                var parent = new SceneObject("parent");
                var child = new SceneObject("child");
                child.Transform.SetParent(parent.Transform);
                Make(child, "child");
                // The child's own flag stays on. It is inactive only through its parent, and that
                // happens after it was registered.
                parent.SetActive(false);
                Make(new SceneObject("later"), "later");
                break;
            case "disabled component":
                Make(new SceneObject("d"), "d").Enabled = false;
                break;
            case "two roots":
                // Created first but registered last, so despite its name it is the earlier root,
                // and registration order would give the wrong answer.
                var second = new SceneObject("second");
                Make(new SceneObject("first"), "first");
                Make(second, "second");
                break;
            case "child before later root":
                var root = new SceneObject("root");
                var late = new SceneObject("late");
                Make(late, "late");
                var inner = new SceneObject("inner");
                inner.Transform.SetParent(root.Transform);
                // Registered after "late", but the walk goes depth first through the earlier root
                // and meets "inner" before it.
                Make(inner, "inner");
                break;
            case "first destroyed":
                Make(new SceneObject("gone"), "gone").SceneObject.Destroy();
                Make(new SceneObject("stays"), "stays");
                // Destroy takes effect at the end of a frame, so without this step the first
                // object would still exist when the answers are compared.
                _host.Step();
                break;
            case "kept and active":
                var kept = new SceneObject("kept");
                Make(kept, "kept");
                // Kept objects come after the scene's own in the walk, so the component registered
                // first is not the first one found.
                Scene.KeepAcrossSceneLoads(kept);
                Make(new SceneObject("scene"), "scene");
                break;
            case "template prototype":
                // The build callback calls Make, so registration happens whenever the template is
                // built.
                var template = new ObjectTemplate("T", root => Make(root, "proto"));
                _ = template.Get<Marked>();
                Templates.Instantiate(template, null);
                break;
            case "scene built after":
                Make(new SceneObject("old"), "old");
                // Loading destroys the old scene at once, which leaves the entry registered first
                // pointing at a destroyed component.
                _host.Host.LoadScene(new SceneDefinition("Next", () => Make(new SceneObject("fresh"), "fresh")));
                break;
        }

        Assert.Same(Scene.FindFirst<Marked>(), _registry.FindFirst());
    }
}
