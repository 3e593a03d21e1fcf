using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.HubServer.Protocol;

/// <summary>
/// Writes the tracker's JSON answers. The body is written field by field so the protocol's names stay
/// exactly as written (the framework's serializer would camel-case them), straight to UTF-8 bytes with
/// a known length.
/// </summary>
internal static class HubAnswer
{
    private const string JsonContentType = "application/json; charset=utf-8";

    /// <summary>Escapes only what JSON requires, so texts nested in texts stay readable.</summary>
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonWriterOptions _writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>HTTP 200 with "ServerReturnCode" 0 first, then <paramref name="fields"/> in their order.</summary>
    public static IResult Success(JsonObject? fields = null) => new Answer(StatusCodes.Status200OK, HubReturnCode.Success, null, fields);

    public static IResult Failure(HubFailure failure) => new Answer(failure.HttpStatus, failure.Code, failure.Message, null);

    private sealed class Answer(int status, HubReturnCode code, string? message, JsonObject? fields) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var body = new ArrayBufferWriter<byte>(64);
            using (var json = new Utf8JsonWriter(body, _writerOptions))
            {
                json.WriteStartObject();
                json.WriteNumber("ServerReturnCode", (int)code);
                if (message is not null)
                {
                    json.WriteString("message", message);
                }
                if (fields is not null)
                {
                    foreach (var (name, value) in fields)
                    {
                        json.WritePropertyName(name);
                        if (value is null)
                        {
                            json.WriteNullValue();
                        }
                        else
                        {
                            value.WriteTo(json, Options);
                        }
                    }
                }
                json.WriteEndObject();
            }
            var response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = JsonContentType;
            response.ContentLength = body.WrittenCount;
            return response.Body.WriteAsync(body.WrittenMemory).AsTask();
        }
    }
}
