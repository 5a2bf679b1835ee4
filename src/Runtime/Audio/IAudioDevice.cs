namespace BoxedBuilds.Runtime;

/// <summary>What a window backend implements to make the runtime's audio sources heard.</summary>
/// <remarks>
/// The runtime decides what plays; a device only mixes it. All calls come from the <see cref="AudioSystem"/>
/// on the main thread, at the end of the frame's late step (plus <see cref="Stopped"/> when a playing source
/// is torn down). <see cref="AudioSource.Handle"/> is a small number, unique among live sources and reused
/// only after <see cref="Stopped"/>, so a device can keep its voices in an array indexed by it.
/// A device never jumps between levels: stops, starts part-way into a clip, mute and volume changes go through a
/// <see cref="GainRamp"/>, so none of them clicks.
/// </remarks>
public interface IAudioDevice
{
    /// <summary>Begin (or begin again) the voice of <paramref name="source"/> at <see cref="AudioSource.Time"/> of its clip.</summary>
    /// <remarks>Sent after <see cref="AudioSource.Play"/>, after a seek, and for every playing source when the device is installed.</remarks>
    void Started(AudioSource source);

    /// <summary>Fade out the voice of <paramref name="source"/>: stopped, ended, switched off, destroyed, or the device replaced.</summary>
    void Stopped(AudioSource source);

    /// <summary>Once per frame: every playing source, in a stable order, to read volume, pitch, mute, loop and position from.</summary>
    /// <remarks>The list is reused from frame to frame; index it (no <c>foreach</c>) and keep no reference to it.</remarks>
    void Update(IReadOnlyList<AudioSource> playing);
}
