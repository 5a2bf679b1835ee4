using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>The fixed cost of a step in a world of about 150 bodies that mostly sleep, as in construction: a settled pile
/// of 130 bricks on a tray, some scenery, and then nothing, one body or one kinematic body moving clear of the pile.</summary>
/// <remarks>Each frame is one 1/120 s step of a scene holding only these bodies, so its cost is the physics' own
/// bookkeeping plus whatever simulation the step needs.</remarks>
public sealed class PhysicsQuietStepsBenchmark : IBenchmark
{
    private const int Bricks = 130;
    private const int Scenery = 20;
    private const int MaxSettleFrames = 120 * 30;

    public string Name => "physics-quiet";

    public string Description => "a settled pile of 130 bricks among 150 bodies: step cost with nothing, one body or one kinematic body moving";

    public void Run(BenchmarkOptions options)
    {
        var (scene, driver, bricks) = PhysicsTrayBenchmark.Build(Bricks, multiThreaded: false);
        for (int i = 0; i < Scenery; i++)
        {
            var slab = scene.CreateObject($"scenery {i}");
            slab.Transform.Position = new Vector3(-2f + 0.2f * i, 0.5f, -1.5f);
            slab.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.3f, 0.15f);
        }
        int settle = 0;
        while (settle < MaxSettleFrames && !bricks.All(b => b.IsSleeping))
        {
            driver.Frame();
            settle++;
        }
        var physics = scene.Physics;
        Console.WriteLine($"{Bricks + Scenery + 6} bodies, {bricks.Count(b => b.IsSleeping)} of {Bricks} bricks asleep after {settle / 120.0:F1} s");

        Measure("nothing awake", options, driver.Frame, physics);

        var flyer = scene.CreateObject("flyer", new Vector3(-1.5f, 1.5f, 1f), Quaternion.Identity);
        flyer.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.04f, 0.12f);
        var flying = flyer.AddComponent<Rigidbody>();
        flying.UseGravity = false;
        driver.Frame();
        // Kept at speed: Jitter's damping would slow it to rest.
        Measure("one body flying clear (full steps)", options, () =>
        {
            flying.Velocity = new Vector3(0.2f, 0f, 0f);
            driver.Frame();
        }, physics);
        scene.Destroy(flyer);
        driver.Frames(2);

        var mover = scene.CreateObject("mover", new Vector3(-1.5f, 1.5f, 1f), Quaternion.Identity);
        mover.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.05f, 0.2f);
        var kinematic = mover.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        driver.Frame();
        float x = -1.5f;
        Measure("one kinematic body moving clear", options, () =>
        {
            x += 0.002f;
            kinematic.MovePosition(new Vector3(x, 1.5f, 1f));
            driver.Frame();
        }, physics);
        physics.Dispose();
    }

    private static void Measure(string label, BenchmarkOptions options, Action frame, PhysicsWorld physics)
    {
        for (int i = 0; i < options.WarmupFrames; i++) frame();
        long full = physics.FullStepCount;
        var stats = new FrameStats(options.Frames);
        stats.MeasureAll(frame);
        stats.Print($"{label} [{physics.FullStepCount - full} full steps, {physics.AwakeBodies} awake]");
    }
}
