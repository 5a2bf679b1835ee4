using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The game's music and effects, synthesised at start-up: 44100 Hz mono, levelled to one loudness.</summary>
/// <remarks>
/// Every clip is scaled to the same RMS level and then, if its peak would pass <see cref="PeakLimit"/>, down to
/// that peak, so clicks and the music sit together without a mixer. The noise is seeded, so the clips are the
/// same on every run.
/// </remarks>
internal static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>Highest sample magnitude of any clip, as a fraction of full scale (−1.5 dBFS).</summary>
    public const float PeakLimit = 0.84f;

    /// <summary>RMS level every clip is brought to before the peak limit (−20 dBFS).</summary>
    public const float TargetRms = 0.1f;

    /// <summary>Length of the music loop: four chords of two seconds.</summary>
    public const float MusicSeconds = 8f;

    public static AudioClip Music() => Clip("BGM", MusicSamples());

    public static AudioClip Cutting() => Clip("Cutting", CuttingSamples());

    public static AudioClip Shake() => Clip("Shake", ShakeSamples());

    public static AudioClip Tearing() => Clip("Tearing", TearingSamples());

    public static AudioClip LegoDrop() => Clip("LegoDrop", ClatterSamples(0.8f, 26, seed: 41));

    public static AudioClip Pick() => Clip("Pick", PickSamples());

    public static AudioClip Fly() => Clip("Fly", FlySamples());

    public static AudioClip Phap() => Clip("Phap", PhapSamples());

    public static AudioClip Win() => Clip("Win", WinSamples());

    /// <summary>Levels <paramref name="signal"/> (see the class remarks) and turns it into 16-bit samples.</summary>
    public static short[] Level(float[] signal)
    {
        double sum = 0;
        float peak = 0f;
        foreach (var s in signal)
        {
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak <= 0f) return new short[signal.Length];
        float rms = (float)Math.Sqrt(sum / signal.Length);
        float gain = MathF.Min(TargetRms / rms, PeakLimit / peak);
        var pcm = new short[signal.Length];
        for (int i = 0; i < signal.Length; i++) pcm[i] = (short)MathF.Round(signal[i] * gain * short.MaxValue);
        return pcm;
    }

    private static AudioClip Clip(string name, float[] signal) => new(name, Level(signal), SampleRate);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // ---- music ----

    /// <summary>C, G, A minor, F: soft pads, a plucked arpeggio and a bass note per chord; the last notes ring on into the start, so the loop has no seam.</summary>
    private static float[] MusicSamples()
    {
        var o = Buffer(MusicSeconds);
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]];
        int[] bass = [48, 43, 45, 41];
        const float chordSeconds = MusicSeconds / 4f;
        for (int c = 0; c < 4; c++)
        {
            float start = c * chordSeconds;
            foreach (var n in chords[c]) Pad(o, start, chordSeconds, Midi(n), 0.18f);
            Pluck(o, start, 1.6f, Midi(bass[c]), 0.5f, 3f, wrap: true);
            // Eighth-note arpeggio over the chord, an octave up.
            for (int k = 0; k < 8; k++)
            {
                int note = chords[c][k % 3] + 12 + (k == 7 ? 12 : 0);
                Pluck(o, start + k * chordSeconds / 8f, 0.5f, Midi(note), k % 2 == 0 ? 0.22f : 0.15f, 7f, wrap: true);
            }
        }
        return o;
    }

    /// <summary>A pad note that swells in and out within its own span, so chord changes and the loop point are smooth.</summary>
    private static void Pad(float[] o, float start, float seconds, float freq, float amp)
    {
        int s0 = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        for (int i = 0; i < n && s0 + i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Sin(MathF.PI * i / n);
            env *= env;
            float w = MathF.Tau * freq * t;
            o[s0 + i] += amp * env * (MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(3f * w + 0.5f));
        }
    }

    /// <summary>A plucked note: quick attack, exponential decay, a few harmonics.</summary>
    /// <param name="wrap">A tail running past the end of the buffer goes on at its start, as in a loop; otherwise it is cut.</param>
    private static void Pluck(float[] o, float start, float seconds, float freq, float amp, float decay, bool wrap = false)
    {
        int s0 = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        for (int i = 0; i < n && (wrap || s0 + i < o.Length); i++)
        {
            float t = (float)i / SampleRate;
            float attack = MathF.Min(1f, t / 0.005f);
            float release = MathF.Min(1f, (n - i) / (0.02f * SampleRate));
            float env = attack * release * MathF.Exp(-decay * t);
            float w = MathF.Tau * freq * t;
            o[(s0 + i) % o.Length] += amp * env * (MathF.Sin(w) + 0.25f * MathF.Sin(2f * w) * MathF.Exp(-3f * t));
        }
    }

    // ---- effects ----

    /// <summary>A blade dragged through card: filtered noise scraping in quick strokes.</summary>
    private static float[] CuttingSamples()
    {
        var o = Buffer(0.9f);
        var rng = new Noise(7);
        var band = new BandPass(1800f, 0.5f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float strokes = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 16f * t + 2f * MathF.Sin(MathF.Tau * 3f * t));
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (0.9f - t) / 0.1f);
            o[i] = band.Next(rng.Next()) * strokes * env;
        }
        return o;
    }

    /// <summary>A shaken box: three dull thumps with bricks rattling inside.</summary>
    private static float[] ShakeSamples()
    {
        var o = Buffer(0.7f);
        var rng = new Noise(11);
        for (int k = 0; k < 3; k++)
        {
            int s0 = (int)(k * 0.2f * SampleRate);
            var low = new BandPass(220f, 0.8f);
            for (int i = 0; i < 0.15f * SampleRate && s0 + i < o.Length; i++)
            {
                float t = (float)i / SampleRate;
                o[s0 + i] += 1.6f * low.Next(rng.Next()) * MathF.Exp(-30f * t);
            }
        }
        var clatter = ClatterSamples(0.7f, 18, seed: 13);
        for (int i = 0; i < o.Length; i++) o[i] += 0.6f * clatter[i];
        return o;
    }

    /// <summary>Plastic film ripping: crackles growing denser, then a last rip.</summary>
    private static float[] TearingSamples()
    {
        var o = Buffer(0.6f);
        var rng = new Noise(23);
        var high = new BandPass(4200f, 0.35f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float density = 0.02f + 0.5f * t;
            float crackle = rng.Next01() < density ? rng.Next() : 0f;
            float env = MathF.Min(1f, t / 0.02f) * MathF.Max(0f, 1f - MathF.Pow(t / 0.6f, 4f));
            o[i] = high.Next(crackle + 0.15f * rng.Next()) * env;
        }
        return o;
    }

    /// <summary>Bricks falling onto a tray: short bright clicks, many at first, fewer later.</summary>
    private static float[] ClatterSamples(float seconds, int clicks, int seed)
    {
        var o = Buffer(seconds);
        var rng = new Noise(seed);
        for (int k = 0; k < clicks; k++)
        {
            float u = rng.Next01();
            float start = u * u * (seconds - 0.08f);
            float freq = 2400f + 2600f * rng.Next01();
            float amp = 0.4f + 0.6f * rng.Next01();
            int s0 = (int)(start * SampleRate);
            for (int i = 0; i < 0.06f * SampleRate && s0 + i < o.Length; i++)
            {
                float t = (float)i / SampleRate;
                o[s0 + i] += amp * MathF.Sin(MathF.Tau * freq * t) * MathF.Exp(-90f * t)
                    + 0.5f * amp * MathF.Sin(MathF.Tau * freq * 1.47f * t) * MathF.Exp(-140f * t);
            }
        }
        return o;
    }

    /// <summary>A light pop as a piece is picked up: a short rising blip.</summary>
    private static float[] PickSamples()
    {
        var o = Buffer(0.09f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float freq = 700f + 900f * (t / 0.09f);
            phase += MathF.Tau * freq / SampleRate;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-40f * t);
            o[i] = env * (MathF.Sin(phase) + 0.2f * MathF.Sin(2f * phase));
        }
        return o;
    }

    /// <summary>A whoosh: noise through a band that sweeps up and back down.</summary>
    private static float[] FlySamples()
    {
        var o = Buffer(0.5f);
        var rng = new Noise(31);
        var band = new BandPass(600f, 0.6f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float x = t / 0.5f;
            band.Tune(500f + 2500f * MathF.Sin(MathF.PI * x));
            float env = MathF.Sin(MathF.PI * x);
            o[i] = band.Next(rng.Next()) * env * env;
        }
        return o;
    }

    /// <summary>A piece snapping into place: a soft low thump under a crisp click.</summary>
    private static float[] PhapSamples()
    {
        var o = Buffer(0.16f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = (float)i / SampleRate;
            float freq = 190f - 70f * MathF.Min(1f, t / 0.08f);
            phase += MathF.Tau * freq / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-28f * t);
            float click = MathF.Sin(MathF.Tau * 3100f * t) * MathF.Exp(-220f * t);
            o[i] = MathF.Min(1f, t / 0.002f) * (thump + 0.6f * click);
        }
        return o;
    }

    /// <summary>A cheerful rising arpeggio ending on a held chord, with a little sparkle on top.</summary>
    private static float[] WinSamples()
    {
        var o = Buffer(1.4f);
        int[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++) Pluck(o, k * 0.11f, 1.4f - k * 0.11f, Midi(notes[k]), 0.5f, 2.5f);
        foreach (var n in new[] { 60, 64, 67 }) Pad(o, 0.3f, 1.1f, Midi(n), 0.25f);
        var rng = new Noise(53);
        for (int k = 0; k < 6; k++) Pluck(o, 0.45f + 0.12f * k, 0.3f, Midi(96 + (int)(rng.Next01() * 5f)), 0.12f, 12f);
        return o;
    }

    /// <summary>Seeded white noise.</summary>
    private struct Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u | 1u;

        public float Next01()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (1f / (1 << 24));
        }

        public float Next() => 2f * Next01() - 1f;
    }

    /// <summary>A state-variable band-pass filter.</summary>
    private sealed class BandPass
    {
        private readonly float _damping;
        private float _f;
        private float _low;
        private float _band;

        public BandPass(float centre, float damping)
        {
            _damping = damping;
            Tune(centre);
        }

        public void Tune(float centre) => _f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);

        public float Next(float x)
        {
            _low += _f * _band;
            float high = x - _low - _damping * _band;
            _band += _f * high;
            return _band;
        }
    }
}
