using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Combat;

/// <summary>The trigger base of the bomb areas: it reports enemies entering and leaving its volume.</summary>
public abstract class HitAreaEnemyTrigger : InteractableBase<EnemyBehaviour>
{
}
