namespace Quillmoor.Game.Data;

/// <summary>
/// One persisted value of the stats registry. A change only marks the stat dirty and raises
/// <see cref="Changed"/>; the registry writes dirty stats at its flush points.
/// </summary>
public abstract class BaseStat
{
    private bool _isDirty;

    /// <summary>Raised on every effective change of the value.</summary>
    public event Action? Changed;

    /// <summary>True from a change until the next save. Setting it to true raises <see cref="Changed"/>.</summary>
    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value)
                Changed?.Invoke();
        }
    }

    /// <summary>The value as <typeparamref name="T"/>, which must be the stat's own kind.</summary>
    public abstract T Get<T>();

    /// <summary>Takes a new value of the stat's own kind; returns whether the value changed.</summary>
    public abstract bool Set<T>(T value);

    /// <summary>The kind of value the stat holds.</summary>
    public abstract Type GetStatType();

    /// <summary>Fails with an <see cref="InvalidCastException"/> unless <paramref name="type"/> fits the stat.</summary>
    public virtual void ValidateType(Type type)
    {
        if (type != GetStatType())
            throw new InvalidCastException();
    }
}
