using Quillmoor.HubServer.Protocol;

namespace Quillmoor.HubServer.Endpoints;

/// <summary>Answers shared by the endpoints that act on one player.</summary>
internal static class Players
{
    public static HubFailure Unknown(long playerId) =>
        new(HubReturnCode.UnknownPlayer, $"player {playerId} is not a player of this game; initialize first");
}
