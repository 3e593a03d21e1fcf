/*
 * Tests the path of a recorded session: RecordingInput wraps a scripted source and stores the
 * polled frames, InputRecording saves and loads the file, and ReplayInput feeds the frames back.
 * Describe turns states into strings, so live and replayed runs compare as lists. A second test
 * makes four kinds of bad file and expects InvalidDataException with a telling message.
 */
using System.IO.Compression;
using System.Numerics;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Devices.Recording;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Input;

public sealed class InputRecordingTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"recording-{Guid.NewGuid():N}.qmrec");

    public void Dispose()
    {
        _host.Dispose();
        // File.Delete does not throw if the file was never written, so a test that fails before
        // Save still cleans up.
        File.Delete(_file);
    }

    [Fact]
    public void ARecordedSessionPlaysBackTheSameStatesFrameByFrame()
    {
        var script = new ScriptedInput();
        var recording = new InputRecording { Seed = 42, Options = ["--scene", "floor"], StartFiles = [("prefs.db", [1, 2, 3])] };
        var recorder = new RecordingInput(script, recording);
        // One entry per frame. The empty one leaves W and pointer 0 held, so replay has to report
        // held input, not just changes.
        var steps = new Action[]
        {
            () => script.KeyDown(KeyCode.W),
            () => script.PointerDown(0, new Vector2(100f, 200f)),
            () => { },
            () => { script.PointerMove(0, new Vector2(140f, 180f)); script.Wheel = 2f; },
            () => { script.Wheel = 0f; script.KeyUp(KeyCode.W); script.Stick = new Vector2(0.5f, -1f); },
            () => script.PointerUp(0),
        };
        var live = new List<string>();
        foreach (var step in steps)
        {
            step();
            // live.Count is the frame index here, so the deltas run from 0.016 to 0.021 and a lost
            // or swapped frame would show.
            recorder.NextDelta = 0.016f + live.Count * 0.001f;
            var state = new InputState();
            recorder.Poll(state);
            live.Add(Describe(state));
        }

        recording.Save(_file);
        var loaded = InputRecording.Load(_file);
        var replay = new ReplayInput(loaded);
        var played = new List<string>();
        var deltas = new List<float>();
        while (!replay.Finished)
        {
            // Read before Poll, just as the recording side sets NextDelta before Poll, so each
            // delta belongs to the frame about to be polled.
            deltas.Add(replay.NextDelta);
            var state = new InputState();
            replay.Poll(state);
            played.Add(Describe(state));
        }

        Assert.Equal(live, played);
        Assert.Equal(recording.Frames.Select(f => f.Delta), deltas);
        Assert.Equal(42, loaded.Seed);
        Assert.Equal(["--scene", "floor"], loaded.Options);
        Assert.Equal(new byte[] { 1, 2, 3 }, Assert.Single(loaded.StartFiles).Content);
    }

    [Theory]
    [InlineData("foreign", "is not a session recording")]
    [InlineData("version", "of format 99; this build reads format 1")]
    [InlineData("cut", "is a damaged session recording")]
    [InlineData("path", "is not a plain file name")]
    public void AForeignOrDamagedFileIsRefusedWithAClearMessage(string damage, string message)
    {
        // The path case needs no byte damage: Save accepts the bad name and Load refuses it.
        var recording = new InputRecording { Seed = 1, StartFiles = [(damage == "path" ? "../prefs.db" : "prefs.db", [9])] };
        recording.Frames.Add(RecordedFrame.From(new InputState(), 0.02f, (540, 960, 96f)));
        recording.Save(_file);
        var bytes = File.ReadAllBytes(_file);
        switch (damage)
        {
            case "foreign":
                bytes = "PNG and then some"u8.ToArray();
                break;
            case "version":
                // The body opens with the format number as a four-byte integer, which 99
                // overwrites.
                bytes = Rewritten(bytes, body => BitConverter.GetBytes(99).CopyTo(body, 0));
                break;
            case "cut":
                // Cuts the unpacked body to 12 bytes and packs it again, so the gzip layer is
                // intact and Load fails on the short content.
                bytes = Rewritten(bytes, body => { }, keep: 12);
                break;
        }
        File.WriteAllBytes(_file, bytes);

        var error = Assert.Throws<InvalidDataException>(() => InputRecording.Load(_file));
        Assert.Contains(message, error.Message);
    }

    // Unpacks the body behind the magic, lets the test change it, and packs it again.
    private static byte[] Rewritten(byte[] file, Action<byte[]> change, int keep = int.MaxValue)
    {
        const int Magic = 5;
        using var body = new MemoryStream();
        using (var gzip = new GZipStream(new MemoryStream(file, Magic, file.Length - Magic), CompressionMode.Decompress))
            gzip.CopyTo(body);
        var bytes = body.ToArray()[..Math.Min(keep, (int)body.Length)];
        change(bytes);
        using var packed = new MemoryStream();
        packed.Write(file, 0, Magic);
        // Gzip writes its final bytes on dispose, so this block has to end before ToArray;
        // leaveOpen keeps packed usable afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(bytes);
        return packed.ToArray();
    }

    private static string Describe(InputState s)
    {
        var keys = string.Join(",", Enumerable.Range(1, (int)KeyCode.Count - 1).Where(k => s.IsKeyDown((KeyCode)k)));
        var pointers = string.Join(";", s.Pointers.Select(p => $"{p.Id}@{p.Position}:{p.Pressed}"));
        return $"{keys}|{s.MousePosition}|{string.Join(",", s.MouseButtons)}|{s.MouseWheel}|{s.GamepadLeftStick}|{pointers}";
    }
}
