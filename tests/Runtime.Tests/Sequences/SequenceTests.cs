/*
 * Checks when a behaviour's sequences and delayed calls run, wait, stop and fail. Tests start
 * iterators, mostly from Record, on one Host component, step the scene by hand, and then read
 * either IsRunning or the entries gathered in Host.Steps. A sequence's first part runs inside
 * StartSequence itself, while later parts need stepped frames, so the order of starting, changing
 * the clock and stepping decides each result. Frames last 1/120 s, which turns waits into exact
 * frame counts: 0.25 s is 30 frames.
 */
using System.Collections;

namespace BoxedBuilds.Runtime.Tests;

public class SequenceTests : SceneFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so Steps begins empty and frame
    /// counts are not carried over from another test.
    /// </summary>
    private readonly Host _host;

    public SequenceTests() => _host = Obj("host").AddComponent<Host>();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Started and stopped through its name, so it has to stay a member of Host rather than a
        /// local iterator. The one-second wait leaves time to stop it before the second entry.
        /// </summary>
        public IEnumerator Named()
        {
            Steps.Add("named:begin");
            yield return Wait.Seconds(1f);
            Steps.Add("named:end");
        }

        /// <summary>
        /// Writes the scene's elapsed time into the entry, so a test can see when the call ran as
        /// well as that it ran. Three decimals absorb the rounding of summed frame steps.
        /// </summary>
        public void Later() => Steps.Add($"later@{Scene.Time.Elapsed:F3}");

        public void Fails() => throw new InvalidOperationException("late failure");
    }

    /// <summary>
    /// Brackets one wait with two entries, each stamped with the frame it was made on. Being an
    /// iterator, it records nothing when called; the first entry appears only once a sequence steps
    /// it. Passing null as the wait yields null itself.
    /// </summary>
    private IEnumerator Record(string name, object? wait)
    {
        _host.Steps.Add($"{name}:0@{Scene.Time.FrameCount}");
        yield return wait;
        _host.Steps.Add($"{name}:1@{Scene.Time.FrameCount}");
    }

    [Fact]
    public void A_sequence_runs_at_once_up_to_its_first_wait_and_null_resumes_next_frame()
    {
        Frame(); // frame 1
        _host.StartSequence(Record("s", null));
        // No frame is stepped between the start and this check, so the entry can only have come
        // from inside StartSequence.
        Assert.Equal(new[] { "s:0@1" }, _host.Steps);
        Frame();
        Assert.Equal(new[] { "s:0@1", "s:1@2" }, _host.Steps);
    }

    [Theory]
    [InlineData(0.5f, 60)]
    [InlineData(1f, 120)]
    [InlineData(0f, 1)]
    public void Game_second_waits_end_on_the_frame_their_time_is_reached(float seconds, int frames)
    {
        var seq = _host.StartSequence(Record("w", Wait.Seconds(seconds)));
        // The sequence must still run one frame short of the limit and be over on the next, which
        // pins the exact frame: 0.5 s × 120 = 60. A wait of zero still costs one frame; there this
        // call steps none.
        Frames(frames - 1);
        Assert.True(seq.IsRunning);
        Frame();
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_but_not_real_waits()
    {
        var game = _host.StartSequence(Record("game", Wait.Seconds(0.5f)));
        var real = _host.StartSequence(Record("real", Wait.RealSeconds(0.5f)));
        // Set before any frame is stepped, so the game wait has used none of its 0.5 s when time
        // freezes and needs all of it after the scale returns to 1.
        Scene.Time.TimeScale = 0f;
        Seconds(2f);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        Scene.Time.TimeScale = 1f;
        Seconds(0.5f);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void A_pause_holds_every_sequence_but_real_time_ones_and_is_independent_of_the_time_scale()
    {
        bool open = true;
        var game = _host.StartSequence(Record("game", Wait.Seconds(0.5f)));
        var next = _host.StartSequence(Record("next", null));
        var until = _host.StartSequence(Record("until", Wait.Until(() => open)));
        var real = _host.StartSequence(Record("real", Wait.RealSeconds(0.5f)));
        Scene.Time.Paused = true;
        Seconds(1f);
        Assert.Equal(0f, Scene.Time.DeltaTime);
        // The null wait and the already true condition are held too, although neither depends on
        // elapsed time. Only the real-time wait gets through the pause.
        Assert.Equal((true, true, true, false), (game.IsRunning, next.IsRunning, until.IsRunning, real.IsRunning));

        // An advert's time scale coming and going leaves the pause in force, and the other way round.
        Scene.Time.TimeScale = 0f;
        Scene.Time.TimeScale = 1f;
        Seconds(1f);
        Assert.True(game.IsRunning && next.IsRunning);
        Scene.Time.TimeScale = 0f;
        Scene.Time.Paused = false;
        Seconds(1f);
        // With the pause lifted but the scale still 0, frames resume the null and condition waits,
        // while the game wait gains no time and stays.
        Assert.Equal((true, false, false), (game.IsRunning, next.IsRunning, until.IsRunning));
        Scene.Time.TimeScale = 1f;
        Seconds(0.5f);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void A_condition_is_tested_once_per_frame_from_the_next_frame_on()
    {
        int tests = 0;
        bool open = false;
        var seq = _host.StartSequence(Record("u", Wait.Until(() => { tests++; return open; })));
        // Starting the sequence reaches the wait but does not evaluate its condition, so a
        // condition that is already true still costs a frame.
        Assert.Equal(0, tests);
        Frames(3);
        Assert.Equal(3, tests);
        open = true;
        Frame();
        Assert.False(seq.IsRunning);
        Assert.Equal(4, tests);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_yielded_sequence_is_waited_for()
    {
        IEnumerator Outer()
        {
            _host.Steps.Add("outer:start");
            yield return Record("inner", null);
            // Runs in frame 1, the same frame in which the inner routine ended, because control
            // returns to the outer one without a further wait. The new sequence therefore records
            // 0@1 and, 30 frames later, 1@31.
            var other = _host.StartSequence(Record("other", Wait.Seconds(0.25f)));
            yield return other;
            _host.Steps.Add("outer:end");
        }
        _host.StartSequence(Outer());
        Seconds(1f);
        Assert.Equal(new[] { "outer:start", "inner:0@0", "inner:1@1", "other:0@1", "other:1@31", "outer:end" }, _host.Steps);
    }

    [Fact]
    public void Sequences_started_by_name_stop_by_name_and_all_stop_together()
    {
        var named = _host.StartSequence(nameof(Host.Named));
        var other = _host.StartSequence(Record("x", Wait.Seconds(5f)));
        // Stops the sequence during its one-second wait, so "named:end" is never recorded, while
        // the unnamed one with five seconds to wait carries on.
        _host.StopSequence(nameof(Host.Named));
        Seconds(2f);
        Assert.False(named.IsRunning);
        Assert.Equal(new[] { "named:begin", "x:0@0" }, _host.Steps);
        Assert.True(other.IsRunning);
        _host.StopAllSequences();
        Assert.False(other.IsRunning);
        Assert.Throws<MissingMethodException>(() => _host.StartSequence("NoSuchRoutine"));
    }

    [Fact]
    public void Deactivating_the_object_ends_its_sequences_disabling_the_behaviour_does_not()
    {
        var a = _host.StartSequence(Record("a", Wait.Seconds(1f)));
        _host.Enabled = false;
        Seconds(1.1f);
        Assert.False(a.IsRunning);
        Assert.Contains(_host.Steps, s => s.StartsWith("a:1"));

        var b = _host.StartSequence(Record("b", Wait.Seconds(1f)));
        // Ends the sequence within the call, before another frame. Activating the object again
        // does not revive it, as the two seconds stepped below would have been enough for the
        // second entry.
        _host.SceneObject.SetActive(false);
        Assert.False(b.IsRunning);
        _host.SceneObject.SetActive(true);
        Seconds(2f);
        Assert.DoesNotContain(_host.Steps, s => s.StartsWith("b:1"));
    }

    [Fact]
    public void A_throwing_step_is_logged_and_ends_only_its_sequence()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var bad = _host.StartSequence(Bad());
        // Started after the failing one and still waiting when that throws on the next frame, so
        // its second entry shows that the failure did not cut the others short.
        var good = _host.StartSequence(Record("good", Wait.Seconds(0.1f)));
        Seconds(0.2f);
        Assert.False(bad.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Contains(_host.Steps, s => s.StartsWith("good:1"));
        Assert.Single(LogLines.Errors);
        Assert.Contains("bad step", LogLines.Errors.Single().Message);
    }

    [Fact]
    public void Delayed_calls_run_on_game_time_and_are_dropped_with_their_object()
    {
        _host.CallLater(nameof(Host.Later), 1f);
        Assert.True(_host.IsCallPending(nameof(Host.Later)));
        Scene.Time.TimeScale = 0f;
        Seconds(3f);
        Assert.Empty(_host.Steps);
        Scene.Time.TimeScale = 1f;
        Seconds(1f);
        // The three seconds at scale 0 add nothing to elapsed game time, so the call runs at 1.000
        // and not at 4.000.
        Assert.Equal(new[] { "later@1.000" }, _host.Steps);

        var doomed = Obj("doomed").AddComponent<Host>();
        doomed.CallLater(nameof(Host.Later), 0.5f);
        Scene.Destroy(doomed.SceneObject);
        Seconds(1f);
        Assert.Empty(doomed.Steps);
        Assert.Throws<MissingMethodException>(() => _host.CallLater("Nope", 1f));

        // A failing call is logged with its own exception and stops nothing else.
        _host.CallLater(nameof(Host.Fails), 0.1f);
        // Due at the same time as the failing call and queued after it, so it would be lost if the
        // exception stopped the remaining calls. It brings the count to two with the earlier
        // entry.
        _host.CallLater(nameof(Host.Later), 0.1f);
        Seconds(0.5f);
        Assert.Contains("late failure", Assert.Single(LogLines.Errors).Message);
        Assert.Equal(2, _host.Steps.Count);
    }
}
