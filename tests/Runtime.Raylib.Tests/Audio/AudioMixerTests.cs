/*
 * Feeds short clips of known samples to the mixer and compares its 16-bit output sample by sample.
 * Voices are addressed by the number given to Start, and Set and Stop act on that same number. Mix
 * both renders and moves the voices on, so how many frames are mixed before a change decides where
 * in the clip it lands. Most tests read the left channel alone, as a mono clip sounds the same in
 * both.
 */
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

public sealed class AudioMixerTests
{
    /// <summary>
    /// At this rate a frame is one millisecond, and a clip at pitch 1 gives one sample per frame,
    /// so expected values can be read straight off the clip.
    /// </summary>
    private const int Rate = 1000;

    private static AudioClip Mono(params short[] samples) => new("mono", samples, Rate);

    private static short[] Mix(AudioMixer mixer, int frames)
    {
        // The output is interleaved stereo, left then right, so each frame takes two shorts.
        var buffer = new short[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    private static short[] Left(short[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    [Fact]
    public void VolumeScalesAMonoClipIntoBothChannels()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(1000, 1000, 1000), 0f, volume: 0.5f, pitch: 1f, loop: false, mute: false);
        // Three frames of 1000 x 0.5 in both channels, then a silent fourth frame once the clip
        // has run out.
        Assert.Equal(new short[] { 500, 500, 500, 500, 500, 500, 0, 0 }, Mix(mixer, 4));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void StereoClipsKeepTheirSides()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(3, new AudioClip("stereo", [1000, -1000, 2000, -2000], Rate, channels: 2), 0f, 1f, 1f, false, false);
        Assert.Equal(new short[] { 1000, -1000, 2000, -2000, 0, 0 }, Mix(mixer, 3));
    }

    [Theory]
    [InlineData(2f, new short[] { 0, 200, 400, 600, 0, 0 })]
    [InlineData(0.5f, new short[] { 0, 50, 100, 150, 200, 250 })]
    public void PitchResamplesLinearly(float pitch, short[] expected)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(0, 100, 200, 300, 400, 500, 600, 700), 0f, 1f, pitch, false, false);
        // Pitch is the step through the clip per output frame. At 2 the positions are 0, 2, 4 and
        // 6, and 8 is past the end; at 0.5 every other value lies midway between two samples, such
        // as 50 between 0 and 100.
        Assert.Equal(expected, Left(Mix(mixer, 6)));
    }

    [Fact]
    public void AClipAtHalfTheRateLastsTwiceAsLong()
    {
        var mixer = new AudioMixer(Rate * 2);
        mixer.Start(0, Mono(0, 100, 200), 0f, 1f, 1f, false, false);
        // The step is half a sample. Position 2.5 has no following sample to blend with, so the
        // last one, 200, is held; position 3 is the end.
        Assert.Equal(new short[] { 0, 50, 100, 150, 200, 200, 0 }, Left(Mix(mixer, 7)));
    }

