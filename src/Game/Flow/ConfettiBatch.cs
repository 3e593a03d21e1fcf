using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Flow;

/// <summary>One wave of a confetti burst: its effects, played together after a delay.</summary>
public sealed class ConfettiBatch
{
    /// <summary>The particle effects of this wave (authored).</summary>
    public ParticleEffect[] Confettis { get; set; } = [];

    /// <summary>Seconds of game time before the wave (authored).</summary>
    public float Delay { get; set; }
}
