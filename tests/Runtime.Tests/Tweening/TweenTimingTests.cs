/*
 * Checks when tweens take effect over simulated frames: how delay, duration, loops, time scale,
 * pausing and killing decide the value on the target and the frame in which callbacks fire. A
 * timed test starts the clock, makes its tweens, steps to chosen times and compares values there,
 * so those times count from the moment the tweens begin. Values part-way are usually compared
 * within a tolerance, while a landing on the target is often compared exactly. The body tests use
 * the recording component at the end, which takes move requests in place of a physics body.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class TweenTimingTests : TweenFixture
{
    [Fact]
    public void ZeroDurationLandsAtTheNextTweenUpdateNotAtOnce()
    {
        var t = Obj("cube").Transform;
        t.TweenScale(Vector3.Zero, 0f);
        t.TweenLocalRotation(new Vector3(0, 90, 0), 0f);
        // No frame has run yet, so both values are still the defaults: making a zero-length tween
        // writes nothing by itself.
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);

        Frame();
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Near(90f, t.LocalEulerAngles.Y);
    }

    [Fact]
    public void ZeroDurationMadeByGameCodeLandsInThatFrameAndOneMadeByACallbackInTheNext()
    {
        var t = Obj("cube").Transform;
        // The first tween is made during the update, so the tween step of that same frame lands it
        // at x = 1. Its completion callback makes the second one too late for that step, so x = 2
        // must wait for the next frame.
        RunInUpdate(() => t.TweenPosition(new Vector3(1, 0, 0), 0f)
            .OnComplete(() => t.TweenPosition(new Vector3(2, 0, 0), 0f)));
        Assert.Equal(new Vector3(1, 0, 0), t.Position);

        Frame();
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void ATweenEndsInTheFrameItsTimeIsUpAndFiresCompletionThere()
    {
        var t = Obj("cube").Transform;
        int completions = 0;
        StartClock();
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        At(0.5f);
        Near(new Vector3(5, 0, 0), t.Position);
        // One step short of the end, the tween must still be active and silent, which pins
        // completion to the exact frame.
        At(1f - HeadlessDriver.DefaultStep);
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);

        At(1f);
        Assert.Equal(1, completions);
        // Compared exactly, not within a tolerance: the last write must be the target itself, free
        // of rounding from the interpolation.
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Further frames would show a completion callback that fires again.
        Frames(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEndsAndTheStartCallbackFiresThen()
    {
        var t = Obj("cube").Transform;
        float startedAt = -1f;
        StartClock();
        // With the delay the tween runs from 0.5 to 1.5. The -1 in startedAt means the start
        // callback has not fired yet.
        t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startedAt = Now);

        At(0.25f);
        // Moved during the delay, so the tween must start from 4. Half-way, at time 1, that gives
        // 4 + (10 - 4) * 0.5 = 7; a start value read at creation would give 5.
        t.Position = new Vector3(4, 0, 0);
        At(0.5f - HeadlessDriver.DefaultStep);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        Assert.Equal(-1f, startedAt);

        At(1f);
        Near(0.5f, startedAt, 1e-4f);
        Near(new Vector3(7, 0, 0), t.Position);
        At(1.5f);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
    }

    [Theory]
    [InlineData(false, 7.5f)] // out-quadratic at half time: 0.75 of the way
    [InlineData(true, 5f)]
    public void TweensWithoutAnEaseUseTheDefaultWhichTheProjectMayChange(bool linearDefault, float expectedX)
    {
        // Set before the tween is made, as the tween below names no ease and must pick this one
        // up.
        if (linearDefault) Scene.Tweens.DefaultEase = Ease.Linear;
        var t = Obj("cube").Transform;
        StartClock();
        t.TweenPosition(new Vector3(10, 0, 0), 1f);
        At(0.5f);
        Near(expectedX, t.Position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillLeavesTheTargetOrCompletesIt(bool complete)
    {
        var t = Obj("cube").Transform;
        int completions = 0;
        StartClock();
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        At(0.25f);

        tween.Kill(complete);
        // The second kill must do nothing: with complete set, the completion count below stays at
        // 1.
        tween.Kill(complete);
        Assert.Equal(complete ? new Vector3(10, 0, 0) : new Vector3(2.5f, 0, 0), t.Position);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);

        // Puts the object where the tween would never take it, so a single late write from the
        // killed tween would show at time 2.
        t.Position = new Vector3(-1, 0, 0);
        At(2f);
        Assert.Equal(new Vector3(-1, 0, 0), t.Position);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(0, Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void KillingASpinLeavesTheObjectAtTheAngleReached()
    {
        var t = Obj("model").Transform;
        StartClock();
        // Turns 90 degrees in one second, so the kill at half time leaves 45. Had the spin gone
        // on, the check at 1.5 would find 90.
        var spin = t.TweenSpin(Vector3.UnitY, 90f, 1f).SetEase(Ease.Linear);
        At(0.5f);
        spin.Kill();
        At(1.5f);
        Near(45f, t.LocalEulerAngles.Y);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2f, 10f)]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Incremental, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 2f, 20f)]
    public void TwoLoopsFromZeroToTen(LoopType type, float time, float expectedX)
    {
        var t = Obj("cube").Transform;
        StartClock();
        // At 1.25 the second loop is a quarter done: Restart gives 2.5, Yoyo comes back from 10 to
        // 7.5, and Incremental adds to the first loop for 12.5. At 2 the tween rests where its
        // last loop ended: 10, 0 or 20.
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, type);
        At(time);
        Near(expectedX, t.Position.X);
        Assert.Equal(time >= 2f, tween.IsComplete);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardsOnTheWayBack()
    {
        var t = Obj("cube").Transform;
        StartClock();
        // A loop count of -1 repeats without end. At 1.75 the way back has 0.25 left, so the
        // mirrored ease gives 0.625 again; the ease run forwards there would give 10 * (1 -
        // 0.75^2) = 4.375. At 4.25 the fifth loop is on its way out.
        t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        At(0.25f);
        Near(0.625f, t.Position.X);  // 10 * 0.25^2
        At(1.75f);
        Near(0.625f, t.Position.X);  // the mirror moment of the way back
        At(4.25f);
        Near(0.625f, t.Position.X);
    }

    [Fact]
    public void TimeScaleZeroFreezesRunningAndDelayedTweens()
    {
        var a = Obj("a").Transform;
        var b = Obj("b").Transform;
        StartClock();
        a.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        b.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        At(0.25f);
        // Frozen at 0.25, when a is a quarter of the way and b still has 0.25 of its delay to
        // wait.
        Scene.Time.TimeScale = 0f;
        Frames(300);
        Near(new Vector3(2.5f, 0, 0), a.Position);
        Assert.Equal(Vector3.Zero, b.Position);

        Scene.Time.TimeScale = 1f;
        // Half a second more takes a to 0.75 of its way. For b the first 0.25 uses up the delay
        // and the rest moves it a quarter of the way, to 2.5.
        Seconds(0.5f);
        Near(new Vector3(7.5f, 0, 0), a.Position);
        Near(new Vector3(2.5f, 0, 0), b.Position);
    }

    [Fact]
    public void PausedTweensStandStillAndResumeWhereTheyStood()
    {
        var t = Obj("cube").Transform;
        StartClock();
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        At(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // A full second passes while paused and must not count. After Play the tween still needs
        // 0.75, so it is half-way at 1.5 and done at 2.
        At(1.25f);
        Near(new Vector3(2.5f, 0, 0), t.Position);
        tween.Play();
        At(1.5f);
        Near(new Vector3(5f, 0, 0), t.Position);
        At(2f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void RestartAfterCompletionReplaysFromTheRecordedStart()
    {
        var t = Obj("cube").Transform;
        t.Position = new Vector3(2, 0, 0);
        StartClock();
        int starts = 0;
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnStart(() => starts++);
        At(1f);
        Assert.True(tween.IsComplete);

        t.Position = new Vector3(50, 0, 0);
        // Restart writes the recorded start value at once, with no frame between, and ignores the
        // 50 set just before.
        tween.Restart();
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        // The clock starts again so that the times below count from the restart: half-way is 2 +
        // (10 - 2) * 0.5 = 6.
        StartClock();
        At(0.5f);
        Near(new Vector3(6, 0, 0), t.Position);
        // The start callback fires once per run, so the replay raises the count to 2.
        Assert.Equal(2, starts);
        At(1f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedIsDroppedSilently()
    {
        var doomed = Obj("doomed").Transform;
        var other = Obj("other").Transform;
        int callbacks = 0;
        StartClock();
        doomed.TweenPosition(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).OnStart(() => callbacks++).OnComplete(() => callbacks++);
        doomed.TweenScale(Vector3.Zero, 1f).OnComplete(() => callbacks++);
        other.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        At(0.25f);

        // At this moment one tween on the object is still in its delay and the other is running,
        // so both cases are covered. Neither may call back afterwards.
        Scene.Destroy(doomed.SceneObject);
        At(2f);
        Assert.Equal(0, callbacks);
        Assert.Equal(new Vector3(10, 0, 0), other.Position);
        // The surviving tween has finished by now, so zero also proves that the two orphaned ones
        // were removed rather than left idle.
        Assert.Equal(0, Scene.Tweens.ActiveCount);
        AssertNoErrors();
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheEngineGoesOn()
    {
        var a = Obj("a").Transform;
        var b = Obj("b").Transform;
        bool bDone = false;
        StartClock();
        // Throws from both callbacks. The tween must still move, land and count as complete, and
        // the tween on b must finish in the same frame.
        var failing = a.TweenPosition(new Vector3(10, 0, 0), 0.5f)
            .OnStart(() => throw new InvalidOperationException("start went wrong"))
            .OnComplete(() => throw new InvalidOperationException("completion went wrong"));
        b.TweenPosition(new Vector3(10, 0, 0), 0.5f).OnComplete(() => bDone = true);

        At(0.5f);
        Assert.Equal(new Vector3(10, 0, 0), a.Position);
        Assert.True(failing.IsComplete);
        Assert.True(bDone);
        var errors = LogLines.Errors.Select(e => e.Message).ToList();
        // One entry per failing callback, so neither is lost nor logged twice.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("start went wrong") && m.Contains("'a'"));
        Assert.Contains(errors, m => m.Contains("completion went wrong"));
    }

    [Fact]
    public void ABodyIsMovedThroughItsMovePositionFromWhereTheSimulationHasIt()
    {
        var obj = Obj("pack");
        var body = obj.AddComponent<RecordingBody>();
        // Differs from the transform, which stays at zero. Starting from the body gives 1 + (3 -
        // 1) * 0.5 = 2 at half time; starting from the transform would give 1.5.
        body.BodyPosition = new Vector3(1, 0, 0);
        StartClock();
        body.TweenBodyPosition(new Vector3(3, 0, 0), 1f).SetEase(Ease.Linear);

        At(0.5f);
        Near(new Vector3(2, 0, 0), body.Moves[^1]);
        // The tween only asks the body to move and leaves the transform alone.
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        At(1f);
        Assert.Equal(new Vector3(3, 0, 0), body.Moves[^1]);
        // A finished tween must stop sending moves, so this count may not grow.
        int moves = body.Moves.Count;
        At(1.5f);
        Assert.Equal(moves, body.Moves.Count);
    }

    [Fact]
    public void ABodyTweenIsDroppedWhenTheBodyIsDestroyed()
    {
        var obj = Obj("pack");
        var body = obj.AddComponent<RecordingBody>();
        bool completed = false;
        StartClock();
        body.TweenBodyPosition(new Vector3(3, 0, 0), 1f).OnComplete(() => completed = true);
        At(0.25f);
        // Destroys the component alone, so the tween has to watch the body and not just the object
        // that carries it.
        Scene.Destroy(body);
        Frame();
        int moves = body.Moves.Count;
        At(2f);
        Assert.Equal(moves, body.Moves.Count);
        Assert.False(completed);
    }

    [Fact]
    public void WorldAndLocalTargetsAreKeptApart()
    {
        var parent = Obj("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var world = Obj("world", parent).Transform;
        var local = Obj("local", parent).Transform;
        // The parent sits at 10 with scale 2, so world 12 becomes local (12 - 10) / 2 = 1, and
        // local 2 becomes world 10 + 2 * 2 = 14.
        world.TweenPosition(new Vector3(12, 0, 0), 0f);
        local.TweenLocalPosition(new Vector3(2, 0, 0), 0f);
        Frame();
        Near(new Vector3(1, 0, 0), world.LocalPosition);
        Near(new Vector3(14, 0, 0), local.Position);
    }

    [Fact]
    public void RelativeMovesAddToTheStartValue()
    {
        var t = Obj("cube").Transform;
        t.Position = new Vector3(1, 2, 3);
        // The value is an offset here: y goes from 2 to 2.5 while x and z keep their start values.
        t.TweenPosition(new Vector3(0, 0.5f, 0), 0.5f).SetRelative();
        Seconds(0.5f);
        Near(new Vector3(1, 2.5f, 3), t.Position);
    }

    [Fact]
    public void BadArgumentsAreRejectedWithAClearMessage()
    {
        var t = Obj("cube").Transform;
        // Assert.Throws wants the exact type, so ArgumentOutOfRangeException does not pass for its
        // base ArgumentException in the checks below.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, -1f));
        Assert.Throws<ArgumentException>(() => t.TweenPosition(new Vector3(float.NaN, 0, 0), 1f));
        Assert.Throws<ArgumentException>(() => t.TweenSpin(Vector3.Zero, 90f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, 1f).SetLoops(0));
        // Zero length and endless loops are each allowed alone, but together they have no end time
        // to reach.
        Assert.Throws<ArgumentException>(() => t.TweenPosition(Vector3.One, 0f).SetLoops(-1));
        var template = Scene.CreateTemplate("template");
        Assert.Throws<InvalidOperationException>(() => template.Transform.TweenScale(Vector3.One, 1f));

        var started = t.TweenPosition(Vector3.One, 1f);
        // After this frame the tween has started, and from then on its delay can no longer be
        // changed.
        Frame();
        var e = Assert.Throws<InvalidOperationException>(() => started.SetDelay(1f));
        Assert.Contains("before the tween starts", e.Message);
    }

    /// <summary>A body that records where it was asked to go, as the physics step would receive it.</summary>
    public sealed class RecordingBody : Component, IMovableBody
    {
        public readonly List<Vector3> Moves = new();

        public Vector3 BodyPosition { get; set; }

        /// <summary>
        /// Only records the request and leaves BodyPosition as the test set it, so the last entry
        /// is the newest value the tween asked for.
        /// </summary>
        public void MovePosition(Vector3 worldPosition) => Moves.Add(worldPosition);
    }
}
