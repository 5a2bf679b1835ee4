using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The game's music and effects, synthesised from recipes the first time they are asked for.</summary>
/// <remarks>
/// Every clip is 44.1 kHz mono, levelled to one sounding loudness (<see cref="TargetRms"/>) with its peaks kept under
/// <see cref="Ceiling"/>, so nothing clips and no effect jumps out; the music is a seamless loop. Each recipe is
/// seeded, so the sounds are the same on every start.
/// </remarks>
internal static class SoundLibrary
{
    /// <summary>Sounding loudness of every clip: about −17 dBFS.</summary>
    public const float TargetRms = 0.14f;

    /// <summary>Highest peak allowed: about −1 dBFS.</summary>
    public const float Ceiling = 0.89f;

    private static readonly Lazy<AudioClip> s_music = new(() => Make(SoundNames.Music, Music()));
    private static readonly (string Name, Func<float[]> Recipe)[] s_effectRecipes =
    [
        (SoundNames.Cutting, Cutting),
        (SoundNames.Shake, Shake),
        (SoundNames.Tearing, Tearing),
        (SoundNames.LegoDrop, LegoDrop),
        (SoundNames.Pick, Pick),
        (SoundNames.Fly, Fly),
        (SoundNames.Phap, Phap),
        (SoundNames.Win, Win),
    ];

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_effects = new(() =>
    {
        var clips = new AudioClip[s_effectRecipes.Length];
        Parallel.For(0, clips.Length, i => clips[i] = Make(s_effectRecipes[i].Name, s_effectRecipes[i].Recipe()));
        return clips;
    });

    /// <summary>The music bed: 16 bars at 96 beats a minute, made to loop.</summary>
    public static AudioClip MusicClip => s_music.Value;

    /// <summary>The eight effects, in catalogue order: Cutting, Shake, Tearing, LegoDrop, Pick, Fly, Phap, Win.</summary>
    public static IReadOnlyList<AudioClip> Effects => s_effects.Value;

    private static AudioClip Make(string name, float[] buffer) =>
        new(name, Synth.Level(buffer, TargetRms, Ceiling), Synth.SampleRate);

    /// <summary>A box cutter pulled through tape and card: a scratchy band of noise in quick strokes.</summary>
    private static float[] Cutting()
    {
        var s = new Synth(11);
        const float length = 1.45f;
        var scrape = Synth.Silence(length);
        for (int i = 0; i < scrape.Length; i++) scrape[i] = s.Noise();
        Synth.BandPass(scrape, t => 2300f + 700f * MathF.Sin(t * 9f), 1.6f);
        // Strokes: the blade catches and slips about eighteen times a second, never quite evenly.
        var strokes = new float[scrape.Length];
        float phase = 0, rate = 18f;
        for (int i = 0; i < strokes.Length; i++)
        {
            phase += rate / Synth.SampleRate;
            if (phase >= 1f)
            {
                phase -= 1f;
                rate = s.Range(14f, 22f);
            }
            strokes[i] = 0.35f + 0.65f * MathF.Pow(1f - phase, 2.5f);
        }
        for (int i = 0; i < scrape.Length; i++) scrape[i] *= strokes[i];
        var card = Synth.Silence(length);
        for (int i = 0; i < card.Length; i++) card[i] = s.Noise();
        Synth.LowPass(card, 380f);
        Synth.Mix(scrape, card, 0.9f);
        Synth.Shape(scrape, t => MathF.Min(1f, t / 0.06f) * MathF.Min(1f, (length - t) / 0.2f));
        Synth.Fades(scrape, 0.004f);
        return scrape;
    }

