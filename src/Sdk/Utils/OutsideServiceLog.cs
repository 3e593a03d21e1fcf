using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillmoor.Engine;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Utils;

/// <summary>
/// Where the local stand-ins of the outside services (attribution, analytics, social) put what the real SDKs
/// would have been sent: a JSON line per call appended to <see cref="FileName"/> in the data folder, a debug
/// line on the console, and the in-memory <see cref="Calls"/>. Credentials are never handed to it.
/// </summary>
public sealed class OutsideServiceLog
{
    /// <summary>The JSON-lines file in the data folder.</summary>
    public const string FileName = "outside-services.jsonl";

    private readonly List<OutsideServiceCall> _calls = new();
    private readonly ZetLog _log;
    private bool _fileFailed;

    /// <summary>
    /// Creates the log of <paramref name="service"/> ("Service" when empty), writing to the console as "Local" + that
    /// name.
    /// </summary>
    public OutsideServiceLog(string service)
    {
        Service = string.IsNullOrEmpty(service) ? "Service" : service;
        _log = new ZetLog("Local" + Service, DebugLevels.Debug);
    }

    /// <summary>The service this log stands for.</summary>
    public string Service { get; }

    /// <summary>Every call recorded in this run, in order.</summary>
    public IReadOnlyList<OutsideServiceCall> Calls => _calls;

    /// <summary>The recorded calls named <paramref name="call"/>.</summary>
    public IEnumerable<OutsideServiceCall> CallsNamed(string call) => _calls.Where(c => c.Call == call);

    /// <summary>Records one call with its event name and values (copied, in their order).</summary>
    public OutsideServiceCall Record(string call, string? name = null, IEnumerable<KeyValuePair<string, object?>>? values = null)
    {
        var entry = new OutsideServiceCall(Service, call, name, values?.ToList());
        _calls.Add(entry);
        var line = ToJsonLine(entry);
        _log.Debug(line);
        Append(line);
        return entry;
    }

    /// <summary>The text of a recorded value: numbers invariant, booleans True/False, null empty.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string ToJsonLine(OutsideServiceCall entry)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("service", entry.Service);
            writer.WriteString("call", entry.Call);
            if (entry.Name is not null)
                writer.WriteString("name", entry.Name);
            if (entry.Values is not null)
            {
                writer.WriteStartObject("values");
                foreach (var (key, value) in entry.Values)
                    WriteValue(writer, key, value);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, string key, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNull(key);
                break;
            case bool b:
                writer.WriteBoolean(key, b);
                break;
            case int or long or short or byte or uint:
                writer.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case decimal m:
                writer.WriteNumber(key, m);
                break;
            case float or double:
                double real = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(real))
                    writer.WriteNumber(key, real);
                else
                    writer.WriteString(key, TextOf(value));
                break;
            default:
                writer.WriteString(key, TextOf(value));
                break;
        }
    }

    private void Append(string line)
    {
        if (_fileFailed || !EngineHost.HasCurrent || EngineHost.Current.Options.DataDirectory is not { } folder)
            return;
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(Path.Combine(folder, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One report is enough; the calls stay in memory and on the console.
            _fileFailed = true;
            Quillmoor.Engine.Diagnostics.Log.Error("Outside-service log " + FileName + " cannot be written: " + e.Message);
        }
    }
}
