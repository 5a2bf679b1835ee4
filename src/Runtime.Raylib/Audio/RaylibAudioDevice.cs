using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Plays what the runtime's audio sources say is playing, mixed by an <see cref="AudioMixer"/> into one raylib stream.</summary>
/// <remarks>
/// raylib pulls sound from its own thread through a callback; the mixer answers it. Without a sound device (a
/// server, a container) raylib reports it is not ready: one warning goes to the log and every call does
/// nothing, so the game goes on silently with the same playback positions.
/// </remarks>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The output rate of the mix, in sample frames per second.</summary>
    public const int SampleRate = 44100;

    // raylib's callback carries no user pointer: one device is live at a time.
    private static AudioMixer? s_mixer;

    private readonly AudioMixer _mixer = new(SampleRate);
    private AudioStream _stream;
    private bool _disposed;

    private readonly Log _log;

    private RaylibAudioDevice(bool ready, Log log)
    {
        IsReady = ready;
        _log = log;
    }

    /// <summary>Whether a sound device is playing; false when sound is off for lack of one.</summary>
    public bool IsReady { get; }

    /// <summary>The mix the device plays.</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>Opens the machine's sound device, or a silent stand-in (after one warning) when there is none.</summary>
    public static unsafe RaylibAudioDevice Open(Log log)
    {
        bool ready = false;
        if (MightHaveSound())
        {
            // raylib says plenty when there is no device; one line of our own is enough.
            SetTraceLogLevel(TraceLogLevel.None);
            InitAudioDevice();
            ready = IsAudioDeviceReady();
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready)
        {
            log.Warning("No sound device could be opened; the game goes on without sound.");
            return new RaylibAudioDevice(false, log);
        }
        var device = new RaylibAudioDevice(true, log);
        SetAudioStreamBufferSizeDefault(1024);
        device._stream = LoadAudioStream(SampleRate, 16, 2);
        s_mixer = device._mixer;
        SetAudioStreamCallback(device._stream, &Fill);
        PlayAudioStream(device._stream);
        return device;
    }

    /// <summary>False only when a Linux machine plainly has no sound: no sound card and no sound server.</summary>
    /// <remarks>Asking the sound libraries anyway works too, but they print a screenful of errors on the way.</remarks>
    private static bool MightHaveSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        bool noCards = !Directory.Exists("/proc/asound") || (File.Exists("/proc/asound/cards") && File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal));
        if (!noCards) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    /// <inheritdoc/>
    public void Started(AudioSource source)
    {
        if (!IsReady || source.Clip is null || source.Handle < 0) return;
        _mixer.Start(source.Handle, source.Clip, source.Time, source.Volume, source.Pitch, source.Loop, source.Mute);
    }

    /// <inheritdoc/>
    public void Stopped(AudioSource source)
    {
        if (!IsReady || source.Handle < 0) return;
        _mixer.Stop(source.Handle);
    }

    /// <inheritdoc/>
    public void Update(IReadOnlyList<AudioSource> playing)
    {
        if (!IsReady) return;
        for (int i = 0; i < playing.Count; i++)
        {
            var s = playing[i];
            _mixer.Set(s.Handle, s.Volume, s.Pitch, s.Loop, s.Mute);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames * 2);
        var mixer = s_mixer;
        if (mixer is null) output.Clear();
        else mixer.Mix(output);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsReady)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            s_mixer = null;
            _log.Info($"Sound closed after mixing {(double)_mixer.MixedFrames / SampleRate:F1} s of audio.");
        }
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }
}
