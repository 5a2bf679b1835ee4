/*
 * Checks how an AudioSource starts, advances, wraps, ends and is reported to its output device,
 * without real sound hardware. The constructor puts a recording device into the scene's
 * AudioSystem. Tests then build sources with Source, step the scene with Frame or Seconds, and
 * compare the source's own state with the calls the device noted. Source state such as IsPlaying
 * changes at once, while a start is looked for on the device only after a frame has run.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public class AudioSourceTests : SceneFixture
{
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds only the newest mix, because Update replaces the list. Finding it empty after a
        /// clip ends therefore proves that the device was updated with nothing playing.
        /// </summary>
        public List<string> LastPlaying = new();

        public void Started(AudioSource source) => Calls.Add($"start {source.Clip!.Name} at {source.Time:0.###}");
        public void Stopped(AudioSource source) => Calls.Add($"stop {source.Clip?.Name}");

        public void Update(IReadOnlyList<AudioSource> playing)
        {
            LastPlaying = new List<string>();
            for (int i = 0; i < playing.Count; i++)
                LastPlaying.Add(playing[i].Clip!.Name + (playing[i].Mute ? " (muted)" : ""));
        }
    }

    private readonly RecordingDevice _device = new();

    /// <summary>
    /// xUnit makes a new instance per test, so the call lists start empty and no device is shared
    /// between tests.
    /// </summary>
    public AudioSourceTests() => Scene.GetSystem<AudioSystem>().Device = _device;

    /// <summary>A clip of <paramref name="seconds"/> at 1 kHz mono.</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000f)], 1000);

    private AudioSource Source(string clip = "Pick", float seconds = 0.5f, bool loop = false)
    {
        var source = Obj("sounds").AddComponent<AudioSource>();
        source.Clip = Clip(clip, seconds);
        source.Loop = loop;
        return source;
    }

    /// <summary>What the sound manager does: play unless it is already playing.</summary>
    private static void PlayUnlessPlaying(AudioSource source)
    {
        if (!source.IsPlaying) source.Play();
    }

    [Fact]
    public void Play_unless_playing_leaves_a_running_sound_alone_and_plays_again_only_after_it_ended()
    {
        var source = Source();
        PlayUnlessPlaying(source);
        Seconds(0.2f);
        PlayUnlessPlaying(source);
        // The frame that starts a sound adds nothing to its position, so this extra frame brings
        // Time to about 0.2.
        Frame();
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.19f, 0.22f);
        Assert.Equal(["start Pick at 0"], _device.Calls);

        // About 0.2 s have been played; 0.35 s more passes the 0.5 s clip end. The position then
        // returns to 0 and the device gets its stop.
        Seconds(0.35f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(["start Pick at 0", "stop Pick"], _device.Calls);

        PlayUnlessPlaying(source);
        Assert.True(source.IsPlaying);
        Frame();
        Assert.Equal("start Pick at 0", _device.Calls[^1]);
    }

    [Fact]
    public void Play_restarts_a_playing_source_from_the_start()
    {
        var source = Source();
        source.Play();
        Seconds(0.3f);
        source.Play();
        Assert.Equal(0f, source.Time);
        Frame();
        // Still 0 after a frame: the first frame after Play hands the sound to the device and
        // counts no time. The restart shows up as a second start with no stop between.
        Assert.Equal(0f, source.Time);
        Assert.Equal(["start Pick at 0", "start Pick at 0"], _device.Calls);
        // A full clip length from the restart, not from the first start.
        Seconds(0.45f);
        Assert.True(source.IsPlaying);
        Seconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_stays_playing_and_wraps()
    {
        var source = Source("BGM", 0.5f, loop: true);
        source.Play();
        // Uses up the uncounted start frame, so the 1.3 s below is all playing time: 1.3 less two
        // 0.5 s rounds leaves 0.3. Wrapping sends the device no second start.
        Frame();
        Seconds(1.3f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.29f, 0.31f);
        Assert.Equal(["start BGM at 0"], _device.Calls);
    }

    [Fact]
    public void A_muted_source_goes_on_playing_silently_and_ends_when_its_clip_does()
    {
        var source = Source("Win");
        source.Play();
        Seconds(0.1f);
        source.Mute = true;
        Seconds(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(["Win (muted)"], _device.LastPlaying);
        source.Mute = false;
        Frame();
        Assert.Equal(["Win"], _device.LastPlaying);
        Assert.InRange(source.Time, 0.29f, 0.32f);
        // Roughly 0.3 s played plus 0.25 s exceeds 0.5 s. The muted stretch has to count for the
        // clip to be over here.
        Seconds(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Empty(_device.LastPlaying);
    }

    /// <summary>
    /// Expected is 0.3 s times pitch, so pitch 2 gives 0.6 even with the time scale at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.3f)]
    [InlineData(0f, 1f, 0.3f)]
    [InlineData(0f, 2f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.15f)]
    public void The_position_runs_in_real_time_times_pitch_whatever_the_time_scale(float timeScale, float pitch, float expected)
    {
        var source = Source("BGM", 2f);
        source.Pitch = pitch;
        source.Play();
        Frame();
        Scene.Time.TimeScale = timeScale;
        Seconds(0.3f);
        Assert.Equal(expected, source.Time, 3);
    }

    [Fact]
    public void Switching_a_source_off_stops_it_and_a_switched_off_source_cannot_play()
    {
        var source = Source();
        source.Play();
        Frame();
        source.SceneObject.SetActive(false);
        // Read before a frame runs: switching the object off must stop the source immediately.
        Assert.False(source.IsPlaying);
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Frame();
        Assert.Equal(["start Pick at 0", "stop Pick"], _device.Calls);
        // Play was called twice while off, yet Assert.Single accepts exactly one matching warning,
        // so the repeat must stay quiet.
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Play of 'Pick' ignored"));
    }

    [Fact]
    public void Destroying_a_playing_source_stops_its_voice_and_frees_its_handle_for_the_next_source()
    {
        var source = Source("Fly");
        var other = Source("Phap");
        source.Play();
        Frame();
        int handle = source.Handle;
        Assert.NotEqual(handle, other.Handle);
        Scene.Destroy(source.SceneObject);
        Frame();
        Assert.Equal(["start Fly at 0", "stop Fly"], _device.Calls);
        // Handles are reused. Code that keeps a handle after its source is destroyed could end up
        // addressing a different source.
        Assert.Equal(handle, Source("Tearing").Handle);
    }

    [Fact]
    public void A_new_device_takes_over_the_playing_sources_where_they_are()
    {
        var music = Source("BGM", 3f, loop: true);
        // Never played, so the new device must not hear of it; the single call checked below
        // depends on that.
        Source("Shake");
        music.Play();
        Seconds(0.5f);
        var next = new RecordingDevice();
        Scene.GetSystem<AudioSystem>().Device = next;
        // The old device is told to stop during the assignment itself, while the new one gets its
        // start on the next frame, at the position reached rather than at 0.
        Assert.Equal("stop BGM", _device.Calls[^1]);
        Frame();
        Assert.Single(next.Calls);
        Assert.StartsWith("start BGM at 0.5", next.Calls[0]);
        Assert.Equal(["BGM"], next.LastPlaying);
    }

    /// <summary>
    /// Each row has one bad value beside a valid one. NaN needs its own row because it fails all
    /// ordered comparisons, so a plain below-or-above test would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(float.NaN, 1f)]
    public void Out_of_range_volume_or_pitch_is_refused(float volume, float pitch)
    {
        var source = Source();
        Assert.Throws<ArgumentOutOfRangeException>(() => { source.Volume = volume; source.Pitch = pitch; });
    }

    [Fact]
    public void Clips_know_their_length_and_refuse_malformed_data()
    {
        // 44100 samples over two channels are 22050 frames, which last 0.5 s at 44100 Hz. Three
        // samples cannot fill stereo frames, whereas six samples do fill one six-channel frame, so
        // there the channel count itself is refused.
        Assert.Equal(0.5f, new AudioClip("stereo", new short[44100], 44100, channels: 2).Length);
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new short[3], 44100, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("surround", new short[6], 44100, channels: 6));
    }
}