    /// <summary>A box shaken three times: card thumps with the packs rattling inside.</summary>
    private static float[] Shake()
    {
        var s = new Synth(23);
        const float length = 0.85f;
        var thump = Synth.Silence(length);
        for (int i = 0; i < thump.Length; i++) thump[i] = s.Noise();
        Synth.BandPass(thump, 420f, 0.9f);
        float[] shakes = [0.02f, 0.27f, 0.52f];
        Synth.Shape(thump, t =>
        {
            float g = 0;
            foreach (var at in shakes)
                if (t >= at) g += MathF.Exp(-(t - at) / 0.06f) * MathF.Min(1f, (t - at) / 0.01f);
            return g;
        });
        var rattle = Synth.Silence(length);
        foreach (var at in shakes)
            for (int k = 0; k < 9; k++)
                Synth.Ping(rattle, at + s.Range(0.005f, 0.16f), s.Range(2200f, 4200f), s.Range(1800f, 3800f), s.Range(0.004f, 0.009f), s.Range(0.3f, 0.8f));
        Synth.Mix(thump, rattle, 0.55f);
        Synth.Fades(thump, 0.003f);
        return thump;
    }

    /// <summary>Plastic film torn open: a crackle that runs faster and brighter to the end of the rip.</summary>
    private static float[] Tearing()
    {
        var s = new Synth(37);
        const float length = 0.7f;
        var crackle = Synth.Silence(length);
        for (int i = 0; i < crackle.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float density = 0.02f + 0.2f * MathF.Min(1f, t / 0.45f);
            if (s.Next01() < density) crackle[i] = s.Range(-1f, 1f) * (0.5f + 0.5f * s.Next01());
        }
        Synth.BandPass(crackle, t => 2500f + 3500f * MathF.Min(1f, t / 0.5f), 0.8f);
        var hiss = Synth.Silence(length);
        for (int i = 0; i < hiss.Length; i++) hiss[i] = s.Noise();
        Synth.HighPass(hiss, 4000f);
        Synth.Mix(crackle, hiss, 0.12f);
        Synth.Shape(crackle, t => MathF.Min(1f, t / 0.05f) * (t > 0.55f ? MathF.Exp(-(t - 0.55f) / 0.04f) : 1f));
        Synth.Fades(crackle, 0.003f);
        return crackle;
    }

    /// <summary>Bricks poured onto the tray: a shower of hard plastic clacks, thinning out as the pile settles.</summary>
    private static float[] LegoDrop()
    {
        var s = new Synth(41);
        const float length = 1.0f;
        var buffer = Synth.Silence(length);
        for (int k = 0; k < 34; k++)
        {
            // Most clacks come early; the last few bounce in late.
            float at = 0.01f + 0.75f * MathF.Pow(s.Next01(), 1.8f);
            float level = s.Range(0.4f, 1f) * (1f - 0.6f * at / 0.76f);
            float pitch = s.Range(1900f, 4800f);
            Synth.Ping(buffer, at, pitch, pitch * 0.97f, s.Range(0.006f, 0.014f), level);
            Synth.Ping(buffer, at, pitch * 1.48f, pitch * 1.45f, 0.004f, level * 0.5f);
            Synth.Ping(buffer, at, 240f, 180f, 0.012f, level * 0.35f);
        }
        Synth.Fades(buffer, 0.003f);
        return buffer;
    }

    /// <summary>A piece picked: a short, bright double click.</summary>
    private static float[] Pick()
    {
        var buffer = Synth.Silence(0.14f);
        Synth.Ping(buffer, 0.004f, 2100f, 1900f, 0.007f, 1f);
        Synth.Ping(buffer, 0.004f, 3400f, 3300f, 0.004f, 0.5f);
        Synth.Ping(buffer, 0.045f, 2600f, 2500f, 0.006f, 0.55f);
        Synth.Fades(buffer, 0.002f);
        return buffer;
    }

