namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// One progress step over the players: who reached it, its finished attempts by result, and the median
/// seconds of an attempt. A stored record sums its attempts, so each attempt counts at its record's mean.
/// </summary>
internal sealed record FunnelStep(string StepName, long Players, long Completions, long Failures, long MedianSeconds);
