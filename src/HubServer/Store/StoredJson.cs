using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.HubServer.Store;

/// <summary>Reads JSON values kept in the store, which someone may have edited by hand.</summary>
internal static class StoredJson
{
    public static bool TryParse(string json, out JsonNode? value)
    {
        try
        {
            value = JsonNode.Parse(json);
            return true;
        }
        catch (JsonException)
        {
            value = null;
            return false;
        }
    }
}
