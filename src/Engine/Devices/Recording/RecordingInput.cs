using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Devices.Recording;

/// <summary>Passes a backend's state through and records it, with the frame's time step and the screen, frame by frame.</summary>
public sealed class RecordingInput : IInputBackend
{
    private readonly IInputBackend? _inner;
    private readonly int _maxFrames;

    /// <summary>Records <paramref name="inner"/> into <paramref name="recording"/>, up to <paramref name="maxFrames"/> frames.</summary>
    public RecordingInput(IInputBackend? inner, InputRecording recording, int maxFrames = int.MaxValue)
    {
        _inner = inner;
        Recording = recording;
        _maxFrames = maxFrames;
    }

    /// <summary>The recording being filled.</summary>
    public InputRecording Recording { get; }

    /// <summary>The time step of the frame about to run; the loop sets it before each frame.</summary>
    public float NextDelta { get; set; }

    /// <summary>True once the frame limit was reached: later frames are not recorded.</summary>
    public bool IsFull => Recording.Frames.Count >= _maxFrames;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        _inner?.Poll(state);
        if (!IsFull)
            Recording.Frames.Add(RecordedFrame.From(state, NextDelta, (Display.Width, Display.Height, Display.Dpi)));
    }
}
