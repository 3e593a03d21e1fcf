using System.Net;
using System.Text.Json;

namespace Quillmoor.HubServer.Tests;

/// <summary>What came back for one request: the status and the parsed JSON body.</summary>
internal sealed record HubReply(HttpStatusCode Status, JsonElement Body, string Text)
{
    public int Code => Body.GetProperty("ServerReturnCode").GetInt32();

    public bool Has(string name) => Body.TryGetProperty(name, out _);

    public JsonElement this[string name] => Body.GetProperty(name);
}
