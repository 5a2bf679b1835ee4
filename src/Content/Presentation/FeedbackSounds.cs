using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The presentation's own sounds, synthesised like the rest of the sound bank and levelled with it.</summary>
internal static class FeedbackSounds
{
    /// <summary>A soft, low "bu-bup" falling a fourth: not this one. Short and dull, so a string of wrong presses
    /// never grates.</summary>
    public static AudioClip Nope()
    {
        const float seconds = 0.24f;
        int n = (int)(seconds * SoundBank.SampleRate);
        var signal = new float[n];
        Blip(signal, 0f, 0.09f, 330f);
        Blip(signal, 0.11f, 0.12f, 247f);
        return new AudioClip(PlayFeedback.WrongSound, SoundBank.Level(signal), SoundBank.SampleRate);
    }

    /// <summary>A bright "pling" rising a fifth: a finished model has taken its place in the box's display model.
    /// Light and short, under the win's fanfare, so it marks the moment without crowding what follows.</summary>
    public static AudioClip Placed()
    {
        const float seconds = 0.42f;
        int n = (int)(seconds * SoundBank.SampleRate);
        var signal = new float[n];
        Blip(signal, 0f, 0.16f, 784f);
        Blip(signal, 0.09f, 0.32f, 1175f);
        return new AudioClip(SlotReveal.PlacedSound, SoundBank.Level(signal), SoundBank.SampleRate);
    }

    /// <summary>A rounded tone (a sine with a little of its octave) with a quick rise and a smooth fall.</summary>
    private static void Blip(float[] into, float start, float length, float pitch)
    {
        int from = (int)(start * SoundBank.SampleRate);
        int count = (int)(length * SoundBank.SampleRate);
        for (int i = 0; i < count && from + i < into.Length; i++)
        {
            float t = (float)i / SoundBank.SampleRate;
            float u = (float)i / count;
            float envelope = MathF.Min(1f, u * 25f) * (1f - u) * (1f - u);
            float phase = MathF.Tau * pitch * t;
            into[from + i] += envelope * (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase));
        }
    }
}
