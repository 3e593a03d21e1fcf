namespace Quillmoor.App.Balance;

/// <summary>One level played once: by whom, with which seed, how it ended, how long it took and what was left.</summary>
internal sealed record BalanceResult(bool Idle, int Level, string Name, int Seed, bool Won, bool TimedOut, float Seconds, int HpLeft, int Upgrades);
