namespace Quillmoor.HubServer.Store;

/// <summary>Where an install came from, as read out of the attribution service's conversion data.</summary>
internal sealed record AttributionRefs(string? Source, string? Campaign, string? AdGroup, string? Creative);
