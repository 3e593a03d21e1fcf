using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Quillmoor.Engine.Devices.Recording;

/// <summary>
/// A played session as a tester attaches it to a bug report: the seed, the program's options and, frame by frame,
/// the frame's time step, the screen size and every change of the devices' state. Stored compact (only what changed
/// since the frame before, gzipped) and versioned.
/// </summary>
public sealed class InputRecording
{
    /// <summary>The format's version; a file of another version is refused.</summary>
    public const int FormatVersion = 1;

    private static readonly byte[] _magic = "QMREC"u8.ToArray();

    /// <summary>The random seed the session ran with.</summary>
    public int Seed { get; init; }

    /// <summary>The program's options that shape the run (scene, backend address …), as given.</summary>
    public IReadOnlyList<string> Options { get; init; } = [];

    /// <summary>The data folder's files at the session's start (name and content): the replay starts from them.</summary>
    public IReadOnlyList<(string Name, byte[] Content)> StartFiles { get; init; } = [];

    /// <summary>The frames in order.</summary>
    public List<RecordedFrame> Frames { get; } = new();

    /// <summary>Writes the recording to <paramref name="path"/>.</summary>
    public void Save(string path)
    {
        using var file = File.Create(path);
        file.Write(_magic);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var writer = new BinaryWriter(gzip, Encoding.UTF8);
        writer.Write(FormatVersion);
        writer.Write(Seed);
        writer.Write(Options.Count);
        foreach (var option in Options)
            writer.Write(option);
        writer.Write(StartFiles.Count);
        foreach (var (name, content) in StartFiles)
        {
            writer.Write(name);
            writer.Write(content.Length);
            writer.Write(content);
        }
        writer.Write(Frames.Count);
        RecordedFrame? before = null;
        foreach (var frame in Frames)
        {
            frame.Write(writer, before);
            before = frame;
        }
    }

    /// <summary>Reads a recording; a file that is not one, or of another version, throws <see cref="InvalidDataException"/>.</summary>
    public static InputRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        var magic = new byte[_magic.Length];
        if (file.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) != magic.Length || !magic.AsSpan().SequenceEqual(_magic))
            throw new InvalidDataException($"'{path}' is not a session recording.");
        try
        {
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var reader = new BinaryReader(gzip, Encoding.UTF8);
            int version = reader.ReadInt32();
            if (version != FormatVersion)
                throw new InvalidDataException($"'{path}' is a session recording of format {version}; this build reads format {FormatVersion}.");
            // Counts and keys are checked as read, so a damaged file cannot ask for a huge allocation.
            int seed = reader.ReadInt32();
            var options = new string[Count(reader, 256)];
            for (int i = 0; i < options.Length; i++)
                options[i] = reader.ReadString();
            var files = new (string, byte[])[Count(reader, 16)];
            for (int i = 0; i < files.Length; i++)
            {
                string name = reader.ReadString();
                if (name.Length == 0 || Path.GetFileName(name) != name)
                    throw new InvalidDataException($"A stored file name '{name}' is not a plain file name.");
                int length = Count(reader, 256 * 1024 * 1024);
                files[i] = (name, reader.ReadBytes(length));
                if (files[i].Item2.Length != length)
                    throw new EndOfStreamException("A stored file is cut off.");
            }
            var recording = new InputRecording { Seed = seed, Options = options, StartFiles = files };
            int frames = Count(reader, 100_000_000);
            RecordedFrame? before = null;
            for (int i = 0; i < frames; i++)
            {
                before = RecordedFrame.Read(reader, before);
                recording.Frames.Add(before);
            }
            return recording;
        }
        // Cut-off files end early; damaged compressed data is refused by the decompressor with its own message.
        catch (Exception e) when (e is IOException || (e is InvalidDataException && !e.Message.Contains(path, StringComparison.Ordinal)))
        {
            throw new InvalidDataException($"'{path}' is a damaged session recording ({e.Message}).", e);
        }
    }

    private static int Count(BinaryReader reader, int max)
    {
        int n = reader.ReadInt32();
        if (n < 0 || n > max)
            throw new InvalidDataException($"A count of {n} is out of range.");
        return n;
    }
}

/// <summary>One frame of a recording: its time step, the screen and the devices' state.</summary>
public sealed class RecordedFrame
{
    [Flags]
    private enum Changed : byte
    {
        None = 0,
        Keys = 1,
        Mouse = 2,
        Buttons = 4,
        Wheel = 8,
        Gamepad = 16,
        Pointers = 32,
        Screen = 64,
    }

    // What the first frame must carry: every part but the wheel, which is written only when it moved.
    private const Changed Whole = Changed.Keys | Changed.Mouse | Changed.Buttons | Changed.Gamepad | Changed.Pointers | Changed.Screen;

    /// <summary>The frame's time step in seconds.</summary>
    public float Delta { get; init; }

    /// <summary>The screen's width, height and density.</summary>
    public (int Width, int Height, float Dpi) Screen { get; init; }

    /// <summary>The keys held.</summary>
    public KeyCode[] Keys { get; init; } = [];

    /// <summary>The mouse position.</summary>
    public Vector2 Mouse { get; init; }

    /// <summary>The left, right and middle buttons as bits 0, 1 and 2.</summary>
    public byte Buttons { get; init; }

    /// <summary>The wheel's movement.</summary>
    public float Wheel { get; init; }

