namespace Quillmoor.HubServer.Store;

/// <summary>What a device tells the tracker when it initializes.</summary>
internal sealed record DeviceRegistration(
    string DeviceId,
    int Platform,
    int Environment,
    int UserAge,
    string Language,
    string DeviceModel,
    string DeviceOs,
    double ClientVersion,
    string? AdvertiserId);
