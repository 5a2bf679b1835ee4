using System.Diagnostics;

namespace BoxedBuilds.App.Tests;

/// <summary>A private software sound server (PulseAudio) with one null sink, whose monitor can be recorded.</summary>
/// <remarks>
/// Private so that nothing else on the machine plays into the recording and nothing of the machine's own sound
/// set-up is needed or touched: its socket, configuration and runtime files live in a fresh temporary folder.
/// Without the server programs the sound test is skipped, saying what to install, unless CI is set (as the window tests without Xvfb).
/// </remarks>
public sealed class PulseAudioServer : IDisposable
{
    public const string SinkName = "boxed_builds_test";
    public const int SampleRate = 44100;

    private readonly Process _server;
    private readonly string _folder;

    private PulseAudioServer(Process server, string folder)
    {
        _server = server;
        _folder = folder;
        Address = $"unix:{Path.Combine(folder, "native")}";
    }

    /// <summary>The value of PULSE_SERVER that reaches this server.</summary>
    public string Address { get; }

    /// <summary>The environment a client of this server runs with.</summary>
    public IReadOnlyDictionary<string, string?> ClientEnvironment => new Dictionary<string, string?>
    {
        ["PULSE_SERVER"] = Address,
        ["PULSE_SINK"] = SinkName,
    };

    public static PulseAudioServer Start()
    {
        var pulseaudio = Require("pulseaudio");
        Require("parec");
        var folder = AppProcess.TempFolder("pulse");
        var start = new ProcessStartInfo(pulseaudio)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr",
            $"--load=module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(folder, "native")}",
            $"--load=module-null-sink sink_name={SinkName} rate={SampleRate} format=s16le channels=2",
        }) start.ArgumentList.Add(a);
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = folder;
        start.Environment.Remove("PULSE_SERVER");
        var server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start.");
        var log = new System.Text.StringBuilder();
        server.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        server.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var result = new PulseAudioServer(server, folder);
        var socket = Path.Combine(folder, "native");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(20))
            {
                result.Dispose();
                lock (log) throw new InvalidOperationException($"pulseaudio did not open its socket within 20 s:\n{log}");
            }
            Thread.Sleep(50);
        }
        return result;
    }

    /// <summary>Starts recording the null sink's monitor into <paramref name="path"/> as raw 16-bit stereo.</summary>
    public Recorder Record(string path)
    {
        var start = new ProcessStartInfo(Require("parec"))
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-s", Address, "-d", $"{SinkName}.monitor", "--format=s16le", $"--rate={SampleRate}", "--channels=2", "--latency-msec=10", "--raw", path })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("parec did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // The recorder is connected once its file starts to grow (the monitor sends silence from the first moment).
        var waited = Stopwatch.StartNew();
        while (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            if (process.HasExited || waited.Elapsed > TimeSpan.FromSeconds(20))
                throw new InvalidOperationException($"parec did not start recording within 20 s (exit {(process.HasExited ? process.ExitCode : -1)}).");
            Thread.Sleep(20);
        }
        return new Recorder(process);
    }

    /// <summary>A running recording; disposing ends it after the sound sent so far has arrived.</summary>
    public sealed class Recorder(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
            {
                // Let the last buffers through, then ask it to finish (an interrupt, so it writes what it holds).
                Thread.Sleep(400);
                using var interrupt = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                interrupt?.WaitForExit(5000);
                if (!process.WaitForExit(5000)) process.Kill();
            }
            process.Dispose();
        }
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static string Require(string program) =>
        WindowTestEnvironment.FindOnPath(program) ?? throw new InvalidOperationException(
            $"The sound test needs a software sound server, and {program} is not installed. " +
            "Install PulseAudio and its tools (Debian/Ubuntu: apt-get install pulseaudio pulseaudio-utils).");
}
