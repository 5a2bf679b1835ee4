namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Mixes the runtime's playing sources into 16-bit stereo: volume, pitch (by resampling), loop and mute.</summary>
/// <remarks>
/// Voices are indexed by <see cref="AudioSource.Handle"/>. The game's thread sets them up (<see cref="Start"/>,
/// <see cref="Stop"/>, <see cref="Set"/>) while the sound thread calls <see cref="Mix"/>; one lock keeps each
/// side's view whole, and both sides hold it only briefly. Positions run on in the mixer itself, so sound never
/// jumps when a frame is late; a voice of a clip that does not loop ends by itself at the clip's end.
/// </remarks>
public sealed class AudioMixer
{
    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Mute;
        public bool Active;
    }

    private readonly object _gate = new();
    private Voice[] _voices = new Voice[32];

    /// <param name="sampleRate">Output sample frames per second; clips of other rates are resampled.</param>
    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    /// <summary>Output sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames mixed so far.</summary>
    public long MixedFrames => Interlocked.Read(ref _mixedFrames);

    private long _mixedFrames;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (v.Active) n++;
                return n;
            }
        }
    }

    /// <summary>Starts voice <paramref name="handle"/> playing <paramref name="clip"/> from <paramref name="seconds"/> into it.</summary>
    public void Start(int handle, AudioClip clip, float seconds, float volume, float pitch, bool loop, bool mute)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(handle);
        lock (_gate)
        {
            if (handle >= _voices.Length) Array.Resize(ref _voices, Math.Max(handle + 1, _voices.Length * 2));
            _voices[handle] = new Voice
            {
                Clip = clip,
                Position = Math.Clamp(seconds, 0f, clip.Length) * clip.SampleRate,
                Volume = volume,
                Pitch = pitch,
                Loop = loop,
                Mute = mute,
                Active = clip.FrameCount > 0,
            };
        }
    }

    /// <summary>Changes how voice <paramref name="handle"/> sounds from now on.</summary>
    public void Set(int handle, float volume, float pitch, bool loop, bool mute)
    {
        lock (_gate)
        {
            if ((uint)handle >= (uint)_voices.Length) return;
            ref var v = ref _voices[handle];
            v.Volume = volume;
            v.Pitch = pitch;
            v.Loop = loop;
            v.Mute = mute;
        }
    }

    /// <summary>Silences voice <paramref name="handle"/> at once.</summary>
    public void Stop(int handle)
    {
        lock (_gate)
        {
            if ((uint)handle >= (uint)_voices.Length) return;
            _voices[handle].Active = false;
            _voices[handle].Clip = null;
        }
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right interleaved) with the next frames of every voice.</summary>
    public void Mix(Span<short> stereo)
    {
        int frames = stereo.Length / 2;
        // Sum in floats so that loud moments clip once at the end instead of wrapping.
        Span<float> left = frames <= 2048 ? stackalloc float[frames] : new float[frames];
        Span<float> right = frames <= 2048 ? stackalloc float[frames] : new float[frames];
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (!v.Active || v.Clip is null) continue;
                MixVoice(ref v, left, right);
            }
        }
        for (int f = 0; f < frames; f++)
        {
            stereo[2 * f] = (short)Math.Clamp(left[f], short.MinValue, short.MaxValue);
            stereo[2 * f + 1] = (short)Math.Clamp(right[f], short.MinValue, short.MaxValue);
        }
        Interlocked.Add(ref _mixedFrames, frames);
    }

    private void MixVoice(ref Voice v, Span<float> left, Span<float> right)
    {
        // Pitch 0 holds the sound where it is: no sound, no progress.
        if (v.Pitch <= 0f) return;
        var clip = v.Clip!;
        var samples = clip.Samples;
        int channels = clip.Channels, length = clip.FrameCount;
        double step = (double)clip.SampleRate / SampleRate * v.Pitch;
        float gain = v.Mute ? 0f : Math.Clamp(v.Volume, 0f, 1f);
        double pos = v.Position;
        for (int f = 0; f < left.Length; f++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Active = false;
                    v.Clip = null;
                    return;
                }
                pos %= length;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < length ? i0 + 1 : v.Loop ? 0 : i0;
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
        }
        v.Position = pos;
    }
}
