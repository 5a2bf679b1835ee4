namespace BoxedBuilds.Content;

/// <summary>The small toolbox the sound designer's recipes are written with: seeded noise, filters, tones, and the
/// final levelling that keeps every clip clear of clipping at one loudness.</summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    private ulong _state;

    public Synth(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A buffer of <paramref name="seconds"/> of silence.</summary>
    public static float[] Silence(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    /// <summary>White noise in −1..1.</summary>
    public float Noise() => Next01() * 2f - 1f;

    /// <summary>A uniform number in 0..1.</summary>
    public float Next01()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 40) / (float)(1UL << 24);
    }

    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>Adds a damped sine: <paramref name="amplitude"/> at <paramref name="at"/> seconds, falling by e every
    /// <paramref name="decay"/> seconds, its frequency gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz
    /// over two decays.</summary>
    /// <param name="wrap">Tails past the end carry on from the start, for loops.</param>
    public static void Ping(float[] buffer, float at, float from, float to, float decay, float amplitude, bool wrap = false)
    {
        int start = (int)(at * SampleRate);
        int length = (int)(decay * 5f * SampleRate);
        float fall = MathF.Exp(-1f / (decay * SampleRate));
        int glideSamples = Math.Max(1, (int)(decay * 2f * SampleRate));
        double glide = from == to ? 1.0 : Math.Pow(to / (double)from, 1.0 / glideSamples);
        double f = from;
        // A rotating phasor: one complex multiply a sample instead of a sine; re-aimed every 64 samples while gliding.
        double re = 0, im = 1, cr = 1, ci = 0;
        float envelope = amplitude;
        int attack = Math.Max(1, SampleRate / 500);
        for (int i = 0; i < length; i++)
        {
            int index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            if ((i & 63) == 0)
            {
                double w = Math.Tau * f / SampleRate;
                cr = Math.Cos(w);
                ci = Math.Sin(w);
            }
            if (i < glideSamples) f *= glide;
            double nre = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nre;
            // A 2 ms fade-in keeps the onset from clicking.
            float rise = i < attack ? i / (float)attack : 1f;
            buffer[index] += envelope * rise * (float)re;
            envelope *= fall;
        }
    }

    /// <summary>Adds a held tone with a soft attack and release: <paramref name="duration"/> seconds from <paramref name="at"/>.</summary>
    public static void Tone(float[] buffer, float at, float frequency, float duration, float attack, float release, float amplitude, bool wrap = false)
    {
        int start = (int)(at * SampleRate);
        int length = (int)((duration + release) * SampleRate);
        double w = Math.Tau * frequency / SampleRate;
        double cr = Math.Cos(w), ci = Math.Sin(w), re = 0, im = 1;
        for (int i = 0; i < length; i++)
        {
            int index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            float t = i / (float)SampleRate;
            float g = t < attack ? t / attack : t < duration ? 1f : 1f - (t - duration) / release;
            double nre = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nre;
            buffer[index] += amplitude * g * g * (float)re;
        }
    }

    /// <summary>A bell-like tone: a sine with a soft octave and an inharmonic shimmer, for jingles and music.</summary>
    public static void Bell(float[] buffer, float at, float frequency, float decay, float amplitude, bool wrap = false)
    {
        Ping(buffer, at, frequency, frequency, decay, amplitude, wrap);
        Ping(buffer, at, frequency * 2f, frequency * 2f, decay * 0.5f, amplitude * 0.22f, wrap);
        Ping(buffer, at, frequency * 2.76f, frequency * 2.76f, decay * 0.25f, amplitude * 0.12f, wrap);
    }

    /// <summary>A biquad band-pass (constant peak gain) run over the buffer in place.</summary>
    public static void BandPass(float[] buffer, float centre, float q) => BandPass(buffer, _ => centre, q);

    /// <summary>A band-pass whose centre follows <paramref name="centreAt"/>(seconds).</summary>
    public static void BandPass(float[] buffer, Func<float, float> centreAt, float q)
    {
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float w = MathF.Tau * Math.Clamp(centreAt(i / (float)SampleRate), 20f, SampleRate * 0.45f) / SampleRate;
            float alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0;
            float x = buffer[i];
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            buffer[i] = y;
        }
    }

    /// <summary>A one-pole low-pass at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void LowPass(float[] buffer, float cutoff)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        float y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += k * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>A one-pole high-pass at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void HighPass(float[] buffer, float cutoff)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        float low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += k * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>Multiplies the buffer by <paramref name="gain"/>(seconds).</summary>
    public static void Shape(float[] buffer, Func<float, float> gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain(i / (float)SampleRate);
    }

    public static void Mix(float[] into, float[] add, float gain = 1f)
    {
        int n = Math.Min(into.Length, add.Length);
        for (int i = 0; i < n; i++) into[i] += add[i] * gain;
    }

    /// <summary>A fade of <paramref name="seconds"/> at both ends, so no clip starts or stops with a click.</summary>
    public static void Fades(float[] buffer, float seconds)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    /// <summary>The loudness of the sounding part: the RMS of the 10 ms windows within 20 dB of the loudest one.</summary>
    public static float ActiveRms(ReadOnlySpan<float> samples)
    {
        const int window = SampleRate / 100;
        int windows = samples.Length / window;
        if (windows == 0) return 0f;
        Span<float> levels = windows <= 4096 ? stackalloc float[windows] : new float[windows];
        float loudest = 0;
        for (int w = 0; w < windows; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++) sum += samples[i] * samples[i];
            levels[w] = (float)(sum / window);
            loudest = MathF.Max(loudest, levels[w]);
        }
        double total = 0;
        int counted = 0;
        for (int w = 0; w < windows; w++)
        {
            if (levels[w] < loudest * 0.01f) continue;
            total += levels[w];
            counted++;
        }
        return counted == 0 ? 0f : (float)Math.Sqrt(total / counted);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Levels the buffer to <paramref name="rms"/> of sounding loudness, or lower if that would put a peak
    /// above <paramref name="ceiling"/>, and converts it to 16-bit samples.</summary>
    public static short[] Level(float[] buffer, float rms, float ceiling)
    {
        float active = ActiveRms(buffer);
        float peak = Peak(buffer);
        if (active <= 0f || peak <= 0f) throw new InvalidOperationException("A sound recipe produced silence.");
        float gain = MathF.Min(rms / active, ceiling / peak);
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(buffer[i] * gain, -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