    /// <summary>A piece flying to its place: air rushing past, rising then falling.</summary>
    private static float[] Fly()
    {
        var s = new Synth(53);
        const float length = 0.6f;
        var buffer = Synth.Silence(length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = s.Noise();
        Synth.BandPass(buffer, t => 350f + 2400f * MathF.Sin(MathF.PI * MathF.Min(1f, t / length)), 2.2f);
        Synth.Shape(buffer, t =>
        {
            float x = t / length;
            return MathF.Pow(MathF.Sin(MathF.PI * x), 1.6f);
        });
        Synth.Fades(buffer, 0.003f);
        return buffer;
    }

    /// <summary>A piece snapping home: a soft low pop under a little click, "phap".</summary>
    private static float[] Phap()
    {
        var s = new Synth(61);
        var buffer = Synth.Silence(0.2f);
        Synth.Ping(buffer, 0.002f, 330f, 85f, 0.03f, 1f);
        Synth.Ping(buffer, 0.0f, 2600f, 2400f, 0.003f, 0.35f);
        var air = Synth.Silence(0.2f);
        for (int i = 0; i < 900; i++) air[i] = s.Noise() * (1f - i / 900f);
        Synth.LowPass(air, 1200f);
        Synth.Mix(buffer, air, 0.35f);
        Synth.Fades(buffer, 0.002f);
        return buffer;
    }

    /// <summary>A level finished: a bright rising arpeggio onto a ringing chord.</summary>
    private static float[] Win()
    {
        var buffer = Synth.Silence(1.5f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++) Synth.Bell(buffer, 0.01f + i * 0.105f, notes[i], 0.16f, 0.8f);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f })
            Synth.Bell(buffer, 0.45f, f, 0.38f, 0.45f);
        Synth.Fades(buffer, 0.02f);
        return buffer;
    }

    /// <summary>The music: a gentle four-chord loop of soft bells, a round bass and a quiet shaker, 40 seconds long.</summary>
    private static float[] Music()
    {
        const float bpm = 96f;
        const float beat = 60f / bpm;
        const int bars = 16;
        float length = bars * 4 * beat;
        var s = new Synth(71);
        var buffer = Synth.Silence(length);

        // C, A minor, F, G: root, third, fifth of each, as frequencies.
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f],
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        // A lilting melody over each chord: beat offsets (in eighths) and scale steps of the chord tones.
        (int Eighth, int Tone, int Octave)[] motif = [(0, 2, 1), (2, 1, 1), (3, 0, 1), (4, 1, 1), (6, 2, 1), (7, 0, 2)];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            float barStart = bar * 4 * beat;
            // The pad: the chord held softly through the bar, each tone twice, a little detuned.
            for (int k = 0; k < 3; k++)
            {
                Synth.Tone(buffer, barStart, chord[k], 4 * beat - 0.2f, 0.5f, 0.6f, 0.07f, wrap: true);
                Synth.Tone(buffer, barStart, chord[k] * 1.004f, 4 * beat - 0.2f, 0.6f, 0.6f, 0.05f, wrap: true);
            }
            // The bass on beats one and three.
            Synth.Ping(buffer, barStart, chord[0] * 0.5f, chord[0] * 0.5f, 0.45f, 0.55f, wrap: true);
            Synth.Ping(buffer, barStart + 2 * beat, chord[0] * 0.5f, chord[0] * 0.5f, 0.4f, 0.42f, wrap: true);
            // The melody rests every fourth bar, so the loop breathes.
            if (bar % 4 != 3)
                foreach (var (eighth, tone, octave) in motif)
                {
                    if (bar % 2 == 1 && eighth == 7) continue;
                    Synth.Bell(buffer, barStart + eighth * beat * 0.5f, chord[tone] * octave, 0.32f, 0.3f, wrap: true);
                }
        }

        var shaker = Synth.Silence(length);
        for (int e = 0; e < bars * 8; e++)
        {
            int start = (int)(e * beat * 0.5f * Synth.SampleRate);
            float level = e % 2 == 1 ? 0.5f : 0.25f;
            for (int i = 0; i < 2600 && start + i < shaker.Length; i++)
                shaker[start + i] += s.Noise() * level * MathF.Exp(-i / 500f);
        }
        Synth.HighPass(shaker, 6000f);
        Synth.Mix(buffer, shaker, 0.35f);
        return buffer;
    }
}
