using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Plays what the runtime's audio sources say is playing, mixed by an <see cref="AudioMixer"/> into one raylib stream.</summary>
/// <remarks>
/// raylib pulls sound from its own thread through a callback; the mixer answers it without locks. Whether there is
/// a sound device is the sound library's answer: without one (a server, a container) one warning goes to the log
/// and every call does nothing, so the game goes on silently with the same playback positions.
/// A machine whose every core is busy may leave the sound thread waiting for its turn for tens of milliseconds,
/// and a buffer shorter than that runs dry (a crackle). So the sound thread asks to be scheduled ahead of
/// ordinary work, and the buffer is <see cref="RealTimeLatencyMs"/> long where that is granted, as for the sound
/// server itself, and <see cref="OrdinaryLatencyMs"/> where it is not; a sound starts that much after its cause.
/// Closing fades the mix out and lets the buffer play out first, so the game never ends on a click.
/// </remarks>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The output rate of the mix, in sample frames per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>The sound server's buffer when the sound thread may run at real-time priority (unless the player set one, PULSE_LATENCY_MSEC).</summary>
    public const int RealTimeLatencyMs = 50;

    /// <summary>The sound server's buffer when the sound thread has only an ordinary share of the machine.</summary>
    public const int OrdinaryLatencyMs = 100;

    private const string LatencyVariable = "PULSE_LATENCY_MSEC";

    // raylib's callback carries no user pointer: one device is live at a time.
    private static AudioMixer? s_mixer;

    // Asked once, from the sound thread itself, at its first turn; read by the game's thread at the end.
    private static int s_priority = -1;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly Log _log;
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(bool ready, Log log, int latencyMs)
    {
        IsReady = ready;
        _log = log;
        LatencyMs = latencyMs;
    }

    /// <summary>The output buffer asked of the sound server, in milliseconds: ours, or the player's own PULSE_LATENCY_MSEC.</summary>
    public int LatencyMs { get; }

    /// <summary>Whether a sound device is playing; false when sound is off for lack of one.</summary>
    public bool IsReady { get; }

    /// <summary>The mix the device plays.</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>Opens the machine's sound device, or a silent stand-in (after one warning) when there is none.</summary>
    public static unsafe RaylibAudioDevice Open(Log log)
    {
        int latency = PosixAudioStartup.ProbeRaise() == ThreadPriorityOutcome.RealTime ? RealTimeLatencyMs : OrdinaryLatencyMs;
        PosixAudioStartup.SetDefaultEnvironment(LatencyVariable, latency.ToString(CultureInfo.InvariantCulture));
        if (int.TryParse(Environment.GetEnvironmentVariable(LatencyVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int own) && own is > 0 and <= 1000)
            latency = own;
        // The sound libraries say plenty when there is no device, raylib's log and native stderr alike; one line of our own is enough.
        SetTraceLogLevel(TraceLogLevel.None);
        using (PosixAudioStartup.QuietStderr()) InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            log.Warning("No sound device could be opened; the game goes on without sound.");
            return new RaylibAudioDevice(false, log, latency);
        }
        var device = new RaylibAudioDevice(true, log, latency);
        s_priority = -1;
        device._stream = LoadAudioStream(SampleRate, 16, 2);
        s_mixer = device._mixer;
        SetAudioStreamCallback(device._stream, &Fill);
        PlayAudioStream(device._stream);
        return device;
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
        try
        {
            if (s_priority < 0) s_priority = (int)PosixAudioStartup.RaiseCurrentThread();
            if (mixer is null) output.Clear();
            else mixer.Mix(output);
        }
        catch
        {
            // Nothing may leave a native callback; a silent buffer is the safe answer.
            output.Clear();
        }
    }

    /// <summary>Fades the mix out, waits for what is buffered to play, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsReady)
        {
            _mixer.FadeOut();
            var waited = Stopwatch.StartNew();
            // The fade is mixed at the sound thread's next turn, then heard one buffer later.
            while (!_mixer.FadedOut && waited.ElapsedMilliseconds < 4 * LatencyMs) Thread.Sleep(1);
            Thread.Sleep(LatencyMs + 10);
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            s_mixer = null;
            var priority = s_priority < 0 ? ThreadPriorityOutcome.Normal : (ThreadPriorityOutcome)s_priority;
            _log.Info($"Sound closed after mixing {(double)_mixer.MixedFrames / SampleRate:F1} s of audio in blocks of up to {_mixer.LargestBlock * 1000.0 / SampleRate:F1} ms; {LatencyMs} ms buffer, sound thread at {priority switch
            {
                ThreadPriorityOutcome.RealTime => "real-time priority",
                ThreadPriorityOutcome.Nice => "raised priority",
                _ => "normal priority",
            }}.");
        }
        CloseDevice();
    }

    // The sound library's close waits for its sound thread, and that thread can stay asleep in the sound server's poll
    // when the server has gone quiet (seen on a heavily loaded machine): the game must end all the same.
    private void CloseDevice()
    {
        if (!IsAudioDeviceReady()) return;
        var closing = new Thread(static () => CloseAudioDevice()) { IsBackground = true, Name = "sound close" };
        closing.Start();
        if (!closing.Join(TimeSpan.FromSeconds(CloseTimeoutSeconds)))
            _log.Warning($"The sound device did not close within {CloseTimeoutSeconds} s; the system closes it as the game ends.");
    }

    private const int CloseTimeoutSeconds = 2;
}
