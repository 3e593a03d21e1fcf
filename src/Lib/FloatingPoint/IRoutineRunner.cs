using System.Collections;

namespace FloatingPoint;

/// <summary>
/// The frame driver a scene component offers: runs a routine that yields null to wait for the next frame,
/// and tells the game-time length of the frame it resumes in. The engine side adapts its own component to it.
/// </summary>
public interface IRoutineRunner
{
    /// <summary>The game-time delta of the current frame, in seconds.</summary>
    float DeltaTime { get; }

    /// <summary>Starts the routine, running its first step during this call; returns a handle for stopping it.</summary>
    object StartRoutine(IEnumerator routine);

    /// <summary>Stops a routine started here; stopping one that has ended does nothing.</summary>
    void StopRoutine(object routine);
}
