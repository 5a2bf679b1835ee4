using System.Diagnostics;
using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>The shipped game built headless in-process, with the built-in player at the controls.</summary>
/// <remarks>
/// Each frame is split with three marker systems added after the game is built, so they run last in their phases:
/// the end of Start, the end of Physics (the physics world is the only other system there) and the end of Update
/// (behaviour updates and the update-phase systems). Everything else in the frame is counted as the rest.
/// </remarks>
public sealed class AutoplayedGame
{
    private readonly Marker _afterStart;
    private readonly Marker _afterPhysics;
    private readonly Marker _afterPointer;
    private readonly Marker _afterUpdate;

    public AutoplayedGame()
    {
        (CompiledMethods, CompileAheadTime) = CompiledAhead.Compile();
        var log = new Log();
        log.AddSink(LogLines);
        Scene = new Scene(log);
        var levels = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        Levels = levels;
        Session = GameBoot.Start(Scene, PreferenceStore.InMemory(log), DataFolder, levels);
        Driver = new HeadlessDriver(Scene);
        Probe = new PhaseProbe(Scene);
        Player = new Autoplayer(Scene);
        _ = Scene.Physics;
        _afterStart = Scene.GetSystem<StartMarker>();
        _afterPhysics = Scene.GetSystem<PhysicsMarker>();
        _afterPointer = Scene.GetSystem<PointerMarker>();
        _afterUpdate = Scene.GetSystem<UpdateMarker>();
    }

    /// <summary>Methods compiled before the game was built, and how long that took (not part of any timed run).</summary>
    public int CompiledMethods { get; }
    public TimeSpan CompileAheadTime { get; }

    /// <summary>The line that says so.</summary>
    public string CompiledAheadLine =>
        $"compiled ahead, before the game was built: {CompiledMethods} methods of the game and Jitter2 in {CompileAheadTime.TotalMilliseconds:F0} ms";

    public string DataFolder { get; } = Directory.CreateTempSubdirectory("boxed-builds-bench-").FullName;
    public LevelLibrary Levels { get; }
    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Errors logged other than the win lines ("box level") the game writes on purpose.</summary>
    public int UnexpectedErrors
    {
        get
        {
            int n = 0;
            foreach (var e in LogLines.Errors)
                if (!System.Text.RegularExpressions.Regex.IsMatch(e.Message, @"^\d+ \d+$")) n++;
            return n;
        }
    }
    public BootedGame Session { get; }
    public Scene Scene { get; }
    public HeadlessDriver Driver { get; }
    public PhaseProbe Probe { get; }
    public Autoplayer Player { get; }

    /// <summary>Milliseconds of the last frame's physics phase.</summary>
    public double PhysicsMs => Ms(_afterStart.Stamp, _afterPhysics.Stamp);

    /// <summary>Milliseconds of the last frame's behaviour updates and update-phase systems.</summary>
    public double UpdateMs => Ms(_afterPointer.Stamp, _afterUpdate.Stamp);

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Lets the player act and the probe look; the harness's share, not timed.</summary>
    public void Observe()
    {
        Probe.Observe();
        Player.Act();
    }

    public void Finish()
    {
        Session.Dispose();
        Scene.Physics.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Records the time it runs at, last in its phase.</summary>
    private abstract class Marker : SceneSystem
    {
        public long Stamp;
        public override void Step() => Stamp = Stopwatch.GetTimestamp();
    }

    private sealed class StartMarker : Marker { public override FramePhase Phase => FramePhase.Start; }
    private sealed class PhysicsMarker : Marker { public override FramePhase Phase => FramePhase.Physics; }
    private sealed class PointerMarker : Marker { public override FramePhase Phase => FramePhase.Pointer; }
    private sealed class UpdateMarker : Marker { public override FramePhase Phase => FramePhase.Update; }
}
