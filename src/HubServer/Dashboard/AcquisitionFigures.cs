namespace Quillmoor.HubServer.Dashboard;

/// <summary>Counts only: new players per attribution source and campaign, payments by kind and currency.</summary>
internal sealed record AcquisitionFigures(
    IReadOnlyList<(string Name, long Players)> Sources,
    IReadOnlyList<(string Name, long Players)> Campaigns,
    long Payments,
    long Subscriptions,
    long UserInitiated,
    long PayingPlayers,
    IReadOnlyList<(string Name, long Payments)> Currencies);
