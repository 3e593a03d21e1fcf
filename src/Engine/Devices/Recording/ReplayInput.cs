using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Devices.Recording;

/// <summary>Plays a recording back as the devices: each frame's state and screen size, in order.</summary>
public sealed class ReplayInput : IInputBackend
{
    private readonly InputRecording _recording;

    /// <summary>Plays <paramref name="recording"/> from its first frame.</summary>
    public ReplayInput(InputRecording recording) => _recording = recording;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>True once every frame was played.</summary>
    public bool Finished => FramesPlayed >= _recording.Frames.Count;

    /// <summary>The recorded time step of the next frame (1/60 s once the recording is over).</summary>
    public float NextDelta => Finished ? 1f / 60f : _recording.Frames[FramesPlayed].Delta;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        if (Finished)
            return;
        var frame = _recording.Frames[FramesPlayed++];
        Display.Set(frame.Screen.Width, frame.Screen.Height, frame.Screen.Dpi);
        frame.ApplyTo(state);
    }
}
