/*
 * Lets tests run text animations without an engine, by recording every text set and advancing the
 * routines only when a test steps a frame.
 */
using System.Collections;
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

/// <summary>A text with a hand-stepped frame driver: routines run their first step on start, then one step per frame.</summary>
internal sealed class FakeNumberText : INumberText
{
    private readonly List<IEnumerator> _running = [];

    public List<string> Texts { get; } = [];

    /// <summary>
    /// Throws while no text has been set.
    /// </summary>
    public string Shown => Texts[^1];

    public float DeltaTime { get; private set; }

    public int RunningCount => _running.Count;

    public void SetText(string text) => Texts.Add(text);

    public object StartRoutine(IEnumerator routine)
    {
        // A routine that ends in its first step is never listed, so RunningCount stays unchanged.
        if (routine.MoveNext())
        {
            _running.Add(routine);
        }

        return routine;
    }

    public void StopRoutine(object routine) => _running.Remove((IEnumerator)routine);

    public void StepFrame(float delta)
    {
        // Set before any routine moves, because routines read it during their step.
        DeltaTime = delta;
        // The copy lets routines start or stop others while stepping: one stopped earlier in the
        // frame is skipped, one just started waits for the next.
        foreach (var routine in _running.ToArray())
        {
            if (_running.Contains(routine) && !routine.MoveNext())
            {
                _running.Remove(routine);
            }
        }
    }

    public void StepSeconds(float seconds, float frameRate = 60f)
    {
        var frames = (int)MathF.Round(seconds * frameRate);
        for (var i = 0; i < frames; i++)
        {
            StepFrame(1f / frameRate);
        }
    }
}
