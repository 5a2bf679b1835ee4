using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The sound manager's catalogue: a <c>BGM</c> group with the looping music, an <c>SFX</c> group with the eight effects.</summary>
internal static class SoundCatalogue
{
    /// <summary>The music sits under the effects.</summary>
    public const float MusicVolume = 0.55f;
    public const float EffectVolume = 0.9f;

    public static List<ObjectSound> Build()
    {
        var effects = new List<Sound>();
        foreach (var clip in SoundLibrary.Effects)
            effects.Add(new Sound { name = clip.Name, clip = clip, volume = EffectVolume, pitch = 1f, loop = false });
        return
        [
            new ObjectSound(TypeSFX.BGM)
            {
                track = [new Sound { name = SoundNames.Music, clip = SoundLibrary.MusicClip, volume = MusicVolume, pitch = 1f, loop = true }],
            },
            new ObjectSound(TypeSFX.SFX) { track = effects },
        ];
    }
}
