namespace Quillmoor.HubServer.Dashboard;

/// <summary>One UTC day: players first seen on it, and players active on it who were first seen earlier.</summary>
internal sealed record PlayerDay(DateOnly Day, long New, long Returning);
