namespace BoxedBuilds.Runtime;

/// <summary>Runs the playback positions of the scene's audio sources in real time and tells the sound device what plays.</summary>
/// <remarks>
/// Late in the frame, after the game has had its say: sources started this frame are announced to the device
/// with their position still at 0; the others move on by the real frame time times their pitch, and those
/// that reached the end of a clip that does not loop stop. Then the device gets the list of playing sources.
/// </remarks>
public sealed class AudioSystem : SceneSystem
{
    private readonly List<AudioSource?> _sources = new();
    private readonly List<AudioSource> _playing = new();
    private readonly Stack<int> _freeHandles = new();
    private int _nextHandle;
    private bool _hasGaps;
    private IAudioDevice _device = NullAudioDevice.Instance;

    public override FramePhase Phase => FramePhase.Late;

    /// <summary>Where sound goes; <see cref="NullAudioDevice.Instance"/> until a backend installs its own.</summary>
    /// <remarks>Replacing it stops every voice on the old device and starts the playing sources on the new one where they are.</remarks>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            var old = _device;
            _device = value;
            for (int i = 0; i < _sources.Count; i++)
            {
                var s = _sources[i];
                if (s is null) continue;
                if (s.DeviceVoice) Notify(old, s, started: false);
                s.DeviceVoice = false;
                if (s.IsPlaying) s.StartPending = true;
            }
        }
    }

    /// <summary>Sources playing after the last step, in creation order.</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    public override void Step()
    {
        double dt = Scene.Time.UnscaledDeltaTime;
        var device = _device;
        _playing.Clear();
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s is null) continue;
            s.Advance(dt);
            if (s.IsPlaying && s.StartPending)
            {
                s.StartPending = false;
                s.DeviceVoice = true;
                Notify(device, s, started: true);
            }
            else if (!s.IsPlaying && s.DeviceVoice)
            {
                s.DeviceVoice = false;
                Notify(device, s, started: false);
            }
            if (s.IsPlaying) _playing.Add(s);
        }
        try { device.Update(_playing); }
        catch (Exception e) { Scene.Log.Exception(e, $"{device.GetType().Name}.Update"); }

        if (_hasGaps)
        {
            _sources.RemoveAll(static s => s is null);
            _hasGaps = false;
        }
    }

    internal void Register(AudioSource source)
    {
        source.Handle = _freeHandles.Count > 0 ? _freeHandles.Pop() : _nextHandle++;
        _sources.Add(source);
    }

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is not AudioSource source || source.Handle < 0) return;
        int i = _sources.IndexOf(source);
        if (i < 0) return;
        source.Stop();
        if (source.DeviceVoice)
        {
            source.DeviceVoice = false;
            Notify(_device, source, started: false);
        }
        _sources[i] = null;
        _hasGaps = true;
        _freeHandles.Push(source.Handle);
        source.Handle = -1;
    }

    // A failing backend must not stop the runtime's own bookkeeping.
    private void Notify(IAudioDevice device, AudioSource source, bool started)
    {
        try
        {
            if (started) device.Started(source);
            else device.Stopped(source);
        }
        catch (Exception e) { Scene.Log.Exception(e, $"{device.GetType().Name}.{(started ? "Started" : "Stopped")} for '{source.SceneObject.Name}'"); }
    }
}
