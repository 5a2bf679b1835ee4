using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Tests;

/// <summary>A recording of what the game sent to the sound server (16-bit stereo), and the checks a listener would make of it.</summary>
/// <remarks>
/// The game plays mono clips in the middle, so the left channel holds the whole mix. Everything the game plays is
/// known sample for sample (the synthesised clips), so the music can be lined up exactly, taken away, and the
/// effects found in what is left by matched filtering.
/// </remarks>
internal sealed class SoundRecording
{
    public SoundRecording(short[] stereo, int sampleRate)
    {
        SampleRate = sampleRate;
        Left = new float[stereo.Length / 2];
        for (int i = 0; i < Left.Length; i++)
        {
            Left[i] = stereo[2 * i];
            Peak = Math.Max(Peak, Math.Max(Math.Abs((int)stereo[2 * i]), Math.Abs((int)stereo[2 * i + 1])));
        }
    }

    /// <summary>Reads raw 16-bit little-endian stereo, as the server's recorder writes it.</summary>
    public static SoundRecording Load(string path, int sampleRate)
    {
        var bytes = File.ReadAllBytes(path);
        var stereo = new short[bytes.Length / 4 * 2];
        Buffer.BlockCopy(bytes, 0, stereo, 0, stereo.Length * 2);
        return new SoundRecording(stereo, sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>The left channel.</summary>
    public float[] Left { get; }

    /// <summary>The largest sample magnitude on either channel.</summary>
    public int Peak { get; }

    public double Seconds(long frame) => (double)frame / SampleRate;

    /// <summary>The first frame that is not silent, or -1.</summary>
    public int FirstSound() => Array.FindIndex(Left, s => s != 0f);

    /// <summary>The last frame that is not silent, or -1.</summary>
    public int LastSound() => Array.FindLastIndex(Left, s => s != 0f);

    /// <summary>The longest run of frames within [<paramref name="from"/>, <paramref name="to"/>) at most <paramref name="threshold"/> in size, and where it starts.</summary>
    public (int Start, int Length) LongestQuietRun(int from, int to, float threshold)
    {
        int best = 0, bestStart = from, run = 0;
        for (int i = from; i < to; i++)
        {
            if (Math.Abs(Left[i]) <= threshold)
            {
                if (++run > best)
                {
                    best = run;
                    bestStart = i - run + 1;
                }
            }
            else run = 0;
        }
        return (bestStart, best);
    }

    /// <summary>Where a looping <paramref name="music"/> clip starts in the recording and at what gain, lined up on the first second after it begins.</summary>
    public MusicLine? LineUpMusic(AudioClip music)
    {
        int onset = FirstSound();
        if (onset < 0) return null;
        int window = Math.Min(SampleRate / 2, Left.Length - onset - SampleRate / 4);
        if (window < SampleRate / 10) return null;
        MusicLine? best = null;
        for (int start = onset - 256; start <= onset + 256; start++)
        {
            var line = Fit(music, start, onset + SampleRate / 4, window);
            if (best is null || line.Residual < best.Residual) best = line;
        }
        return best;
    }

    /// <summary>The music line with its start moved to <paramref name="start"/>, fitted on [<paramref name="from"/>, +<paramref name="length"/>).</summary>
    public MusicLine Fit(AudioClip music, int start, int from, int length)
    {
        double rm = 0, mm = 0;
        for (int t = from; t < from + length; t++)
        {
            double m = MusicAt(music, start, t);
            rm += Left[t] * m;
            mm += m * m;
        }
        double gain = mm > 0 ? rm / mm : 0;
        var line = new MusicLine(music, start, gain, 0);
        return line with { Residual = ResidualRms(line, from, length) };
    }

    /// <summary>Root-mean-square difference between the recording and <paramref name="line"/> over [<paramref name="from"/>, +<paramref name="length"/>).</summary>
    public double ResidualRms(MusicLine line, int from, int length)
    {
        double sum = 0;
        for (int t = from; t < from + length; t++)
        {
            double d = Left[t] - line.Gain * MusicAt(line.Music, line.Start, t);
            sum += d * d;
        }
        return Math.Sqrt(sum / length);
    }

    private static float MusicAt(AudioClip music, int start, int t)
    {
        if (t < start) return 0f;
        return music.Samples[(t - start) % music.FrameCount];
    }

    /// <summary>The recording with <paramref name="line"/>'s music taken away: the effects alone.</summary>
    public float[] WithoutMusic(MusicLine line)
    {
        var rest = new float[Left.Length];
        for (int t = 0; t < rest.Length; t++) rest[t] = (float)(Left[t] - line.Gain * MusicAt(line.Music, line.Start, t));
        return rest;
    }

    /// <summary>For each frame, how much of <paramref name="signal"/>'s energy over the next clip length is <paramref name="clip"/> starting there (normalised correlation, 1 = only that clip).</summary>
    public static float[] Match(float[] signal, AudioClip clip)
    {
        int length = clip.FrameCount;
        int size = Fft.Size(signal.Length + length);
        var s = new Complex[size];
        var c = new Complex[size];
        for (int i = 0; i < signal.Length; i++) s[i] = signal[i];
        double clipEnergy = 0;
        for (int i = 0; i < length; i++)
        {
            c[i] = clip.Samples[i * clip.Channels];
            clipEnergy += (double)clip.Samples[i * clip.Channels] * clip.Samples[i * clip.Channels];
        }
        Fft.Transform(s, inverse: false);
        Fft.Transform(c, inverse: false);
        for (int i = 0; i < size; i++) s[i] *= Complex.Conjugate(c[i]);
        Fft.Transform(s, inverse: true);

        var energy = new double[signal.Length + 1];
        for (int i = 0; i < signal.Length; i++) energy[i + 1] = energy[i] + (double)signal[i] * signal[i];
        var match = new float[signal.Length];
        for (int t = 0; t < signal.Length; t++)
        {
            double window = energy[Math.Min(t + length, signal.Length)] - energy[t];
            // Below a whisper there is nothing to match.
            match[t] = window < length * 4.0 ? 0f : (float)(s[t].Real / Math.Sqrt(window * clipEnergy));
        }
        return match;
    }

    /// <summary>The first frame at or after <paramref name="from"/> where <paramref name="match"/> passes <paramref name="threshold"/>, moved on to the best match within a few milliseconds; -1 if none.</summary>
    public int FirstMatch(float[] match, float threshold, int from = 0)
    {
        int first = Array.FindIndex(match, Math.Max(0, from), m => m >= threshold);
        if (first < 0) return -1;
        int best = first, end = Math.Min(match.Length, first + SampleRate / 200);
        for (int t = first; t < end; t++)
            if (match[t] > match[best]) best = t;
        return best;
    }
}

/// <summary>Where a looping music clip starts in a recording (it may start before the recording), at what gain, and how well it fits.</summary>
internal sealed record MusicLine(AudioClip Music, int Start, double Gain, double Residual);
