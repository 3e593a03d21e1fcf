namespace Quillmoor.Engine;

/// <summary>
/// A subsystem plugged into the frame loop (input, tweens, physics, drawing). Modules run in the order they
/// were added to the host; every phase is optional.
/// </summary>
public interface IEngineModule
{
    /// <summary>Frame phase 1: read the devices.</summary>
    void PollInput() { }

    /// <summary>Once per fixed step, after <c>FixedUpdate</c> and fixed-step routines (physics-stepped tweens, the physics step and its callbacks).</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>Frame phase 5, after routines (tweens).</summary>
    void Update() { }

    /// <summary>Frame phase 6, after the components' <c>LateUpdate</c> (camera follow).</summary>
    void LateUpdate() { }

    /// <summary>Frame phase 7: draw; skipped when headless.</summary>
    void Render() { }

    /// <summary>Called after deferred destruction, at the very end of the frame.</summary>
    void EndFrame() { }

    /// <summary>Called when the host is disposed, in reverse order of addition.</summary>
    void Shutdown() { }
}
