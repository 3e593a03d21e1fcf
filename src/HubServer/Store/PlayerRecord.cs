namespace Quillmoor.HubServer.Store;

/// <summary>A player as stored: the id handed to the client and what later requests attached to it.</summary>
internal sealed record PlayerRecord(
    long Id,
    string DeviceId,
    string? AdvertiserId,
    int? AbTestId,
    int? AbTestGroup,
    string? PushToken,
    string? ConversionData,
    AttributionRefs Refs);
