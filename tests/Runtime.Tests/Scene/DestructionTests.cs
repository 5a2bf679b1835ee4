/*
 * Checks that destruction comes in two stages: queries stop finding the target at once, while its
 * disable and destroy hooks and its removal from the hierarchy wait for the end of the frame. The
 * tests build a small scene, step it frame by frame and compare a journal that probes and a helper
 * behaviour write to. Their frame counts rest on a step of 1/120 second of game time at time scale
 * 1. Destroyer and Ticker destroy from inside an update, so a test can see what the rest of that
 * same frame still does.
 */
using System.Collections;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class DestructionTests : SceneFixture
{
    /// <summary>Destroys its target in its update of one frame, noting what the queries see right after.</summary>
    public sealed class Destroyer : Behaviour
    {
        public List<string>? Journal;
        public SceneObject? Target;
        /// <summary>
        /// Frame 1 starts the behaviour and frame 2 does the destroying, so a test can clear the
        /// journal in between.
        /// </summary>
        public long OnFrame = 2;

        protected internal override void OnStart() => StartSequence(Watch());

        protected internal override void OnUpdate()
        {
            if (Scene.Time.FrameCount != OnFrame) return;
            var target = Target!;
            Scene.Destroy(target);
            // The parent link still stands here, so the child count includes the destroyed target;
            // teardown clears the link later in the frame.
            Journal!.Add($"destroyed={target.IsDestroyed} tag={Scene.FindWithTag("Box")?.Name} "
                + $"find={Scene.FindComponent<Probe>()?.Label} get={target.GetComponent<Probe>()?.Label ?? "none"} "
                + $"siblings={target.Transform.Parent!.ChildCount}");
        }

        private IEnumerator Watch()
        {
            while (true)
            {
                // Written when sequences resume in the destroying frame, this line marks a point
                // between the update and the teardown.
                if (Scene.Time.FrameCount == OnFrame) Journal!.Add("sequences");
                yield return null;
            }
        }
    }

    /// <summary>Counts the frames its sequence resumed and its delayed call; may destroy itself in one frame's update.</summary>
    public sealed class Ticker : Behaviour
    {
        /// <summary>
        /// No frame has this number, so a Ticker left at the default keeps running.
        /// </summary>
        public long DestroyOnFrame = -1;
        [NotStored] public int Ticks;
        [NotStored] public int Pings;

        protected internal override void OnStart()
        {
            StartSequence(Tick());
            CallLater(nameof(Ping), 0.5f);
        }

        protected internal override void OnUpdate()
        {
            if (Scene.Time.FrameCount == DestroyOnFrame) Scene.Destroy(SceneObject);
        }

        public void Ping() => Pings++;

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private static Probe AddProbe(SceneObject obj, string label, List<string> journal)
    {
        var p = obj.AddComponent<Probe>();
        p.Label = label;
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void DestroyedObjectIsAbsentAtOnceAndTornDownAtTheEndOfTheFrame()
    {
        Scene.Tags.Define("Box");
        var journal = new List<string>();
        var shelf = Obj("Shelf");
        var box = Obj("Box1", shelf.Transform);
        box.Tag = "Box";
        AddProbe(box, "box1", journal);
        var other = Obj("Box2", shelf.Transform);
        other.Tag = "Box";
        other.AddComponent<Probe>().Label = "box2";
        // The lower order updates the destroyer before box1's probe, though that probe was created
        // earlier; otherwise a box1:update line would come first.
        Scene.SetExecutionOrder(typeof(Destroyer), -1);
        var destroyer = Obj("Hand").AddComponent<Destroyer>();
        destroyer.Journal = journal;
        destroyer.Target = box;
        Frame();
        journal.Clear();

        Frame();

        Assert.Equal(
        [
            "destroyed=True tag=Box2 find=box2 get=none siblings=2",
            "sequences",
            "box1:disable",
            "box1:destroy",
        ], journal);
        Assert.Equal([other.Transform], shelf.Transform.Children);
        Assert.Null(box.Transform.Parent);
    }

    /// <summary>
    /// GetComponent skips the destroyed component at once, so b is the answer although a was added
    /// first. In the next frame a gets no update, and its hooks run after b's update.
    /// </summary>
    [Fact]
    public void DestroyingAComponentLeavesItsObjectAndOtherComponents()
    {
        var journal = new List<string>();
        var obj = Obj("Piece");
        var a = AddProbe(obj, "a", journal);
        var b = AddProbe(obj, "b", journal);
        Frame();
        journal.Clear();

        Scene.Destroy(a);

        Assert.True(a.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Same(b, obj.GetComponent<Probe>());
        Frame();
        Assert.Equal(["b:update", "a:disable", "a:destroy"], journal);
        Assert.Equal([b], obj.Components);
        Assert.False(b.IsDestroyed);
        Frame();
        Assert.Equal("b:update", journal[^1]);
    }

    /// <summary>
    /// A frame adds 1/120 second times the scale, so one second takes 120 frames at scale 1 and 240
    /// at 0.5. One frame short of that, the object must still be alive.
    /// </summary>
    [Theory]
    [InlineData(1f, 120)]
    [InlineData(0.5f, 240)]
    public void DelayedDestroyHappensAfterThatMuchGameTime(float timeScale, int frames)
    {
        var journal = new List<string>();
        var obj = Obj("Confetti");
        AddProbe(obj, "c", journal);
        Frame();
        Scene.Time.TimeScale = timeScale;

        Scene.Destroy(obj, 1f);
        Frames(frames - 1);

        Assert.False(obj.IsDestroyed);
        Assert.DoesNotContain("c:destroy", journal);
        Frame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["c:disable", "c:destroy"], journal.TakeLast(2));
        Assert.DoesNotContain(obj, Scene.Roots);
    }

    [Fact]
    public void DelayedDestroyWaitsWhileTimeIsFrozen()
    {
        var obj = Obj("Confetti");
        var probe = obj.AddComponent<Probe>();
        Frame();
        Scene.Time.TimeScale = 0f;

        Scene.Destroy(probe, 0.5f);
        // At scale 0 these 600 frames take nothing off the delay, so the full 0.5 second, or 60
        // frames, is still to run afterwards.
        Frames(600);
        Assert.False(probe.IsDestroyed);

        Scene.Time.TimeScale = 1f;
        Frames(59);
        Assert.False(probe.IsDestroyed);
        Frame();
        Assert.True(probe.IsDestroyed);
        Assert.False(obj.IsDestroyed);
    }

    /// <summary>
    /// Ping is due 0.5 second after the start, about 60 frames, so a destroy in frame 3 comes well
    /// before it. The survivor runs the same code and shows that the ticks and the call do arrive
    /// otherwise.
    /// </summary>
    [Fact]
    public void SequencesAndDelayedCallsOfADestroyedBehaviourEnd()
    {
        var doomed = Obj("Doomed").AddComponent<Ticker>();
        doomed.DestroyOnFrame = 3;
        var survivor = Obj("Survivor").AddComponent<Ticker>();
        Frames(2);
        int ticksBefore = doomed.Ticks;
        Assert.Equal(survivor.Ticks, ticksBefore);

        Frame();
        // Destroyed in this frame's update: its sequence does not resume in the same frame.
        Assert.Equal(ticksBefore, doomed.Ticks);
        Seconds(1f);

        Assert.Equal(ticksBefore, doomed.Ticks);
        Assert.Equal(0, doomed.Pings);
        Assert.False(doomed.IsCallPending(nameof(Ticker.Ping)));
        Assert.Equal(1, survivor.Pings);
        Assert.True(survivor.Ticks > ticksBefore + 100);
        Assert.Equal(1, Scene.Sequences.RunningCount);
    }

    [Fact]
    public void DestroyingAParentDestroysItsDescendantsOnce()
    {
        var journal = new List<string>();
        var parent = Obj("Parent");
        var child = Obj("Child", parent.Transform);
        var grandchild = Obj("Grandchild", child.Transform);
        AddProbe(parent, "p", journal);
        AddProbe(child, "c", journal);
        AddProbe(grandchild, "g", journal);
        // This delayed destroy is still pending when the parent is destroyed. When it falls due it
        // must not tear the child down again, which the final count of six checks.
        Scene.Destroy(child, 0.5f);
        Frame();
        journal.Clear();

        Scene.Destroy(parent);

        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.True(grandchild.GetComponent<Probe>() is null);
        Frame();
        Assert.Equal(["p:disable", "p:destroy", "c:disable", "c:destroy", "g:disable", "g:destroy"], journal);
        Assert.DoesNotContain(parent, Scene.Roots);
        Seconds(1f);
        Assert.Equal(6, journal.Count);
    }
}
