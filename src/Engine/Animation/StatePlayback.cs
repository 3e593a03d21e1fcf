namespace Quillmoor.Engine.Animation;

/// <summary>The playback of one state in a layer: its time and the time its events were last collected up to.</summary>
internal sealed class StatePlayback
{
    public AnimatorState? State;
    public int[]? Map;

    /// <summary>Seconds played, whole loops included.</summary>
    public float Time;

    public float EventsFrom;

    /// <summary>Just entered: the first evaluation poses the start time and counts events at it.</summary>
    public bool Fresh;

    public float Length => State?.Clip?.Length ?? 1f;

    public float NormalizedTime => Time / Length;

    public void Enter(AnimatorState? state, float normalizedTime, PoseBinding? binding)
    {
        State = state;
        Map = state?.Clip is { } clip && binding is not null ? binding.MapOf(clip) : null;
        Time = normalizedTime * Length;
        EventsFrom = Time;
        Fresh = true;
    }
}
