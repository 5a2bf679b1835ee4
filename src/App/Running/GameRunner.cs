using System.Diagnostics;
using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>Runs a built scene to the end, in a window or headless, and sums the run up.</summary>
/// <remarks>
/// A run ends when the window is closed, when <c>--seconds</c> have passed on the game's clock, or on Ctrl+C or
/// SIGTERM; each ends cleanly (exit screenshot, report). The script, if any, is played before each frame's step.
/// </remarks>
public sealed class GameRunner
{
    private readonly Scene _scene;
    private readonly AppOptions _options;
    private readonly ScriptPlayer? _script;
    private readonly string _dataDir;
    private readonly FrameTimeStats _frameTimes = new();
    private volatile bool _stopRequested;
    private bool _warnedNoScreenshots;

    public GameRunner(Scene scene, AppOptions options, InputScript? script, string dataDir)
    {
        _scene = scene;
        _options = options;
        _script = script is null ? null : new ScriptPlayer(script);
        _dataDir = dataDir;
    }

    /// <summary>Runs before every frame's step (the probe, the built-in player); may ask the run to end by returning true.</summary>
    public Func<bool>? EachFrame { get; set; }

    /// <summary>Called once the window is open and the scene built, before the scene's first frame.</summary>
    public Action<GameWindow>? WindowOpened { get; set; }

    /// <summary>The game's settings panel, whose shadows and fullscreen the window follows; null for the showcase.</summary>
    public SettingsPanel? Settings { get; set; }

    /// <summary>Services the run's scene uses that are closed when the app ends (the analytics file).</summary>
    public List<IDisposable> Disposables { get; } = new();

    /// <summary>Asks the run to end after the current frame.</summary>
    public void Stop() => _stopRequested = true;

    /// <summary>Builds the scene with <paramref name="build"/> and runs it without a window: fixed frames, as fast as the machine allows.</summary>
    public RunReport RunHeadless(Action build)
    {
        build();
        var driver = new HeadlessDriver(_scene);
        var wall = Stopwatch.StartNew();
        Action<string> screenshot = SkipScreenshot;
        while (!_stopRequested && !TimeIsUp())
        {
            if (EachFrame?.Invoke() == true) break;
            _script?.Advance(_scene, screenshot);
            long start = Stopwatch.GetTimestamp();
            driver.Frame();
            _frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            while (_scene.Moments.TryTake(out _)) { }
        }
        return Report("headless", wall.Elapsed.TotalSeconds, 0);
    }

    /// <summary>Opens the window, builds the scene with <paramref name="build"/> and runs it until the window is closed or time is up.</summary>
    /// <remarks>The window opens first, showing the black the game fades in from, so the player sees it at once.</remarks>
    /// <exception cref="DisplayUnavailableException">No window could be opened.</exception>
    public RunReport RunWindow(Action build)
    {
        using var window = GameWindow.Open(_scene, WindowSettingsFor(_options));
        window.Screenshots = new ScreenshotWriter(_options.ScreenshotDir ?? Path.Combine(_dataDir, "screenshots"), _scene.Log);
        window.SaveMoments = _options.ScreenshotDir is not null;
        build();
        WindowOpened?.Invoke(window);
        var display = Settings is null ? null : new DisplaySettingsLink(Settings, window, _options.Shadows);
        var wall = Stopwatch.StartNew();
        Action<string> screenshot = window.RequestScreenshot;
        Action beforeStep = () =>
        {
            display?.Sync();
            if (EachFrame?.Invoke() == true) _stopRequested = true;
            _script?.Advance(_scene, screenshot);
        };
        long last = Stopwatch.GetTimestamp();
        bool shown = false;
        while (!_stopRequested && !window.CloseRequested && !TimeIsUp())
        {
            window.Frame(beforeStep);
            if (!shown)
            {
                shown = true;
                _scene.Log.Info($"First scene frame shown, {StartupMs():F0} ms after the process started.");
            }
            long now = Stopwatch.GetTimestamp();
            _frameTimes.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        if (_options.ScreenshotDir is not null) window.CaptureNow("exit");
        _scene.Log.Info($"Window closed after {_scene.Time.FrameCount} frames ({window.FramesDrawn} drawn, the rest unchanged); shadows were {window.Renderer.ShadowForm.ToString().ToLowerInvariant()} at the end, {window.Renderer.MeshUploads} meshes uploaded.");
        return Report("window", wall.Elapsed.TotalSeconds, 0);
    }

    private static readonly Lazy<Texture> s_windowIcon = new(() => GameIcon.Render(64));

    /// <summary>How the game's window opens for <paramref name="options"/>.</summary>
    public static WindowSettings WindowSettingsFor(AppOptions options) =>
        new() { Renderer = new RendererSettings { Shadows = options.Shadows ?? ShadowQuality.Auto }, Icon = s_windowIcon.Value };

    /// <summary>The report of a run that ended in a failure.</summary>
    public RunReport FailedReport(string mode, double wallSeconds) => Report(mode, wallSeconds, 1);

    private static double StartupMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Game seconds that do not count towards <c>--seconds</c>: the road skipped on the way to a <c>--level</c>.</summary>
    public double SkippedSeconds { get; set; }

    private bool TimeIsUp() => _options.Seconds is { } s && _scene.Time.UnscaledElapsed - SkippedSeconds >= s - 1e-9;

    private void SkipScreenshot(string name)
    {
        if (_warnedNoScreenshots) return;
        _warnedNoScreenshots = true;
        _scene.Log.Info($"Screenshot '{name}' skipped: headless runs have no picture (and so do the later ones).");
    }

    private RunReport Report(string mode, double wallSeconds, int exitCode) => new(
        mode,
        _scene.Time.FrameCount,
        _scene.Time.UnscaledElapsed,
        wallSeconds,
        _frameTimes.MedianMs,
        _frameTimes.P99Ms,
        _frameTimes.MaxMs,
        _scene.Log.ErrorCount,
        _scene.Log.WarningCount,
        exitCode,
        _scene.Counters.Snapshot());
}
