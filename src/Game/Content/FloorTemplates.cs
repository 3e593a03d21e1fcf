/*
 * Builds the whole scene content of the floor fight in code, as templates whose builder methods
 * assemble nodes, components and links between them. The constructor wires the templates up from
 * three inputs, the floor numbers, the combat templates and the look. The main path runs through
 * BuildLevel, which lays out each floor with BuildFloor, then the shaft and the elevator, then the
 * gunman, and last the drone, which needs the finished gunman. Forward is −z for the figures, and
 * a figure's origin is at its feet. Block and Part turn sizes and colours into primitives, and
 * CreateServices makes the object pools that hold copies of the same templates.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Animation;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Content;

/// <summary>
/// The floor fight's templates, built from the floor numbers, the combat templates and the floor's look (every colour
/// and particle effect comes from <see cref="FloorLook"/>): the gunman, the enemy kinds (a big melee brute with a club,
/// a slim shooter with a pistol), the pickups (<see cref="PickupTemplates"/>), and the level: rooms stacked into a
/// building beside an elevator shaft.
/// </summary>
public sealed class FloorTemplates
{
    /// <summary>Name of the level template ("Levels/Level_" + this is its resource path).</summary>
    public const string LevelName = "Tower";

    /// <summary>Half the side of the elevator's cabin.</summary>
    public const float CabinHalfSize = 1.75f;

    /// <summary>Enemies of each kind the services make in advance (a fight rarely has more of one kind on the floor).</summary>
    public const int EnemiesMadeInAdvance = 4;

    /// <summary>Copies of each drop (first-aid kit, upgrade orb) made with the services; a level rarely holds more.</summary>
    public const int PickupsMadeInAdvance = 4;

    /// <summary>
    /// Walls and shaft rails share this height, and their centres sit at half of it so that they
    /// stand on y = 0.
    /// </summary>
    private const float WallHeight = 1.6f;
    /// <summary>
    /// Also enters the depth of the shaft, so a thicker wall moves the elevator, its rails and
    /// every floor's stop further back.
    /// </summary>
    private const float WallThickness = 0.5f;
    /// <summary>
    /// The doorway is twice this, 4.4 wide against a cabin of 3.5. A room's half width must be
    /// larger, or the two back wall pieces shrink to nothing or get a negative size.
    /// </summary>
    private const float DoorHalfWidth = 2.2f;

    /// <summary>
    /// Filled once by the constructor, in the order of Balance.Enemies. EnemiesOf pairs the two
    /// lists by index, so that order must hold.
    /// </summary>
    private readonly List<ObjectTemplate> _enemies = new();
    /// <summary>
    /// One set of clips per figure type, shared by all copies built here: the same clip objects go
    /// to the animation and to the ragdoll's clip list.
    /// </summary>
    private readonly GunmanClips _gunmanClips = new();
    private readonly EnemyClips _enemyClips = new();
    private readonly BossClips _bossClips = new();

    /// <summary>Builds every template from the floor numbers, the combat templates and the floor's look.</summary>
    public FloorTemplates(FloorBalance balance, CombatTemplates combat, FloorLook look)
    {
        // These three come first because the builders read them. Level comes last because its
        // builder reads the enemy list, Pickups, Boss and the combat weapons, so the order holds
        // even if a template runs its builder at once.
        Balance = balance;
        Combat = combat;
        Look = look;
        foreach (var enemy in balance.Enemies)
            _enemies.Add(CreateEnemy(enemy));
        Pickups = new PickupTemplates(look);
        Boss = new ObjectTemplate("Boss", BuildBoss);
        // Both gunman templates share one builder; they differ in whether StartWeapons is filled.
        Gunman = new ObjectTemplate("Gunman", root => BuildGunman(root, withStartWeapons: true));
        UnarmedGunman = new ObjectTemplate("UnarmedGunman", root => BuildGunman(root, withStartWeapons: false));
        Level = new ObjectTemplate("Level_" + LevelName, BuildLevel);
    }

    public FloorBalance Balance { get; }

    public CombatTemplates Combat { get; }

    /// <summary>The colours and particle effects the templates are built with.</summary>
    public FloorLook Look { get; }

    /// <summary>The gunman alone, holding the start weapons.</summary>
    public ObjectTemplate Gunman { get; }

    /// <summary>The gunman with empty hands.</summary>
    public ObjectTemplate UnarmedGunman { get; }

    /// <summary>One template per enemy kind of the data file, in file order.</summary>
    public IReadOnlyList<ObjectTemplate> Enemies => _enemies;

    /// <summary>The first-aid kit, the upgrade orb and the weapon pickups.</summary>
    public PickupTemplates Pickups { get; }

    /// <summary>The boss of the boss floors.</summary>
    public ObjectTemplate Boss { get; }

    /// <summary>The building: floors, the shaft, the elevator and the gunman.</summary>
    public ObjectTemplate Level { get; }

    /// <summary>The clips of the enemies.</summary>
    public EnemyClips EnemyClips => _enemyClips;

    /// <summary>The combat weapon template of that name, or null.</summary>
    public WeaponBehaviour? Weapon(string name)
    {
        // Combat templates carry the prefix "Weapon_", so the name "Rifle" finds "Weapon_Rifle".
        // The match is exact, including upper and lower case, and the first hit wins.
        foreach (var template in Combat.Weapons)
        {
            if (template.Name == "Weapon_" + name)
                return template.Get<WeaponBehaviour>();
        }
        return null;
    }

    /// <summary>The pickup of the combat weapon of that name, or null when there is no such weapon.</summary>
    public ObjectTemplate? WeaponPickup(string name) => Weapon(name) is { } weapon ? Pickups.WeaponPickup(name, weapon) : null;

    /// <summary>
    /// The scene services combat needs: the object pool with every combat pool and a pool per enemy kind and for the boss
    /// (<paramref name="enemiesPerKind"/> and one made in advance; killed enemies go back and are re-armed), a pool per
    /// drop (taken pickups go back), and the damage numbers.
    /// </summary>
    public SceneObject CreateServices(int poolSize = 24, int enemiesPerKind = EnemiesMadeInAdvance)
    {
        // The node stays inactive while its components are added and filled in, and is switched on
        // at the end, when the pool list, the text template and the colours are all in place.
        var services = new SceneObject("Services");
        services.SetActive(false);
        var pooling = services.AddComponent<ObjectPooling>();
        Combat.AddPools(pooling, poolSize);
        foreach (var enemy in _enemies)
            pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = enemy, Count = enemiesPerKind });
        // One boss is enough to hold ready: 4 per kind still gives 1 boss, while 0 per kind gives
        // 0, so a caller who wants nothing made in advance gets no boss either.
        pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = Boss, Count = Math.Min(enemiesPerKind, 1) });
        pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = Pickups.FirstAidKit, Count = PickupsMadeInAdvance });
        pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = Pickups.UpgradeOrb, Count = PickupsMadeInAdvance });
        // Damage numbers are copies of the combat template, coloured by damage type through the
        // dictionary set below.
        var numbers = services.AddComponent<FloatingTextController>();
        numbers.FloatingTextTemplate = Combat.DamageNumber;
        numbers.DamageTypeColorDictionary = Combat.CreateDamageTypeColors();
        services.AddComponent<HitFeedbackController>();
        services.SetActive(true);
        return services;
    }

    // ---------------- the gunman ----------------

    private void BuildGunman(SceneObject root, bool withStartWeapons)
    {
        // Builds the gunman from the outside in: body capsule, skeleton, aim targets, rigs,
        // ragdoll, and then PlayerBehaviour, which is handed references to the pieces made before
        // it.
        root.Layer = CombatLayers.Player;
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = 0.35f;
        controller.Height = 1.8f;
        // Half the height, so the capsule's lower end is at the root's origin, on the ground. A
        // change of Height needs a matching centre.
        controller.Center = new Vector3(0f, 0.9f, 0f);
        var factory = root.AddComponent<ProjectileFactory>();
        factory.BaseProjectile = Combat.PlainBullet.Get<ProjectileBase>();
        // The gunman's factory also gets the projectiles that upgrades bring; the enemies'
        // factories get a base projectile alone.
        factory.UpgradeProjectileDictionary = Combat.CreateUpgradeProjectileDictionary();

        var skeleton = HumanoidBuilder.Build("Model", Look.Gunman, root.Transform);
        var figure = skeleton.SceneObject;
        figure.AddComponent<Animator>().Controller = HumanoidControllers.Gunman(_gunmanClips);
        var animation = figure.AddComponent<CharacterAnimationBehaviour>();

        // Hangs from the chest bone, so a two-handed weapon moves with the upper body. It is also
        // the node the two-handed aim constraint turns, and PlayerBehaviour gets it as the
        // weapon's place.
        var twoHandedPosition = new SceneObject("TwoHandedWeaponPosition", skeleton.Bone(HumanBone.Chest)).Transform;
        twoHandedPosition.LocalPosition = new Vector3(0.1f, 0.12f, -0.32f);

        // The targets hang from the root and not from the animated figure, so the clips do not
        // shake the points the arms aim at.
        var targets = new SceneObject("HandTargets", root.Transform);
        var hands = targets.AddComponent<HandTargetBehaviour>();
        Transform Target(string name, Vector3 at)
        {
            var node = new SceneObject(name, targets.Transform).Transform;
            node.LocalPosition = at;
            return node;
        }
        // The aim targets start 6 units ahead (−z) at height 1.3, and the free-hand pair starts at
        // the same places as this one. The two-handed pair further down is different: those are
        // close to the body, as places for the hands to hold.
        hands.RightTarget = Target("RightTarget", new Vector3(0.3f, 1.3f, -6f));
        hands.LeftTarget = Target("LeftTarget", new Vector3(-0.3f, 1.3f, -6f));
        hands.FreeHandRightTarget = Target("FreeHandRightTarget", new Vector3(0.3f, 1.3f, -6f));
        hands.FreeHandLeftTarget = Target("FreeHandLeftTarget", new Vector3(-0.3f, 1.3f, -6f));
        hands.TwoHandedRightTarget = Target("TwoHandedRightTarget", new Vector3(0.15f, 1.2f, -0.4f));
        hands.TwoHandedLeftTarget = Target("TwoHandedLeftTarget", new Vector3(0.05f, 1.25f, -0.8f));

        // The free-hand rigs point each arm (its bone's −y runs down the arm) at its aim target.
        Rig ArmRig(string name, HumanBone upperArm, Transform aimTarget)
        {
            var rigObject = new SceneObject(name, figure.Transform);
            var rig = rigObject.AddComponent<Rig>();
            var aim = rigObject.AddComponent<MultiAimConstraint>();
            aim.ConstrainedObject = skeleton.Bone(upperArm);
            aim.AimAxis = -Vector3.UnitY;
            aim.Sources.Add(new WeightedTransform(aimTarget));
            // At weight zero the constraint has no effect and the arm follows the clips, until the
            // weight is raised through the rig reference given to PlayerBehaviour.
            rig.Weight = 0f;
            return rig;
        }
        var rightRig = ArmRig("FreeHandRightRig", HumanBone.RightUpperArm, hands.FreeHandRightTarget);
        var leftRig = ArmRig("FreeHandLeftRig", HumanBone.LeftUpperArm, hands.FreeHandLeftTarget);

        // One rig holds three constraints on child nodes: the aim that turns the weapon's node,
        // and an arm chain for each hand. Its single weight therefore fades the whole two-handed
        // pose.
        var twoHandedObject = new SceneObject("TwoHandedRig", figure.Transform);
        var twoHandedRig = twoHandedObject.AddComponent<Rig>();
        var aimObject = new SceneObject("TwoHandedAim", twoHandedObject.Transform);
        var twoHandedAim = aimObject.AddComponent<MultiAimConstraint>();
        twoHandedAim.ConstrainedObject = twoHandedPosition;
        // Uses the free right hand's target, so moving that one node steers both the right arm's
        // aim and the two-handed weapon.
        twoHandedAim.Sources.Add(new WeightedTransform(hands.FreeHandRightTarget));
        // Bends an arm from upper arm over lower arm to hand so that the hand reaches its target.
        TwoBoneIkConstraint HandIk(string name, HumanBone upper, HumanBone lower, HumanBone hand, Transform target)
        {
            var ik = new SceneObject(name, twoHandedObject.Transform).AddComponent<TwoBoneIkConstraint>();
            ik.Root = skeleton.Bone(upper);
            ik.Mid = skeleton.Bone(lower);
            ik.Tip = skeleton.Bone(hand);
            ik.Target = target;
            // The target sets the hand's place but not its rotation, which stays as the arm and
            // the clip leave it.
            ik.TargetRotationWeight = 0f;
            return ik;
        }
        HandIk("RightHandIK", HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, hands.TwoHandedRightTarget);
        // The left hand's constraint is kept in a variable because PlayerBehaviour receives it on
        // its own, besides the rig that holds it.
        var leftHandIk = HandIk("LeftHandIK", HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, hands.TwoHandedLeftTarget);
        figure.AddComponent<RigBuilder>();

        // The gunman's ragdoll sits on the animated figure itself. An enemy instead carries a
        // second, inactive skeleton for it.
        var rag = figure.AddComponent<RagdollRig>();
        var ragdoll = figure.AddComponent<RagdollBehaviour>();
        ragdoll.Rig = rag;
        ragdoll.Clips.AddRange(_gunmanClips.All);

        // Shots aim at chest height, and damage numbers rise from 2.3, just above the health bar
        // at 2.15.
        var hit = new SceneObject("HitPoint", root.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var text = new SceneObject("TextPoint", root.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);

        var player = root.AddComponent<PlayerBehaviour>();
        player.MaxHp = Balance.GunmanMaxHp;
        player.MovementSpeed = Balance.GunmanMovementSpeed;
        player.RotateSpeed = Balance.GunmanRotateSpeed;
        player.EnemyCheckTime = Balance.EnemyCheckTime;
        // Must be set before BuildDrone runs, which copies this reference into the drone.
        player.ModelTransform = figure.Transform;
        player.FreeHandLeftHandRig = leftRig;
        player.FreeHandRightHandRig = rightRig;
        player.TwoHandedRig = twoHandedRig;
        player.TwoHandedLeftHandIKRig = leftHandIk;
        player.TwoHandedAimConstraint = twoHandedAim;
        player.TwoHandedWeaponPosition = twoHandedPosition;
        // Index 0 is the right hand and index 1 the left. The start weapons below use the same
        // indexes, so the two must stay in step.
        Transform[] sockets = [skeleton.RightHandSocket, skeleton.LeftHandSocket];
        player.Hands = sockets;
        player.CharacterAnimationBehaviour = animation;
        player.HitTransform = hit.Transform;
        player.FloatingTextTransform = text.Transform;
        player.RagdollBehaviour = ragdoll;
        player.HpBarElement = HpBar(root, 2.15f, Look.GunmanHpBar);
        player.ProgressCircle = ProgressRing(root, Look.ProgressRing);
        // The launchers are added under the gunman's root, and PlayerBehaviour keeps what the call
        // returns.
        player.Bombs = Combat.Bombs.AddLaunchers(root);
        player.EffectMaster = Effects(root);
        AddHitFlash(root);

        if (withStartWeapons)
        {
            // Slot i belongs to hand i, and an empty slot is null. Names in the data beyond the
            // second are not read.
            var start = new WeaponBehaviour?[2];
            for (int i = 0; i < Balance.StartWeapons.Count && i < 2; i++)
            {
                var template = Weapon(Balance.StartWeapons[i]);
                if (template is null)
                {
                    Quillmoor.Engine.Diagnostics.Log.Error($"{FloorBalance.DefaultPath}: gunman.startWeapons names \"{Balance.StartWeapons[i]}\", which is not a combat weapon; the hand stays empty.");
                    continue;
                }
                // A two-handed start weapon takes both hands.
                bool twoHanded = template.GetWeaponType() == WeaponType.TwoHanded;
                // A two-handed weapon is taken in the first slot alone. With a pistol first and a
                // two-handed weapon second, the second is skipped and the left hand stays empty;
                // with the two-handed weapon first, the loop ends there and slot 1 stays null.
                if (twoHanded && i > 0)
                    continue;
                // A two-handed weapon goes to the chest node that the two-handed rig aims; a
                // one-handed one goes into the hand's socket.
                var parent = twoHanded ? twoHandedPosition : sockets[i];
                start[i] = Templates.Instantiate(template, parent);
                if (twoHanded)
                    break;
            }
            player.StartWeapons = start;
        }
    }

    // The upgrade and pickup effects, rising from the gunman's feet.
    private EffectMaster Effects(SceneObject root)
    {
        var node = new SceneObject("Effects", root.Transform);
        node.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var master = node.AddComponent<EffectMaster>();
        ParticleEffect Effect(string name, ParticleLook look)
        {
            var fx = look.AddTo(new SceneObject(name, node.Transform));
            // Each effect is left stopped and without particles, so nothing shows on a new gunman
            // until the effect is played.
            fx.Stop(clear: true);
            return fx;
        }
        master.MajorUpgradeEffect = Effect("MajorUpgradeEffect", Look.MajorUpgrade);
        master.MinorUpgradeEffect = Effect("MinorUpgradeEffect", Look.MinorUpgrade);
        master.FirstAidEffect = Effect("FirstAidEffect", Look.FirstAid);
        master.PickUpEffectParticles = Effect("PickUpEffect", Look.PickUp);
        return master;
    }

    /// <summary>A world canvas lying flat just above <paramref name="root"/>'s origin, for marks on the ground.</summary>
    internal static SceneObject GroundCanvas(SceneObject root, string name)
    {
        var flat = new SceneObject(name, root.Transform);
        // Raised a little so the marks do not flicker against the ground at 0 or the runner, whose
        // top is at 0.01.
        flat.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // Tips the upright canvas over so that it lies flat on the ground.
        flat.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        var canvas = flat.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // One canvas unit is a hundredth of a world unit, so sizes on this canvas read as
        // centimetres if a world unit is a metre.
        canvas.WorldUnitsPerUnit = 0.01f;
        return flat;
    }

    /// <summary>
    /// The ring on the ground around the gunman that fills as a circle; the caller gives it to
    /// PlayerBehaviour as its progress mark.
    /// </summary>
    private static Image ProgressRing(SceneObject root, Color colour)
    {
        var image = GroundCanvas(root, "ProgressRing").AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get("ring");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        // Starts empty; the visible part of the ring grows with this value from 0 to 1.
        image.FillAmount = 0f;
        image.Color = colour;
        image.RaycastTarget = false;
        // 170 canvas units at 0.01 each make a ring 1.7 world units across.
        image.RectTransform.SizeDelta = new Vector2(170f, 170f);
        return image;
    }

    /// <summary>
    /// A floating bar of two layers, a backing and a fill that shortens sideways. HpBarElement gets
    /// the fill image, so changing the fill amount is all it takes to show health.
    /// </summary>
    private HpBarElement HpBar(SceneObject root, float height, Color fillColour)
    {
        var bar = new SceneObject("HpBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.01f;
        bar.AddComponent<BillboardHelper>();
        var back = bar.AddComponent<Image>();
        back.Color = Look.HpBarBack;
        back.RaycastTarget = false;
        // 110 by 16 canvas units, which is 1.1 by 0.16 in the world.
        back.RectTransform.SizeDelta = new Vector2(110f, 16f);
        var fillObject = new SceneObject("Fill", bar.Transform);
        var fill = fillObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = fillColour;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        // The fill spans the backing less 3 units on each side, 104 by 10, which leaves the
        // backing visible as a frame.
        fill.RectTransform.SetOffsets(new Vector2(3f, 3f), new Vector2(-3f, -3f));
        var element = bar.AddComponent<HpBarElement>();
        element.FillImage = fill;
        return element;
    }

    // ---------------- enemies ----------------

    private ObjectTemplate CreateEnemy(EnemyBalance enemy) => new("Enemy_" + enemy.Name, root =>
    {
        // The builder runs for one entry of the data file, and the lengths and heights of body,
        // muzzle, bar and points are multiplied by its size, so a bigger enemy keeps its
        // proportions.
        root.Layer = CombatLayers.Enemy;
        float size = enemy.Size;
        var controller = root.AddComponent<CharacterController>();
        // Bulk widens the capsule once it passes 1.25; below that the factor stays 1. Size 1.2
        // with bulk 1.5 gives 0.35 × 1.2 × 1.2 = 0.504.
        controller.Radius = 0.35f * size * MathF.Max(1f, enemy.Bulk * 0.8f);
        controller.Height = 1.8f * size;
        controller.Center = new Vector3(0f, 0.9f * size, 0f);
        var factory = root.AddComponent<ProjectileFactory>();
        factory.BaseProjectile = Combat.EnemyBullet.Get<ProjectileBase>();

        var figure = enemy.Melee ? Look.Melee : Look.Ranged;
        // Works on a copy of the shared look, so one kind's size and colours do not leak into
        // another. A shirt or trousers colour missing from the data falls back to the figure's
        // own.
        var look = figure with
        {
            Size = size, Bulk = enemy.Bulk, Shirt = enemy.Shirt ?? figure.Shirt, Trousers = enemy.Trousers ?? figure.Trousers,
        };
        // The same clip goes to the clip player and into the weapon's data below; both must name
        // one clip, or the weapon would ask for an attack the player was not given.
        var attack = enemy.Melee ? _enemyClips.MeleeAttack : _enemyClips.RangedAttack;

        // Keeps the living model in a node of its own, apart from the ragdoll, so that
        // EnemyBehaviour can handle the two separately.
        var container = new SceneObject("ModelContainer", root.Transform);
        var skeleton = HumanoidBuilder.Build("Model", look, container.Transform);
        var player = skeleton.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(_enemyClips.Idle);
        player.AddClip(_enemyClips.Run);
        player.AddClip(attack);
        // The clip player sits on the model while EnemyBehaviour sits on the root, so the clips'
        // events have to be directed there.
        player.EventReceiver = root;

        var weaponObject = new SceneObject("Weapon", skeleton.RightHandSocket);
        var weapon = weaponObject.AddComponent<WeaponBehaviour>();
        // Makes a changed copy; the weapon entry of the floor numbers stays as it was loaded.
        weapon.AuthoredData = enemy.Weapon with { Id = 0, EnemyAttackAnimation = attack };
        weapon.ShotSound = enemy.Melee ? Audio.SoundId.None : Audio.SoundId.ShotEnemy;
        if (enemy.Melee)
        {
            // The cylinder is turned by 90 degrees to lie along −z, out of the fist, with the head
            // at its far end.
            Part(weaponObject, PrimitiveType.Cylinder, new Vector3(0.09f, 0.35f, 0.09f), new Vector3(0f, 0f, -0.35f), Look.Club, Rotation.Euler(90f, 0f, 0f));
            Part(weaponObject, PrimitiveType.Sphere, new Vector3(0.2f), new Vector3(0f, 0f, -0.7f), Look.ClubHead, Quaternion.Identity);
        }
        else
        {
            Part(weaponObject, PrimitiveType.Box, new Vector3(0.08f, 0.1f, 0.32f), new Vector3(0f, 0.02f, -0.16f), Look.Pistol, Quaternion.Identity);
            Part(weaponObject, PrimitiveType.Box, new Vector3(0.085f, 0.105f, 0.05f), new Vector3(0f, 0.02f, -0.33f), CombatTemplates.EnemyBulletColor, Quaternion.Identity,
                glow: CombatTemplates.EnemyBulletColor);
            // Shots leave at shoulder height in front of the body: the clip's recoil lifts the pistol itself
            // above the gunman's head at the moment of the shot.
            var muzzle = new SceneObject("Muzzle", root.Transform);
            // Hangs from the root and not from the pistol, so the animation does not move it. At
            // size 1.2 it sits 1.56 high and 0.9 in front. Melee enemies get no such point.
            muzzle.Transform.LocalPosition = new Vector3(0.2f * size, 1.3f * size, -0.75f * size);
            weapon.ProjectileFireTransform = muzzle.Transform;
        }

        // A second skeleton built from the same look, so that the falling body matches the living
        // one in size and colours.
        var ragdollSkeleton = HumanoidBuilder.Build("Ragdoll", look, root.Transform);
        var rig = ragdollSkeleton.SceneObject.AddComponent<RagdollRig>();
        var ragdoll = ragdollSkeleton.SceneObject.AddComponent<RagdollBehaviour>();
        ragdoll.Rig = rig;
        ragdoll.Clips.AddRange(_enemyClips.All);
        // Off from the start, or both bodies would show at once.
        ragdollSkeleton.SceneObject.SetActive(false);

        var behaviour = root.AddComponent<EnemyBehaviour>();
        AddEnemyPoints(root, size, behaviour);
        behaviour.MaxHp = enemy.MaxHp;
        behaviour.MovementSpeed = enemy.MovementSpeed;
        behaviour.EnemyLevel = enemy.EnemyLevel;
        behaviour.EquippedWeapon = weapon;
        behaviour.ModelContainer = container;
        behaviour.RagdollBehaviour = ragdoll;
        // Placed between the stun stars at 2.0 and the text point at 2.3, all times the size.
        behaviour.HpBarElement = HpBar(root, 2.1f * size, Look.EnemyHpBar);
        AddHitFlash(root);
    });

    // The stun stars over the head, the point shots aim at and the one damage numbers rise from, by the figure's size.
    private void AddEnemyPoints(SceneObject root, float size, EnemyBehaviour behaviour)
    {
        // Shared by the enemy kinds and the boss. It fills three fields of the behaviour, so the
        // behaviour must already be on the root when this is called.
        var stun = new SceneObject("Stun", root.Transform);
        stun.Transform.LocalPosition = new Vector3(0f, 2f * size, 0f);
        behaviour.StunParticle = Look.Stun.AddTo(stun);
        var hit = new SceneObject("HitPoint", root.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f * size, 0f);
        behaviour.HitTransform = hit.Transform;
        var text = new SceneObject("TextPoint", root.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 2.3f * size, 0f);
        behaviour.FloatingTextTransform = text.Transform;
    }

    // ---------------- the boss ----------------

    // Half again as tall as a brute, broad, in black and gold with a red visor and a rocket pod on each shoulder.
    private void BuildBoss(SceneObject root)
    {
        // Follows the enemy builder's pattern, with three differences: an Animator in place of the
        // clip player, a ragdoll on the model itself, and missiles leaving from a point above the
        // head.
        var boss = Balance.Boss;
        float size = boss.Size;
        root.Layer = CombatLayers.Enemy;
        var controller = root.AddComponent<CharacterController>();
        // Same rule as for the enemies but from a wider base: size 1.5 and bulk 1.5 give 0.45 ×
        // 1.5 × 1.2 = 0.81.
        controller.Radius = 0.45f * size * MathF.Max(1f, boss.Bulk * 0.8f);
        controller.Height = 1.8f * size;
        controller.Center = new Vector3(0f, 0.9f * size, 0f);

        var container = new SceneObject("ModelContainer", root.Transform);
        var skeleton = HumanoidBuilder.Build("Model", Look.Boss with { Size = size, Bulk = boss.Bulk }, container.Transform);
        var figure = skeleton.SceneObject;
        figure.AddComponent<Animator>().Controller = HumanoidControllers.Boss(_bossClips);
        var animation = figure.AddComponent<BossAnimationBehaviour>();
        var chest = skeleton.Bone(HumanBone.Chest).SceneObject;
        // Runs once for each shoulder, with side mirroring x. The parts hang from the chest bone
        // and so move with the animation.
        foreach (float side in (float[])[-1f, 1f])
        {
            Part(chest, PrimitiveType.Sphere, new Vector3(0.34f, 0.2f, 0.3f), new Vector3(side * 0.3f, 0.22f, 0f), Look.BossArmour, Quaternion.Identity);
            var pod = Part(chest, PrimitiveType.Box, new Vector3(0.2f, 0.18f, 0.36f), new Vector3(side * 0.3f, 0.4f, 0.02f), Look.BossPod, Quaternion.Identity);
            // A child of the pod, so its numbers are fractions of the pod's size: 0.6 × 0.2 = 0.12
            // wide, and its centre at −0.5 × 0.36 = −0.18 lies on the pod's front face.
            Part(pod, PrimitiveType.Box, new Vector3(0.6f, 0.5f, 0.1f), new Vector3(0f, 0f, -0.5f), Look.BossVisor, Quaternion.Identity, glow: Look.BossVisor);
        }
        var head = skeleton.Bone(HumanBone.Head).SceneObject;
        Part(head, PrimitiveType.Box, new Vector3(0.2f, 0.05f, 0.04f), new Vector3(0f, 0.12f, -0.12f), Look.BossVisor, Quaternion.Identity, glow: Look.BossVisor);
        var rag = figure.AddComponent<RagdollRig>();
        var ragdoll = figure.AddComponent<RagdollBehaviour>();
        ragdoll.Rig = rag;
        ragdoll.Clips.AddRange(_bossClips.All);

        // Carries the boss's range, damage and fire rate but no model, so it hangs from the root
        // and not from a hand.
        var weaponObject = new SceneObject("Weapon", root.Transform);
        var weapon = weaponObject.AddComponent<WeaponBehaviour>();
        weapon.AuthoredData = new WeaponData
        {
            Range = boss.Range, Damage = boss.Damage, FireRate = boss.FireRate, ReloadTime = 1f, MagazineSize = 1000, WeaponType = WeaponType.OneHanded,
        };
        var firePoint = new SceneObject("FirePoint", root.Transform);
        firePoint.Transform.LocalPosition = new Vector3(0f, 2.1f * size, 0f);

        var behaviour = root.AddComponent<BossBehaviour>();
        AddEnemyPoints(root, size, behaviour);
        behaviour.MaxHp = boss.MaxHp;
        behaviour.MovementSpeed = boss.MovementSpeed;
        // The fire rate goes to two places, here and into the weapon's data above; both read the
        // same number of the data file and should stay equal.
        behaviour.BossFireRate = boss.FireRate;
        behaviour.EquippedWeapon = weapon;
        behaviour.ModelContainer = container;
        behaviour.RagdollBehaviour = ragdoll;
        behaviour.BossAnimationBehaviour = animation;
        behaviour.MissileBehaviour = Combat.BossMissile.Get<MissileBehaviour>();
        behaviour.BossFirePoint = firePoint.Transform;
        behaviour.HpBarElement = HpBar(root, 2.2f * size, Look.EnemyHpBar);
        AddHitFlash(root);
    }

    // Carried from the start (off until a hit), so the first hit on a pooled copy adds no component.
    private static void AddHitFlash(SceneObject root) => root.AddComponent<HitFlash>().Enabled = false;

    // ---------------- the drone ----------------

    // A round white body with a cyan eye, two arms carrying spinning rotors and a launcher underneath; it hovers
    // above and behind the gunman's right shoulder.
    private void BuildDrone(SceneObject root, PlayerBehaviour player)
    {
        // The follow point belongs to the gunman and turns with him: 0.9 to his right, 2.4 up and
        // 0.7 behind. The drone itself stays outside his node and is given this point as its
        // target.
        var follow = new SceneObject("DroneFollowPoint", player.Transform);
        follow.Transform.LocalPosition = new Vector3(0.9f, 2.4f, 0.7f);

        var model = new SceneObject("DroneModel", root.Transform);
        // Enlarges the visible parts alone. The fire point hangs from the root, so its position is
        // not scaled by 1.3.
        model.Transform.LocalScale = new Vector3(1.3f);
        Part(model, PrimitiveType.Sphere, new Vector3(0.5f, 0.32f, 0.5f), Vector3.Zero, Look.DroneBody, Quaternion.Identity);
        Part(model, PrimitiveType.Sphere, new Vector3(0.16f, 0.1f, 0.08f), new Vector3(0f, 0.02f, -0.24f), Look.DroneEye, Quaternion.Identity, glow: Look.DroneEye);
        Part(model, PrimitiveType.Box, new Vector3(1.1f, 0.05f, 0.08f), new Vector3(0f, 0.08f, 0f), Look.DroneTrim, Quaternion.Identity);
        Transform Rotor(string name, float x)
        {
            // The two crossed blades are centred on the hub's origin, so turning the hub spins
            // them in place.
            var hub = new SceneObject(name, model.Transform);
            hub.Transform.LocalPosition = new Vector3(x, 0.14f, 0f);
            Part(hub, PrimitiveType.Box, new Vector3(0.62f, 0.02f, 0.07f), Vector3.Zero, Look.DroneTrim, Quaternion.Identity);
            Part(hub, PrimitiveType.Box, new Vector3(0.07f, 0.02f, 0.62f), Vector3.Zero, Look.DroneTrim, Quaternion.Identity);
            return hub.Transform;
        }
        var left = Rotor("LeftPropeller", -0.55f);
        var right = Rotor("RightPropeller", 0.55f);
        Part(model, PrimitiveType.Box, new Vector3(0.14f, 0.1f, 0.3f), new Vector3(0f, -0.18f, -0.05f), Look.DroneTrim, Quaternion.Identity);
        var firePoint = new SceneObject("DroneFirePoint", root.Transform);
        firePoint.Transform.LocalPosition = new Vector3(0f, -0.2f, -0.3f);

        var drone = root.AddComponent<DroneBehaviour>();
        drone.PlayerBehaviour = player;
        drone.MissileBehaviour = Combat.DroneMissile.Get<MissileBehaviour>();
        drone.DroneModelTransform = model.Transform;
        drone.FollowPlayerTarget = follow.Transform;
        // Read here once, so the gunman must be fully built before the drone.
        drone.PlayerModelTransform = player.ModelTransform;
        drone.DroneFirePoint = firePoint.Transform;
        drone.LeftPropeller = left;
        drone.RightPropeller = right;
    }

    // ---------------- the building ----------------

    /// <summary>
    /// The template of an authored level ("Level_" + its name): its floors with their enemy counts, spawn times and
    /// enemy kinds, its direction and its sky, in the building of <see cref="Level"/>.
    /// </summary>
    public ObjectTemplate CreateLevel(LevelLayout layout)
    {
        // Rejects a missing layout at the call, and not later inside the template's builder.
        ArgumentNullException.ThrowIfNull(layout);
        return new ObjectTemplate("Level_" + layout.Name, root => BuildLevel(root, layout));
    }

    /// <summary>
    /// Without a layout, the floor count, enemy counts and spawn times come from the floor numbers,
    /// and every floor gets all enemy kinds.
    /// </summary>
    private void BuildLevel(SceneObject root) => BuildLevel(root, null);

    /// <summary>
    /// Positions follow one frame: the rooms are centred on x = 0 and z = 0, and stacked upwards by
    /// FloorHeight, with the shaft behind them at shaftZ.
    /// </summary>
    private void BuildLevel(SceneObject root, LevelLayout? layout)
    {
        var level = root.AddComponent<LevelBehaviour>();
        float w = Balance.RoomHalfWidth, d = Balance.RoomHalfDepth, h = Balance.FloorHeight;
        int count = layout?.Floors.Count ?? Balance.FloorCount;
        // Half the room, half the wall, half the cabin and a small margin, towards −z. A half
        // depth of 8 gives −(8 + 0.25 + 1.75 + 0.05) = −10.05. BuildFloor works out the same place
        // for its rails, so both sums must change together.
        float shaftZ = -(d + WallThickness / 2f + CabinHalfSize + 0.05f);
        if (layout is not null)
        {
            level.ProgressType = layout.ProgressType;
            level.Skybox = new SkyboxMaterial { SkyColor = layout.SkyColor, HorizonColor = layout.HorizonColor };
        }

        // Keeps the order of _enemies, and with it that of Balance.Enemies, which EnemiesOf
        // depends on.
        var enemyPrefabs = new EnemyBehaviour[_enemies.Count];
        for (int i = 0; i < _enemies.Count; i++)
            enemyPrefabs[i] = _enemies[i].Get<EnemyBehaviour>();

        // A floor's origin is the elevator's stop on it; its room lies in front of the shaft.
        for (int i = 0; i < count; i++)
        {
            var floor = BuildFloor(root, i, TintOf(layout, i), w, d, h, shaftZ, layout is null ? enemyPrefabs : EnemiesOf(layout.Floors[i], enemyPrefabs, layout.Name));
            if (layout is not null)
            {
                // Replaces the defaults that BuildFloor has just set. Drop chances and limits are
                // not part of this and stay those of the floor numbers.
                floor.EnemyCount = layout.Floors[i].EnemyCount;
                floor.SpawnTime = layout.Floors[i].SpawnTime;
                PlaceWeaponPickup(floor, layout.Floors[i].Weapon, layout.Name);
                if (layout.Floors[i].Boss)
                    floor.BossPrefab = Boss.Get<BossBehaviour>();
            }
        }

        // The shaft: steel posts at the cabin's corners through the whole building, and a cap on top.
        var shaft = new SceneObject("Shaft", root.Transform);
        // The posts run from 0.6 below the lowest ground up to this height. Three floors of height
        // 4 give 12: the centre is at 5.7 and the length 12.6, so they span −0.6 to 12.
        float top = count * h;
        foreach (var (sx, sz) in ((float, float)[])[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
        {
            Block(shaft, "Post", new Vector3(sx * (CabinHalfSize + 0.15f), top / 2f - 0.3f, shaftZ + sz * (CabinHalfSize + 0.15f)),
                new Vector3(0.25f, top + 0.6f, 0.25f), Look.ShaftPost, collide: false);
        }

        // The node itself stands in the shaft and its parts are built around its own origin, hence
        // the 0 passed on. Moving this one node by FloorHeight takes the whole cabin to the next
        // floor's stop.
        var elevatorObject = new SceneObject("Elevator", root.Transform);
        elevatorObject.Transform.LocalPosition = new Vector3(0f, 0f, shaftZ);
        BuildElevator(elevatorObject, 0f);
        level.ElevatorBehaviour = elevatorObject.GetComponent<ElevatorBehaviour>();

        var gunman = new SceneObject("Gunman", root.Transform);
        // Must come before the drone and the confetti, which both attach to the gunman.
        BuildGunman(gunman, withStartWeapons: true);
        level.PlayerBehaviour = gunman.GetComponent<PlayerBehaviour>();
        BuildDrone(new SceneObject("Drone", root.Transform), level.PlayerBehaviour!);

        // Every cleared floor bursts into confetti over the gunman; the particles stay where they flew as he rides on.
        var confetti = new SceneObject("Confetti", gunman.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        level.ConfettiEffect = Look.Confetti.AddTo(confetti);
    }

    // A weapon the floor's layout names lies on a pedestal in the middle of its room.
    private void PlaceWeaponPickup(FloorBehaviour floor, string weapon, string levelName)
    {
        // An empty name means the floor has no weapon to offer, which is normal and not logged.
        if (weapon.Length == 0)
            return;
        if (WeaponPickup(weapon) is not { } template)
        {
            Log.Error($"Level '{levelName}' places a weapon '{weapon}' that is not a combat weapon; it is left out.");
            return;
        }
        // Relies on BuildFloor making "Room" the first child of the stop. A child added before it
        // would put the pickup in the wrong place.
        var room = floor.Transform.GetChild(0);
        var pickup = Templates.Instantiate(template, room);
        // A little past the middle, away from the elevator: 1.2 for a half depth of 8.
        pickup.Transform.LocalPosition = new Vector3(0f, 0f, Balance.RoomHalfDepth * 0.15f);
    }

    // The enemy kinds a floor names, in the data file's order; every kind when it names none or none is known.
    private EnemyBehaviour[] EnemiesOf(FloorLayout floor, EnemyBehaviour[] all, string levelName)
    {
        // Returns the shared array itself in this case, so the result must not be changed by its
        // user.
        if (floor.Enemies.Count == 0)
            return all;
        var picked = new List<EnemyBehaviour>();
        // Walks the data file and not the floor's list, so a kind named twice is still picked once
        // and the floor's own order does not matter.
        for (int i = 0; i < Balance.Enemies.Count && i < all.Length; i++)
        {
            if (floor.Enemies.Contains(Balance.Enemies[i].Name))
                picked.Add(all[i]);
        }
        // A second pass for the log alone: each name without a match is reported, and the known
        // ones stay picked.
        foreach (var name in floor.Enemies)
        {
            if (!Balance.Enemies.Any(e => e.Name == name))
                Log.Error($"Level '{levelName}' names an unknown enemy kind '{name}'; it is left out.");
        }
        return picked.Count > 0 ? picked.ToArray() : all;
    }

    // Each level starts the palette somewhere else (by its name, so the same level always looks the same); its floors
    // step through it two at a time, so neighbouring floors and two-floor levels next to each other differ.
    private RoomTint TintOf(LevelLayout? layout, int floorIndex)
    {
        // The sum of the name's character codes: "Ab" starts at 65 + 98 = 163. A level without a
        // layout starts at 0.
        int start = 0;
        if (layout is not null)
        {
            foreach (char c in layout.Name)
                start += c;
        }
        var palette = Look.Palette;
        // From the start, floors 0 to 4 lie 0, 2, 5, 7 and 10 places on, so the step is two and
        // then three in turn. The remainder wraps around the palette, which must hold at least one
        // entry.
        return palette[(start + 2 * floorIndex + floorIndex / 2) % palette.Count];
    }

    /// <summary>
    /// Makes two nested nodes: the stop, where the elevator halts, and under it the room.
    /// FloorBehaviour sits on the stop. The sizes w and d are half the room's inner width and
    /// depth.
    /// </summary>
    private FloorBehaviour BuildFloor(SceneObject root, int index, RoomTint tint, float w, float d, float h, float shaftZ, EnemyBehaviour[] enemyPrefabs)
    {
        var stop = new SceneObject("Floor_" + index, root.Transform);
        stop.Transform.LocalPosition = new Vector3(0f, index * h, shaftZ);
        var floorObject = new SceneObject("Room", stop.Transform);
        // Cancels the stop's offset, so the room's centre is back at z = 0 of the building and the
        // walls can be placed around 0.
        floorObject.Transform.LocalPosition = new Vector3(0f, 0f, -shaftZ);
        var (groundColour, wallColour) = tint;
        // A slab 2 thick with its centre at −1, so its top is exactly at 0. It reaches under the
        // walls on all sides.
        var ground = Block(floorObject, "Ground", new Vector3(0f, -1f, 0f), new Vector3(2f * w + 2f * WallThickness, 2f, 2f * d + 2f * WallThickness), groundColour, collide: true);
        // A darker inlay marks the way to the elevator door.
        Block(floorObject, "Runner", new Vector3(0f, 0.005f, -d / 2f), new Vector3(2f * DoorHalfWidth - 0.6f, 0.01f, d), Shaded(groundColour, Look.RunnerShade), collide: false);

        float wy = WallHeight / 2f;
        // The side walls are longer by a wall's thickness at each end and close the corners; the
        // front and back walls fit between them.
        Block(floorObject, "WallLeft", new Vector3(-w - WallThickness / 2f, wy, 0f), new Vector3(WallThickness, WallHeight, 2f * d + 2f * WallThickness), wallColour, collide: true);
        Block(floorObject, "WallRight", new Vector3(w + WallThickness / 2f, wy, 0f), new Vector3(WallThickness, WallHeight, 2f * d + 2f * WallThickness), wallColour, collide: true);
        Block(floorObject, "WallFront", new Vector3(0f, wy, d + WallThickness / 2f), new Vector3(2f * w, WallHeight, WallThickness), wallColour, collide: true);
        // Half the width of each wall piece beside the door. A half width of 6 gives 1.9, so each
        // piece is 3.8 wide, centred at 4.1, and runs from 2.2 to 6.
        float side = (w - DoorHalfWidth) / 2f;
        Block(floorObject, "WallBackLeft", new Vector3(-DoorHalfWidth - side, wy, -d - WallThickness / 2f), new Vector3(2f * side, WallHeight, WallThickness), wallColour, collide: true);
        Block(floorObject, "WallBackRight", new Vector3(DoorHalfWidth + side, wy, -d - WallThickness / 2f), new Vector3(2f * side, WallHeight, WallThickness), wallColour, collide: true);
        // Rails close the shaft behind and beside the cabin's stop on this floor, so nobody steps off into it.
        float cabinZ = -d - WallThickness / 2f - CabinHalfSize - 0.05f;
        var rail = Look.ShaftRail;
        // In the room's frame cabinZ equals shaftZ, so the rails surround the cabin's stop. This
        // one leaves 0.1 free behind the cabin, the side ones 0.2 each, so the moving cabin does
        // not touch them.
        Block(floorObject, "ShaftBack", new Vector3(0f, wy, cabinZ - CabinHalfSize - 0.25f), new Vector3(2f * CabinHalfSize + 1f, WallHeight, 0.3f), rail, collide: true);
        Block(floorObject, "ShaftLeft", new Vector3(-CabinHalfSize - 0.35f, wy, cabinZ), new Vector3(0.3f, WallHeight, 2f * CabinHalfSize + 0.4f), rail, collide: true);
        Block(floorObject, "ShaftRight", new Vector3(CabinHalfSize + 0.35f, wy, cabinZ), new Vector3(0.3f, WallHeight, 2f * CabinHalfSize + 0.4f), rail, collide: true);
        // The landing between the door and the cabin.
        Block(floorObject, "Landing", new Vector3(0f, -0.25f, -d - WallThickness / 2f), new Vector3(2f * DoorHalfWidth, 0.5f, WallThickness), groundColour, collide: true);

        // A few obstacles, laid out differently on each floor.
        var crate = Look.Crate;
        var pillar = Look.Pillar;
        // Flips the obstacles left to right on every other floor; their depth stays the same. The
        // first crate is to the right on even floors and to the left on odd ones.
        float m = index % 2 == 0 ? 1f : -1f;
        Block(floorObject, "Crate", new Vector3(m * w * 0.45f, 0.6f, -d * 0.3f), new Vector3(1.6f, 1.2f, 1.6f), crate, collide: true);
        Block(floorObject, "Crate", new Vector3(-m * w * 0.5f, 0.45f, d * 0.35f), new Vector3(1.2f, 0.9f, 2.2f), crate, collide: true);
        Block(floorObject, "Pillar", new Vector3(-m * w * 0.35f, 0.75f, -d * 0.45f), new Vector3(0.8f, 1.5f, 0.8f), pillar, collide: true);
        Block(floorObject, "Pillar", new Vector3(m * w * 0.3f, 0.75f, d * 0.5f), new Vector3(0.8f, 1.5f, 0.8f), pillar, collide: true);

        var spawns = new SceneObject("SpawnPoints", floorObject.Transform);
        // All points lie in the middle or the far half of the room, so enemies do not come in
        // beside the elevator where the gunman enters.
        Vector3[] points =
        [
            new(-w + 1.5f, 0.05f, d - 1.5f), new(w - 1.5f, 0.05f, d - 1.5f),
            new(-w + 1.5f, 0.05f, 0f), new(w - 1.5f, 0.05f, 0f), new(0f, 0.05f, d - 1.5f),
        ];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("SpawnPoint_" + i, spawns.Transform);
            point.Transform.LocalPosition = points[i];
            // A faint pad shows where enemies come in.
            var pad = new SceneObject("Pad", point.Transform);
            // The point is at 0.05, so the pad's centre ends up 0.01 above the ground.
            pad.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
            pad.Transform.LocalScale = new Vector3(1.3f, 0.02f, 1.3f);
            pad.AddComponent<MeshRenderer>().Set(PrimitiveType.Cylinder, Shaded(groundColour, Look.PadShade));
        }

        var floor = stop.AddComponent<FloorBehaviour>();
        floor.EnemyPrefabs = enemyPrefabs;
        floor.Ground = ground.GetComponent<MeshRenderer>();
        // Defaults from the floor numbers; BuildLevel overwrites the enemy count and spawn time
        // when the level has a layout.
        floor.EnemyCount = Balance.EnemyCount;
        floor.SpawnTime = Balance.SpawnTime;
        floor.SpawnPointsParent = spawns.Transform;
        floor.MaxOrbDropCount = Balance.MaxOrbDropCount;
        floor.OrbDropChance = Balance.OrbDropChance;
        floor.MaxFirstAidDropCount = Balance.MaxFirstAidDropCount;
        floor.FirstAidDropChance = Balance.FirstAidDropChance;
        // Block puts everything with a collider on the wall layer, the ground included, so the
        // wall mask is the one that finds the ground.
        floor.GroundLayerMask = CombatLayers.WallMask;
        // The same template objects that CreateServices makes pools for.
        floor.OrbPrefab = Pickups.UpgradeOrb;
        floor.FirstAidPrefab = Pickups.FirstAidKit;
        // The boss comes in at the far end of the room, facing the elevator.
        var bossPoint = new SceneObject("BossSpawnPoint", floorObject.Transform);
        bossPoint.Transform.LocalPosition = new Vector3(0f, 0.05f, d - 3f);
        floor.BossSpawnPoint = bossPoint.Transform;
        return floor;
    }

    /// <summary>
    /// Builds the cabin, its ready lights, the place to stand and the pointing arrow, and then
    /// hands them to ElevatorBehaviour. BuildLevel fetches that component from the node afterwards.
    /// </summary>
    private void BuildElevator(SceneObject root, float shaftZ)
    {
        var trigger = root.AddComponent<BoxCollider>();
        // A trigger notices the gunman without blocking him. It is 3.1 wide in a cabin of 3.5, so
        // its edge lies 0.2 inside and touching the cabin's rim is not enough.
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f * CabinHalfSize - 0.4f, 2f, 2f * CabinHalfSize - 0.4f);
        trigger.Center = new Vector3(0f, 1f, shaftZ);

        var steel = Look.CabinPost;
        // The top is at 0, level with the ground of the floor it stops at, so there is no step to
        // climb.
        Block(root, "CabinFloor", new Vector3(0f, -0.15f, shaftZ), new Vector3(2f * CabinHalfSize, 0.3f, 2f * CabinHalfSize), Look.CabinFloor, collide: true);
        foreach (var (sx, sz) in ((float, float)[])[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
        {
            // The outer faces lie flush with the cabin's edge: 1.67 + 0.08 = 1.75. The posts have
            // no colliders and do not block the way in.
            Block(root, "CabinPost", new Vector3(sx * (CabinHalfSize - 0.08f), 0.6f, shaftZ + sz * (CabinHalfSize - 0.08f)),
                new Vector3(0.16f, 1.2f, 0.16f), steel, collide: false);
        }

        var lights = new SceneObject("ReadyLights", root.Transform);
        Block(lights, "Rim", new Vector3(0f, 0.02f, shaftZ), new Vector3(2f * CabinHalfSize - 0.3f, 0.04f, 2f * CabinHalfSize - 0.3f), Look.ReadyRim, collide: false,
            glow: Look.ReadyRimGlow);
        var sparkle = new SceneObject("Sparkles", lights.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.1f, shaftZ);
        sparkle.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        Look.ReadySparkles.AddTo(sparkle);
        // Off at first, rim and sparkles together; ElevatorBehaviour gets this node in
        // OnCompleteParticles.
        lights.SetActive(false);

        var stand = new SceneObject("PlayerStandPoint", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, 0.05f, shaftZ);

        var arrow = new SceneObject("ElevatorArrow", root.Transform);
        // The cone is tilted inside a node of its own, so the arrow above it can be turned and
        // moved without regard to that tilt.
        var pointer = new SceneObject("Pointer", arrow.Transform);
        Part(pointer, PrimitiveType.Cone, new Vector3(0.45f, 0.7f, 0.45f), Vector3.Zero, Look.Arrow, Rotation.Euler(-90f, 0f, 0f), glow: Look.ArrowGlow);
        arrow.SetActive(false);

        var elevator = root.AddComponent<ElevatorBehaviour>();
        elevator.NeededTimeToActivateElevator = Balance.NeededTimeToActivateElevator;
        elevator.MovementDuration = Balance.MovementDuration;
        elevator.OnCompleteParticles = [lights];
        elevator.PlayerStandPoint = stand.Transform;
        elevator.ElevatorArrow = arrow.Transform;
    }

    /// <summary>
    /// Scales red, green and blue alike: 0.5 halves them, and values above 1 brighten. The source's
    /// alpha is not carried over.
    /// </summary>
    private static Color Shaded(Color colour, float shade) => new(colour.R * shade, colour.G * shade, colour.B * shade);

    /// <summary>
    /// The size is the node's scale on a unit box, so anything parented to a block is stretched
    /// with it. Without collide the block is scenery: it gets no collider and keeps its default
    /// layer.
    /// </summary>
    private static SceneObject Block(SceneObject parent, string name, Vector3 centre, Vector3 size, Color colour, bool collide, Color? glow = null)
    {
        var block = new SceneObject(name, parent.Transform);
        block.Transform.LocalPosition = centre;
        block.Transform.LocalScale = size;
        Glow(block.AddComponent<MeshRenderer>().Set(PrimitiveType.Box, colour), glow);
        if (collide)
        {
            block.Layer = CombatLayers.Wall;
            // A unit collider is enough, since the node's scale stretches it to the same size as
            // the visible box.
            block.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        return block;
    }

    /// <summary>A primitive of <paramref name="colour"/> under <paramref name="parent"/>, glowing when <paramref name="glow"/> is given.</summary>
    internal static SceneObject Part(SceneObject parent, PrimitiveType shape, Vector3 size, Vector3 centre, Color colour, Quaternion rotation, Color? glow = null)
    {
        // Adds no collider, so parts never affect movement or shots. The size is again the node's
        // scale, and children of a part take their positions and sizes in fractions of it.
        var part = new SceneObject(shape.ToString(), parent.Transform);
        part.Transform.LocalPosition = centre;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = size;
        Glow(part.AddComponent<MeshRenderer>().Set(shape, colour), glow);
        return part;
    }

    private static void Glow(MeshRenderer renderer, Color? glow)
    {
        // Without a glow the material keeps the emission it already has.
        if (glow is { } emission)
            renderer.Material.Emission = emission;
    }
}
