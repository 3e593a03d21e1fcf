using System.Numerics;
using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>
/// Places the gunman's IK targets: the aim targets sit on the enemies being shot at and the free-hand rigs' targets
/// follow them smoothly; with a two-handed weapon the hands' targets sit on the weapon's grips.
/// </summary>
public sealed class HandTargetBehaviour : SceneComponent
{
    private const float TransitionSpeed = 5f;

    private PlayerBehaviour? _playerBehaviour;
    private Transform? _leftTargetEnemy;
    private Transform? _rightTargetEnemy;

    /// <summary>Placed exactly on the right target's hit point (authored).</summary>
    public Transform? RightTarget { get; set; }

    /// <summary>Placed exactly on the left target's hit point (authored).</summary>
    public Transform? LeftTarget { get; set; }

    /// <summary>The right free-hand rig's aim target; follows <see cref="RightTarget"/> (authored).</summary>
    public Transform? FreeHandRightTarget { get; set; }

    /// <summary>The left free-hand rig's aim target; follows <see cref="LeftTarget"/> (authored).</summary>
    public Transform? FreeHandLeftTarget { get; set; }

    /// <summary>The right hand's target on a two-handed weapon (authored).</summary>
    public Transform? TwoHandedRightTarget { get; set; }

    /// <summary>The left hand's target on a two-handed weapon (authored).</summary>
    public Transform? TwoHandedLeftTarget { get; set; }

    /// <summary>The weapon's grip points last used.</summary>
    public Transform? RightHandTargetTransform { get; private set; }

    /// <summary>The weapon's grip points last used.</summary>
    public Transform? LeftHandTargetTransform { get; private set; }

    /// <summary>The right target enemy's hit point, if any.</summary>
    public Transform? RightTargetEnemy => _rightTargetEnemy;

    /// <summary>The left target enemy's hit point, if any.</summary>
    public Transform? LeftTargetEnemy => _leftTargetEnemy;

    protected override void Awake() => _playerBehaviour = GetComponentInParent<PlayerBehaviour>(includeInactive: true);

    /// <summary>Stores each enemy's hit point, or nothing.</summary>
    public void SetTargetEnemy(EnemyBehaviour? rightTargetEnemy, EnemyBehaviour? leftTargetEnemy)
    {
        _rightTargetEnemy = rightTargetEnemy is not null && Exists(rightTargetEnemy) ? rightTargetEnemy.HitTransform : null;
        _leftTargetEnemy = leftTargetEnemy is not null && Exists(leftTargetEnemy) ? leftTargetEnemy.HitTransform : null;
    }

    protected override void Update()
    {
        float t = Math.Clamp(Time.DeltaTime * TransitionSpeed, 0f, 1f);
        var right = Live(_rightTargetEnemy);
        var left = Live(_leftTargetEnemy);
        var pose = PlayerBehaviour.CharacterWeaponState;
        if (pose == CharacterWeaponState.DualWield && right is not null && left is not null)
        {
            Take(RightTarget, right);
            Take(LeftTarget, left);
            Follow(FreeHandRightTarget, RightTarget, t);
            Follow(FreeHandLeftTarget, LeftTarget, t);
        }
        else if (pose == CharacterWeaponState.OneHanded && right is not null)
        {
            Take(RightTarget, right);
            Follow(FreeHandRightTarget, RightTarget, t);
        }
        else if (PlayerBehaviour.DefaultEquippedState == CharacterWeaponState.TwoHanded
            && _playerBehaviour?.GetEquippedWeapons[0] is { } weapon && weapon.GetWeaponType() == WeaponType.TwoHanded)
        {
            if (right is not null)
            {
                Take(RightTarget, right);
                Follow(FreeHandRightTarget, RightTarget, t);
            }
            var grips = weapon.GetTwoHandedWeaponHandPositions();
            if (grips.Length >= 2)
            {
                RightHandTargetTransform = grips[0];
                LeftHandTargetTransform = grips[1];
                Take(TwoHandedRightTarget, grips[0]);
                Take(TwoHandedLeftTarget, grips[1]);
            }
        }
    }

    // A destroyed enemy's hit point counts as no target.
    private static Transform? Live(Transform? node) => node is not null && !node.SceneObject.IsDestroyed ? node : null;

    private static void Take(Transform? node, Transform source)
    {
        if (node is not null)
            node.SetPositionAndRotation(source.Position, source.Rotation);
    }

    private static void Follow(Transform? node, Transform? leader, float t)
    {
        if (node is not null && leader is not null)
            node.Position = Vector3.Lerp(node.Position, leader.Position, t);
    }
}
