/*
 * Builds the game scene and checks its audio as data: which sounds sit in the music and effect
 * groups, how loud their samples are, and whether the music can repeat. Each test calls Build()
 * for itself and reads the clips through g.Sounds.listObject, so nothing has to be played. Levels
 * are worked out from the raw samples, with 32768 as full scale.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

/// <summary>The synthesised catalogue: every name the game plays, in the right group, at a safe and even level.</summary>
public class GameSceneSoundTests : GameSceneFixture
{
    /// <summary>
    /// Matched exactly once both sides are sorted, so an effect added to or dropped from the
    /// catalogue fails until this list follows.
    /// </summary>
    private static readonly string[] s_effects =
        [SoundNames.Cutting, SoundNames.Shake, SoundNames.Tearing, SoundNames.LegoDrop, SoundNames.Pick, SoundNames.Fly, SoundNames.Phap, SoundNames.Win,
            PlayFeedback.WrongSound, SlotReveal.PlacedSound];

    [Fact]
    public void The_catalogue_has_the_music_loop_and_every_effect_in_their_groups()
    {
        var g = Build();
        var music = Assert.Single(g.Sounds.listObject.Single(o => o.type == TypeSFX.BGM).track!);
        Assert.Equal(SoundNames.Music, music.name);
        Assert.True(music.loop);
        var effects = g.Sounds.listObject.Single(o => o.type == TypeSFX.SFX).track!;
        Assert.Equal(s_effects.Order(StringComparer.Ordinal), effects.Select(s => s.name!).Order(StringComparer.Ordinal));
        Assert.All(effects, s => Assert.False(s.loop));
        foreach (var sound in effects.Append(music))
        {
            Assert.Equal(44100, sound.clip!.SampleRate);
            Assert.Equal(1, sound.clip.Channels);
            Assert.InRange(sound.volume, 0.1f, 1f);
            Assert.Equal(1f, sound.pitch);
            Assert.NotNull(sound.source);
        }
        Assert.InRange(music.clip!.Length, 4f, 12f);
    }

    [Fact]
    public void Every_clip_peaks_below_minus_one_dbfs_and_their_loudness_lies_within_six_db()
    {
        var g = Build();
        var clips = g.Sounds.listObject.SelectMany(o => o.track!).Select(s => s.clip!).ToList();
        var levels = new List<(string Name, double Rms)>();
        foreach (var clip in clips)
        {
            // The cast comes first because Math.Abs throws on short.MinValue. The two limits below
            // allow peaks from about 8231 to 29204; an all-zero clip gives minus infinity and
            // fails the second.
            int peak = clip.Samples.Max(v => Math.Abs((int)v));
            double dbfs = 20 * Math.Log10(peak / 32768.0);
            Assert.True(dbfs < -1.0, $"{clip.Name} peaks at {dbfs:0.0} dBFS");
            Assert.True(dbfs > -12.0, $"{clip.Name} is almost silent: {dbfs:0.0} dBFS");
            levels.Add((clip.Name, Math.Sqrt(clip.Samples.Average(v => (double)v * v)) / 32768.0));
        }
        double loudest = levels.Max(l => l.Rms), quietest = levels.Min(l => l.Rms);
        // 6 dB is an RMS ratio of about 1.995. The divisor cannot be zero, as a silent clip has
        // already failed above.
        Assert.True(20 * Math.Log10(loudest / quietest) <= 6.0,
            string.Join(", ", levels.Select(l => $"{l.Name} {20 * Math.Log10(l.Rms):0.0} dB")));
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_without_a_click()
    {
        var g = Build();
        var samples = g.Sounds.listObject.Single(o => o.type == TypeSFX.BGM).track![0].clip!.Samples;
        int largestStep = 0;
        for (int i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        // On repeat the first sample follows the last, a step the loop above does not measure.
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep, $"the loop jumps {seam} where the music never steps more than {largestStep}");
    }
}