    [Fact]
    public void LoopingWrapsAroundAndNeverEnds()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(10, 20, 30), 0f, 1f, 1f, loop: true, mute: false);
        Assert.Equal(new short[] { 10, 20, 30, 10, 20, 30, 10 }, Left(Mix(mixer, 7)));
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void PitchZeroHoldsTheSoundSilently()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(1, 2, 3), 0f, 1f, pitch: 0f, false, false);
        // The clip does not advance at pitch 0, so once the pitch is restored it begins with its
        // first sample.
        Assert.Equal(new short[] { 0, 0 }, Left(Mix(mixer, 2)));
        mixer.Set(0, 1f, 1f, false, false);
        Assert.Equal(new short[] { 1, 2 }, Left(Mix(mixer, 2)));
    }

    // At 1000 frames a second a full fade takes 5 frames: the level moves by a fifth of full scale per frame.
    private static AudioClip Steady(short level, int frames) => new("steady", Enumerable.Repeat(level, frames).ToArray(), Rate);

    [Theory]
    [InlineData(1f, true, new short[] { 800, 600, 400, 200, 0, 0 })]
    [InlineData(0.5f, false, new short[] { 800, 600, 500, 500, 500, 500 })]
    [InlineData(0.9f, false, new short[] { 900, 900, 900, 900, 900, 900 })]
    public void MuteAndVolumeChangesGlideInsteadOfJumping(float volume, bool mute, short[] expected)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Steady(1000, 100), 0f, 1f, 1f, false, false);
        // A clip started at its beginning sounds at full level from its first frame, with no fade
        // in.
        Assert.Equal(new short[] { 1000, 1000 }, Left(Mix(mixer, 2)));
        mixer.Set(0, volume, 1f, false, mute);
        // The level moves by at most 0.2 a frame and stops on its target: towards 0.5 it goes 0.8,
        // 0.6, 0.5, while 0.9 is near enough to be reached in one frame.
        Assert.Equal(expected, Left(Mix(mixer, 6)));
    }

    [Fact]
    public void AMutedSoundRunsOnSilentlyAndComesBackWhereItHasGotTo()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(10, 20, 30, 40, 50, 60, 70, 80, 90, 100), 0f, 1f, 1f, false, mute: true);
        Assert.Equal(new short[] { 0, 0, 0 }, Left(Mix(mixer, 3)));
        mixer.Set(0, 1f, 1f, false, mute: false);
        // Frames 3.. of the clip, faded in: 40 x 0.2, 50 x 0.4, ...; it still ends at its tenth frame.
        Assert.Equal(new short[] { 8, 20, 36, 56, 80, 90, 100, 0 }, Left(Mix(mixer, 8)));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void AStopFadesOutAndEndsTheVoice()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(5, Steady(1000, 100), 0f, 1f, 1f, false, false);
        Mix(mixer, 2);
        mixer.Stop(5);
        // Stop leaves the voice sounding at 0.8, 0.6, 0.4 and 0.2 of its level; it is dropped only
        // once it reaches silence.
        Assert.Equal(new short[] { 800, 600, 400, 200, 0, 0 }, Left(Mix(mixer, 6)));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void AStartPartWayIntoAClipFadesIn()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(100, 100, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000), 0.002f, 1f, 1f, false, false);
        // 0.002 s is frame 2, so both samples of 100 are skipped. The eight left begin at 1000 x
        // 0.2 and reach full level on the fifth frame.
        Assert.Equal(new short[] { 200, 400, 600, 800, 1000, 1000, 1000, 1000, 0 }, Left(Mix(mixer, 9)));
    }

    [Fact]
    public void ARestartFadesTheOldSoundOutUnderTheNewOne()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Steady(1000, 100), 0f, 1f, 1f, false, false);
        Mix(mixer, 2);
        mixer.Start(0, Steady(100, 100), 0f, 1f, 1f, false, false);
        // The old sound fades from 1000 while the new one plays its 100 in full from the first
        // frame: 800 + 100, 600 + 100 and so on, until only the new one is left.
        Assert.Equal(new short[] { 900, 700, 500, 300, 100, 100 }, Left(Mix(mixer, 6)));
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void FadeOutTakesTheWholeMixToSilenceAndSaysSo()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Steady(600, 100), 0f, 1f, 1f, loop: true, false);
        mixer.Start(1, Steady(400, 100), 0f, 1f, 1f, loop: true, false);
        Mix(mixer, 2);
        Assert.False(mixer.FadedOut);
        mixer.FadeOut();
        // The two voices add up to 1000 and fade together. Both loop, so the silence can come only
        // from the fade.
        Assert.Equal(new short[] { 800, 600, 400, 200, 0, 0 }, Left(Mix(mixer, 6)));
        Assert.True(mixer.FadedOut);
    }

    [Fact]
    public void LoudVoicesClipInsteadOfWrapping()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(0, Mono(30000, -30000), 0f, 1f, 1f, false, false);
        mixer.Start(1, Mono(30000, -30000), 0f, 1f, 1f, false, false);
        // The sums of 60000 and -60000 do not fit in a short and are held at its limits; wrapped,
        // 60000 would come out as -5536.
        Assert.Equal(new short[] { short.MaxValue, short.MinValue }, Left(Mix(mixer, 2)));
    }
}
