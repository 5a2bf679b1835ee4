using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The game's window: runs one scene frame by frame, draws it, feeds it input and paces the frames.</summary>
/// <remarks>
/// One <see cref="Frame"/>: window input is queued into the scene (mapped into the letterboxed viewport), the
/// caller's own input (a script) is queued, the scene steps by the real time since the last frame, the window's
/// shortcut keys among the frame's keys are handled, the frame is
/// drawn, screenshots asked for during it are saved, the frame is presented, and the rest of the frame budget of
/// <see cref="Time.TargetFrameRate"/> is waited out (vsync is off while a rate is set, on otherwise). A frame that
/// would look exactly like the picture on screen is not drawn again (unless <see cref="WindowSettings.RedrawUnchanged"/>):
/// the window only takes its input, so a game standing still costs next to nothing; it still redraws every
/// <see cref="UnchangedRedrawSeconds"/> in case the window system lost the picture.
/// The scene's audio sources play through <see cref="Audio"/> while the window is open. F11 toggles fullscreen;
/// F12 saves a screenshot when a screenshot folder is set.
/// </remarks>
public sealed class GameWindow : IDisposable
{
    // A window made hidden by Prepare and not yet opened; raylib has one window.
    private static bool s_prepared;
    private static bool s_shown;
    private static double s_firstFrameMs;

    private readonly Scene _scene;
    private readonly WindowInput _input;
    private readonly Queue<string> _screenshotRequests = new();
    /// <summary>Longest real time a picture that has not changed stays up without being drawn again.</summary>
    public const double UnchangedRedrawSeconds = 1.0;

    private long _lastFrameStart;
    private long _frameDeadline;
    private long _lastDrawnAt;
    private int _momentsTaken;
    private bool _vsync;
    private bool _disposed;

    private GameWindow(Scene scene, WindowSettings settings)
    {
        _scene = scene;
        Settings = settings;
        Renderer = new SceneRenderer(scene.Log, settings.Renderer);
        _input = new WindowInput(scene.Log);
        Audio = RaylibAudioDevice.Open(scene.Log);
        scene.GetSystem<AudioSystem>().Device = Audio;
    }

    /// <summary>Opens the window for <paramref name="scene"/>.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open it on.</exception>
    public static GameWindow Open(Scene scene, WindowSettings settings)
    {
        if (!s_prepared) Prepare(settings);
        ShowPrepared(settings);
        s_prepared = false;
        s_shown = false;
        scene.Log.Info($"First frame shown, {s_firstFrameMs:F0} ms after the process started.");
        try
        {
            var window = new GameWindow(scene, settings);
            scene.Log.Info($"Window {settings.Width}x{settings.Height} open; shadows {settings.Renderer.Shadows}.");
            return window;
        }
        catch
        {
            CloseWindow();
            throw;
        }
    }

