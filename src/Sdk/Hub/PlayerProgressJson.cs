using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// Writes progress records as the engine's JSON writes them (the stored dictionary's two arrays, or the sent
/// array of records), into one reused buffer, so that closing a step costs only the finished text. The
/// general writer walks the fields by reflection and boxes every number.
/// </summary>
internal sealed class PlayerProgressJson
{
    // The engine writer's escaping: accented letters stay readable, what JSON requires is escaped.
    private static readonly JavaScriptEncoder _encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly StringBuilder _text = new(512);

    /// <summary>The dictionary's stored form: {"m_keys":[…],"m_values":[…]}, in its enumeration order.</summary>
    public string Dictionary(PlayerProgressDictionary records)
    {
        _text.Clear().Append("{\"m_keys\":[");
        bool first = true;
        foreach (var key in records.Keys)
        {
            if (!first)
                _text.Append(',');
            first = false;
            AppendString(key);
        }
        _text.Append("],\"m_values\":");
        AppendRecords(records.Values);
        _text.Append('}');
        return _text.ToString();
    }

    /// <summary>The records as one JSON array, the form the backend takes.</summary>
    public string Array(List<PlayerProgress> records)
    {
        _text.Clear();
        AppendRecords(records);
        return _text.ToString();
    }

    private void AppendRecords(IEnumerable<PlayerProgress> records)
    {
        _text.Append('[');
        bool first = true;
        foreach (var record in records)
        {
            if (!first)
                _text.Append(',');
            first = false;
            AppendRecord(record);
        }
        _text.Append(']');
    }

    private void AppendRecord(PlayerProgress record)
    {
        // A missing record is written as a default one, as the engine writer does.
        _text.Append("{\"stepName\":");
        AppendString(record?.stepName ?? "");
        _text.Append(CultureInfo.InvariantCulture,
            $",\"stepCount\":{record?.stepCount ?? 0},\"stepDuration\":{record?.stepDuration ?? 0},\"status\":{record?.status ?? 0}}}");
    }

    private void AppendString(string value)
    {
        _text.Append('"');
        if (NeedsEscaping(value))
            _text.Append(JsonEncodedText.Encode(value, _encoder).Value);
        else
            _text.Append(value);
        _text.Append('"');
    }

    // Printable ASCII other than the quote and the backslash is written as it is.
    private static bool NeedsEscaping(string value)
    {
        foreach (char c in value)
        {
            if (c is < ' ' or > '~' or '"' or '\\')
                return true;
        }
        return false;
    }
}
