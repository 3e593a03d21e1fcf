using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.HubServer.Protocol;

/// <summary>
/// Writes the tracker's JSON answers. The body is built by hand from a <see cref="JsonObject"/> so the
/// protocol's names stay exactly as written: the framework's serializer would camel-case them.
/// </summary>
internal static class HubAnswer
{
    private const string JsonContentType = "application/json; charset=utf-8";

    /// <summary>Escapes only what JSON requires, so texts nested in texts stay readable.</summary>
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>HTTP 200 with "ServerReturnCode" 0 first, then <paramref name="fields"/> in their order.</summary>
    public static IResult Success(JsonObject? fields = null)
    {
        var body = new JsonObject { ["ServerReturnCode"] = (int)HubReturnCode.Success };
        if (fields is not null)
        {
            foreach (var (name, value) in fields.ToList())
            {
                fields.Remove(name);
                body[name] = value;
            }
        }
        return Write(body, StatusCodes.Status200OK);
    }

    public static IResult Failure(HubFailure failure)
    {
        var body = new JsonObject
        {
            ["ServerReturnCode"] = (int)failure.Code,
            ["message"] = failure.Message,
        };
        return Write(body, failure.HttpStatus);
    }

    private static IResult Write(JsonObject body, int status) =>
        Results.Text(body.ToJsonString(Options), JsonContentType, Encoding.UTF8, status);
}
