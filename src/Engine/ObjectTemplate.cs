namespace Quillmoor.Engine;

/// <summary>
/// An object template: a builder that wires a root object (its children and components). The prototype is built
/// once per host and kept out of every scene, so its data can be read without making a copy; each
/// <see cref="Templates.Instantiate(ObjectTemplate, Transform?)"/> runs the builder again for a fresh, identical copy.
/// </summary>
public sealed class ObjectTemplate
{
    /// <summary>Creates a template; <paramref name="build"/> fills the given root.</summary>
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>The root's name.</summary>
    public string Name { get; }

    internal Action<SceneObject> Build { get; }

    /// <summary>The prototype of the current host (built on first use; never active).</summary>
    public SceneObject Prototype => EngineHost.Current.Templates.PrototypeOf(this);

    /// <summary>The first T on the prototype's root or below it: a component of a template stands for the template.</summary>
    public T Get<T>() where T : class =>
        Prototype.GetComponentInChildren<T>(true)
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");

    /// <inheritdoc/>
    public override string ToString() => Name;
}
