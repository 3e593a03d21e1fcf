using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Quillmoor.Sdk.Logging;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Hub;

/// <summary>Judges the backend's answers.</summary>
public static class ZetHubHelper
{
    /// <summary>The key of the backend's result code in every answer.</summary>
    public const string ServerReturnCodeKey = "ServerReturnCode";

    /// <summary>The helper's logger.</summary>
    public static ZetLog Log { get; private set; } = NewLog();

    [Quillmoor.Engine.ResetOnNewHost]
    internal static void ResetStatics() => Log = NewLog();

    private static ZetLog NewLog() => new(nameof(ZetHubHelper), DebugLevels.Info);

    /// <summary>
    /// Parses <paramref name="text"/>; true only when it is a JSON object whose "ServerReturnCode" reads as 0
    /// (a number or the same as text). <paramref name="result"/> holds the object whenever the body was one,
    /// also when the code says failure, and null otherwise.
    /// </summary>
    public static bool GetServerResult(string? text, [NotNullWhen(true)] out Dictionary<string, object?>? result)
    {
        try
        {
            result = Json.Parse(text) as Dictionary<string, object?>;
            int code = -1;
            if (result is not null && result.TryGetValue(ServerReturnCodeKey, out var raw))
            {
                var rawText = TextOf(raw);
                bool parsed = int.TryParse(rawText, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);
                if (parsed && code == 0)
                    return true;
                Log.Error("Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture) +
                          " result[\"ServerReturnCode\"] = " + rawText);
                return false;
            }
            Log.Error("Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Response CAN NOT be parsed: " + text);
            result = null;
            return false;
        }
    }

    /// <summary>The text form of a value the JSON reader produced: numbers invariant, booleans True/False, null empty.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
