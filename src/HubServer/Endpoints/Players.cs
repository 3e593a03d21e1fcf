using Quillmoor.HubServer.Protocol;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>Answers shared by the endpoints that act on one player.</summary>
internal static class Players
{
    /// <summary>The advertising id a device reports under limited tracking: it names no one.</summary>
    public const string ZeroAdvertiserId = "00000000-0000-0000-0000-000000000000";

    public static HubFailure Unknown(long playerId) =>
        new(HubReturnCode.UnknownPlayer, $"player {playerId} is not a player of this game; initialize first");
}
