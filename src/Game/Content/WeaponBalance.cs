using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Content;

/// <summary>One weapon of the combat data file: its name and base numbers.</summary>
public sealed record WeaponBalance(string Name, WeaponData Data);
