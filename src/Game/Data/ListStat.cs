using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Game.Data;

/// <summary>
/// A persisted <see cref="ObservableList{T}"/>, stored as its JSON text in <see cref="StringStat.Current"/>.
/// Any write to the list marks the stat dirty. A bare JSON array is read as the list's items.
/// </summary>
public sealed class ListStat<T> : StringStat, IJsonStat
{
    private readonly Action _onListChanged;
    private ObservableList<T> _observableList;

    /// <summary>Reads the list from <paramref name="json"/>; empty text gives an empty list.</summary>
    public ListStat(string json)
        : base(json)
    {
        _onListChanged = OnListChanged;
        ObservableList<T>? read;
        if (string.IsNullOrEmpty(json))
        {
            read = new ObservableList<T>();
        }
        else if (!TryRead(json, out read, out var problem))
        {
            StatJson.ReportUnreadableText("The default text of a " + nameof(ListStat<>), problem, "it starts empty");
            read = new ObservableList<T>();
        }

        _observableList = read;
        Current = StatJson.Write(_observableList);
        _observableList.Changed += _onListChanged;
    }

    /// <summary>The live list.</summary>
    public ObservableList<T> ObservableList => _observableList;

    public override Type GetStatType() => typeof(ObservableList<T>);

    /// <summary>Accepts any observable list type; <see cref="Get{TValue}"/> then fails on a mismatched one.</summary>
    public override void ValidateType(Type type)
    {
        if (!type.Name.Contains("ObservableList", StringComparison.Ordinal))
            throw new InvalidCastException();
    }

    public override TValue Get<TValue>()
    {
        ValidateType(typeof(TValue));
        return (TValue)(object)_observableList;
    }

    /// <summary>Replaces the content with that of another list; the live list stays the same object.</summary>
    public override bool Set<TValue>(TValue value)
    {
        ValidateType(typeof(TValue));
        if (value is not ObservableList<T> other)
            throw new InvalidCastException();
        if (ReferenceEquals(other, _observableList))
            return false;
        _observableList.ReplaceWith(other);
        return true;
    }

    bool IJsonStat.TryLoad(string json, out string problem)
    {
        problem = "";
        var read = new ObservableList<T>();
        if (json.Length > 0 && !TryRead(json, out read, out problem))
            return false;
        _observableList.Changed -= _onListChanged;
        Current = json;
        _observableList = read;
        _observableList.Changed += _onListChanged;
        return true;
    }

    /// <summary>Text without the field name is taken for a bare array and wrapped into the stored object form.</summary>
    internal static string Wrap(string json) =>
        json.Contains("_list", StringComparison.Ordinal) ? json : "{\"_list\" : " + json + "}";

    private static bool TryRead(string json, [NotNullWhen(true)] out ObservableList<T>? read, out string problem) =>
        StatJson.TryRead(Wrap(json), out read, out problem);

    private void OnListChanged()
    {
        IsDirty = true;
        Current = StatJson.Write(_observableList);
    }
}
