using System.Numerics;

namespace Quillmoor.Game.Combat;

/// <summary>
/// What a character asks of its rag doll. The enemies' rag-doll behaviour implements it; a character without one
/// simply stays upright.
/// </summary>
public interface IRagdoll
{
    /// <summary>The rag doll's scene object.</summary>
    Quillmoor.Engine.SceneObject SceneObject { get; }

    /// <summary>Goes limp, pushed away from <paramref name="attackerPosition"/>.</summary>
    void EnableRagdoll(Vector3 attackerPosition);

    /// <summary>Goes limp in the pose of <paramref name="animationName"/> frozen at <paramref name="normalizedTime"/>.</summary>
    void EnableRagdollWithAnimation(Vector3 attackerPosition, string animationName, float normalizedTime);

    /// <summary>Back to animated.</summary>
    void DisableRagdoll();

    /// <summary>Ready to fall again as new: out of the physics world, in its rest pose (for a figure taken again from a pool).</summary>
    void Release();
}
