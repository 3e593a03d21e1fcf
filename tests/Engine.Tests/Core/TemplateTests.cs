/*
 * Covers object templates from definition to lookup: a builder delegate fills a prototype,
 * Templates.Instantiate makes live copies, and Resources finds templates by path or through a
 * provider. One static gun template serves several tests; its Gun sits on a child, so lookups have
 * to search below the root.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Core;

public sealed class TemplateTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Static like the template that raises it, so the count carries over between tests; compare it
    /// with an earlier reading, not with a fixed number.
    /// </summary>
    private static int _builds;

    public void Dispose() => _host.Dispose();

    private sealed class Gun : SceneComponent
    {
        public int Damage;
        public bool Awoken;
        protected internal override void Awake() => Awoken = true;
    }

    private static readonly ObjectTemplate _gunTemplate = new("Gun", root =>
    {
        _builds++;
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
        var barrel = new SceneObject("Barrel", root.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 0, -2);
        barrel.AddComponent(new Gun { Damage = 7 });
    });

    [Fact]
    public void TemplateDataCanBeReadWithoutACopyAndNeverRunsHooks()
    {
        var gun = _gunTemplate.Get<Gun>();
        Assert.Equal(7, gun.Damage);
        Assert.False(gun.Awoken);
        Assert.True(gun.SceneObject.IsTemplatePrototype);
        // Even a search that includes inactive objects must not find the prototype, which shows it
        // is kept out of the scene.
        Assert.Null(Scene.FindFirst<Gun>(includeInactive: true));
    }

    [Fact]
    public void InstantiateFromAComponentReturnsTheMatchingComponentOfAFreshCopy()
    {
        var original = _gunTemplate.Get<Gun>();
        original.Damage = 99; // edits to the prototype do not leak: the builder runs again
        // Read after Get, so a build that Get itself triggers is not counted.
        int before = _builds;

        var copy = Templates.Instantiate(original);
        Assert.Equal(before + 1, _builds);
        Assert.NotSame(original, copy);
        Assert.Equal(7, copy.Damage);
        Assert.True(copy.Awoken);
        Assert.Equal("Barrel", copy.Name);
        // Root (0, 1, 0) plus barrel (0, 0, -2).
        Assert.Equal(new Vector3(0, 1, -2), copy.Transform.Position);
        Assert.Same(copy, Scene.FindFirst<Gun>());
    }

    [Fact]
    public void InstantiateWithParentKeepsLocalValuesWithPositionPlacesInWorld()
    {
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);

        var local = Templates.Instantiate(_gunTemplate, holder.Transform);
        Assert.Equal(new Vector3(10, 1, 0), local.Transform.Position);

        // Position and rotation here are world values: the parent at x = 10 does not shift the
        // result, and the prototype's own offset (0, 1, 0) is replaced.
        var placed = Templates.Instantiate(_gunTemplate.Prototype, new Vector3(1, 2, 3), Rotation.Euler(0, 90, 0), holder.Transform);
        Assert.Equal(1f, placed.Transform.Position.X, 4);
        Assert.Equal(2f, placed.Transform.Position.Y, 4);
        Assert.Equal(3f, placed.Transform.Position.Z, 4);
        Assert.Same(holder.Transform, placed.Transform.Parent);
        Assert.Equal(90f, placed.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void OnlyTemplatesAreInstantiated()
    {
        var live = new SceneObject("live");
        Assert.Throws<InvalidOperationException>(() => Templates.Instantiate(live));
    }

    /// <summary>
    /// The accepted path is relative and uses forward slashes; the refused rows hold a dot or
    /// double-dot segment, an empty segment, a leading slash, a backslash, a drive prefix or
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level_1", true)]
    [InlineData("Levels/../secret", false)]
    [InlineData("../outside", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Levels\\Level_1", false)]
    [InlineData("C:/x", false)]
    [InlineData("Levels//Level_1", false)]
    [InlineData("./Levels/Level_1", false)]
    [InlineData("", false)]
    public void ResourcePathsMustStayInsideTheContentRoot(string path, bool valid) =>
        Assert.Equal(valid, ResourcePath.IsValid(path));

    [Fact]
    public void ResourcesLoadFindsRegisteredTemplatesAndLogsMissingOrRefusedPaths()
    {
        Resources.Register("Weapons/Gun", _gunTemplate);
        Assert.Equal(7, Resources.Load<Gun>("Weapons/Gun")!.Damage);
        Assert.Same(_gunTemplate, Resources.Load<ObjectTemplate>("Weapons/Gun"));

        Assert.Null(Resources.Load<Gun>("Weapons/Missing"));
        Assert.Null(Resources.Load<Gun>("../Weapons/Gun"));
        // One error for the missing path and one for the refused; the successful loads add none.
        Assert.Equal(2, _host.Errors.Count());
    }

    [Fact]
    public void ProvidersMakeTemplatesForPathsOnDemand()
    {
        // The provider receives the full path, prefix included, and returns null when it has no
        // template.
        _host.Host.Templates.RegisterProvider("Levels/", path => path == "Levels/Level_A" ? _gunTemplate : null);
        Assert.NotNull(Resources.Load<Gun>("Levels/Level_A"));
        Assert.Null(Resources.Load<Gun>("Levels/Level_B"));
    }
}
