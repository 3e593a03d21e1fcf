/*
 * One session is played with scripted input and recorded, then saved, loaded and replayed in a new
 * host, and the two descriptions of the final state must be equal. Play runs both: its backend
 * delegate decides whether input is recorded or replayed, and its flag whether the script acts.
 * Both runs take the same seed and number of frames.
 */
using System.Numerics;
using Quillmoor.App;
using Quillmoor.App.Debug;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Devices.Recording;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Quillmoor.Tests.Debug;

public sealed class SessionReplayTests
{
    private const string OfflineHub = "http://127.0.0.1:9/tracker";
    private const int Frames = 2_400;

    [Fact]
    public void ARecordedSessionReplaysToTheSameFinalState()
    {
        var recording = new InputRecording { Seed = 11 };
        string recorded = Play(recording.Seed, script => new RecordingInput(script, recording), scripted: true);
        Assert.Equal(Frames, recording.Frames.Count);

        // Played back from the file, in a fresh world and a fresh data folder, with no one at the controls.
        var file = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.qmrec");
        try
        {
            recording.Save(file);
            var loaded = InputRecording.Load(file);
            // The seed comes from the loaded file, so saving it is tested too; the script is
            // ignored.
            string replayed = Play(loaded.Seed, _ => new ReplayInput(loaded), scripted: false);
            Assert.Equal(recorded, replayed);
            // Two runs that never got a gunman would match as well and prove nothing.
            Assert.DoesNotContain("no gunman", recorded);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // The main scene offline: a drag across the hint, then the keys steering the gunman about for the rest.
    private static string Play(int seed, Func<ScriptedInput, IInputBackend> backend, bool scripted)
    {
        using var host = new TestHost(seed);
        var script = new ScriptedInput();
        var input = backend(script);
        UiSystem.Install(host.Host, input);
        host.Host.LoadScene(MainScene.Create(OfflineHub));
        using var settler = new NetworkSettler(WebTransport.Current, host.Host.Log, TimeSpan.FromSeconds(5));
        var middle = new Vector2(Display.Width / 2f, Display.Height / 3f);
        KeyCode[] steering = [KeyCode.W, KeyCode.D, KeyCode.S, KeyCode.A];
        for (int frame = 0; frame < Frames; frame++)
        {
            if (scripted)
            {
                // The pointer goes down at frame 150, moves by 6 a frame up to 174 at frame 179,
                // and is lifted at 180.
                if (frame == 150)
                    script.PointerDown(0, middle);
                else if (frame is > 150 and < 180)
                    script.PointerMove(0, middle + new Vector2(0f, (frame - 150) * 6f));
                else if (frame == 180)
                    script.PointerUp(0);
                else if (frame >= 200 && frame % 150 == 0)
                {
                    // Releases the previous key and presses the next. The first change is at frame
                    // 300: 300 / 150 is 2, so index 1 (D) is released and index 2 (S) pressed.
                    script.KeyUp(steering[(frame / 150 + 3) % 4]);
                    script.KeyDown(steering[frame / 150 % 4]);
                }
            }
            settler.Settle();
            // Set before the step, so that the recorder has the delta when the frame runs.
            if (input is RecordingInput recorder)
                recorder.NextDelta = TestHost.DefaultDelta;
            host.Step();
        }
        return SessionRecorder.DescribeState();
    }
}
