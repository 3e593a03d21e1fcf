using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Game.Data;

/// <summary>
/// A persisted model, stored as its fields by name in <see cref="StringStat.Current"/>. The model's
/// <see cref="IObservableModel.PropertyChanged"/> marks the stat dirty.
/// </summary>
public sealed class ObjectStat<T> : StringStat, IJsonStat
    where T : class, IObservableModel, new()
{
    private readonly Action _onModelChanged;
    private T _objectModel;

    /// <summary>Reads the model from <paramref name="json"/>; empty text gives a new default model.</summary>
    public ObjectStat(string json)
        : base(json)
    {
        _onModelChanged = OnModelChanged;
        T? read;
        if (string.IsNullOrEmpty(json))
        {
            read = new T();
        }
        else if (!StatJson.TryRead<T>(json, out read, out var problem))
        {
            StatJson.ReportUnreadableText("The default text of a " + nameof(ObjectStat<>), problem, "it starts as a new model");
            read = new T();
        }

        ObjectModel = read;
    }

    /// <summary>The live model; setting it moves the subscription to the new model.</summary>
    public T ObjectModel
    {
        get => _objectModel;
        [MemberNotNull(nameof(_objectModel))]
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_objectModel is not null)
                _objectModel.PropertyChanged -= _onModelChanged;
            _objectModel = value;
            _objectModel.PropertyChanged += _onModelChanged;
        }
    }

    public override Type GetStatType() => typeof(T);

    public override TValue Get<TValue>()
    {
        ValidateType(typeof(TValue));
        return (TValue)(object)_objectModel;
    }

    public override bool Set<TValue>(TValue value)
    {
        ValidateType(typeof(TValue));
        ArgumentNullException.ThrowIfNull(value);
        return SerializeObject((T)(object)value);
    }

    /// <summary>Takes <paramref name="model"/> as the new model and marks the stat dirty; false when it is already the model.</summary>
    public bool SerializeObject(T model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (ReferenceEquals(model, _objectModel))
            return false;
        ObjectModel = model;
        IsDirty = true;
        Current = StatJson.Write(_objectModel);
        return true;
    }

    /// <summary>
    /// Reads a new model from <paramref name="json"/> and marks the stat dirty; false when the text equals
    /// <see cref="StringStat.Current"/> or cannot be read (then logged, and nothing changes).
    /// </summary>
    public bool ParseString(string json)
    {
        if (string.Equals(json, Current, StringComparison.Ordinal))
            return false;
        if (!StatJson.TryRead<T>(json, out var read, out var problem))
        {
            StatJson.ReportUnreadableText("The text given to " + nameof(ObjectStat<>) + "." + nameof(ParseString), problem, "the model is unchanged");
            return false;
        }

        ObjectModel = read;
        Current = json;
        IsDirty = true;
        return true;
    }

    bool IJsonStat.TryLoad(string json, out string problem)
    {
        problem = "";
        var read = new T();
        if (json.Length > 0 && !StatJson.TryRead(json, out read, out problem))
            return false;
        Current = json;
        ObjectModel = read;
        return true;
    }

    private void OnModelChanged()
    {
        IsDirty = true;
        Current = StatJson.Write(_objectModel);
    }
}
