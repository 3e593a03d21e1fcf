using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A bomb's area left on the ground. Characters remember the last one that changed their speed; the areas' own
/// behaviour comes with the bombs.
/// </summary>
public abstract class HitAreaBase : SceneComponent
{
}
