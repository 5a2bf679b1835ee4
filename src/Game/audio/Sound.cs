using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>One sound of the catalogue, as configured in the scene, and the audio source made for it.</summary>
/// <remarks>Nothing is set by the constructor: an unconfigured sound has no name, no clip, volume 0, pitch 0 and no loop.</remarks>
[Serializable]
public class Sound
{
    /// <summary>The name callers ask for; compared exactly, case-sensitive.</summary>
    public string? name;

    /// <summary>The sample data; a sound without one plays nothing.</summary>
    public AudioClip? clip;

    /// <summary>Volume given to the source at creation, configured within 0..1.</summary>
    public float volume;

    /// <summary>Pitch given to the source at creation, configured within 0.1..3.</summary>
    public float pitch;

    /// <summary>Loop flag given to the source at creation.</summary>
    public bool loop;

    /// <summary>The audio source made for this sound by <see cref="SoundManager.AddAudioSourceForEachSound"/>; never configured.</summary>
    public AudioSource? source;
}
