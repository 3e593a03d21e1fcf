/*
 * Main runs both drawing paths in each round, collects their milliseconds per frame in lists and
 * prints the medians at the end. RunEngine builds the scene and canvas from engine objects and
 * lets a DesktopRunner drive the frames, while RunPlain opens its own window and issues the raylib
 * calls itself. Both take positions and colours from the same grid helpers, but the camera, light
 * direction, mesh scale and element sizes are written out on each side. Those must change
 * together, or the ratio stops comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Raylib_cs;
using Camera = Quillmoor.Engine.Rendering.Camera;
using Color = Quillmoor.Engine.Color;

// Frames per second of the engine's drawing path (scene objects, mesh renderers, canvases, laid-out text) against a
// plain raylib loop drawing the same 300 lit meshes instanced (DrawMeshInstanced, one call per mesh, colours from an
// instance buffer) and the same 100 UI elements with the same meshes and font, in the same process. The order of the
// two paths alternates round by round (a window opened later in the process runs slower), and each round's ratio is
// printed with their median. Run under a display (xvfb-run) with -c Release.
namespace Quillmoor.Bench.RenderBench;

internal static class Program
{
    private const int Width = 540, Height = 960, Meshes = 300, Images = 50, Labels = 50, Warmup = 60;

    private static int Main(string[] args)
    {
        // A missing or non-numeric argument falls back to 400 frames, and on the next line to 3
        // rounds.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 400;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 3;
        // Both paths need a real window, so the run ends with exit code 2 before anything is
        // measured.
        if (!DisplayProbe.CanOpenDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return 2;
        }
        Console.WriteLine($"Render benchmark: {Meshes} lit meshes (boxes and spheres) + {Images} images + {Labels} labels, {Width}x{Height}, uncapped, {frames} frames per run");
        var engine = new List<double>();
        var shadowed = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        // The byte and draw call figures are overwritten in each round, so what is printed after
        // the loop describes the last round; the lists keep the times of them all.
        long bytes = 0;
        DrawCallCounts calls = default, shadowCalls = default;
        for (int round = 0; round < rounds; round++)
        {
            double e, p;
            if (round % 2 == 0)
            {
                e = RunEngine(frames, shadows: false, out bytes, out calls);
                p = RunPlain(frames);
            }
            else
            {
                p = RunPlain(frames);
                e = RunEngine(frames, shadows: false, out bytes, out calls);
            }
            // The shadowed run comes last in either order, so it never falls between the two runs
            // whose ratio is taken. Its extra cost is the difference from the same round's
            // unshadowed time.
            double sh = RunEngine(frames, shadows: true, out _, out shadowCalls);
            shadowed.Add(sh);
            Console.WriteLine($"  with sun shadows: engine {1000.0 / sh:F1} fps ({sh:F2} ms, +{sh - e:F2} ms)");
            engine.Add(e);
            plain.Add(p);
            // Above 1 means the engine is slower: 2.2 ms against 2.0 ms gives 1.1.
            ratios.Add(e / p);
            Console.WriteLine($"round {round + 1} ({(round % 2 == 0 ? "engine first" : "plain first")}): engine {1000.0 / e:F1} fps ({e:F2} ms), plain raylib {1000.0 / p:F1} fps ({p:F2} ms), ratio {e / p:F3}");
        }
        double em = Median(engine), pm = Median(plain);
        Console.WriteLine($"median: engine {1000.0 / em:F1} fps, plain raylib {1000.0 / pm:F1} fps; engine/plain frame time, median of the rounds' ratios: {Median(ratios):F3} (goal <= 1.1)");
        Console.WriteLine($"with sun shadows: median {1000.0 / Median(shadowed):F1} fps ({Median(shadowed):F2} ms)");
        Console.WriteLine($"engine draw calls per frame: scene {calls.Scene} ({calls.InstancedBatches} instanced, {calls.MeshDraws} single), UI {calls.UiBatches} batches; with shadows scene {shadowCalls.Scene} ({shadowCalls.ShadowBatches} in the shadow pass)");
        Console.WriteLine($"engine path allocations: {bytes} bytes per frame in steady state (an empty headless host: {EmptyHostBytesPerFrame()} bytes)");
        return 0;
    }

    /// <summary>
    /// Measures the allocation floor of a host with no scene: the warm-up frames are discarded,
    /// then 300 frames are counted on this thread. Integer division drops the remainder, so a total
    /// below 300 bytes prints as 0.
    /// </summary>
    private static long EmptyHostBytesPerFrame()
    {
        using var host = new EngineHost(new EngineHostOptions { Headless = true, Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
        for (int i = 0; i < Warmup; i++)
            host.RunFrame(1f / 60f);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
            host.RunFrame(1f / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - start) / 300;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order. An even count takes the upper of
    /// the two middle values: with four, index 2, the third smallest.
    /// </summary>
    private static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s[s.Length / 2];
    }

    /// <summary>
    /// Lays the meshes out in 20 columns and 15 rows centred on the origin: index 0 lands at x
    /// -12.35, z -9.1 and index 299 at x 12.35, z 9.1.
    /// </summary>
    private static Vector3 GridPosition(int i) => new((i % 20 - 9.5f) * 1.3f, 0.5f, (i / 20 - 7f) * 1.3f);

    /// <summary>
    /// Keeps each channel between 0.3 and 1. The cycles of 7, 5 and 3 share no factor, so a colour
    /// repeats only after 105 indices; index 8 gives about (0.42, 0.83, 1).
    /// </summary>
    private static Color GridColor(int i) => new(0.3f + 0.7f * (i % 7) / 6f, 0.3f + 0.7f * (i % 5) / 4f, 0.3f + 0.7f * (i % 3) / 2f);

    /// <summary>
    /// Ten images to a row, with y counted upwards from the bottom edge: index 23 is column 3, row
    /// 2, centred at (186, 120).
    /// </summary>
    private static Vector2 ImageCentre(int i) => new(30f + i % 10 * 52f, 40f + i / 10 * 40f);

    /// <summary>
    /// Five labels to a row, starting above the last image row: index 7 is column 2, row 1, centred
    /// at (270, 348).
    /// </summary>
    private static Vector2 LabelCentre(int i) => new(60f + i % 5 * 105f, 320f + i / 5 * 28f);

    /// <summary>
    /// Returns the mean milliseconds per frame, with the allocations and draw calls handed out
    /// beside it. The scene must be built after the host and before the runner starts, so none of
    /// the set-up is timed.
    /// </summary>
    private static double RunEngine(int frames, bool shadows, out long bytesPerFrame, out DrawCallCounts calls)
    {
        using var host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().FieldOfView = 60f;
        camObj.Transform.Position = new Vector3(0f, 18f, 20f);
        camObj.Transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
        for (int i = 0; i < Meshes; i++)
        {
            var obj = new SceneObject("M" + i);
            obj.AddComponent<MeshRenderer>().Set(i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Sphere, GridColor(i));
            obj.Transform.Position = GridPosition(i);
            obj.Transform.LocalScale = new Vector3(0.8f);
        }
        var canvas = UiFactory.CreateCanvas("UI", referenceResolution: new Vector2(Width, Height));
        for (int i = 0; i < Images; i++)
        {
            var image = UiFactory.CreateImage(canvas.Transform, "I" + i, GridColor(i));
            // Subtracts half of the 48 by 32 size to turn the shared centre into a corner.
            image.RectTransform.Place(Vector2.Zero, ImageCentre(i) - new Vector2(24f, 16f), new Vector2(48f, 32f));
        }
        for (int i = 0; i < Labels; i++)
        {
            var text = UiFactory.CreateText(canvas.Transform, "T" + i, "Label " + i, 20f, Color.White);
            text.RectTransform.Place(Vector2.Zero, LabelCentre(i) - new Vector2(50f, 12f), new Vector2(100f, 24f));
            text.Wrap = false;
        }

        var clock = new Stopwatch();
        long allocStart = 0, allocEnd = 0;
        var runner = new DesktopRunner(host, new DesktopOptions { Width = Width, Height = Height, Frames = Warmup + frames, TargetFps = 0, FixedFrameDelta = 1f / 60f });
        // The callback fires before a frame, so starting at frame 60 and stopping at frame 459
        // (with 400 frames) spans 399 whole frames. That is why both results are divided by frames
        // - 1.
        runner.BeforeFrame = frame =>
        {
            // The shadow switch is set on the first frame, well before the clock starts, so the
            // change falls in the warm-up.
            if (frame == 0 && runner.Renderer is { } renderer)
                renderer.ShadowsEnabled = shadows;
            if (frame == Warmup)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
            }
            if (frame == Warmup + frames - 1)
            {
                clock.Stop();
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
            }
        };
        runner.Run();
        // Without a renderer the counts fall back to zeros.
        calls = runner.Renderer?.DrawCalls ?? default;
        bytesPerFrame = (allocEnd - allocStart) / (frames - 1);
        return clock.Elapsed.TotalMilliseconds / (frames - 1);
    }

    // raylib's own instancing path with the engine's shader stages: DrawMeshInstanced fills the per-instance matrix and
    // mvp; the colour comes from a buffer of the bench's own (emission reads the attribute default, zero).
    private static unsafe Shader LoadRawInstancedShader()
    {
        var shader = Raylib.LoadShaderFromMemory(InstancedMeshes.Vertex, LitShader.InstancedFragment);
        // DrawMeshInstanced reads the location of its per-instance matrix from the model matrix
        // slot, so the slot must hold the attribute's location rather than a uniform's.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // The same direction as the sun in RunEngine.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), 0, ShaderUniformDataType.Int);
        return shader;
    }

    /// <summary>
    /// Uploads one colour per instance and attaches it to the mesh's vertex array. The array must
    /// be bound first, because the attribute settings are recorded in it, and the buffer must still
    /// be bound when the attribute is described. The caller owns the returned buffer and unloads
    /// it.
    /// </summary>
    private static unsafe uint InstanceColors(Raylib_cs.Mesh mesh, Vector4[] colors)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint buffer;
        fixed (Vector4* p = colors)
            buffer = Rlgl.LoadVertexBuffer(p, colors.Length * sizeof(Vector4), false);
        Rlgl.SetVertexAttribute(14, 4, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(14);
        // Advances the colour once per instance; with a divisor of 0 it would advance with each
        // vertex.
        Rlgl.SetVertexAttributeDivisor(14, 1);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        return buffer;
    }

    private static double RunPlain(int frames)
    {
        using var host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window creates the graphics context, so it must open before the cache, shader,
        // meshes and font are loaded.
        Raylib.InitWindow(Width, Height, "plain");
        Raylib.SetTargetFPS(0);
        var gpu = new GpuCache();
        gpu.Load();
        var shader = LoadRawInstancedShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var box = gpu.Mesh(PrimitiveMeshes.Get(PrimitiveType.Box));
        var sphere = gpu.Mesh(PrimitiveMeshes.Get(PrimitiveType.Sphere));
        var font = gpu.Font(Fonts.Regular);
        // Boxes at even indices, spheres at odd ones: one instanced call each.
        var boxes = new Matrix4x4[(Meshes + 1) / 2];
        // Integer halves cover an odd count too: 301 meshes would give 151 boxes and 150 spheres.
        var spheres = new Matrix4x4[Meshes / 2];
        var boxColors = new Vector4[boxes.Length];
        var sphereColors = new Vector4[spheres.Length];
        var colors = new Raylib_cs.Color[Meshes];
        for (int i = 0; i < Meshes; i++)
        {
            // Scaling comes first so that the position is not scaled. System.Numerics keeps the
            // translation in the fourth row, and the transpose moves it to the fourth column,
            // where raylib expects it.
            var world = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(GridPosition(i)));
            var c = GridColor(i);
            if (i % 2 == 0)
                (boxes[i / 2], boxColors[i / 2]) = (world, new Vector4(c.R, c.G, c.B, 1f));
            else
                (spheres[i / 2], sphereColors[i / 2]) = (world, new Vector4(c.R, c.G, c.B, 1f));
            // The byte colours are for the flat images, which use the first 50 entries and so
            // match the engine's images index by index.
            colors[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        }
        uint boxColorBuffer = InstanceColors(box, boxColors);
        uint sphereColorBuffer = InstanceColors(sphere, sphereColors);
        // Built ahead of the loop, so that joining strings is not part of the frame time.
        var labels = Enumerable.Range(0, Labels).Select(i => "Label " + i).ToArray();
        var cam = new Camera3D(new Vector3(0f, 18f, 20f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var clock = new Stopwatch();
        unsafe
        {
            for (int frame = 0; frame < Warmup + frames; frame++)
            {
                if (frame == Warmup)
                    clock.Start();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
                Raylib.BeginMode3D(cam);
                Raylib.DrawMeshInstanced(box, material, boxes, boxes.Length);
                Raylib.DrawMeshInstanced(sphere, material, spheres, spheres.Length);
                Raylib.EndMode3D();
                for (int i = 0; i < Images; i++)
                {
                    var p = ImageCentre(i);
                    // raylib counts y downwards, so the shared centre is flipped: a centre at y 40
                    // becomes 920, and the top edge 904.
                    Raylib.DrawRectangleRec(new Rectangle(p.X - 24f, Height - p.Y - 16f, 48f, 32f), colors[i]);
                }
                for (int i = 0; i < Labels; i++)
                {
                    var p = LabelCentre(i);
                    var size = Raylib.MeasureTextEx(font, labels[i], 20f, 0f);
                    // Centres the text by half its measured width and half the font size of 20.
                    Raylib.DrawTextEx(font, labels[i], new Vector2(p.X - size.X / 2f, Height - p.Y - 10f), 20f, 0f, Raylib_cs.Color.White);
                }
                Raylib.EndDrawing();
                if (frame == Warmup + frames - 1)
                    clock.Stop();
            }
        }
        // Graphics resources are released while the context still exists; closing the window
        // destroys it.
        Rlgl.UnloadVertexBuffer(boxColorBuffer);
        Rlgl.UnloadVertexBuffer(sphereColorBuffer);
        gpu.Unload();
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return clock.Elapsed.TotalMilliseconds / (frames - 1);
    }
}