    /// <summary>Makes the window, hidden, with its GL context: the slow part of opening it, which the caller may
    /// overlap with its own loading before <see cref="Open"/> shows it (or <see cref="AbandonPrepared"/> drops it).</summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open it on.</exception>
    public static void Prepare(WindowSettings settings)
    {
        if (s_prepared) return;
        var why = DisplayProbe.WhyNoDisplay(out var held);
        if (why is not null) throw new DisplayUnavailableException(why);
        // The probe's connection stays open until the window library has its own, so the server cannot reset between them.
        using (held)
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!IsWindowReady()) throw new DisplayUnavailableException("the window system refused to open a window");
        s_prepared = true;
    }

    /// <summary>Shows the window made by <see cref="Prepare"/> with the picture the game opens on, black (it fades in
    /// from black), before anything slow is loaded, so the player sees a frame of the game at once and never whatever
    /// the screen held. <see cref="Open"/> does it too, if the caller did not.</summary>
    public static void ShowPrepared(WindowSettings settings)
    {
        if (!s_prepared || s_shown) return;
        s_shown = true;
        ClearWindowState(ConfigFlags.HiddenWindow);
        SetWindowMinSize(Math.Max(settings.Width / 4, 90), Math.Max(settings.Height / 4, 160));
        if (settings.Icon is { } icon) SetIcon(icon);
        // Escape belongs to the game; the window closes from its close button.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
        using var self = Process.GetCurrentProcess();
        s_firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Closes a window made by <see cref="Prepare"/> that will not be opened after all.</summary>
    public static void AbandonPrepared()
    {
        if (!s_prepared) return;
        s_prepared = false;
        s_shown = false;
        CloseWindow();
    }

    private static unsafe void SetIcon(Texture icon)
    {
        // The window system copies the pixels before this returns.
        fixed (byte* pixels = icon.Pixels)
            SetWindowIcon(new Raylib_cs.Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>How the window was opened.</summary>
    public WindowSettings Settings { get; }

    /// <summary>What draws the scene into the window.</summary>
    public SceneRenderer Renderer { get; }

    /// <summary>The sound device the scene's audio sources play through (silent when the machine has none).</summary>
    public RaylibAudioDevice Audio { get; }

    /// <summary>Where screenshots go; null saves none.</summary>
    public ScreenshotWriter? Screenshots { get; set; }

    /// <summary>Whether a screenshot is saved at every moment the game marks (<see cref="Scene.Moments"/>).</summary>
    public bool SaveMoments { get; set; }

    /// <summary>Whether the window fills the screen (borderless, as F11 makes it).</summary>
    public bool Fullscreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) ToggleBorderlessWindowed();
        }
    }

    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Where the window's drawing area stands on the screen, in screen pixels.</summary>
    public System.Numerics.Vector2 ScreenPosition => GetWindowPosition();

    /// <summary>The viewport the last frame was drawn into.</summary>
    public Letterbox Viewport { get; private set; }

    /// <summary>Real seconds the last frame stepped the scene by.</summary>
    public float LastDeltaSeconds { get; private set; }

    /// <summary>Whether the last frame was drawn (false: the picture before it still stood).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Frames drawn so far; the others left the picture before them up.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Milliseconds the last frame took before waiting for the next one.</summary>
    public double LastWorkMs { get; private set; }

    /// <summary>Saves a screenshot called <paramref name="name"/> after the next frame is drawn.</summary>
    public void RequestScreenshot(string name) => _screenshotRequests.Enqueue(name);

    /// <summary>Runs one frame; <paramref name="beforeStep"/> may queue more input just before the scene steps.</summary>
    public void Frame(Action? beforeStep = null)
    {
        long start = Stopwatch.GetTimestamp();
        int target = _scene.Time.TargetFrameRate;
        float delta = _lastFrameStart == 0
            ? 1f / (target > 0 ? target : 60)
            : (float)Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalSeconds;
        _lastFrameStart = start;
        LastDeltaSeconds = Math.Min(delta, Settings.MaxFrameSeconds);

        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), Settings.Aspect);
        int shortClicks = _input.ShortClicks;
        _input.Feed(_scene.Input, Viewport);
        // Counted for the run's report: clicks that only the X server's own account of the button showed.
        if (_input.ShortClicks > shortClicks) _scene.Counters.Increment("window.short-clicks", _input.ShortClicks - shortClicks);
        beforeStep?.Invoke();
        _scene.Step(LastDeltaSeconds);
        HandleShortcuts();

        LastFrameDrawn = MustDraw(start);
        if (LastFrameDrawn)
        {
            BeginDrawing();
            Draw();
            SaveScreenshots();
            EndDrawing();
            _lastDrawnAt = start;
            FramesDrawn++;
        }
        else PollInputEvents();

        var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastWorkMs = work;
        if (LastFrameDrawn) Renderer.ReportFrameWork(work, 1000.0 / (target > 0 ? target : 60));
        Pace(target, start);
    }

    /// <summary>Draws the scene as it is, without stepping it, and saves the picture as <paramref name="name"/>.</summary>
    public string? CaptureNow(string name)
    {
        if (Screenshots is null) return null;
        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), Settings.Aspect);
        BeginDrawing();
        Draw();
        var path = Screenshots.Capture(name);
        EndDrawing();
        return path;
    }

    /// <summary>Draws the scene as it is, without stepping it, and adds the picture to <paramref name="strip"/>.</summary>
    public void CaptureInto(PictureStrip strip, string caption)
    {
        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), Settings.Aspect);
        BeginDrawing();
        Draw();
        strip.AddScreen(caption);
        EndDrawing();
    }

    private void Draw() => Renderer.Render(_scene, Viewport);

    private bool MustDraw(long now) =>
        Settings.RedrawUnchanged
        || _screenshotRequests.Count > 0
        || _scene.Moments.MarkedCount > _momentsTaken
        || _lastDrawnAt == 0
        || Stopwatch.GetElapsedTime(_lastDrawnAt, now).TotalSeconds >= UnchangedRedrawSeconds
        || !Renderer.LooksAsLastDrawn(_scene, Viewport);

    /// <summary>The window's own keys, as the scene took them this frame: from the keyboard or from a script alike.</summary>
    private void HandleShortcuts()
    {
        foreach (var key in _scene.Input.KeysThisFrame)
        {
            if (key == Key.F11) ToggleBorderlessWindowed();
            else if (key == Key.F12) RequestScreenshot("screenshot");
        }
    }

    private void SaveScreenshots()
    {
        // A moment marked while the window fades in (the game's first phase) is kept until the picture is whole.
        while (!Renderer.FadingIn && _scene.Moments.TryTake(out var moment))
        {
            _momentsTaken++;
            if (SaveMoments) Screenshots?.Capture(moment);
        }
        while (_screenshotRequests.TryDequeue(out var name))
            Screenshots?.Capture(name);
    }

    private void Pace(int target, long frameStart)
    {
        bool wantVsync = target <= 0;
        if (wantVsync != _vsync)
        {
            if (wantVsync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = wantVsync;
        }
        if (target <= 0)
        {
            _frameDeadline = 0;
            return;
        }
        // Frames keep to a deadline one period after the last one rather than after their own start, so a sleep
        // that wakes a little late is made up by the next frame and the rate holds on average. A frame more than a
        // period behind starts the count afresh instead of rushing to catch up.
        long period = Stopwatch.Frequency / target;
        _frameDeadline = _frameDeadline == 0 || frameStart - _frameDeadline > period ? frameStart + period : _frameDeadline + period;
        SleepUntil(_frameDeadline);
    }

    /// <summary>Sleeps until <paramref name="deadline"/> (a Stopwatch timestamp) give or take a fraction of a millisecond.</summary>
    /// <remarks>raylib's own wait spins through the last twentieth of every wait, which at 120 frames a second kept a
    /// core a twentieth busy doing nothing; a frame woken up to a millisecond late costs nothing to see.</remarks>
    private static void SleepUntil(long deadline)
    {
        while (true)
        {
            double ms = (deadline - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (ms < 0.25) return;
            Thread.Sleep(Math.Max(1, (int)ms));
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.GetSystem<AudioSystem>().Device = NullAudioDevice.Instance;
        Audio.Dispose();
        Renderer.Dispose();
        _input.Dispose();
        CloseWindow();
    }
}
