/*
 * Times frames of a scene that holds only trivial behaviours and endless tweens, so the load stays
 * the same from frame to frame. Run builds the scene, warms it up, checks that the expected number
 * of tweens is still running and only then measures. It does its own warm-up instead of using
 * FrameStats.Run because the check has to sit between the two stages.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>A steady frame of the runtime core: 1,000 updating behaviours and 500 tweens that loop for ever.</summary>
public sealed class CoreFrameBenchmark : IBenchmark
{
    private const int Behaviours = 1000;
    private const int TweenedObjects = 100; // five tweens each

    public string Name => "core-frame";

    public string Description => $"{Behaviours} behaviours with a trivial update and {TweenedObjects * 5} looping tweens, headless";

    public void Run(BenchmarkOptions options)
    {
        var scene = new Scene();
        var driver = new HeadlessDriver(scene);
        for (int i = 0; i < Behaviours; i++) scene.CreateObject($"b{i}").AddComponent<Ticker>();
        for (int i = 0; i < TweenedObjects; i++)
        {
            var t = scene.CreateObject($"t{i}").Transform;
            t.TweenPosition(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            t.TweenScale(new Vector3(2), 0.7f).SetLoops(-1, LoopType.Restart);
            t.TweenRotation(new Vector3(0, 170, 0), 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.TweenSpin(Vector3.UnitY, 90f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            // The fifth tween of the object: the timeline counts as one, not as the two moves
            // inside it. One pass lasts 0.3 + 0.1 + 0.3 = 0.7 s.
            scene.Tweens.CreateTimeline()
                .Append(t.TweenLocalPosition(new Vector3(0, 2, 0), 0.3f))
                .AppendInterval(0.1f)
                .Append(t.TweenLocalPosition(Vector3.Zero, 0.3f).SetEase(Ease.OutBack))
                .SetLoops(-1, LoopType.Yoyo);
        }

        Action frame = driver.Frame; // one delegate, made before measuring
        for (int i = 0; i < options.WarmupFrames; i++) frame();
        // Four tweens and one timeline on 100 objects make 500. Adding or removing one above means
        // changing the 5 here, in the message and in Description.
        if (scene.Tweens.ActiveCount != TweenedObjects * 5)
            throw new InvalidOperationException($"expected {TweenedObjects * 5} running tweens, found {scene.Tweens.ActiveCount}");

        var stats = new FrameStats(options.Frames);
        stats.MeasureAll(frame);
        stats.Print(Name);
        if (scene.Log.ErrorCount > 0) Console.WriteLine($"warning: {scene.Log.ErrorCount} errors were logged during the run");
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void OnUpdate() => Ticks++;
    }
}
