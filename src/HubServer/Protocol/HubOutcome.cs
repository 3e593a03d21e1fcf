using System.Text.Json.Nodes;

namespace Quillmoor.HubServer.Protocol;

/// <summary>What an endpoint decided: the extra answer fields on success, or why it refused.</summary>
internal readonly record struct HubOutcome(JsonObject? Fields, HubFailure? Failure)
{
    public static HubOutcome Ok(JsonObject? fields = null) => new(fields, null);

    public static implicit operator HubOutcome(HubFailure failure) => new(null, failure);
}
