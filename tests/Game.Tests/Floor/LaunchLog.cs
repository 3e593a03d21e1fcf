using Quillmoor.Engine.Testing;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>
/// The missile launches of a shooter, read off its fire timer while the engine steps: every change of the timer is one
/// missile, launched one interval before the new timer (so the times are exact to the step, not to when a test looks).
/// </summary>
internal sealed class LaunchLog(TestHost host, Func<float> timer, Func<float> interval)
{
    private float _last;

    /// <summary>The launch times in game seconds.</summary>
    public List<float> Times { get; } = new();

    /// <summary>Steps the engine for <paramref name="seconds"/>, noting launches after every step.</summary>
    public void Watch(float seconds)
    {
        Record();
        for (float t = 0f; t < seconds; t += TestHost.DefaultDelta)
        {
            host.Step();
            Record();
        }
    }

    private void Record()
    {
        float now = timer();
        if (now == _last)
            return;
        _last = now;
        Times.Add(now - interval());
    }
}
