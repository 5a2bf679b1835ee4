namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Mixes the runtime's playing sources into 16-bit stereo: volume, pitch (by resampling), loop and mute, with fades.</summary>
/// <remarks>
/// Voices are indexed by <see cref="AudioSource.Handle"/>. The game's thread says what each voice should do
/// (<see cref="Start"/>, <see cref="Set"/>, <see cref="Stop"/>) by publishing a small immutable request; the sound
/// thread picks the latest one up at its next <see cref="Mix"/>. The sound thread never takes a lock and never
/// allocates in steady play, so a game thread that is descheduled at a bad moment cannot hold the sound up.
/// Positions run on in the mixer itself, so sound never jumps when a frame is late; a voice of a clip that does not
/// loop ends by itself at the clip's end.
/// Every change of level goes through a <see cref="GainRamp"/>: a stop fades out, a start part-way into a clip fades
/// in, mute and volume changes glide, a restart fades the old sound out under the new one, and
/// <see cref="FadeOut"/> takes the whole mix down for the end of the game. A start at the beginning of a clip
/// begins at full level, since the clip's own attack already starts from silence.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>What the game wants of one voice. Replaced whole, never changed, so it is read without a lock.</summary>
    private sealed record Request(AudioClip Clip, int Generation, float StartSeconds, float Volume, float Pitch, bool Loop, bool Mute, bool Playing);

    /// <summary>One clip being read out at a position, on the sound thread.</summary>
    private struct Playhead
    {
        public AudioClip? Clip;
        public double Position;
        public float Pitch;
        public bool Loop;
        public GainRamp Gain;
        public bool Active;
        /// <summary>Fading out to silence, then done.</summary>
        public bool Releasing;
    }

    /// <summary>The sound thread's side of a voice: what it plays, and the sound it is fading out after a restart.</summary>
    private struct Voice
    {
        public Request? Seen;
        public int Generation;
        public Playhead Main;
        public Playhead Tail;
    }

    private readonly object _publishGate = new();
    private Request?[] _requests = new Request?[32];
    private int _generation;

    private Voice[] _voices = new Voice[32];
    private float[] _left = new float[4096];
    private float[] _right = new float[4096];
    private GainRamp _master;
    private volatile float _masterTarget = 1f;
    private volatile bool _silent;
    private int _activeVoices;
    private long _mixedFrames;

    /// <param name="sampleRate">Output sample frames per second; clips of other rates are resampled.</param>
    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _master = new GainRamp(1f, sampleRate);
    }

    /// <summary>Output sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames mixed so far.</summary>
    public long MixedFrames => Interlocked.Read(ref _mixedFrames);

    /// <summary>The most frames one <see cref="Mix"/> was asked for: how far ahead of the ear the sound thread works at a time.</summary>
    public int LargestBlock => Volatile.Read(ref _largestBlock);

    private int _largestBlock;

    /// <summary>Voices sounding (or fading out) after the last <see cref="Mix"/>.</summary>
    public int ActiveVoices => Volatile.Read(ref _activeVoices);

    /// <summary>After <see cref="FadeOut"/>: the last <see cref="Mix"/> ended in silence.</summary>
    public bool FadedOut => _silent;

    /// <summary>Starts voice <paramref name="handle"/> playing <paramref name="clip"/> from <paramref name="seconds"/> into it.</summary>
    /// <remarks>A voice that is still sounding fades out under the new start.</remarks>
    public void Start(int handle, AudioClip clip, float seconds, float volume, float pitch, bool loop, bool mute)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(handle);
        ArgumentNullException.ThrowIfNull(clip);
        lock (_publishGate)
        {
            if (handle >= _requests.Length)
            {
                var grown = new Request?[Math.Max(handle + 1, _requests.Length * 2)];
                Array.Copy(_requests, grown, _requests.Length);
                Volatile.Write(ref _requests, grown);
            }
            Publish(handle, new Request(clip, ++_generation, Math.Clamp(seconds, 0f, clip.Length), volume, pitch, loop, mute, Playing: true));
        }
    }

    /// <summary>Changes how voice <paramref name="handle"/> sounds from now on; a volume or mute change glides.</summary>
    public void Set(int handle, float volume, float pitch, bool loop, bool mute)
    {
        lock (_publishGate)
        {
            if ((uint)handle >= (uint)_requests.Length) return;
            var r = _requests[handle];
            if (r is null || !r.Playing) return;
            if (r.Volume == volume && r.Pitch == pitch && r.Loop == loop && r.Mute == mute) return;
            Publish(handle, r with { Volume = volume, Pitch = pitch, Loop = loop, Mute = mute });
        }
    }

    /// <summary>Fades voice <paramref name="handle"/> out and ends it.</summary>
    public void Stop(int handle)
    {
        lock (_publishGate)
        {
            if ((uint)handle >= (uint)_requests.Length) return;
            var r = _requests[handle];
            if (r is null || !r.Playing) return;
            Publish(handle, r with { Playing = false });
        }
    }

    /// <summary>Takes the whole mix down to silence over a fade; <see cref="FadedOut"/> says when it got there.</summary>
    public void FadeOut() => _masterTarget = 0f;

    private void Publish(int handle, Request request) => Volatile.Write(ref _requests[handle], request);

    /// <summary>Fills <paramref name="stereo"/> (left, right interleaved) with the next frames of every voice.</summary>
    /// <remarks>Called by the sound thread only (one at a time).</remarks>
    public void Mix(Span<short> stereo)
    {
        int frames = stereo.Length / 2;
        if (frames > _largestBlock) Volatile.Write(ref _largestBlock, frames);
        if (_left.Length < frames)
        {
            // Only when the device asks for more at once than ever before.
            _left = new float[frames];
            _right = new float[frames];
        }
        // Sum in floats so that loud moments clip once at the end instead of wrapping.
        var left = _left.AsSpan(0, frames);
        var right = _right.AsSpan(0, frames);
        left.Clear();
        right.Clear();

        var requests = Volatile.Read(ref _requests);
        if (_voices.Length < requests.Length) Array.Resize(ref _voices, requests.Length);
        int active = 0;
        for (int i = 0; i < requests.Length; i++)
        {
            ref var v = ref _voices[i];
            Apply(ref v, Volatile.Read(ref requests[i]));
            MixPlayhead(ref v.Main, SampleRate, left, right);
            MixPlayhead(ref v.Tail, SampleRate, left, right);
            if (v.Main.Active) active++;
        }
        Volatile.Write(ref _activeVoices, active);

        _master.Target = _masterTarget;
        for (int f = 0; f < frames; f++)
        {
            float g = _master.Next();
            stereo[2 * f] = ToSample(left[f] * g);
            stereo[2 * f + 1] = ToSample(right[f] * g);
        }
        _silent = _master.Current == 0f;
        Interlocked.Add(ref _mixedFrames, frames);
    }

    private static short ToSample(float x) => (short)Math.Clamp(MathF.Round(x), short.MinValue, short.MaxValue);

    /// <summary>Brings the sound thread's voice up to the game's latest request for it.</summary>
    private void Apply(ref Voice v, Request? r)
    {
        if (ReferenceEquals(r, v.Seen)) return;
        v.Seen = r;
        if (r is null) return;
        if (r.Generation != v.Generation)
        {
            v.Generation = r.Generation;
            if (v.Main.Active)
            {
                // A restart: the sound that was going fades out beside the new one.
                v.Tail = v.Main;
                v.Tail.Releasing = true;
                v.Tail.Gain.Target = 0f;
            }
            v.Main = default;
            if (!r.Playing || r.Clip.FrameCount == 0) return;
            float level = Level(r);
            v.Main.Clip = r.Clip;
            v.Main.Position = (double)r.StartSeconds * r.Clip.SampleRate;
            v.Main.Active = true;
            v.Main.Gain = new GainRamp(r.StartSeconds > 0f ? 0f : level, SampleRate);
        }
        if (!v.Main.Active) return;
        v.Main.Pitch = r.Pitch;
        v.Main.Loop = r.Loop;
        v.Main.Releasing = !r.Playing;
        v.Main.Gain.Target = r.Playing ? Level(r) : 0f;
    }

    private static float Level(Request r) => r.Mute ? 0f : Math.Clamp(r.Volume, 0f, 1f);

    private static void MixPlayhead(ref Playhead p, int outputRate, Span<float> left, Span<float> right)
    {
        if (!p.Active) return;
        // Pitch 0 holds the sound where it is: no sound, no progress.
        if (p.Pitch <= 0f)
        {
            if (p.Releasing) p = default;
            return;
        }
        var clip = p.Clip!;
        var samples = clip.Samples;
        int channels = clip.Channels, length = clip.FrameCount;
        double step = (double)clip.SampleRate / outputRate * p.Pitch;
        double pos = p.Position;
        for (int f = 0; f < left.Length; f++)
        {
            if (pos >= length)
            {
                if (!p.Loop)
                {
                    p = default;
                    return;
                }
                pos %= length;
            }
            float gain = p.Gain.Next();
            int i0 = (int)pos;
            int i1 = i0 + 1 < length ? i0 + 1 : p.Loop ? 0 : i0;
            float t = (float)(pos - i0);
            if (channels == 1)
            {
                float s = (samples[i0] + (samples[i1] - samples[i0]) * t) * gain;
                left[f] += s;
                right[f] += s;
            }
            else
            {
                left[f] += (samples[2 * i0] + (samples[2 * i1] - samples[2 * i0]) * t) * gain;
                right[f] += (samples[2 * i0 + 1] + (samples[2 * i1 + 1] - samples[2 * i0 + 1]) * t) * gain;
            }
            pos += step;
            if (p.Releasing && gain == 0f)
            {
                p = default;
                return;
            }
        }
        p.Position = pos;
    }
}
