/*
 * Builds one scene of animators, audio sources and particle bursts, then times it frame by frame
 * without a window. Run creates the objects once and hands its local Step to FrameStats, which
 * calls it for both the warm-up and the timed frames. Step pokes one animator, one source and one
 * burst before it lets the driver advance the scene, so the figures include that poking.
 * BuildGraph supplies the animation data, whose paths and event name have to agree with the
 * objects Run creates.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>A busy work area: animated boxes and packs with events, playing sounds and confetti, stepped headless.</summary>
public sealed class AnimationAudioBenchmark : IBenchmark
{
    private const int Animators = 60;
    private const int Sources = 24;
    private const int Bursts = 6;

    public string Name => "animation-audio";
    public string Description => $"{Animators} animators (4 tracks, looping events), {Sources} playing sources, {Bursts} confetti bursts";

    /// <summary>The receiver of the clips' events.</summary>
    private sealed class Counter : Behaviour
    {
        public int Calls;
        public void Tear() => Calls++;
    }

    public void Run(BenchmarkOptions options)
    {
        var scene = new Scene();
        var driver = new HeadlessDriver(scene);
        // One graph serves all 60 animators, so what differs between them is their own playback
        // state.
        var graph = BuildGraph();
        var animators = new List<Animator>();
        for (int i = 0; i < Animators; i++)
        {
            var root = scene.CreateObject($"pack{i}", new Vector3(i * 0.3f, 0f, 0f), Quaternion.Identity);
            var flaps = scene.CreateObject("flaps", root.Transform);
            scene.CreateObject("left", flaps.Transform);
            scene.CreateObject("right", flaps.Transform);
            scene.CreateObject("knife", root.Transform);
            root.AddComponent<Counter>();
            var a = root.AddComponent<Animator>();
            a.Graph = graph;
            animators.Add(a);
        }

        var clip = new AudioClip("loop", new short[44100], 44100);
        var shortClip = new AudioClip("pick", new short[4410], 44100);
        var sounds = scene.CreateObject("sounds");
        var sources = new List<AudioSource>();
        for (int i = 0; i < Sources; i++)
        {
            var s = sounds.AddComponent<AudioSource>();
            // Even sources loop the long clip and odd ones play the clip with a tenth of its
            // samples once, giving 12 of each.
            s.Clip = i % 2 == 0 ? clip : shortClip;
            s.Loop = i % 2 == 0;
            s.Play();
            sources.Add(s);
        }

        var bursts = new List<ParticleBurst>();
        for (int i = 0; i < Bursts; i++)
        {
            var b = scene.CreateObject($"confetti{i}", new Vector3(0f, 2f, i), Quaternion.Identity).AddComponent<ParticleBurst>();
            // Lifetimes run from 0.9 to 1.4, so the bursts don't all die on the same frame.
            b.Lifetime = 0.9f + 0.1f * i;
            bursts.Add(b);
        }

        // Captured by Step, so the count runs on from warm-up into the timed frames. It is raised
        // before use: frame 1 touches index 1, and index 0 is first reached when the count equals
        // the list's length. A given animator is therefore flipped once in 60 frames, a source
        // checked once in 24 and a burst once in 6.
        long frame = 0;
        void Step()
        {
            frame++;
            // What the game does between frames: flip bools, play sounds unless playing, refire dead confetti.
            var a = animators[(int)(frame % Animators)];
            a.SetBool("Pour", !a.GetBool("Pour"));
            var s = sources[(int)(frame % Sources)];
            if (!s.IsPlaying) s.Play();
            var b = bursts[(int)(frame % Bursts)];
            if (!b.IsAlive) b.Play();
            driver.Frame();
        }

        FrameStats.Run(Step, options.WarmupFrames, options.Frames).Print(Name);
        if (scene.Log.ErrorCount > 0 || scene.Log.WarningCount > 0)
            Console.WriteLine($"  log: {scene.Log.ErrorCount} errors, {scene.Log.WarningCount} warnings");
    }

    private static AnimatorGraph BuildGraph()
    {
        // "flaps/left" and "knife" are paths below the object that holds the Animator, and "Tear"
        // is the method name on Counter; rename either side and the other must follow.
        var idle = new AnimationClip("Idle", 0.8f, loop: true)
            .EulerRotation("flaps/left", (0f, Vector3.Zero), (0.4f, new Vector3(0f, 0f, 10f)), (0.8f, Vector3.Zero))
            .Position("knife", (0f, Vector3.Zero), (0.8f, Vector3.UnitY))
            .Event(0.2f, "Tear");
        var pour = new AnimationClip("Pour", 0.5f)
            .EulerRotation("flaps/left", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 90f)))
            .EulerRotation("flaps/right", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, -90f)))
            .Scale("", (0f, Vector3.One), (0.5f, new Vector3(1.1f)))
            .Active("knife", (0f, true), (0.25f, false))
            .Event(0.1f, "Tear");
        var g = new AnimatorGraph("Pack").AddBool("Pour");
        var idleState = g.AddState("Default", idle);
        var pourState = g.AddState("Pour", pour);
        g.AddTransition(idleState, pourState).When("Pour", true);
        // Going back needs Pour to be false and also the exit time, whereas the way in depends on
        // the bool alone.
        g.AddTransition(pourState, idleState).When("Pour", false).AfterExitTime(1f);
        return g;
    }
}
