/*
 * Plays animator graphs inside a stepped scene and checks states, poses and fired events. Most
 * tests build the box from BoxGraph through Box, set parameters, advance the scene with Frame,
 * Frames, Seconds or Step, and then read the animator and the calls kept by an EventRecorder on
 * the same object. Parameters take effect only when the scene next steps, whereas Play and Reset
 * act at once. The frame that takes a transition also plays the new state, which the frame counts
 * below rely on.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public class AnimatorTests : SceneFixture
{
    /// <summary>
    /// Differs from every position the Cut clip writes to the knife, so a pose left behind by the
    /// clip cannot pass for the restored one.
    /// </summary>
    private static readonly Vector3 KnifeRest = new(1f, 2f, 3f);

    /// <summary>The work-area box: Default -(Cutting)-> Cutting -(clip end)-> End -(Finished)-> Opening.</summary>
    private static AnimatorGraph BoxGraph()
    {
        // Event times sit between frames of 1/120 s, so float rounding cannot move them to a neighbour.
        var cut = new AnimationClip("Cut", 1f)
            .Active("knife", (0f, true))
            .Position("knife", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 1f)))
            .Event(0.305f, "Cut")
            .Event(0.705f, "Cut");
        // The Test event lies exactly on the clip's end, so it must still fire when playback stops
        // there.
        var open = new AnimationClip("Open", 1f)
            .EulerRotation("flaps/left", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 90f)))
            .Event(0.4f, "Pour")
            .Event(1f, "Test");
        var g = new AnimatorGraph("Box").AddBool("Cutting").AddBool("Finished").AddFloat("speed", 1f);
        var idle = g.AddState("Default", null);
        var cutting = g.AddState("Cutting", cut, speedParameter: "speed");
        var end = g.AddState("End", null);
        var opening = g.AddState("Opening", open);
        g.AddTransition(idle, cutting).When("Cutting", true);
        // Exit time is a fraction of the clip, so 1 means its end. With no bool attached, the box
        // leaves Cutting even if the parameter is still true.
        g.AddTransition(cutting, end).AfterExitTime(1f);
        g.AddTransition(end, opening).When("Finished", true).WithDuration(0.25f);
        return g;
    }

    /// <summary>
    /// Builds the object tree that the clip paths name: "knife" and "flaps/left" below the box. The
    /// graph is assigned last, after the knife has its rest position and is hidden, because Reset
    /// must bring back exactly that pose.
    /// </summary>
    private (Animator Animator, EventRecorder Events, Transform Knife, Transform Flap) Box(AnimatorGraph? graph = null)
    {
        var box = Obj("WorkBox");
        var knife = Obj("knife", box.Transform);
        knife.Transform.LocalPosition = KnifeRest;
        knife.SetActive(false);
        var flaps = Obj("flaps", box.Transform);
        var flap = Obj("left", flaps.Transform);
        var events = box.AddComponent<EventRecorder>();
        var animator = box.AddComponent<Animator>();
        animator.Graph = graph ?? BoxGraph();
        return (animator, events, knife.Transform, flap.Transform);
    }

    /// <summary>
    /// Unlike Frames, takes a frame length, so a test can play the same span in fine or coarse
    /// steps.
    /// </summary>
    private void Step(float seconds, int frames)
    {
        for (int i = 0; i < frames; i++) Scene.Step(seconds);
    }

    [Fact]
    public void Cutting_reaches_End_after_its_clip_and_fires_each_event_once_at_its_time()
    {
        var (animator, events, knife, _) = Box();
        Frames(10);
        Assert.Equal("Default", animator.CurrentStateName);
        Assert.False(knife.SceneObject.ActiveSelf);

        animator.SetBool("Cutting", true);
        // Taken before the transition, so the first frame of Cutting is started + 1 and the event
        // frames can be counted from here.
        long started = Scene.Time.FrameCount;
        Frame();
        Assert.Equal("Cutting", animator.CurrentStateName);
        Assert.True(knife.SceneObject.ActiveSelf);

        // 120 frames of 1/120 s make the 1 s clip; events at 0.305 s and 0.705 s fall in frames 37 and 85 of it.
        Frames(118);
        // 119 frames of Cutting have played by now, one short of the clip. The two that follow
        // allow one frame of slack for float rounding at the end.
        Assert.Equal("Cutting", animator.CurrentStateName);
        Frames(2);
        Assert.Equal("End", animator.CurrentStateName);
        // End has no clip, so nothing overwrites the knife and the last pose of Cut remains.
        Assert.Equal(new Vector3(0f, 0f, 1f), knife.LocalPosition);
        Frames(240);
        Assert.Equal("End", animator.CurrentStateName);
        Assert.Equal([$"Cut@{started + 37}:Cutting", $"Cut@{started + 85}:Cutting"], events.Calls);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(0.25f, 8)]
    [InlineData(0.5f, 4)]
    [InlineData(2f, 1)]
    public void Coarse_frames_give_the_same_states_and_events_in_order(float frame, int frames)
    {
        var (animator, events, _, _) = Box();
        animator.SetBool("Cutting", true);
        animator.SetBool("Finished", true);
        // 2 s of play: 1 s of cutting, then End hands over at once and 1 s of opening follows.
        Step(frame, frames);
        // Only the names before the '@' are compared, since the frame numbers depend on the step
        // length.
        Assert.Equal(["Cut", "Cut", "Pour", "Test"], events.Calls.Select(c => c[..c.IndexOf('@')]));
        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.Equal(1f, animator.NormalizedTime, 4);
        // Another 2 s add no calls: a clip that does not loop holds its end at normalized time 1
        // and does not repeat the event placed there.
        Step(frame, frames);
        Assert.Equal(4, events.Calls.Count);
    }

    [Fact]
    public void A_frame_jumping_past_the_exit_gives_the_remaining_time_to_the_next_state()
    {
        var (animator, events, _, flap) = Box();
        animator.SetBool("Cutting", true);
        animator.SetBool("Finished", true);
        // One step covers 1 s of Cutting, no time in End and 0.5 s of Opening. Pour at 0.4 s is
        // passed, Test at 1 s is not, and the flap is at half of 90 degrees.
        Scene.Step(1.5f);
        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        // Each event carries the state it belongs to, although all three fire in frame 1 and the
        // frame ends in Opening.
        Assert.Equal(["Cut@1:Cutting", "Cut@1:Cutting", "Pour@1:Opening"], events.Calls);
        Assert.Equal(45f, flap.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Bools_drive_the_transitions_and_the_box_waits_in_End_until_Finished()
    {
        var (animator, events, _, flap) = Box();
        Frames(5);
        Assert.Equal("Default", animator.CurrentStateName);
        animator.SetBool("Cutting", true);
        Seconds(1.1f);
        Assert.Equal("End", animator.CurrentStateName);
        Seconds(1f);
        Assert.Equal("End", animator.CurrentStateName);
        Assert.DoesNotContain(events.Calls, c => c.StartsWith("Pour"));

        // Clearing Cutting here shows that leaving End depends on Finished alone.
        animator.SetBool("Cutting", false);
        animator.SetBool("Finished", true);
        Frame();
        Assert.Equal("Opening", animator.CurrentStateName);
        Seconds(0.5f);
        Assert.Single(events.Calls, c => c.StartsWith("Pour"));
        // The frame that took the transition already played 1/120 s of the opening: 61 frames in all.
        Assert.Equal(90f * 61f / 120f, flap.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Reset_returns_the_default_state_the_parameter_defaults_and_the_pose_at_creation()
    {
        var (animator, _, knife, flap) = Box();
        // At triple speed Cutting takes 1/3 s, so 0.6 s reaches about 0.27 s into Opening. Both
        // the knife and the flap have then left their rest pose.
        animator.SetFloat("speed", 3f);
        animator.SetBool("Cutting", true);
        animator.SetBool("Finished", true);
        Seconds(0.6f);
        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.True(knife.SceneObject.ActiveSelf);
        Assert.NotEqual(KnifeRest, knife.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, flap.LocalRotation);

        // The checks follow without a frame in between, so Reset must restore state, parameters
        // and pose by itself.
        animator.Reset();
        Assert.Equal("Default", animator.CurrentStateName);
        Assert.False(animator.GetBool("Cutting"));
        Assert.False(animator.GetBool("Finished"));
        Assert.Equal(1f, animator.GetFloat("speed"));
        Assert.Equal(KnifeRest, knife.LocalPosition);
        Assert.False(knife.SceneObject.ActiveSelf);
        Assert.Equal(Quaternion.Identity, flap.LocalRotation);
        // Further frames show that no track of an abandoned state writes to the knife again, and
        // that the cleared bools start nothing.
        Frames(60);
        Assert.Equal("Default", animator.CurrentStateName);
        Assert.Equal(KnifeRest, knife.LocalPosition);
    }

    [Fact]
    public void An_event_that_resets_plays_Default_and_hides_the_box_has_the_last_word()
    {
        var (animator, events, knife, flap) = Box();
        var box = animator.SceneObject;
        // The callback runs from inside the animator's own update, at the end of Opening. Whatever
        // the animator still does in that frame must not write the old state or pose back over the
        // reset.
        events.OnTest = () =>
        {
            animator.Reset();
            animator.Play("Default");
            box.SetActive(false);
        };
        animator.SetBool("Cutting", true);
        animator.SetBool("Finished", true);
        // Test comes 2 s into play, so the remaining half second shows that the hidden box stays
        // reset and the event does not repeat.
        Seconds(2.5f);
        Assert.False(box.ActiveSelf);
        Assert.Equal("Default", animator.CurrentStateName);
        Assert.False(animator.GetBool("Finished"));
        Assert.Equal(Quaternion.Identity, flap.LocalRotation);
        Assert.Equal(KnifeRest, knife.LocalPosition);
        Assert.Single(events.Calls, c => c.StartsWith("Test"));

        // The next approach switches the box on again: it starts closed.
        box.SetActive(true);
        Frames(30);
        Assert.Equal("Default", animator.CurrentStateName);
        animator.SetBool("Cutting", true);
        Frame();
        Assert.Equal("Cutting", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playback_speed_0_or_time_scale_0_freezes_state_pose_and_events(bool byTimeScale)
    {
        var (animator, events, knife, _) = Box();
        animator.SetBool("Cutting", true);
        // Stops before the first Cut event at 0.305 s, so the event list must still be empty after
        // the freeze.
        Seconds(0.25f);
        var pose = knife.LocalPosition;
        float t = animator.NormalizedTime;
        if (byTimeScale) Scene.Time.TimeScale = 0f;
        else animator.Speed = 0f;

        Seconds(5f);
        Assert.Equal("Cutting", animator.CurrentStateName);
        // Compared without tolerance: a frozen animator may not drift at all, even over 5 s of
        // frames.
        Assert.Equal(t, animator.NormalizedTime);
        Assert.Equal(pose, knife.LocalPosition);
        Assert.Empty(events.Calls);

        if (byTimeScale) Scene.Time.TimeScale = 1f;
        else animator.Speed = 1f;
        // About 0.75 s of the clip is left, so one second finishes it. Both events then fire once,
        // none having been lost or doubled by the freeze.
        Seconds(1f);
        Assert.Equal("End", animator.CurrentStateName);
        Assert.Equal(2, events.Calls.Count);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void A_float_parameter_multiplies_the_state_speed(float speed, float cutSeconds)
    {
        var (animator, _, _, _) = Box();
        animator.SetFloat("speed", speed);
        animator.SetBool("Cutting", true);
        Frame();
        // The 1 s clip lasts 1 / speed seconds, which is 0.5 s at speed 2. The two checks bracket
        // that end by about 0.05 s on either side.
        Seconds(cutSeconds - 0.05f);
        Assert.Equal("Cutting", animator.CurrentStateName);
        Seconds(0.1f);
        Assert.Equal("End", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(1f / 120f, 240)]
    [InlineData(0.25f, 8)]
    [InlineData(2f, 1)]
    public void A_looping_clip_fires_its_events_on_every_pass(float frame, int frames)
    {
        var spin = new AnimationClip("Spin", 0.5f, loop: true).Event(0.1f, "Tick").Event(0.35f, "Tock");
        var g = new AnimatorGraph("Spinner");
        g.AddState("Spin", spin);
        var obj = Obj("spinner");
        var events = obj.AddComponent<EventRecorder>();
        // The graph's only state starts playing without any parameter or Play call.
        obj.AddComponent<Animator>().Graph = g;

        // With a 2 s frame all four passes fall into a single step, so the events of the
        // skipped-over passes must be called too, in order.
        Step(frame, frames);
        // 2 s over a 0.5 s loop: four passes, each calling Tick then Tock.
        var names = events.Calls.Select(c => c[..c.IndexOf('@')]).ToList();
        Assert.Equal(Enumerable.Repeat(new[] { "Tick", "Tock" }, 4).SelectMany(x => x), names);
    }

    [Fact]
    public void An_event_reaches_every_component_that_has_the_method_and_a_throwing_one_ends_only_its_call()
    {
        var clip = new AnimationClip("Go", 1f).Event(0.1f, "Boom").Event(0.205f, "Pour").Event(0.305f, "Counted").Event(0.405f, "Said");
        var g = new AnimatorGraph("Go");
        g.AddState("Go", clip);
        var obj = Obj("pack");
        var a = obj.AddComponent<EventRecorder>();
        // The label goes in front of each recorded call and tells the two recorders apart.
        a.Label = "a.";
        var b = obj.AddComponent<EventRecorder>();
        b.Label = "b.";
        obj.AddComponent<Animator>().Graph = g;

        Seconds(0.5f);
        // Boom throws in both recorders, giving two logged errors. The first throw keeps neither
        // the second recorder from its call nor the later events from firing.
        Assert.Equal(2, Scene.Log.ErrorCount);
        Assert.All(LogLines.Errors, e => Assert.Contains("boom", e.Message));
        // An event fires in the frame that reaches its time: 0.205 * 120 = 24.6 gives frame 25,
        // and likewise 37 and 49.
        Assert.Equal(["a.Pour@25:Go", "a.Counted@37:Go", "a.Said@49:Go"], a.Calls);
        Assert.Equal(["b.Pour@25:Go", "b.Counted@37:Go", "b.Said@49:Go"], b.Calls);
    }

    [Fact]
    public void Any_state_transitions_leave_whatever_state_is_current_but_never_restart_their_target()
    {
        // The event at time 0 fires on entering the state, so each restart would show up as one
        // more Tick.
        var pour = new AnimationClip("Pour", 1f).Event(0f, "Tick");
        var g = new AnimatorGraph("Pack").AddBool("Pour").AddBool("Gold");
        var idle = g.AddState("Default", new AnimationClip("Idle", 1f, loop: true));
        var pouring = g.AddState("Pour", pour);
        var gold = g.AddState("Gold", new AnimationClip("Glow", 1f, loop: true));
        g.AddAnyStateTransition(pouring).When("Pour", true);
        g.AddTransition(idle, gold).When("Gold", true);
        g.AddTransition(gold, idle).When("Gold", false);
        var pack = Obj("pack");
        var events = pack.AddComponent<EventRecorder>();
        var animator = pack.AddComponent<Animator>();
        animator.Graph = g;

        animator.SetBool("Gold", true);
        Frame();
        Assert.Equal("Gold", animator.CurrentStateName);
        // Gold has no transition of its own to Pour, so only the any-state transition can lead
        // there.
        animator.SetBool("Pour", true);
        Frame();
        Assert.Equal("Pour", animator.CurrentStateName);
        Seconds(0.5f);
        Assert.Equal("Pour", animator.CurrentStateName);
        // Pour stays true the whole time, so its condition holds in every frame. One Tick and a
        // time of 61 / 120 = 0.508 show that the state was entered once and ran on.
        Assert.Single(events.Calls);
        Assert.InRange(animator.NormalizedTime, 0.5f, 0.52f);
    }

    [Fact]
    public void Play_starts_a_state_from_its_beginning_and_an_unknown_name_is_logged_once()
    {
        var (animator, events, _, _) = Box();
        animator.Play("Opening");
        Seconds(0.5f);
        Assert.Equal("Opening", animator.CurrentStateName);
        // Opening is already current, yet Play rewinds it. This is the opposite of an any-state
        // transition, which leaves its own target running.
        animator.Play("Opening");
        Assert.Equal(0f, animator.NormalizedTime);
        Seconds(0.5f);
        // Each run of 0.5 s passes Pour at 0.4 s, hence one call per run.
        Assert.Equal(2, events.Calls.Count(c => c.StartsWith("Pour")));

        animator.Play("Nowhere");
        animator.Play("Nowhere");
        // A failed Play leaves the current state as it was.
        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_logged_once_and_change_nothing()
    {
        var (animator, _, _, _) = Box();
        // The misspelled name is the unknown parameter under test. Reading it gives false and does
        // not throw.
        animator.SetBool("Cuting", true);
        animator.SetBool("Cuting", true);
        Assert.False(animator.GetBool("Cuting"));
        animator.SetFloat("Cutting", 1f);
        animator.SetBool("speed", true);
        Assert.Equal(1f, animator.GetFloat("speed"));
        Frames(3);
        Assert.Equal("Default", animator.CurrentStateName);
        var warnings = LogLines.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Six faulty calls would be too many lines: the two sets and the read of 'Cuting' share
        // one warning, and the two type mismatches add one each.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Cuting'"));
        Assert.Contains(warnings, w => w.Contains("'Cutting'") && w.Contains("is a bool"));
        AssertNoErrors();
    }

    [Fact]
    public void A_graph_that_bounces_between_states_is_stopped_with_a_warning()
    {
        var g = new AnimatorGraph("Bounce").AddBool("On", true);
        var a = g.AddState("A", null);
        var b = g.AddState("B", null);
        // Both conditions hold all the time and neither state has a clip to spend time in, so the
        // hops within one frame would never end by themselves.
        g.AddTransition(a, b).When("On", true);
        g.AddTransition(b, a).When("On", true);
        var obj = Obj("bouncer");
        obj.AddComponent<Animator>().Graph = g;
        Frames(3);
        // Three frames bounce in the same way, but the warning appears once.
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("transitions in one frame"));
    }

    [Fact]
    public void A_track_whose_child_is_missing_is_skipped_with_a_warning_and_the_rest_plays()
    {
        var clip = new AnimationClip("Wave", 1f)
            .Position("ghost", (0f, Vector3.Zero), (1f, Vector3.One))
            .Position("arm", (0f, Vector3.Zero), (1f, Vector3.One));
        var g = new AnimatorGraph("Wave");
        g.AddState("Wave", clip);
        var obj = Obj("waver");
        var arm = Obj("arm", obj.Transform);
        obj.AddComponent<Animator>().Graph = g;
        Seconds(0.5f);
        // The arm's track comes after the broken one in the clip, so its halfway value shows that
        // the missing child did not stop the rest.
        Assert.Equal(0.5f, arm.Transform.LocalPosition.X, 2);
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'ghost'"));
    }

    [Fact]
    public void A_sealed_graph_and_its_clips_refuse_further_authoring()
    {
        var g = BoxGraph();
        // Assigning the graph to an animator is what seals it, which Box does.
        Box(g);
        Assert.True(g.IsSealed);
        Assert.Throws<InvalidOperationException>(() => g.AddBool("Late"));
        // States keep the order in which they were added, so index 1 is Cutting. Its clip is
        // sealed along with the graph, as a new event would change a state already in play.
        Assert.Throws<InvalidOperationException>(() => g.States[1].Clip!.Event(0.5f, "Cut"));
    }
}
