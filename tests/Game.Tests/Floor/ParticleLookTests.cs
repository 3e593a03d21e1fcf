/*
 * Compares particle effects property by property to show that a ParticleLook carries over all that
 * ParticleEffect lets a caller set. Settable lists those properties by reflection, and two tests
 * use it in opposite ways: a default look must leave each one equal to a fresh effect, and a fully
 * filled look must make each one differ. Bursts are checked apart from that list, and the last
 * test covers the rule for a missing end colour.
 */
using System.Reflection;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Content;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>A particle look sets an effect as a whole: its defaults are the engine's, its values all reach the effect.</summary>
public sealed class ParticleLookTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // Every property a template can set; a new one on the effect shows up here and wants a field in the look.
    private static IEnumerable<PropertyInfo> Settable => typeof(ParticleEffect).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.DeclaringType == typeof(ParticleEffect));

    [Fact]
    public void TheDefaultLookLeavesANewEffectAsItIs()
    {
        var fresh = new SceneObject("Fresh").AddComponent<ParticleEffect>();
        var looked = new ParticleLook().AddTo(new SceneObject("Looked"));

        // Compared inside Assert.True so that a failure names the property.
        foreach (var property in Settable)
            Assert.True(Equals(property.GetValue(fresh), property.GetValue(looked)), property.Name);
        Assert.Empty(looked.Bursts);
    }

    [Fact]
    public void EveryValueReachesTheEffect()
    {
        // Each value must differ from the engine's default, or the loop below could not tell an
        // applied value from a forgotten one. A new settable property therefore needs a value here
        // as well.
        var look = new ParticleLook
        {
            Looping = false, PlayOnEnable = false, Duration = 0.3f, EmissionRate = 5f, Burst = 7, ConeAngle = 90f,
            StartLifetimeMin = 0.1f, StartLifetimeMax = 0.2f, StartSpeedMin = 3f, StartSpeedMax = 5f,
            StartSizeMin = 0.4f, StartSizeMax = 0.6f, EndSizeMultiplier = 0.9f, GravityModifier = 0.5f,
            StartColor = new Color(1f, 0f, 0f), EndColor = new Color(0f, 0f, 1f, 0.5f), MaxParticles = 9,
            UseUnscaledTime = true,
        };
        var fx = new SceneObject("Fx").AddComponent<ParticleEffect>();
        // A burst already on the effect must be replaced, not added to: afterwards the look's 7
        // particles at time 0 are the one entry.
        fx.Bursts.Add(new ParticleBurst(0.5f, 3));

        look.ApplyTo(fx);

        var fresh = new SceneObject("Fresh").AddComponent<ParticleEffect>();
        foreach (var property in Settable)
            Assert.False(Equals(property.GetValue(fresh), property.GetValue(fx)), property.Name + " keeps the engine's default");
        Assert.Equal([new ParticleBurst(0f, 7)], fx.Bursts);
    }

    [Fact]
    public void WithoutAnEndColourTheStartColourFadesOut()
    {
        var fx = new ParticleLook { StartColor = new Color(0.5f, 1f, 0.6f) }.AddTo(new SceneObject("Fx"));
        // The end colour is the start colour with alpha 0, so the particles fade without changing
        // hue.
        Assert.Equal(new Color(0.5f, 1f, 0.6f, 0f), fx.EndColor);
        // InColour drops an end colour set earlier, so the fade follows the new tint instead of
        // ending in black.
        var tinted = new ParticleLook { EndColor = Color.Black }.InColour(new Color(0.2f, 0.3f, 0.4f));
        Assert.Null(tinted.EndColor);
    }
}
