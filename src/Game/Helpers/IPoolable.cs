namespace Quillmoor.Game.Helpers;

/// <summary>
/// A pooled copy's root component that must hear its return: an idle copy keeps no hold on the level it served
/// (targets, the gunman, areas), so nothing of that level outlives it.
/// </summary>
public interface IPoolable
{
    /// <summary>Called once the copy is back in its pool and inactive.</summary>
    void OnReturnedToPool();
}
