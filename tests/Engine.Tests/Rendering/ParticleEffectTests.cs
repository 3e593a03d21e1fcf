/*
 * Checks when a particle effect emits, how its particles age and what stops or removes them. Make
 * configures an effect while its object is inactive and then activates it, and the tests advance
 * time through the host and read the particle counts. The expected counts follow from rate, burst
 * times, lifetime and elapsed time.
 */
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var obj = new SceneObject("Fx");
        // The object stays inactive during setup so that playback starts with the final settings;
        // otherwise a burst at time zero could be missed.
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleEffect>();
        setup(fx);
        obj.SetActive(true);
        return fx;
    }

    [Fact]
    public void BurstsAndRateEmitAndParticlesDieAtTheirLifetime()
    {
        var fx = Make(f =>
        {
            f.Duration = 1f;
            f.Looping = false;
            f.EmissionRate = 10f;
            f.StartLifetimeMin = f.StartLifetimeMax = 0.5f;
            f.Bursts.Add(new ParticleBurst(0f, 5));
            f.Bursts.Add(new ParticleBurst(0.3f, 7));
        });
        Assert.True(fx.IsPlaying);
        // No step has run yet, so the burst at time zero must be emitted on activation.
        Assert.Equal(5, fx.ParticleCount);

        _host.StepSeconds(0.3f, 0.1f);
        // In 0.3 s a rate of 10 per second gives 3 particles, and the second burst falls due at
        // exactly 0.3 s.
        Assert.Equal(5 + 3 + 7, fx.ParticleCount);

        _host.StepSeconds(0.3f, 0.1f); // at 0.6 s the first burst and the particle born at 0.1 s have died
        // The rate has emitted 6 by now and one has died, which leaves 5 beside the 7 of the
        // second burst.
        Assert.Equal(5 + 7, fx.ParticleCount);

        // At 1.1 s emission is over, but particles born near 1 s live until about 1.5 s, so the
        // effect is alive without playing.
        _host.StepSeconds(0.5f, 0.1f);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        _host.StepSeconds(0.6f, 0.1f);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void SizeAndColourMoveOverLifeAndGravityPullsDown()
    {
        var fx = Make(f =>
        {
            f.EmissionRate = 0f;
            f.StartLifetimeMin = f.StartLifetimeMax = 1f;
            f.StartSpeedMin = f.StartSpeedMax = 0f;
            f.StartSizeMin = f.StartSizeMax = 2f;
            f.EndSizeMultiplier = 0f;
            f.StartColor = Color.White;
            f.EndColor = Color.Black;
            f.GravityModifier = 1f;
        });
        fx.Emit(1);
        _host.StepSeconds(0.5f, 0.05f);
        var p = fx.GetParticle(0);
        // Halfway through its life the size has gone from 2 towards 0 and reached 1, and white to
        // black has reached 0.5.
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.True(p.Position.Y < -1f);
    }

    [Fact]
    public void StopKeepsLiveParticlesStopWithClearAndClearRemoveThemLoopingRepeats()
    {
        var fx = Make(f =>
        {
            f.Duration = 0.5f;
            f.EmissionRate = 0f;
            f.StartLifetimeMin = f.StartLifetimeMax = 10f;
            f.Bursts.Add(new ParticleBurst(0.25f, 4));
        });
        // Three loops of 0.5 s each fire the burst of 4 once, and the 10 s lifetime keeps all 12
        // alive.
        _host.StepSeconds(1.5f, 0.05f);
        Assert.Equal(12, fx.ParticleCount);
        fx.Stop();
        _host.StepSeconds(1f, 0.05f);
        Assert.Equal(12, fx.ParticleCount);
        fx.Play();
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        fx.Emit(3);
        fx.Clear();
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void RealTimeEffectsRunWhileTheGameIsPaused()
    {
        var game = Make(f => { f.EmissionRate = 10f; f.StartLifetimeMin = f.StartLifetimeMax = 5f; });
        var real = Make(f => { f.EmissionRate = 10f; f.StartLifetimeMin = f.StartLifetimeMax = 5f; f.UseUnscaledTime = true; });
        _host.TimeScale = 0f;
        _host.StepSeconds(1f, 0.1f);
        Assert.Equal(0, game.ParticleCount);
        // One real second at 10 per second gives 10, and none reaches its 5 s lifetime.
        Assert.Equal(10, real.ParticleCount);
    }
}
