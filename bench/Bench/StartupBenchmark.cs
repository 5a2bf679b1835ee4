using System.Diagnostics;

namespace BoxedBuilds.Bench;

/// <summary>Start-up of the real app as a process: time to the first frame and to the shelf taking a tap.</summary>
/// <remarks>
/// Runs the built app (src/App's Release output, through its own launcher) with the built-in player and
/// <c>--until approach:1</c>, and stamps each log line as it arrives on standard error. In a window the first frame
/// is the time the "First frame shown" line gives (from the process's start: the frame is shown before the log is set
/// up); headless, the arrival of "Phase shelf (1)", logged in the first frame. "Phase approach (1)" is logged when the player's first tap on the shelf was taken, which it tries
/// every frame, so that is when the shelf became interactive. Headless frames run faster than real time, so its
/// second figure counts the intro's game time compressed; the window run is real time. The window run needs a
/// display (run the benchmark under <c>xvfb-run -a</c>); without one it is left out, saying so. <c>--app GAME</c>
/// measures another build of the game, an unpacked package say.
/// </remarks>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 5;

    private static readonly System.Text.RegularExpressions.Regex s_firstFrame = new(@"First frame shown, (\d+) ms after the process started");

    public string Name => "startup";
    public string Description => $"the real app as a process, {Runs} runs headless and {Runs} in a window: to the first frame, to the shelf taking a tap, to exit";

    public void Run(BenchmarkOptions options)
    {
        var app = options.App ?? FindApp();
        Console.WriteLine($"app: {app}");
        Measure(app, headless: true);
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("window: left out, DISPLAY is not set (run under xvfb-run -a)");
        else
            Measure(app, headless: false);
    }

    private static void Measure(string app, bool headless)
    {
        var first = new List<double>();
        var interactive = new List<double>();
        var exit = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("boxed-builds-startup-").FullName;
            var start = new ProcessStartInfo(app)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            if (headless) start.ArgumentList.Add("--headless");
            foreach (var a in new[] { "--autoplay", "--until", "approach:1", "--seed", "1", "--data-dir", data }) start.ArgumentList.Add(a);
            double tFirst = double.NaN, tInteractive = double.NaN;
            var wall = Stopwatch.StartNew();
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{app} did not start.");
            process.StandardInput.Close();
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                double now = wall.Elapsed.TotalMilliseconds;
                if (headless && e.Data.Contains("Phase shelf (1).", StringComparison.Ordinal) && double.IsNaN(tFirst)) tFirst = now;
                // The window's first frame is shown before the log exists; the line, written later, says when.
                if (!headless && s_firstFrame.Match(e.Data) is { Success: true } m && double.IsNaN(tFirst))
                    tFirst = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                if (e.Data.Contains("Phase approach (1).", StringComparison.Ordinal) && double.IsNaN(tInteractive)) tInteractive = now;
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{app} did not finish within 120 s.");
            }
            process.WaitForExit();
            double tExit = wall.Elapsed.TotalMilliseconds;
            if (process.ExitCode != 0) throw new InvalidOperationException($"{app} exited with {process.ExitCode}.");
            first.Add(tFirst);
            interactive.Add(tInteractive);
            exit.Add(tExit);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        string mode = headless ? "headless" : "window";
        Console.WriteLine($"{mode}: first frame median {Median(first):F0} ms (min {first.Min():F0}, max {first.Max():F0}); " +
            $"shelf interactive median {Median(interactive):F0} ms (min {interactive.Min():F0}, max {interactive.Max():F0}); " +
            $"process exit median {Median(exit):F0} ms; {Runs} runs");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static string FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "BoxedBuilds.sln"))) continue;
            var app = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "boxed-builds");
            if (!File.Exists(app)) throw new FileNotFoundException($"The app is not built: {app} is missing (dotnet build BoxedBuilds.sln -c Release).");
            return app;
        }
        throw new DirectoryNotFoundException($"No BoxedBuilds.sln above {AppContext.BaseDirectory}.");
    }
}