    /// <summary>The first gamepad's left stick.</summary>
    public Vector2 Stick { get; init; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected { get; init; }

    /// <summary>The pointers seen.</summary>
    public PointerSample[] Pointers { get; init; } = [];

    /// <summary>Takes a frame from a polled state.</summary>
    public static RecordedFrame From(InputState state, float delta, (int, int, float) screen)
    {
        var keys = new List<KeyCode>();
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (state.IsKeyDown(k))
                keys.Add(k);
        }
        byte buttons = 0;
        for (int b = 0; b < 3; b++)
        {
            if (state.MouseButtons[b])
                buttons |= (byte)(1 << b);
        }
        return new RecordedFrame
        {
            Delta = delta, Screen = screen, Keys = [.. keys], Mouse = state.MousePosition, Buttons = buttons,
            Wheel = state.MouseWheel, Stick = state.GamepadLeftStick, GamepadConnected = state.GamepadConnected,
            Pointers = [.. state.Pointers],
        };
    }

    /// <summary>Fills a cleared state with this frame's devices.</summary>
    public void ApplyTo(InputState state)
    {
        foreach (var key in Keys)
            state.SetKey(key, true);
        state.MousePosition = Mouse;
        for (int b = 0; b < 3; b++)
            state.MouseButtons[b] = (Buttons & (1 << b)) != 0;
        state.MouseWheel = Wheel;
        state.GamepadLeftStick = Stick;
        state.GamepadConnected = GamepadConnected;
        state.Pointers.AddRange(Pointers);
    }

    internal void Write(BinaryWriter w, RecordedFrame? before)
    {
        var changed = Changed.None;
        if (before is null || !Keys.AsSpan().SequenceEqual(before.Keys))
            changed |= Changed.Keys;
        if (before is null || Mouse != before.Mouse)
            changed |= Changed.Mouse;
        if (before is null || Buttons != before.Buttons)
            changed |= Changed.Buttons;
        if (Wheel != 0f)
            changed |= Changed.Wheel;
        if (before is null || Stick != before.Stick || GamepadConnected != before.GamepadConnected)
            changed |= Changed.Gamepad;
        if (before is null || !Pointers.AsSpan().SequenceEqual(before.Pointers))
            changed |= Changed.Pointers;
        if (before is null || Screen != before.Screen)
            changed |= Changed.Screen;
        w.Write((byte)changed);
        w.Write(Delta);
        if (changed.HasFlag(Changed.Keys))
        {
            w.Write((byte)Keys.Length);
            foreach (var k in Keys)
                w.Write((byte)k);
        }
        if (changed.HasFlag(Changed.Mouse))
        {
            w.Write(Mouse.X);
            w.Write(Mouse.Y);
        }
        if (changed.HasFlag(Changed.Buttons))
            w.Write(Buttons);
        if (changed.HasFlag(Changed.Wheel))
            w.Write(Wheel);
        if (changed.HasFlag(Changed.Gamepad))
        {
            w.Write(Stick.X);
            w.Write(Stick.Y);
            w.Write(GamepadConnected);
        }
        if (changed.HasFlag(Changed.Pointers))
        {
            w.Write((byte)Pointers.Length);
            foreach (var p in Pointers)
            {
                w.Write(p.Id);
                w.Write(p.Position.X);
                w.Write(p.Position.Y);
                w.Write(p.Pressed);
            }
        }
        if (changed.HasFlag(Changed.Screen))
        {
            w.Write(Screen.Width);
            w.Write(Screen.Height);
            w.Write(Screen.Dpi);
        }
    }

    internal static RecordedFrame Read(BinaryReader r, RecordedFrame? before)
    {
        var changed = (Changed)r.ReadByte();
        float delta = r.ReadSingle();
        if (before is null && (changed & Whole) != Whole)
            throw new InvalidDataException("The first frame does not hold the whole state.");
        var keys = before?.Keys ?? [];
        if (changed.HasFlag(Changed.Keys))
        {
            keys = new KeyCode[r.ReadByte()];
            for (int i = 0; i < keys.Length; i++)
            {
                var k = (KeyCode)r.ReadByte();
                keys[i] = k is > KeyCode.None and < KeyCode.Count ? k : throw new InvalidDataException($"Unknown key {(int)k}.");
            }
        }
        var mouse = changed.HasFlag(Changed.Mouse) ? new Vector2(r.ReadSingle(), r.ReadSingle()) : before!.Mouse;
        byte buttons = changed.HasFlag(Changed.Buttons) ? r.ReadByte() : before!.Buttons;
        float wheel = changed.HasFlag(Changed.Wheel) ? r.ReadSingle() : 0f;
        var stick = before?.Stick ?? Vector2.Zero;
        bool connected = before?.GamepadConnected ?? false;
        if (changed.HasFlag(Changed.Gamepad))
        {
            stick = new Vector2(r.ReadSingle(), r.ReadSingle());
            connected = r.ReadBoolean();
        }
        var pointers = before?.Pointers ?? [];
        if (changed.HasFlag(Changed.Pointers))
        {
            pointers = new PointerSample[r.ReadByte()];
            for (int i = 0; i < pointers.Length; i++)
                pointers[i] = new PointerSample(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadBoolean());
        }
        var screen = changed.HasFlag(Changed.Screen) ? (r.ReadInt32(), r.ReadInt32(), r.ReadSingle()) : before!.Screen;
        return new RecordedFrame
        {
            Delta = delta, Screen = screen, Keys = keys, Mouse = mouse, Buttons = buttons, Wheel = wheel, Stick = stick,
            GamepadConnected = connected, Pointers = pointers,
        };
    }
}
