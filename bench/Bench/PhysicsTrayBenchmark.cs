using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>A level's worth of pieces poured at once: 300 continuous bricks (contacts ahead while fast) dropped onto a rimmed tray.</summary>
/// <remarks>
/// Each frame is one <see cref="Scene.Step"/> of a scene that holds only the tray and the bricks, so its cost is the
/// physics (fixed 1/120 s steps, one per frame). Settling is measured once, from the drop; the settled pile over the
/// host's frame count after its warm-up. Runs single-threaded and multithreaded (the default). Allocations are those
/// of the calling thread.
/// </remarks>
public sealed class PhysicsTrayBenchmark : IBenchmark
{
    private const int Bricks = 300;
    private const int SettlingFrames = 360; // the first 3 s: falls and impacts
    private const int MaxSleepFrames = 120 * 20;
    private static readonly Vector3 BrickSize = new(0.06f, 0.04f, 0.12f);

    public string Name => "physics-tray";

    public string Description => "300 continuous bricks dropped on a tray: physics per frame settling and settled, allocations";

    public void Run(BenchmarkOptions options)
    {
        WarmUp();
        Measure(options, multiThreaded: false);
        Measure(options, multiThreaded: true);
    }

    /// <summary>A throwaway drop, so the measured one runs compiled code rather than the JIT.</summary>
    private static void WarmUp()
    {
        foreach (bool multiThreaded in new[] { false, true })
        {
            var (scene, driver, _) = Build(Bricks, multiThreaded);
            driver.Frames(240);
            scene.Physics.Dispose();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private static void Measure(BenchmarkOptions options, bool multiThreaded)
    {
        string mode = multiThreaded ? "multithreaded" : "single-threaded";
        var (scene, driver, bodies) = Build(Bricks, multiThreaded);
        Action frame = driver.Frame;

        var settling = new FrameStats(SettlingFrames);
        settling.MeasureAll(frame);
        settling.Print($"{mode}, settling (first {SettlingFrames / 120.0:0.#} s)");

        int extra = 0;
        while (extra < MaxSleepFrames && !AllAsleep(bodies))
        {
            driver.Frame();
            extra++;
        }
        Console.WriteLine($"{mode}: {(AllAsleep(bodies) ? "all asleep" : $"{Asleep(bodies)}/{Bricks} asleep")} after {(SettlingFrames + extra) / 120.0:0.0} s; "
            + $"{OnTray(bodies)} on the tray, {Sunk(bodies)} sunk into it");

        driver.Frames(options.WarmupFrames);
        var settled = new FrameStats(options.Frames);
        settled.MeasureAll(frame);
        settled.Print($"{mode}, settled");
        scene.Physics.Dispose();
    }

    internal static (Scene Scene, HeadlessDriver Driver, List<Rigidbody> Bodies) Build(int count, bool multiThreaded)
    {
        var scene = new Scene();
        var driver = new HeadlessDriver(scene);
        scene.Physics.Threading = multiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;

        Slab(scene, "tray", new Vector3(0f, -0.02f, 0f), new Vector3(1.2f, 0.04f, 1.0f));
        Slab(scene, "rim left", new Vector3(-0.62f, 0.03f, 0f), new Vector3(0.04f, 0.1f, 1.0f));
        Slab(scene, "rim right", new Vector3(0.62f, 0.03f, 0f), new Vector3(0.04f, 0.1f, 1.0f));
        Slab(scene, "rim back", new Vector3(0f, 0.03f, -0.52f), new Vector3(1.28f, 0.1f, 0.04f));
        Slab(scene, "rim front", new Vector3(0f, 0.03f, 0.52f), new Vector3(1.28f, 0.1f, 0.04f));
        // The table under the tray catches what spills over the rims, as the scene's would.
        Slab(scene, "table", new Vector3(0f, -0.45f, 0f), new Vector3(4f, 0.1f, 4f));

        var random = new Random(300);
        var bodies = new List<Rigidbody>(count);
        for (int i = 0; i < count; i++)
        {
            int column = i % 10, row = i / 10 % 6, layer = i / 60;
            var position = new Vector3(-0.45f + column * 0.1f, 0.12f + layer * 0.1f, -0.375f + row * 0.15f);
            var tilt = new Vector3(Angle(random), (float)random.NextDouble() * 360f, Angle(random));
            var brick = scene.CreateObject($"brick {i}", position, Euler.ToQuaternion(tilt));
            brick.AddComponent<BoxCollider>().Size = BrickSize;
            var body = brick.AddComponent<Rigidbody>();
            body.Mass = 100f;
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            bodies.Add(body);
        }
        return (scene, driver, bodies);
    }

    private static float Angle(Random random) => (float)(random.NextDouble() * 60.0 - 30.0);

    private static void Slab(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var slab = scene.CreateObject(name);
        slab.Transform.Position = center;
        slab.AddComponent<BoxCollider>().Size = size;
    }

    private static bool AllAsleep(List<Rigidbody> bodies) => Asleep(bodies) == bodies.Count;

    private static int Asleep(List<Rigidbody> bodies) => bodies.Count(b => b.IsSleeping);

    private static int OnTray(List<Rigidbody> bodies) => bodies.Count(b =>
    {
        var p = b.Transform.Position;
        return p.Y > -0.01f && MathF.Abs(p.X) < 0.6f && MathF.Abs(p.Z) < 0.5f;
    });

    private static int Sunk(List<Rigidbody> bodies) => bodies.Count(b => b.GetComponent<BoxCollider>()!.Bounds.Min.Y < -0.005f);
}
