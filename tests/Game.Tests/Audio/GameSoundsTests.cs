/*
 * Checks the sounds that GameSounds creates: every clip is fit to play, and the music joins its
 * own start.
 */
using Quillmoor.Game.Content.Audio;

namespace Quillmoor.Game.Tests.Audio;

public sealed class GameSoundsTests
{
    public static TheoryData<SoundId> Sounds()
    {
        var data = new TheoryData<SoundId>();
        // Reading the enum means that a newly added sound is tested without a change here.
        foreach (var id in Enum.GetValues<SoundId>())
        {
            if (id != SoundId.None)
                data.Add(id);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySoundIsShortAudibleUnclippedAndEndsInSilence(SoundId id)
    {
        var clip = GameSounds.CreateClip(id)!;
        Assert.InRange(clip.Duration, 0.03f, 2.5f);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 1f);
        // A jump from a louder last sample to silence would be heard as a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, "the last sample clicks");
        Assert.InRange(clip.Volume, 0.1f, 1f);
        Assert.InRange(clip.MaxVoices, 1, 4);
    }

    [Fact]
    public void TheSameSamplesAreMadeOnEveryStartAndTheMusicLoopsWithoutAClick()
    {
        Assert.Equal(GameSounds.CreateClip(SoundId.ShotShotgun)!.Samples, GameSounds.CreateClip(SoundId.ShotShotgun)!.Samples);
        var music = GameSounds.CreateMusic();
        // 16 × 60 / 112 is about 8.57 s, compared to two decimals.
        Assert.Equal(16 * 60f / 112f, music.Duration, 2);
        Assert.True(MathF.Abs(music.Samples[0] - music.Samples[^1]) < 0.05f);
    }
}
