/*
 * Checks how timelines schedule their steps, loop, pause, restart, complete and get dropped. Tests
 * build a timeline from tweens, mark time 0 with StartClock or RunInUpdate, and step to chosen
 * moments to compare transforms and callback journals. A step reads its starting value when it
 * first begins, not when it is created, so steps on one transform chain together and the order of
 * setting values, pausing and restarting matters. Where no ease is set, the default is
 * out-quadratic, which covers 3/4 of the way at half time.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class TweenTimelineTests : TweenFixture
{
    /// <summary>
    /// One frame, used to look just before a moment and show that something has not happened yet.
    /// </summary>
    private const float Step = HeadlessDriver.DefaultStep;

    [Fact]
    public void TheFlightOfAPieceHitsItsKeyframes()
    {
        var piece = Obj("piece").Transform;
        piece.Position = new Vector3(0, 1, 0);
        var place = new Vector3(1, 0.5f, 2);
        var placeEuler = new Vector3(0, 90, 0);
        const float modelY = 0.3f;
        var journal = new List<(string What, float At)>();

        RunInUpdate(() =>
        {
            // The lift runs alongside the timeline's opening wait and the start of its turn.
            piece.TweenPosition(new Vector3(0, 0.85f, 0), 0.25f);
            // The opening 0.2 s wait puts the turn at 0.2 to 0.5 s, the flight at 0.5 to 0.8 s and
            // the descent at 0.8 to 1.1 s. The linear ease set on the timeline does not replace
            // the steps' own: the turn still follows the default curve.
            Scene.Tweens.CreateTimeline()
                .PrependInterval(0.2f)
                .Append(piece.TweenRotation(placeEuler, 0.3f))
                .Append(piece.TweenPosition(new Vector3(place.X, modelY + 0.25f, place.Z), 0.3f).SetEase(Ease.Linear))
                .Append(piece.TweenPosition(place, 0.3f))
                .SetEase(Ease.Linear)
                .OnStart(() => journal.Add(("start", Now)))
                .OnComplete(() => journal.Add(("complete", Now)));
        });
        // The start callback has already run in the creating frame, since the opening interval
        // counts as part of the timeline.
        Assert.Equal(new[] { ("start", 0f) }, journal);

        At(0.2f);
        NearAngle(0f, piece.EulerAngles.Y);
        At(0.35f);
        NearAngle(67.5f, piece.EulerAngles.Y);              // half the turn, out-quadratic: 3/4 of 90°
        At(0.5f);
        NearAngle(90f, piece.EulerAngles.Y);
        Near(new Vector3(0, 0.85f, 0), piece.Position);      // where the lift left it
        At(0.65f);
        Near(new Vector3(0.5f, 0.7f, 1f), piece.Position);   // linear: half way to above the place
        At(0.8f);
        Near(new Vector3(1, 0.55f, 2), piece.Position);
        At(0.95f);
        Near(new Vector3(1, 0.5125f, 2), piece.Position);    // out-quadratic: 3/4 of the last 0.05 down
        At(1.1f - Step);
        Assert.Single(journal);

        At(1.1f);
        // Compared without tolerance: the last step must land on its target itself, not on a
        // rounded interpolation.
        Assert.Equal(new Vector3(1, 0.5f, 2), piece.Position);
        Assert.Equal(2, journal.Count);
        Assert.Equal("complete", journal[1].What);
        Near(1.1f, journal[1].At, 1e-4f);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.2f)]
    public void AnOpeningIntervalBelongsToTheTimelineWhileADelayComesBeforeIt(bool prepend, float expectedStart)
    {
        var t = Obj("cube").Transform;
        // Negative, so a start callback that never ran cannot pass for a start at time 0.
        float startedAt = -1f;
        RunInUpdate(() =>
        {
            var timeline = Scene.Tweens.CreateTimeline().Append(t.TweenPosition(Vector3.One, 0.5f)).OnStart(() => startedAt = Now);
            if (prepend) timeline.PrependInterval(0.2f);
            else timeline.SetDelay(0.2f);
        });
        // Both variants end at 0.7 s, 0.2 s of waiting plus 0.5 s of movement; only the moment of
        // the start callback differs.
        At(0.7f - Step);
        Near(expectedStart, startedAt, 1e-4f);
        Assert.NotEqual(Vector3.One, t.Position);
        At(0.7f);
        Assert.Equal(Vector3.One, t.Position);
    }

    [Fact]
    public void APausedTimelineWaitsUntilPlayed()
    {
        var panel = Obj("panel").Transform;
        panel.LocalScale = Vector3.Zero;
        // Shows from 0 to 0.2 s, holds until 1.2 s by scaling from one to one, and hides until 1.4
        // s.
        var timeline = NoAdAnimation(panel);
        // Called before a frame is stepped, so the timeline has not begun, and the second that
        // follows uses up none of its time.
        timeline.Pause();
        Seconds(1f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.False(timeline.IsPlaying);

        StartClock();
        timeline.Play();
        At(0.1f);
        Near(new Vector3(0.75f), panel.LocalScale);
        At(0.2f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        At(1.2f);
        Near(Vector3.One, panel.LocalScale);
        At(1.3f);
        // Half way through hiding, the out-quadratic curve has taken away 3/4 of the scale,
        // leaving 0.25.
        Near(new Vector3(0.25f), panel.LocalScale);
        At(1.4f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.True(timeline.IsComplete);
    }

    [Fact]
    public void ANewPausedTimelineRestartedWhileThePanelShowsPlaysFromItsBeginning()
    {
        var panel = Obj("panel").Transform;
        panel.LocalScale = new Vector3(0.6f);
        var timeline = NoAdAnimation(panel);
        timeline.Pause();

        // Changed after creation but before the first run, so the show step must start from here.
        // Had it kept the 0.6 from creation, the scale at 0.1 s would be 0.6 + 0.75 × 0.4 = 0.9.
        panel.LocalScale = Vector3.Zero;
        StartClock();
        timeline.Restart();
        At(0.1f);
        Near(new Vector3(0.75f), panel.LocalScale);
        At(1.4f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }

    [Fact]
    public void RestartingAFinishedTimelineRewindsToTheRecordedStartAndReplays()
    {
        var panel = Obj("panel").Transform;
        panel.LocalScale = Vector3.Zero;
        int completions = 0;
        var timeline = NoAdAnimation(panel).OnComplete(() => completions++);
        Seconds(1.4f);
        Assert.Equal(1, completions);

        // A stray value that the restart has to override. Unlike a timeline that has not yet run,
        // this one has recorded a start of zero and goes back to it.
        panel.LocalScale = new Vector3(0.5f);
        timeline.Restart();
        // No frame has been stepped since Restart, so the rewind happens inside that call.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        StartClock();
        At(0.1f);
        Near(new Vector3(0.75f), panel.LocalScale);
        At(1.4f);
        Assert.Equal(2, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 1.5f)]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Restart, 3.5f, 1.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 1.5f)]
    [InlineData(LoopType.Yoyo, 3.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 4f, 0f)]
    public void TimelineLoopsRewindOrPlayBackwards(LoopType type, float time, float expectedX)
    {
        var t = Obj("cube").Transform;
        StartClock();
        Scene.Tweens.CreateTimeline()
            .Append(t.TweenPosition(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(t.TweenPosition(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        // One pass lasts 2 s. At 2.5 s a restarting loop is 0.5 s into its second pass, at x =
        // 0.5, while a yoyo has come back 0.5 s from x = 2, to 1.5.
        At(time);
        Near(expectedX, t.Position.X);
    }

    [Fact]
    public void JoinAndInsertPlaceStepsAlongsideOthers()
    {
        var a = Obj("a").Transform;
        var b = Obj("b").Transform;
        StartClock();
        var timeline = Scene.Tweens.CreateTimeline()
            .AppendInterval(0.5f)
            .Append(a.TweenPosition(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(b.TweenPosition(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, b.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.Linear));
        // The appended step ends last, at 0.5 + 1 = 1.5 s. The joined one shares its start and
        // ends at 1 s, and the inserted one, placed at an absolute 0.25 s, ends at 0.5 s, so
        // neither lengthens the timeline.
        Assert.Equal(1.5f, timeline.Duration);
        At(0.375f);
        Near(new Vector3(0.5f), b.LocalScale);
        At(1f);
        Near(new Vector3(0.5f, 0, 0), a.Position);
        Near(new Vector3(1, 0, 0), b.Position);
    }

    [Fact]
    public void AKillWithCompletionRunsTheRemainingStepsToTheirEnds()
    {
        var t = Obj("cube").Transform;
        var steps = new List<string>();
        StartClock();
        var timeline = Scene.Tweens.CreateTimeline()
            .Append(t.TweenPosition(new Vector3(1, 0, 0), 1f).OnComplete(() => steps.Add("first")))
            .Append(t.TweenScale(new Vector3(2), 1f).OnStart(() => steps.Add("second")))
            .OnComplete(() => steps.Add("timeline"));
        At(0.5f);
        // Cuts in while the first step is half done and the second has not begun. The second still
        // gets its start callback and reaches its end value, and the timeline's own completion
        // comes last.
        timeline.Kill(complete: true);
        Assert.Equal(new[] { "first", "second", "timeline" }, steps);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
    }

    [Fact]
    public void ATimelineIsDroppedSilentlyWhenAStepsTargetIsDestroyed()
    {
        var a = Obj("a").Transform;
        var b = Obj("b").Transform;
        int callbacks = 0;
        StartClock();
        var timeline = Scene.Tweens.CreateTimeline()
            .Append(a.TweenPosition(Vector3.One, 0.5f))
            .Append(b.TweenPosition(Vector3.One, 0.5f).OnStart(() => callbacks++))
            .OnComplete(() => callbacks++);
        At(0.25f);
        // The destroyed object belongs to a step that is not due until 0.5 s, yet the whole
        // timeline goes, including the step in progress on the other object, and no callback runs.
        Scene.Destroy(b.SceneObject);
        At(2f);
        Assert.Equal(0, callbacks);
        Assert.False(timeline.IsActive);
        Assert.Equal(0, Scene.Tweens.ActiveCount);
        AssertNoErrors();
    }

    [Fact]
    public void StepsAreDrivenByTheirTimelineOnly()
    {
        var t = Obj("cube").Transform;
        var step = t.TweenPosition(Vector3.One, 1f);
        var timeline = Scene.Tweens.CreateTimeline().Append(step);
        timeline.Pause();
        Seconds(2f);
        // The step would have finished within these two seconds by itself; once appended it moves
        // only with its timeline, which is paused.
        Assert.Equal(Vector3.Zero, t.Position);
        // Control of an appended step belongs to the timeline, so killing it, playing it or
        // appending it to a second timeline throws.
        Assert.Throws<InvalidOperationException>(() => step.Kill());
        Assert.Throws<InvalidOperationException>(() => step.Play());
        Assert.Throws<InvalidOperationException>(() => Scene.Tweens.CreateTimeline().Append(step));

        var running = t.TweenScale(Vector3.One, 1f);
        // One frame is enough for the tween to count as started, after which a timeline refuses
        // it.
        Frame();
        var e = Assert.Throws<InvalidOperationException>(() => timeline.Append(running));
        Assert.Contains("already started", e.Message);
        // An endless step has no end at which a following one could begin, so it is refused when
        // appended.
        Assert.Throws<ArgumentException>(() => Scene.Tweens.CreateTimeline().Append(t.TweenSpin(Vector3.UnitY, 90f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Scene.Tweens.CreateTimeline().SetLoops(2, LoopType.Incremental));
    }

    /// <summary>The "no advert available" notice: show, hold, hide, each in the default ease.</summary>
    private TweenTimeline NoAdAnimation(Transform panel) =>
        Scene.Tweens.CreateTimeline()
            .Append(panel.TweenScale(Vector3.One, 0.2f))
            .Append(panel.TweenScale(Vector3.One, 1f))
            .Append(panel.TweenScale(Vector3.Zero, 0.2f));
}
