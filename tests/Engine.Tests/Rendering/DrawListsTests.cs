/*
 * Checks that the shared list of mesh renderers follows each change that makes a renderer active
 * or inactive. Each case builds three renderers, changes the second one or its parent, then
 * compares the list with the renderers that report themselves active and enabled.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Rendering;

public sealed class DrawListsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // What happens to the second of three renderers, and how many stay listed.
    [Theory]
    [InlineData("nothing", 3)]
    [InlineData("disabled", 2)]
    [InlineData("object deactivated", 2)]
    [InlineData("parent deactivated", 2)]
    [InlineData("destroyed", 2)]
    [InlineData("disabled and enabled again", 3)]
    public void TheListHoldsExactlyTheEnabledRenderers(string change, int listed)
    {
        var parent = new SceneObject("parent");
        var renderers = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject("r" + i);
            // Only the second renderer hangs under the parent, so deactivating the parent takes
            // one renderer off the list and not three.
            if (i == 1)
                obj.Transform.SetParent(parent.Transform);
            renderers[i] = obj.AddComponent<MeshRenderer>();
        }
        var second = renderers[1];
        switch (change)
        {
            case "disabled":
                second.Enabled = false;
                break;
            case "object deactivated":
                second.SceneObject.SetActive(false);
                break;
            case "parent deactivated":
                parent.SetActive(false);
                break;
            case "destroyed":
                second.SceneObject.Destroy();
                // A frame is run before the list is read, so the test does not demand removal
                // within the Destroy call itself.
                _host.Step();
                break;
            case "disabled and enabled again":
                second.Enabled = false;
                second.Enabled = true;
                break;
        }

        var items = DrawLists.MeshRenderers.Items;
        Assert.Equal(listed, items.Count);
        // Sets ignore order but also hide duplicates; the count above catches a renderer listed
        // twice.
        Assert.Equal(renderers.Where(r => r.IsActiveAndEnabled).ToHashSet(), items.ToHashSet());
    }
}
