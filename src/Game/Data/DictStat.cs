using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Game.Data;

/// <summary>
/// A persisted <see cref="ObservableDict{TKey, TValue}"/>, stored as its JSON text in <see cref="StringStat.Current"/>.
/// Any write to the dictionary marks the stat dirty.
/// </summary>
public sealed class DictStat<TKey, TValue> : StringStat, IJsonStat
    where TKey : notnull
{
    private readonly Action _onDictChanged;
    private ObservableDict<TKey, TValue> _observableDict;

    /// <summary>Reads the dictionary from <paramref name="json"/>; empty text gives an empty dictionary.</summary>
    public DictStat(string json)
        : base(json)
    {
        _onDictChanged = OnDictChanged;
        ObservableDict<TKey, TValue>? read;
        if (string.IsNullOrEmpty(json))
        {
            read = new ObservableDict<TKey, TValue>();
        }
        else if (!TryRead(json, out read, out var problem))
        {
            StatJson.ReportUnreadableText("The default text of a " + nameof(DictStat<,>), problem, "it starts empty");
            read = new ObservableDict<TKey, TValue>();
        }

        _observableDict = read;
        Current = StatJson.Write(_observableDict);
        _observableDict.Changed += _onDictChanged;
    }

    /// <summary>The live dictionary.</summary>
    public ObservableDict<TKey, TValue> ObservableDict => _observableDict;

    public override Type GetStatType() => typeof(ObservableDict<TKey, TValue>);

    /// <summary>Accepts any observable dictionary type; <see cref="Get{T}"/> then fails on a mismatched one.</summary>
    public override void ValidateType(Type type)
    {
        if (!type.Name.Contains("ObservableDict", StringComparison.Ordinal))
            throw new InvalidCastException();
    }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)_observableDict;
    }

    /// <summary>Replaces the content with that of another dictionary; the live dictionary stays the same object.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        if (value is not ObservableDict<TKey, TValue> other)
            throw new InvalidCastException();
        if (ReferenceEquals(other, _observableDict))
            return false;
        _observableDict.ReplaceWith(other);
        return true;
    }

    bool IJsonStat.TryLoad(string json, out string problem)
    {
        problem = "";
        var read = new ObservableDict<TKey, TValue>();
        if (json.Length > 0 && !TryRead(json, out read, out problem))
            return false;
        _observableDict.Changed -= _onDictChanged;
        Current = json;
        _observableDict = read;
        _observableDict.Changed += _onDictChanged;
        return true;
    }

    private static bool TryRead(string json, [NotNullWhen(true)] out ObservableDict<TKey, TValue>? read, out string problem)
    {
        if (!StatJson.TryRead(json, out read, out problem))
            return false;
        if (!read.HasMismatchedArrays)
            return true;
        problem = "_keys and _values differ in length";
        read = null;
        return false;
    }

    private void OnDictChanged()
    {
        IsDirty = true;
        Current = StatJson.Write(_observableDict);
    }
}
