using Quillmoor.Engine;

namespace ZettaUtils;

/// <summary>
/// Base of a scene component of which one instance lives. <see cref="Instance"/> finds it lazily (the first
/// active <typeparamref name="T"/> in the loaded scenes), a duplicate's whole object is removed when it is
/// created, and <see cref="OnAwake"/> runs once for the instance that survives.
/// </summary>
public abstract class SingletonBehaviour<T> : SceneComponent where T : SingletonBehaviour<T>
{
    private static readonly ComponentRegistry<T> _made = new();
    private static readonly string _missingMessage = "An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.";
    private static T? _instance;

    static SingletonBehaviour() => SingletonInstances.Register(static () =>
    {
        _instance = null;
        _made.Clear();
    });

    /// <summary>Kept in the type's registry, so finding the instance never walks the scenes.</summary>
    protected SingletonBehaviour() => _made.Add((T)this);

    /// <summary>The one instance of <typeparamref name="T"/>, or null (logged) when the loaded scenes hold none.</summary>
#pragma warning disable CA1000 // the system's singletons are reached as SingletonBehaviour<T>.Instance
    public static T? Instance
#pragma warning restore CA1000
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = _made.FindFirst();
                if (_instance is not null)
                    _instance.OnAwake();
                else
                    LogMissing();
            }
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>
    /// The component <see cref="Instance"/> would find now (the first active <typeparamref name="T"/> in the loaded
    /// scenes), without storing, waking or logging anything; null when there is none.
    /// </summary>
#pragma warning disable CA1000 // reached as SingletonBehaviour<T>.FindActive, beside Instance
    public static T? FindActive() => _made.FindFirst();
#pragma warning restore CA1000

    /// <summary>The deriving class's initialisation; runs once, for the surviving instance.</summary>
    protected abstract void OnAwake();

    /// <inheritdoc />
    /// <remarks>
    /// Sealed: a deriving class initialises in <see cref="OnAwake"/>. A duplicate's object is deactivated and
    /// destroyed here.
    /// </remarks>
    protected sealed override void Awake()
    {
        // Reading Instance finds and awakes the first instance when none is stored (or logs that there is none).
        var instance = Instance;
        if (instance is not null && instance != this)
        {
            // Deactivated at once so none of the duplicate's other hooks run before the deferred destroy.
            SceneObject.SetActive(false);
            SceneObject.Destroy();
        }
    }

    private static void LogMissing() => Quillmoor.Engine.Diagnostics.Log.Error(_missingMessage);
}
