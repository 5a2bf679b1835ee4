using System.Diagnostics;
using System.Runtime.InteropServices;
using BoxedBuilds.App.Showcase;
using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>The executable's entry: reads the command line, sets up the data folder and log, builds the scene and runs it.</summary>
/// <remarks>Exit codes: 0 done, 1 failed (an unexpected error, logged), 2 bad command line, 3 a broken level file,
/// 4 no display, 5 another copy of the game is running on the same data folder.</remarks>
public static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitBrokenContent = 3;
    public const int ExitNoDisplay = 4;
    public const int ExitAlreadyRunning = 5;

    public static int Run(string[] args)
    {
        WindowsConsole.AttachToParent();
        AppOptions options;
        try
        {
            options = AppOptionsParser.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"boxed-builds: {e.Message}");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptionsParser.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine($"boxed-builds {GameVersion.Text}");
            return ExitOk;
        }

        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"boxed-builds: --script: {e.Message}");
                return ExitUsage;
            }
        }

        // The game's files are read while the window's slow part (its GL context) is made, hidden; a broken install
        // still shows no window and starts nothing.
        var content = options.Showcase ? null : Task.Run(() => LoadContent(LevelsFolder(options)));
        string? noDisplay = null;
        bool windowPrepared = false;
        if (options.RenderLevelsDir is not null) noDisplay = DisplayProbe.WhyNoDisplay();
        else if (!options.Headless)
        {
            try
            {
                GameWindow.Prepare(GameRunner.WindowSettingsFor(options));
                windowPrepared = true;
            }
            catch (DisplayUnavailableException e)
            {
                noDisplay = e.Reason;
            }
        }
        int Refuse(int exit)
        {
            if (windowPrepared) GameWindow.AbandonPrepared();
            return exit;
        }

        LevelLibrary? levels = null;
        BuildSettings? settings = null;
        if (content is not null)
        {
            try
            {
                (levels, settings) = content.GetAwaiter().GetResult();
            }
            catch (LevelFileException e)
            {
                Console.Error.WriteLine($"boxed-builds: the game's levels are broken; nothing was started. {e.Message}");
                return Refuse(ExitBrokenContent);
            }
            catch (BuildSettingsException e)
            {
                Console.Error.WriteLine($"boxed-builds: the build settings are broken; nothing was started. {e.Message}");
                return Refuse(ExitBrokenContent);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The levels folder gone or unreadable (the build settings report their own): as broken as a bad file in it.
                Console.Error.WriteLine($"boxed-builds: the game's levels cannot be read; nothing was started. {e.Message} (expected in {LevelsFolder(options)})");
                return Refuse(ExitBrokenContent);
            }
        }

        if (levels is not null && UnknownLevel(levels, options) is { } unknown)
        {
            Console.Error.WriteLine($"boxed-builds: {unknown}");
            return Refuse(ExitUsage);
        }

        var dataDir = DataDirectory.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"boxed-builds: --data-dir: cannot create {dataDir}: {e.Message}");
            return Refuse(ExitUsage);
        }
        using var folderLock = ClaimDataFolder(dataDir, out int refused);
        if (refused != ExitOk) return Refuse(refused);

        if (noDisplay is { } why)
        {
            Console.Error.WriteLine(options.RenderLevelsDir is not null
                ? $"boxed-builds: no display to open a window on ({why}); --render-levels needs one"
                : $"boxed-builds: no display to open a window on ({why}); run with --headless to play without a window");
            return ExitNoDisplay;
        }
        // Everything that could refuse the start has passed: the window shows before the log and the scene are set up.
        if (windowPrepared) GameWindow.ShowPrepared(GameRunner.WindowSettingsFor(options));

        var log = new Log();
        log.AddSink(new StandardErrorLogSink());
        using var logFile = FileLogSink.InFolder(dataDir);
        log.AddSink(logFile);
        if (options.RenderLevelsDir is not null) return RenderLevels(levels!, options, log);
        var scene = new Scene(log);
        var seed = options.Seed ?? GameRandom.NewSeed();
        scene.Random.Reseed(seed);
        log.Info($"Boxed Builds starting {(options.Headless ? "headless" : "in a window")}; data in {dataDir}; seed {seed} (--seed {seed} repeats it).");
        // A designer's run keeps its progress in memory: the saved file is not even read.
        var preferences = options.Level is null ? new PreferenceStore(dataDir, log) : PreferenceStore.InMemory(log);
        if (options.ResetProgress)
        {
            preferences.DeleteAll();
            log.Info($"Saved progress cleared (--reset-progress) in {preferences.FilePath}.");
        }

        var runner = new GameRunner(scene, options, script, dataDir);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            runner.Stop();
        });
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            runner.Stop();
        };
        Console.CancelKeyPress += onCancel;

        var wall = Stopwatch.StartNew();
        RunReport report;
        int exit;
        try
        {
            Func<PlayWatch?>? currentWatch = null;
            void Build() => currentWatch = BuildScene(scene, preferences, levels, settings, options, runner, dataDir);
            report = options.Headless ? runner.RunHeadless(Build) : runner.RunWindow(Build);
            exit = ExitOk;
            var watch = currentWatch?.Invoke();
            if (watch?.Failure is { } failure)
            {
                log.Error(failure);
                exit = ExitFailed;
            }
            else if (options.Until is { } until && watch is { Done: false })
            {
                log.Error($"--until {until.Phase.Name()}:{until.Count} was not reached before the run ended.");
                exit = ExitFailed;
            }
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"boxed-builds: {e.Message} Run with --headless to play without a window.");
            return ExitNoDisplay;
        }
        catch (Exception e)
        {
            log.Exception(e, "the game's run");
            report = runner.FailedReport(options.Headless ? "headless" : "window", wall.Elapsed.TotalSeconds);
            exit = ExitFailed;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        // The report says how the process ends.
        report = report with { ExitCode = exit };
        if (options.ReportPath is not null)
        {
            try
            {
                report.WriteTo(options.ReportPath);
            }
            catch (Exception e) when (FailureNotice.IsFileFailure(e))
            {
                log.Error($"The report could not be written to {options.ReportPath}: {e.Message}");
                exit = ExitFailed;
            }
        }
        foreach (var d in runner.Disposables) d.Dispose();
        log.Info($"Done: {report.Frames} frames, {report.GameSeconds:F2} s of game time in {report.WallSeconds:F2} s, exit {exit}.");
        return exit;
    }

    /// <summary>Holds the data folder for this process, so a second copy of the game cannot write the same files.</summary>
    /// <returns>The claim, to hold until exit; null with <paramref name="exit"/> set when the game must not start.</returns>
    private static DataFolderLock? ClaimDataFolder(string dataDir, out int exit)
    {
        exit = ExitOk;
        try
        {
            var claim = DataFolderLock.TryAcquire(dataDir);
            if (claim is not null) return claim;
            Console.Error.WriteLine($"boxed-builds: another copy of the game is already running on the data folder {dataDir}; " +
                                    "close it first, or give this one its own folder with --data-dir.");
            exit = ExitAlreadyRunning;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a lock file the game still plays; only the guard against a second copy is missing.
            Console.Error.WriteLine($"boxed-builds: warning: could not lock the data folder {dataDir} ({e.Message}); " +
                                    "a second copy of the game on it would not be stopped.");
            return null;
        }
    }

    /// <summary>The shipped levels and build settings, read and checked (on a worker thread, while the window opens).</summary>
    private static (LevelLibrary Levels, BuildSettings Settings) LoadContent(string levelsFolder) =>
        (LevelLibrary.Load(levelsFolder), BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName)));

    private static int RenderLevels(LevelLibrary levels, AppOptions options, Log log)
    {
        try
        {
            return LevelGallery.Run(levels, options.RenderLevelsDir!, options.Shadows ?? ShadowQuality.Auto, log, options.RenderOnly) == 0 ? ExitOk : ExitFailed;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"boxed-builds: {e.Message} --render-levels needs a display.");
            return ExitNoDisplay;
        }
        catch (Exception e)
        {
            log.Exception(e, "rendering the levels");
            return ExitFailed;
        }
    }

    /// <summary>Where the levels are read from: <c>--levels DIR</c>; for a designer's <c>--level</c> run, the folder they
    /// are authored in when this machine has it, so saving a file there shows at once; else the shipped copy.</summary>
    private static string LevelsFolder(AppOptions options) =>
        options.LevelsDir ?? ((options.Level ?? options.RenderOnly) is not null ? LevelLibrary.SourceFolder : null) ?? LevelLibrary.DefaultFolder;

    /// <summary>The fault of a <c>--level</c> or <c>--only</c> that names no level of <paramref name="levels"/>, or null.</summary>
    private static string? UnknownLevel(LevelLibrary levels, AppOptions options)
    {
        foreach (var (option, id) in new[] { ("--level", options.Level), ("--only", options.RenderOnly) })
            if (id is not null && !levels.TryGet(id, out _))
                return $"{option}: there is no level '{id}' in {levels.Folder}{NearMatch.Hint(id, levels.Levels.Select(l => l.Id))}";
        return null;
    }

    /// <summary>The one place the played scene is built: the game, a designer's <c>--level</c> run, or with
    /// <c>--showcase</c> the renderer's showcase.</summary>
    /// <returns>The watch on the game's phases as it is now (a designer's run makes a new one at every restart), or
    /// null when nothing watches them.</returns>
    private static Func<PlayWatch?>? BuildScene(Scene scene, PreferenceStore preferences, LevelLibrary? levels, BuildSettings? settings,
        AppOptions options, GameRunner runner, string dataDir)
    {
        if (levels is null || settings is null)
        {
            ShowcaseScene.Build(scene);
            return null;
        }
        if (options.Level is { } id)
        {
            var session = new LevelSession(scene, id, levels.Folder, settings, options, runner, dataDir);
            runner.Disposables.Add(session);
            session.Start(levels);
            runner.EachFrame = session.EachFrame;
            return () => session.Watch;
        }
        // The player's settings live apart from the progress, so --reset-progress leaves them.
        var game = GameBoot.Start(scene, preferences, dataDir, levels,
            new GameBootOptions { Settings = settings, AdFill = options.AdFill, NoAds = options.NoAds, KeepPlayerSettings = true });
        runner.Disposables.Add(game);
        runner.Settings = game.Content.Settings;
        XdotoolPointer? pointer = null;
        if (options.AutoplayThroughX)
        {
            pointer = new XdotoolPointer(scene.Log);
            runner.Disposables.Add(pointer);
            runner.WindowOpened = pointer.Attach;
        }
        var watch = new PlayWatch(scene, options, pointer);
        runner.EachFrame = () =>
        {
            watch.EachFrame();
            return watch.ShouldStop;
        };
        return () => watch;
    }
}
