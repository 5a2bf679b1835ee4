namespace BoxedBuilds.Runtime;

/// <summary>Plays one <see cref="AudioClip"/> at a volume and pitch, once or in a loop.</summary>
/// <remarks>
/// The playback position is kept here, in the runtime, and advanced by the <see cref="AudioSystem"/> in real
/// time (the unscaled frame time) times <see cref="Pitch"/>, from the frame after <see cref="Play"/>. So
/// <see cref="IsPlaying"/> means the same with or without a sound device and while the game is paused by a
/// time scale of 0: a source that does not loop stops when its clip ends, a looping one wraps around, and a
/// muted one goes on playing silently. Switching the source or its object off stops it.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    [Stored] private AudioClip? _clip;
    [Stored] private float _volume = 1f;
    [Stored] private float _pitch = 1f;
    [Stored] private bool _loop;
    [Stored] private bool _mute;

    private bool _playing;
    private double _time;
    private bool _warnedInactive;
    private AudioSystem? _system;

    /// <summary>The sound played. Setting another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Loudness from 0 (silent) to 1 (the clip as recorded).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
                throw new ArgumentOutOfRangeException(nameof(value), $"{this}: volume {value} must lie in 0..1.");
            _volume = value;
        }
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast; 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), $"{this}: pitch {value} must be a finite number, 0 or more.");
            _pitch = value;
        }
    }

    /// <summary>Whether the clip starts over when it ends; read at the moment it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source without stopping it: its position runs on.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or the source is stopped.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playback position in seconds of the clip; 0 when not playing. Setting it while playing seeks.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"{this}: time {value} is not finite.");
            if (!_playing) return;
            _time = Math.Clamp(value, 0f, _clip!.Length);
            StartPending = true;
        }
    }

    /// <summary>A small number unique among the scene's live sources, for the device's own bookkeeping; -1 before creation.</summary>
    public int Handle { get; internal set; } = -1;

    /// <summary>The device still has to hear that this source (re)started.</summary>
    internal bool StartPending { get; set; }

    /// <summary>The device was told this source plays and not yet told it stopped.</summary>
    internal bool DeviceVoice { get; set; }

    /// <summary>Started this frame: its position starts running next frame.</summary>
    internal bool JustStarted { get; set; }

    /// <summary>Starts the clip from its beginning, also when it is already playing.</summary>
    /// <remarks>Without a clip nothing plays. A source that is switched off cannot play: that is logged once.</remarks>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive) Scene.Log.Warning($"Audio source on '{SceneObject.Name}' is switched off or destroyed; Play of '{_clip.Name}' ignored.");
            _warnedInactive = true;
            return;
        }
        _playing = true;
        _time = 0.0;
        StartPending = true;
        JustStarted = true;
    }

    /// <summary>Stops playback and rewinds to the start.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0.0;
        StartPending = false;
        JustStarted = false;
    }

    /// <summary>Moves the position on by <paramref name="realSeconds"/> times the pitch; ends or wraps at the clip's end.</summary>
    internal void Advance(double realSeconds)
    {
        if (!_playing) return;
        if (JustStarted)
        {
            JustStarted = false;
            return;
        }
        double length = _clip!.Length;
        _time += realSeconds * _pitch;
        if (_time < length) return;
        if (_loop && length > 0.0) _time %= length;
        else Stop();
    }

    protected internal override void OnCreate()
    {
        _system = Scene.GetSystem<AudioSystem>();
        _system.Register(this);
    }

    protected internal override void OnDisable() => Stop();
}
