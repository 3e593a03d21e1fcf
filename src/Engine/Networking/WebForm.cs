using System.Globalization;

namespace Quillmoor.Engine.Networking;

/// <summary>
/// The fields of a form body, in the order they were added, sent as <c>application/x-www-form-urlencoded</c>.
/// Numbers are written with the invariant culture.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();
    private KeyValuePair<string, string>[]? _snapshot;

    /// <summary>The fields in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Adds a text field; a null value is sent as the empty text.</summary>
    public void AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
        _snapshot = null;
    }

    /// <summary>
    /// The fields as they are now, for a request to send: a form sent again unchanged (a retry) hands out the
    /// same copy, which is never written to.
    /// </summary>
    internal KeyValuePair<string, string>[] Snapshot() => _snapshot ??= [.. _fields];

    /// <summary>Adds an integer field as decimal text.</summary>
    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Adds a 64-bit integer field as decimal text.</summary>
    public void AddField(string name, long value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value of the first field named <paramref name="name"/>, or null.</summary>
    public string? GetValue(string name)
    {
        foreach (var field in _fields)
        {
            if (string.Equals(field.Key, name, StringComparison.Ordinal))
                return field.Value;
        }
        return null;
    }
}
