/*
 * Builds rows of figures, poses each at a chosen moment and saves one PNG per row. Main sets up
 * the engine host, the animator controllers and a raylib window, then calls Shoot for the
 * animator-driven strips and Ragdolls for the physics one. Both create their figures in the scene,
 * hand them to Draw, and destroy them before the next strip. The engine supplies poses and
 * transforms only; the picture is made here by stretching a single cube mesh over body segments
 * and weapons.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Game.Content.Animation;
using Raylib_cs;
using Color = Quillmoor.Engine.Color;
using Transform = Quillmoor.Engine.Transform;

// Draws strips of the procedural figures frozen at chosen moments of their clips, so the animation library can be
// judged by eye. Needs a display (run under xvfb-run); writes PNG files into the folder given as the first argument.
namespace Quillmoor.Tools.AnimationStrip;

internal static class Program
{
    private const int Width = 1600;
    private const int Height = 560;
    /// <summary>
    /// Distance between neighbouring figures at size 1; Shoot multiplies it by the figure's size.
    /// </summary>
    private const float Spacing = 1.45f;

    /// <summary>
    /// raylib finds the attributes and matrices by these names when it loads the shader, so
    /// renaming one leaves it unset. The normal gets w = 0 so that translation doesn't affect it.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matNormal;
        out vec3 n;
        void main() { n = (matNormal * vec4(vertexNormal, 0.0)).xyz; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Light fills only what ambient leaves over: a face turned away (d = 0) shows the ambient
    /// share, 0.38 of its red, and one facing the light (d = 1) its full colour. The light
    /// direction is the way the light travels, hence the minus sign.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 n; uniform vec4 colDiffuse; uniform vec3 lightDir; uniform vec3 ambient;
        out vec4 finalColor;
        void main() { float d = max(dot(normalize(n), -normalize(lightDir)), 0.0);
                      finalColor = vec4(colDiffuse.rgb * (ambient + d * (vec3(1.0) - ambient)), colDiffuse.a); }
        """;

    /// <summary>
    /// Rifle hangs from the chest and the hands are brought to it by IK; RifleInHand is fixed to
    /// the right hand and so follows the arm through a reload clip.
    /// </summary>
    private enum Weapons { None, Right, Both, Rifle, RifleInHand }

    /// <summary>
    /// Pose is called once, on an animator that already has its controller; the weapons are added
    /// after it, to the posed skeleton.
    /// </summary>
    private sealed record Panel(string Label, Action<Animator> Pose, Weapons Weapons = Weapons.None);

    private static int Main(string[] args)
    {
        string outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "docs/screenshots");
        Directory.CreateDirectory(outDir);
        // Stops with exit code 2 before the engine or the window is created.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run.");
            return 2;
        }

        using var host = new EngineHost(new EngineHostOptions { Headless = true, Console = TextWriter.Null, WriteLogFile = false });
        var gunmanClips = new GunmanClips();
        var gunmanController = HumanoidControllers.Gunman(gunmanClips);
        var enemyController = AnimatorController.FromClips("Enemy", new EnemyClips().All);
        var bossController = HumanoidControllers.Boss(new BossClips());
        var gunman = new HumanoidDescription();
        var enemy = new HumanoidDescription { Shirt = new Color(0.62f, 0.16f, 0.14f), Trousers = new Color(0.25f, 0.22f, 0.18f), Hair = new Color(0.08f, 0.08f, 0.08f), Bulk = 1.1f };
        // The copy keeps the enemy's trousers and hair. Its size also widens the spacing and the
        // camera's view in Shoot and Draw.
        var boss = enemy with { Size = 1.35f, Bulk = 1.3f, Shirt = new Color(0.35f, 0.1f, 0.45f) };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window brings the graphics context, so it must be open before the shader, material
        // and mesh are loaded.
        Raylib.InitWindow(Width, Height, "Animation strip");
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Points down and away from the camera's side (+X, −Z), so the faces seen in the picture
        // are the lit ones.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), new Vector3(-0.4f, -1f, 0.5f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.38f, 0.38f, 0.42f), ShaderUniformDataType.Vec3);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var drawing = new Drawing(cube, material);

        // Panels appear from left to right in list order.
        Shoot(drawing, host, Path.Combine(outDir, "animation-gunman-moves.png"), "Gunman: standing, running, side jogs, aiming poses", gunman, gunmanController,
        [
            new("Idle", a => a.Play("IDLE", 0, 0.3f)),
            new("Run 0.0", a => Run(a, 0f)),
            new("Run 0.25", a => Run(a, 0.25f)),
            new("Run 0.5", a => Run(a, 0.5f)),
            new("Run 0.75", a => Run(a, 0.75f)),
            new("JogLeft", a => Jog(a, "JogLeft", 0.25f)),
            new("JogRight", a => Jog(a, "JogRight", 0.25f)),
            new("Aim one-handed", a => Aim(a, "AimOneHanded"), Weapons.Right),
            new("Aim dual-wield", a => { Aim(a, "AimOneHanded"); a.Play("AimDualWield", 1); }, Weapons.Both),
            new("Aim two-handed + IK", a => Aim(a, "AimTwoHanded"), Weapons.Rifle),
            new("Run + aim", a => { Run(a, 0.25f); Aim(a, "AimOneHanded"); }, Weapons.Right),
        ]);
        Shoot(drawing, host, Path.Combine(outDir, "animation-gunman-reloads.png"), "Gunman: right, left and two-handed reloads (layers 3, 4, 5)", gunman, gunmanController,
        [
            new("Right 0.0", a => Reload(a, 3, "RightReloadFast2Guns", 0f), Weapons.Both),
            new("Right 0.25", a => Reload(a, 3, "RightReloadFast2Guns", 0.25f), Weapons.Both),
            new("Right 0.5", a => Reload(a, 3, "RightReloadFast2Guns", 0.5f), Weapons.Both),
            new("Right 0.75", a => Reload(a, 3, "RightReloadFast2Guns", 0.75f), Weapons.Both),
            new("Left 0.25", a => Reload(a, 4, "LeftReloadFast2Guns", 0.25f), Weapons.Both),
            new("Left 0.5", a => Reload(a, 4, "LeftReloadFast2Guns", 0.5f), Weapons.Both),
            new("2H 0.0", a => Reload2H(a, 0f), Weapons.RifleInHand),
            new("2H 0.25", a => Reload2H(a, 0.25f), Weapons.RifleInHand),
            new("2H 0.45", a => Reload2H(a, 0.45f), Weapons.RifleInHand),
            new("2H 0.65", a => Reload2H(a, 0.65f), Weapons.RifleInHand),
            new("2H 0.9", a => Reload2H(a, 0.9f), Weapons.RifleInHand),
        ]);
        Shoot(drawing, host, Path.Combine(outDir, "animation-enemy.png"), "Enemy: idle, run, melee attack (hit at 0.56), ranged attack (shot at 0.44)", enemy, enemyController,
        [
            new("Idle", a => a.Play("Idle", 0, 0.2f)),
            new("Run 0.0", a => a.Play("Run", 0, 0f)),
            new("Run 0.5", a => a.Play("Run", 0, 0.5f)),
            new("Melee 0.2", a => a.Play("MeleeAttack", 0, 0.2f)),
            new("Melee 0.39", a => a.Play("MeleeAttack", 0, 0.39f)),
            new("Melee 0.56 hit", a => a.Play("MeleeAttack", 0, 0.56f)),
            new("Melee 0.75", a => a.Play("MeleeAttack", 0, 0.75f)),
            new("Ranged 0.3", a => a.Play("RangedAttack", 0, 0.3f), Weapons.Right),
            new("Ranged 0.44 shot", a => a.Play("RangedAttack", 0, 0.44f), Weapons.Right),
            new("Ranged 0.8", a => a.Play("RangedAttack", 0, 0.8f), Weapons.Right),
        ]);
        Shoot(drawing, host, Path.Combine(outDir, "animation-boss.png"), "Boss: idle, run, shooting", boss, bossController,
        [
            new("IDLE", a => a.Play("IDLE", 0, 0.3f)),
            new("RUN 0.0", a => a.Play("RUN", 0, 0f)),
            new("RUN 0.5", a => a.Play("RUN", 0, 0.5f)),
            new("SHOOTING 0.0", a => a.Play("SHOOTING", 0, 0f), Weapons.Both),
            new("SHOOTING 0.2", a => a.Play("SHOOTING", 0, 0.2f), Weapons.Both),
        ]);

        Ragdolls(drawing, host, Path.Combine(outDir, "animation-ragdoll.png"), enemy, new EnemyClips().MeleeAttack);

        // Has to come before CloseWindow, which ends the graphics context the shader lives in.
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Sets the parameter as well as the state, so the two agree when Shoot evaluates the animator
    /// afterwards.
    /// </summary>
    private static void Run(Animator a, float t)
    {
        a.SetInteger("State", 1);
        a.Play("RUN", 0, t);
    }

    /// <summary>
    /// Any state name other than JogLeft sets the right-hand flag.
    /// </summary>
    private static void Jog(Animator a, string state, float t)
    {
        a.SetInteger("State", 1);
        a.SetBool(state == "JogLeft" ? "IsJoggingLeft" : "IsJoggingRight", true);
        a.Play(state, 0, t);
    }

    /// <summary>
    /// Plays on layer 1 and leaves layer 0 alone, so it can follow Run to give a running, aiming
    /// figure. A dual-wield pose is made by playing AimDualWield on the same layer afterwards.
    /// </summary>
    private static void Aim(Animator a, string state)
    {
        a.SetBool("IsAiming", true);
        a.SetBool("IsTwoHanded", state == "AimTwoHanded");
        a.Play(state, 1);
    }

    /// <summary>
    /// The dual-wield pose must come after Aim, which plays its own state on layer 1; the reload
    /// then goes on the arm's own layer.
    /// </summary>
    private static void Reload(Animator a, int layer, string state, float t)
    {
        Aim(a, "AimOneHanded");
        a.Play("AimDualWield", 1);
        a.Play(state, layer, t);
    }

    private static void Reload2H(Animator a, float t)
    {
        Aim(a, "AimTwoHanded");
        // Of the three reload layers, only the two-handed one is left with weight.
        a.SetLayerWeight(3, 0f);
        a.SetLayerWeight(4, 0f);
        a.SetLayerWeight(5, 1f);
        a.Play("ReloadTwoHanded", 5, t);
    }

    /// <summary>Marks a node drawn as a dark box: its local scale is the weapon's size.</summary>
    private sealed class WeaponShape : SceneComponent
    {
        public Color Color { get; set; } = new(0.12f, 0.12f, 0.14f);
    }

    /// <summary>
    /// The size can serve as the scale because the mesh is a unit cube. Anything parented to this
    /// node would be stretched with it, which is why the rifle's grips hang from an unscaled
    /// holder.
    /// </summary>
    private static Transform Gun(Transform parent, Vector3 centre, Vector3 size)
    {
        var node = new SceneObject("Gun", parent).Transform;
        node.LocalPosition = centre;
        node.LocalScale = size;
        node.SceneObject.AddComponent<WeaponShape>();
        return node;
    }

    /// <summary>
    /// Call it once the pose is final: the rifle's IK is solved a single time against the bones as
    /// they stand. None adds nothing.
    /// </summary>
    private static void AddWeapons(HumanoidSkeleton s, Weapons weapons)
    {
        var pistol = new Vector3(0.045f, 0.11f, 0.2f);
        switch (weapons)
        {
            case Weapons.Right:
                Gun(s.RightHandSocket, new Vector3(0f, 0.03f, -0.06f), pistol);
                break;
            case Weapons.Both:
                Gun(s.RightHandSocket, new Vector3(0f, 0.03f, -0.06f), pistol);
                Gun(s.LeftHandSocket, new Vector3(0f, 0.03f, -0.06f), pistol);
                break;
            case Weapons.RifleInHand:
                Gun(s.RightHandSocket, new Vector3(0f, 0.04f, -0.2f), new Vector3(0.055f, 0.1f, 0.85f));
                break;
            case Weapons.Rifle:
            {
                // The long gun sits at the shoulder, aimed forward; IK puts both hands on its grips.
                var holder = new SceneObject("RiflePosition", s.Bone(HumanBone.Chest)).Transform;
                holder.LocalPosition = new Vector3(0.12f, 0.16f, -0.28f);
                // This is the world rotation, so it cancels the chest's lean and twist: the gun
                // points along −Z in any pose while its position still follows the chest.
                holder.Rotation = Quaternion.Identity;
                Gun(holder, Vector3.Zero, new Vector3(0.055f, 0.1f, 0.85f));
                var rightGrip = new SceneObject("RightGrip", holder).Transform;
                rightGrip.LocalPosition = new Vector3(0f, -0.07f, 0.12f);
                var leftGrip = new SceneObject("LeftGrip", holder).Transform;
                leftGrip.LocalPosition = new Vector3(0f, -0.07f, -0.25f);
                // The hints lie below the shoulders and out to each side, so the elbows bend down
                // and outwards.
                TwoBoneIk.Solve(s.Bone(HumanBone.RightUpperArm), s.Bone(HumanBone.RightLowerArm), s.Bone(HumanBone.RightHand), rightGrip.Position,
                    hint: s.Bone(HumanBone.RightUpperArm).Position + new Vector3(0.4f, -0.5f, 0.1f));
                TwoBoneIk.Solve(s.Bone(HumanBone.LeftUpperArm), s.Bone(HumanBone.LeftLowerArm), s.Bone(HumanBone.LeftHand), leftGrip.Position,
                    hint: s.Bone(HumanBone.LeftUpperArm).Position + new Vector3(-0.4f, -0.5f, 0f));
                break;
            }
        }
    }

    /// <summary>Rag dolls posed from the melee strike, pushed with the game's force and frozen at growing times.</summary>
    private static void Ragdolls(Drawing drawing, EngineHost host, string file, HumanoidDescription look, AnimationClip clip)
    {
        float[] freezeAt = [0f, 0.1f, 0.2f, 0.35f, 0.6f, 2f];
        var floor = new SceneObject("Floor");
        // The box is 1 thick, so its top lies at height 0, where the figures stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Quillmoor.Engine.Physics.BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var rigs = new List<RagdollRig>();
        // With six figures 2 apart this is −5, so they stand from z = 5 to z = −5.
        float start = -(freezeAt.Length - 1) * 2f / 2f;
        for (int i = 0; i < freezeAt.Length; i++)
        {
            // The freeze time becomes the skeleton's name, which is later used as the label under
            // the figure.
            var skeleton = HumanoidBuilder.Build($"{freezeAt[i]:0.##} s", look);
            skeleton.Transform.Position = new Vector3(0f, 0f, -(start + i * 2f));
            var rig = skeleton.SceneObject.AddComponent<RagdollRig>();
            rig.CreateBodies();
            rigs.Add(rig);
        }
        // One frame runs between making the bodies and posing them, and one between posing and
        // letting go. Both come before the clock starts, so they don't count towards the freeze
        // times.
        host.RunFrame(0.02f);
        foreach (var rig in rigs)
            rig.TakePose(clip, 0.56f);
        host.RunFrame(0.02f);
        // The camera stands on the +X side, so a push along −X sends the figures away from it.
        foreach (var rig in rigs)
            rig.GoLimp(new Vector3(-100f, 0f, 0f));
        float time = 0f;
        var frozen = new bool[rigs.Count];
        while (true)
        {
            for (int i = 0; i < rigs.Count; i++)
            {
                // The tolerance absorbs rounding in the summed time, which could otherwise freeze
                // a figure one frame late. Times between steps round up: 0.35 is reached at 0.36,
                // after 18 frames.
                if (!frozen[i] && time >= freezeAt[i] - 1e-4f)
                {
                    rigs[i].SetLimp(false);
                    frozen[i] = true;
                }
            }
            // Tested before the next frame, so the simulation stops as soon as the last figure is
            // frozen. The figure with time 0 is frozen on the first pass, before any frame follows
            // the push.
            if (Array.TrueForAll(frozen, f => f))
                break;
            host.RunFrame(0.02f);
            time += 0.02f;
        }
        Draw(drawing, file, "Rag doll: posed from the melee strike (0.56), pushed away with impulse 100, frozen after 0 ... 2 s", look, rigs.Select(r => (r.Skeleton, r.Skeleton.Name)).ToList(), freezeAt.Length * 2f);
        foreach (var rig in rigs)
            rig.SceneObject.Destroy();
        floor.Destroy();
        host.RunFrame(0.001f);
    }

    /// <summary>
    /// Builds one figure per panel, poses and arms it, then draws the row and removes it. The
    /// look's size scales both the spacing and the span passed to Draw.
    /// </summary>
    private static void Shoot(Drawing drawing, EngineHost host, string file, string title, HumanoidDescription look, AnimatorController controller, Panel[] panels)
    {
        var figures = new List<(HumanoidSkeleton Skeleton, string Label)>();
        // Figures face −Z; seen from their right-front, −Z runs left to right across the picture.
        float start = -(panels.Length - 1) * Spacing / 2f;
        for (int i = 0; i < panels.Length; i++)
        {
            var skeleton = HumanoidBuilder.Build(panels[i].Label, look);
            // With 11 panels at size 1, start is −7.25, so the first figure stands at z = 7.25 and
            // the last at −7.25.
            skeleton.Transform.Position = new Vector3(0f, 0f, -(start + i * Spacing) * look.Size);
            var animator = skeleton.SceneObject.AddComponent<Animator>();
            animator.Controller = controller;
            animator.Evaluate(0f);
            panels[i].Pose(animator);
            // Applies what Pose asked for. Zero elapsed time keeps the clip at exactly the chosen
            // moment.
            animator.Evaluate(0f);
            // Switched off before the weapons are added, so the animator doesn't pose the arms
            // again over the IK.
            animator.Enabled = false;
            AddWeapons(skeleton, panels[i].Weapons);
            figures.Add((skeleton, panels[i].Label));
        }

        Draw(drawing, file, title, look, figures, panels.Length * Spacing * look.Size);
        foreach (var (skeleton, _) in figures)
            skeleton.SceneObject.Destroy();
        host.RunFrame(0.001f);
    }

    private static void Draw(Drawing drawing, string file, string title, HumanoidDescription look, List<(HumanoidSkeleton Skeleton, string Label)> figures, float span)
    {
        // For an orthographic camera the fourth value is the height of the view. The row is seen
        // at an angle that shortens it to about 0.9 (14 / 15.65), Height / Width turns that width
        // into a height, and 1.05 adds a margin. Eleven panels span 15.95 and give about 5.28; the
        // boss's five give 3.24, so the minimum of 4.6 * 1.35 = 6.21 applies and leaves room for
        // tall figures. Raising camera and target together keeps the angle the same for all sizes.
        var camera = new Camera3D(new Vector3(14f, 5f + 0.95f * look.Size, -7f), new Vector3(0f, 0.95f * look.Size, 0f), Vector3.UnitY, MathF.Max(span * 0.9f * Height / Width * 1.05f, 4.6f * look.Size), CameraProjection.Orthographic);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(214, 222, 230, 255));
        Raylib.BeginMode3D(camera);
        // The slab is 0.06 thick and centred at −0.03, so its top is level with the feet.
        drawing.Box(new Vector3(0f, -0.03f, 0f), Quaternion.Identity, new Vector3(2.4f, 0.06f, span + 1f), new Color(0.55f, 0.58f, 0.55f));
        foreach (var (skeleton, _) in figures)
        {
            foreach (var segment in skeleton.Segments)
                drawing.Segment(segment);
            foreach (var weapon in skeleton.SceneObject.GetComponentsInChildren<WeaponShape>())
                drawing.Segment(weapon.Transform, weapon.Color);
        }
        Raylib.EndMode3D();
        Raylib.DrawText(title, 16, 12, 22, new Raylib_cs.Color(30, 30, 40, 255));
        foreach (var (skeleton, label) in figures)
        {
            // A point in front of the feet, just below the floor, turned into screen pixels; half
            // the text's width is then taken off to centre the label.
            var at = Raylib.GetWorldToScreen(skeleton.Transform.Position + new Vector3(0.9f, -0.1f, 0f), camera);
            int w = Raylib.MeasureText(label, 16);
            Raylib.DrawText(label, (int)at.X - w / 2, (int)at.Y + 6, 16, new Raylib_cs.Color(20, 20, 30, 255));
        }
        // raylib queues text in a batch, so it must be flushed before the screen is read or the
        // labels could be missing. The read comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        bool ok = Raylib.ExportImage(image, file);
        // The image is native memory that the garbage collector doesn't free.
        Raylib.UnloadImage(image);
        // A failed export is reported here and the run goes on to the next strip.
        Console.WriteLine(ok ? $"wrote {file}" : $"could not write {file}");
    }

    /// <summary>
    /// Draws boxes by giving one unit cube a different matrix and colour each time; usable only
    /// between BeginMode3D and EndMode3D.
    /// </summary>
    private sealed class Drawing(Mesh cube, Material material)
    {
        private Material _material = material;

        public void Segment(BodySegment segment) => Draw(segment.Node.LocalToWorldMatrix, segment.Color);

        public void Segment(Transform node, Color color) => Draw(node.LocalToWorldMatrix, color);

        /// <summary>
        /// System.Numerics applies the factors from left to right: the scale must come first, or
        /// the box would be sheared, and the translation last, or it would be scaled and turned
        /// too.
        /// </summary>
        public void Box(Vector3 centre, Quaternion rotation, Vector3 size, Color color) =>
            Draw(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), color);

        private unsafe void Draw(Matrix4x4 world, Color color)
        {
            // Channels must lie between 0 and 1; the cast drops the fraction, so 0.55 becomes 140.
            // The material's map is reached through a pointer and is overwritten for each box,
            // which works because DrawMesh draws at once. Alpha is ignored and boxes are opaque.
            _material.Maps[0].Color = new Raylib_cs.Color((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)255);
            // System.Numerics keeps the translation in the fourth row and raylib expects it in the
            // fourth column.
            Raylib.DrawMesh(cube, _material, Matrix4x4.Transpose(world));
        }
    }
}
