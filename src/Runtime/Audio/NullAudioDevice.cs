namespace BoxedBuilds.Runtime;

/// <summary>The device of headless runs: hears nothing. Playback positions still run, in the runtime.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>The one instance; it has no state.</summary>
    public static readonly NullAudioDevice Instance = new();

    private NullAudioDevice() { }

    public void Started(AudioSource source) { }
    public void Stopped(AudioSource source) { }
    public void Update(IReadOnlyList<AudioSource> playing) { }
}
