/*
 * Turns each sound id into synthesised samples with playback limits, and hands the resulting clips
 * to an audio system. Install walks the enum and calls CreateClip, whose arms shape a SoundSynth
 * directly or through the recipe helpers below, then wrap the samples with Clip. Play passes the
 * same id number to the current host's audio, so Install must have run on that audio before an id
 * has a clip there. CreateMusic stands apart: Install does not register its clip, and the caller
 * receives it. The class keeps no state, so each CreateClip or CreateMusic call synthesises its
 * samples again.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Audio;
using static Quillmoor.Game.Content.Audio.SoundSynth;

namespace Quillmoor.Game.Content.Audio;

/// <summary>
/// The game's sounds, synthesised when the game starts (no sound files): one clip per <see cref="SoundId"/> with the
/// rules it plays by, and the music loop. <see cref="Install"/> registers them with the host's audio;
/// <see cref="Play"/> is the one call the game makes for a sound.
/// </summary>
public static class GameSounds
{
    /// <summary>Registers every clip with <paramref name="audio"/>, each under its id's number.</summary>
    public static void Install(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        foreach (var id in Enum.GetValues<SoundId>())
        {
            // A null clip means the id stays unregistered; None takes this path. The number used
            // here must match the cast in Play, or a sound would be looked up under another id.
            if (CreateClip(id) is { } clip)
                audio.Register((int)id, clip);
        }
    }

    /// <summary>Plays <paramref name="id"/> at <paramref name="volume"/> on the current host; false when it did not start. Allocates nothing.</summary>
    public static bool Play(SoundId id, float volume = 1f) => id != SoundId.None && EngineHost.HasCurrent && EngineHost.Current.Audio.Play((int)id, volume);

    /// <summary>The clip of <paramref name="id"/> (null for <see cref="SoundId.None"/>).</summary>
    public static SoundClip? CreateClip(SoundId id) => id switch
    {
        SoundId.None => null,
        // Shots: a noise crack over a falling thump; the faster the weapon, the shorter and the fewer overlapping copies.
        SoundId.ShotPistol => Clip(id, Gunshot(0.2f, 2600f, 150f, 1), volume: 0.55f, voices: 4, interval: 0.04f, pitch: 0.06f),
        SoundId.ShotRevolver => Clip(id, Gunshot(0.34f, 1800f, 110f, 2), volume: 0.65f, voices: 3, interval: 0.05f, pitch: 0.05f),
        SoundId.ShotUzi => Clip(id, Gunshot(0.1f, 4200f, 190f, 3), volume: 0.4f, voices: 4, interval: 0.05f, pitch: 0.08f),
        SoundId.ShotShotgun => Clip(id, Gunshot(0.5f, 1300f, 80f, 4), volume: 0.7f, voices: 3, interval: 0.08f, pitch: 0.05f),
        SoundId.ShotRifle => Clip(id, Gunshot(0.16f, 5200f, 170f, 5), volume: 0.5f, voices: 4, interval: 0.05f, pitch: 0.06f),
        // Enemies fire glowing shots: a short falling zap, not a gun.
        SoundId.ShotEnemy => Clip(id, new SoundSynth(0.14f, 6).Tone(Shape.Square, 1100f, 280f, 0.5f, 0.002f, 0.05f).LowPass(3500f).Build(), volume: 0.3f, voices: 4, interval: 0.06f, pitch: 0.1f),
        SoundId.ShotDrone => Clip(id, new SoundSynth(0.1f, 7).Tone(Shape.Saw, 1600f, 700f, 0.5f, 0.001f, 0.03f).Noise(0.3f, 0f, 0.02f, 6000f).LowPass(5000f).Build(), volume: 0.3f, voices: 3, interval: 0.06f, pitch: 0.08f),
        SoundId.HitEnemy => Clip(id, new SoundSynth(0.12f, 8).Tone(Shape.Sine, 240f, 80f, 0.8f, 0.001f, 0.04f).Noise(0.5f, 0f, 0.012f, 3000f).Build(), volume: 0.5f, voices: 4, interval: 0.03f, pitch: 0.12f),
        SoundId.HitCritical => Clip(id, new SoundSynth(0.25f, 9).Tone(Shape.Triangle, 1500f, 1400f, 0.5f, 0.001f, 0.07f).Tone(Shape.Sine, 180f, 60f, 0.8f, 0.001f, 0.06f).Build(), volume: 0.5f, voices: 2, interval: 0.06f, pitch: 0.05f),
        SoundId.HitWall => Clip(id, new SoundSynth(0.07f, 10).Noise(1f, 0f, 0.012f, 0f, 1800f).Tone(Shape.Sine, 900f, 500f, 0.3f, 0f, 0.01f).Build(), volume: 0.3f, voices: 3, interval: 0.04f, pitch: 0.15f),
        SoundId.PlayerHurt => Clip(id, new SoundSynth(0.28f, 11).Tone(Shape.Saw, 190f, 110f, 0.7f, 0.005f, 0.1f, vibrato: 0.03f).Noise(0.3f, 0f, 0.03f, 1500f).LowPass(1400f).Build(), volume: 0.7f, voices: 2, interval: 0.12f, pitch: 0.06f),
        SoundId.EnemyDeath => Clip(id, new SoundSynth(0.45f, 12).Tone(Shape.Square, 420f, 70f, 0.5f, 0.002f, 0.16f).Noise(0.5f, 0f, 0.08f, 1200f).LowPass(2200f).Build(), volume: 0.55f, voices: 4, interval: 0.04f, pitch: 0.1f),
        SoundId.PlayerDeath => Clip(id, new SoundSynth(1.1f, 13).Tone(Shape.Saw, 320f, 45f, 0.7f, 0.01f, 0.45f, vibrato: 0.02f).Noise(0.4f, 0f, 0.2f, 600f).LowPass(1200f).Build(), volume: 0.8f, voices: 1),
        SoundId.BossDeath => Clip(id, Blast(1.4f, 500f, 14).Tone(Shape.Square, 260f, 40f, 0.5f, 0.01f, 0.5f).LowPass(1800f).Build(), volume: 0.9f, voices: 1),
        SoundId.Explosion => Clip(id, Blast(0.8f, 900f, 15).Build(), volume: 0.75f, voices: 3, interval: 0.08f, pitch: 0.08f),
        SoundId.Lightning => Clip(id, Crackle(0.32f, 16), volume: 0.45f, voices: 2, interval: 0.1f, pitch: 0.06f),
        SoundId.ElevatorReady => Clip(id, Notes(17, Shape.Triangle, 0.14f, 0.35f, 659.3f, 987.8f), volume: 0.5f, voices: 1),
        SoundId.ElevatorRide => Clip(id, new SoundSynth(2f, 18).Tone(Shape.Saw, 62f, 74f, 0.6f, 0.25f, 0.8f, vibrato: 0.01f).Tone(Shape.Sine, 124f, 148f, 0.3f, 0.25f, 0.8f).Noise(0.15f, 0.3f, 0.8f, 400f).LowPass(700f).Build(), volume: 0.45f, voices: 1),
        SoundId.ElevatorArrive => Clip(id, Bell(0.9f, 1318.5f, 19), volume: 0.45f, voices: 1),
        SoundId.PickupOrb => Clip(id, Notes(20, Shape.Sine, 0.06f, 0.16f, 880f, 1174.7f, 1568f), volume: 0.5f, voices: 2, interval: 0.05f),
        SoundId.PickupHealth => Clip(id, new SoundSynth(0.4f, 21).Tone(Shape.Sine, 440f, 880f, 0.6f, 0.02f, 0.15f).Tone(Shape.Sine, 660f, 1320f, 0.3f, 0.02f, 0.15f).Build(), volume: 0.5f, voices: 2, interval: 0.05f),
        SoundId.UpgradeChosen => Clip(id, Notes(22, Shape.Triangle, 0.08f, 0.3f, 523.3f, 659.3f, 784f, 1046.5f), volume: 0.5f, voices: 1),
        SoundId.BombThrow => Clip(id, new SoundSynth(0.3f, 23).Noise(0.8f, 0.08f, 0.1f, 2500f, 300f).Tone(Shape.Sine, 300f, 600f, 0.2f, 0.05f, 0.1f).Build(), volume: 0.35f, voices: 3, interval: 0.05f, pitch: 0.1f),
        SoundId.BombBurst => Clip(id, Blast(0.6f, 1400f, 24).Build(), volume: 0.6f, voices: 3, interval: 0.06f, pitch: 0.1f),
        SoundId.MissileLaunch => Clip(id, new SoundSynth(0.55f, 25).Noise(0.8f, 0.05f, 0.2f, 3000f, 200f).Tone(Shape.Saw, 200f, 900f, 0.25f, 0.02f, 0.2f).LowPass(4000f).Build(), volume: 0.4f, voices: 3, interval: 0.06f, pitch: 0.08f),
        SoundId.MissileExplode => Clip(id, Blast(0.7f, 1100f, 26).Build(), volume: 0.7f, voices: 3, interval: 0.06f, pitch: 0.1f),
        SoundId.UiClick => Clip(id, new SoundSynth(0.05f, 27).Tone(Shape.Sine, 1700f, 1200f, 0.8f, 0.001f, 0.012f).Noise(0.2f, 0f, 0.003f, 0f, 3000f).Build(), volume: 0.4f, voices: 2, interval: 0.03f),
        SoundId.LevelWon => Clip(id, Notes(28, Shape.Square, 0.13f, 0.5f, 523.3f, 659.3f, 784f, 1046.5f), volume: 0.45f, voices: 1),
        SoundId.LevelLost => Clip(id, Notes(29, Shape.Triangle, 0.22f, 0.6f, 392f, 311.1f, 261.6f), volume: 0.55f, voices: 1),
        _ => null,
    };

    /// <summary>
    /// The music: a loop of four bars at 112 beats a minute (A minor, F, C, G): a triangle bass on the beats, a kick,
    /// off-beat hats and a soft square arpeggio. Quiet by design, so the fight's sounds stay on top.
    /// </summary>
    public static SoundClip CreateMusic()
    {
        // One beat lasts 60 / 112, about 0.536 s, so the sixteen beats of the loop take about 8.57
        // s.
        const float Beat = 60f / 112f;
        const int Bars = 4;
        // The buffer is exactly four bars long, with no room for a ring-out, so that a repeat
        // lands on the beat. The seed only affects the hats, the one noise layer here.
        var synth = new SoundSynth(Bars * 4 * Beat, 99);
        // Roots and chords are both indexed by bar, so each needs one entry per bar.
        float[] roots = [110f, 87.31f, 130.81f, 98f];
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]];
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int b = 0; b < 4; b++)
            {
                // Start of this beat in seconds from the top of the loop: bar 2, beat 1 is beat 9,
                // about 4.82 s.
                float t = (bar * 4 + b) * Beat;
                // Equal start and end pitches switch the sweep off. The length of one beat makes
                // each bass note fade out just as the next begins.
                synth.Tone(Shape.Triangle, roots[bar], roots[bar], 0.45f, 0.005f, 0.35f, t, Beat);
                synth.Tone(Shape.Sine, 120f, 45f, 0.55f, 0.001f, 0.08f, t, 0.25f);
                // Half a beat late puts the hat between two kicks; the 6000 Hz high-pass leaves
                // only the hiss.
                synth.Noise(0.12f, 0f, 0.02f, 0f, 6000f, t + Beat / 2f, 0.08f);
                for (int n = 0; n < 2; n++)
                {
                    // The eight half-beats of a bar step through the three chord notes as 0, 1, 2,
                    // 0, 1, 2, 0, 1, and start again at 0 in the next bar. Doubling raises them an
                    // octave: bar 0 opens with 440, 523.26 and 659.26 Hz.
                    float note = chords[bar][(b * 2 + n) % 3] * 2f;
                    synth.Tone(Shape.Square, note, note, 0.06f, 0.005f, 0.12f, t + n * Beat / 2f, Beat / 2f);
                }
            }
        }
        // The filter works on the finished mix, so it must follow the last layer, and it comes
        // before Build so that the 0.8 peak holds for the filtered samples.
        return new SoundClip("Music", synth.LowPass(5000f).Build(0.8f), SampleRate) { Volume = 0.3f, MaxVoices = 1 };
    }

    /// <summary>
    /// Build has already scaled the samples to a common peak, so the volume given here sets how
    /// loud sounds are relative to each other.
    /// </summary>
    private static SoundClip Clip(SoundId id, float[] samples, float volume, int voices, float interval = 0f, float pitch = 0f) =>
        new(id.ToString(), samples, SampleRate) { Volume = volume, MaxVoices = voices, MinInterval = interval, PitchVariation = pitch };

    /// <summary>
    /// Decays are fractions of the length, so one recipe fits short and long shots. The pistol's
    /// 0.2 s gives a crack decaying over 0.024 s, a duller tail at 780 Hz over 0.06 s, and a thump
    /// falling from 150 to 52.5 Hz.
    /// </summary>
    private static float[] Gunshot(float seconds, float brightness, float thump, uint seed) => new SoundSynth(seconds, seed)
        .Noise(1f, 0f, seconds * 0.12f, brightness)
        .Noise(0.4f, 0f, seconds * 0.3f, brightness * 0.3f)
        .Tone(Shape.Sine, thump, thump * 0.35f, 0.9f, 0.001f, seconds * 0.22f)
        .Build();

    /// <summary>
    /// Returns the synth unbuilt so that a caller can add layers, as BossDeath does with a square
    /// tone and a low-pass; the caller must finish with Build. For Explosion, the body is noise
    /// below 900 Hz and the brief crack reaches 3600 Hz.
    /// </summary>
    private static SoundSynth Blast(float seconds, float lowPass, uint seed) => new SoundSynth(seconds, seed)
        .Noise(1f, 0.002f, seconds * 0.25f, lowPass)
        .Noise(0.5f, 0f, seconds * 0.06f, lowPass * 4f)
        .Tone(Shape.Sine, 70f, 28f, 0.9f, 0.003f, seconds * 0.3f);

    private static float[] Crackle(float seconds, uint seed)
    {
        var synth = new SoundSynth(seconds, seed);
        // Short bright bursts at uneven gaps over a thin buzz.
        float t = 0f;
        // Stopping 0.02 s before the end leaves room for a whole burst. A length of 0.32 s gives
        // nine bursts, the last at 0.288 s.
        for (int i = 0; t < seconds - 0.02f; i++)
        {
            // Bursts weaken in a straight line with time, from full strength at 0 to about a tenth
            // at 0.288 s.
            synth.Noise(1f - t / seconds, 0f, 0.006f, 0f, 2500f, t, 0.02f);
            // The remainder runs 0, 2, 4, 1, 3 and repeats, giving gaps of 18, 36, 54, 27 and 45
            // ms. The pattern is uneven yet the same on every run, and the 18 ms minimum
            // guarantees that the loop ends.
            t += 0.018f + (i * 7 % 5) * 0.009f;
        }
        return synth.Tone(Shape.Saw, 120f, 90f, 0.2f, 0.005f, seconds * 0.4f).Build();
    }

    /// <summary>
    /// The partial at 2.76 times the pitch is not a whole multiple, which gives the metallic ring,
    /// and it dies away soonest. At 1318.5 Hz the partials lie near 3639 and 659 Hz. No noise is
    /// used, so the seed changes nothing.
    /// </summary>
    private static float[] Bell(float seconds, float pitch, uint seed) => new SoundSynth(seconds, seed)
        .Tone(Shape.Sine, pitch, pitch, 0.7f, 0.002f, seconds * 0.3f)
        .Tone(Shape.Sine, pitch * 2.76f, pitch * 2.76f, 0.25f, 0.002f, seconds * 0.12f)
        .Tone(Shape.Sine, pitch * 0.5f, pitch * 0.5f, 0.35f, 0.002f, seconds * 0.35f)
        .Build();

    // Notes one after another, each ringing on under the next.
    private static float[] Notes(uint seed, Shape shape, float step, float ring, params float[] pitches)
    {
        // The last note starts at step * (count - 1) and gets two decay times to fade. PickupOrb's
        // three notes need 0.12 + 0.32 = 0.44 s.
        var synth = new SoundSynth(step * (pitches.Length - 1) + ring * 2f, seed);
        // No length is passed, so each note runs to the end of the buffer and overlaps those after
        // it; Build later scales the sum.
        for (int i = 0; i < pitches.Length; i++)
            synth.Tone(shape, pitches[i], pitches[i], 0.5f, 0.004f, ring, i * step);
        // Square waves are rich in overtones, so they alone are softened, before Build sets the
        // peak.
        return (shape == Shape.Square ? synth.LowPass(3000f) : synth).Build();
    }
}
