namespace Quillmoor.Engine;

/// <summary>A scene authored in code: a name and a builder that creates its objects.</summary>
public sealed class SceneDefinition
{
    /// <summary>Creates a definition; <paramref name="build"/> creates the scene's root objects.</summary>
    public SceneDefinition(string name, Action build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    internal Action Build { get; }
}
