/*
 * Checks how rotation tweens and spins turn a transform, alone and combined. A rotation tween
 * heads for a target orientation by the shortest way, whereas a spin adds a turn about the
 * object's own axis, so both can act on one transform. Tests set time 0 with StartClock or
 * RunInUpdate, step with At, and compare angles modulo a full turn. Linear easing is used wherever
 * a halfway value is checked, so that it can be worked out by proportion.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class TweenRotationTests : TweenFixture
{
    [Fact]
    public void NinetyDegreeSpinsLoopedFiveTimesIncrementallyTurn450DegreesInTenSeconds()
    {
        var t = Obj("model").Transform;
        StartClock();
        // Each loop adds 90° in 2 s to what the previous one reached, or 45° per second: 135° at 3
        // s, 405° at 9 s and 450° at 10 s, which reads as 90°.
        var spin = t.TweenSpin(Vector3.UnitY, 90f, 2f).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental);

        At(3f);
        NearAngles(new Vector3(0, 135, 0), t.LocalEulerAngles);
        At(9f);
        NearAngles(new Vector3(0, 45, 0), t.LocalEulerAngles); // 405°: past one full turn
        Assert.True(spin.IsActive);
        At(10f);
        NearAngles(new Vector3(0, 90, 0), t.LocalEulerAngles);
        Assert.True(spin.IsComplete);
        At(11f);
        NearAngles(new Vector3(0, 90, 0), t.LocalEulerAngles);
    }

    [Fact]
    public void ASpinTurnsAboutTheObjectsOwnAxis()
    {
        var t = Obj("model").Transform;
        t.Rotation = Euler.ToQuaternion(new Vector3(90, 0, 0)); // own y now points along world +z
        t.TweenSpin(Vector3.UnitY, 90f, 1f).SetEase(Ease.Linear);
        Seconds(1f);
        // Up lies along the spin axis and so must not move, while forward swings from world -y to
        // +x. A spin about world y would have carried up to +x instead.
        Near(new Vector3(0, 0, 1), t.Up);
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpinAddsToAConcurrentRotationTweenAboutTheSameAxis(bool spinFirst)
    {
        var t = Obj("model").Transform;
        // Creates both tweens within one behaviour update so that they share a start time. Running
        // both creation orders shows that the result does not depend on which was made first.
        RunInUpdate(() =>
        {
            if (spinFirst) t.TweenSpin(Vector3.UnitY, 90f, 1f).SetEase(Ease.Linear);
            t.TweenRotation(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
            if (!spinFirst) t.TweenSpin(Vector3.UnitY, 90f, 1f).SetEase(Ease.Linear);
        });

        At(0.5f);
        // Each tween contributes 45° by half time, and 90° by the end, so neither overwrites the
        // other.
        NearAngle(90f, t.EulerAngles.Y);
        At(1f);
        NearAngle(180f, t.EulerAngles.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpinRidesOnTopOfARotationTweenAboutAnotherAxis(bool spinFirst)
    {
        var t = Obj("model").Transform;
        RunInUpdate(() =>
        {
            if (spinFirst) t.TweenSpin(Vector3.UnitY, 90f, 1f).SetEase(Ease.Linear);
            t.TweenRotation(new Vector3(90, 0, 0), 1f).SetEase(Ease.Linear);
            if (!spinFirst) t.TweenSpin(Vector3.UnitY, 90f, 1f).SetEase(Ease.Linear);
        });
        At(1f);

        // Tilted 90° about world x, and turned 90° about its own y within that tilt.
        Near(new Vector3(0, 0, 1), t.Up);
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Fact]
    public void ARotationTweenStartedDuringASpinKeepsTheSpinning()
    {
        var t = Obj("model").Transform;
        StartClock();
        t.TweenSpin(Vector3.UnitY, 180f, 2f).SetEase(Ease.Linear);
        // Stops one step early because InUpdate steps a frame itself; the tween is thus created in
        // the frame at exactly 1 s, when the spin has reached 90°.
        At(1f - HeadlessDriver.DefaultStep);
        InUpdate(() => t.TweenRotation(new Vector3(0, 45, 0), 0.5f).SetEase(Ease.Linear));
        NearAngle(90f, t.EulerAngles.Y);
        At(1.5f);
        // The tween went from 90° to 45°, and the spin added another 45° meanwhile.
        NearAngle(90f, t.EulerAngles.Y);
        At(2f);
        // The finished tween leaves its 45° target, plus the 90° that the spin added between 1 s
        // and 2 s.
        NearAngle(135f, t.EulerAngles.Y);
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(170f, 190f, 180f)]
    [InlineData(0f, 90f, 45f)]
    public void RotationsTurnTheShortestWay(float from, float to, float halfWay)
    {
        var t = Obj("box").Transform;
        t.EulerAngles = new Vector3(0, from, 0);
        StartClock();
        t.TweenRotation(new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        At(0.5f);
        // From 350° to 10° the short way is 20° through 0°; interpolating the plain numbers would
        // pass through 180° instead.
        NearAngle(halfWay, t.EulerAngles.Y);
        NearAngle(0f, t.EulerAngles.X);
        At(1f);
        NearAngle(to, t.EulerAngles.Y);
    }

    [Fact]
    public void LocalRotationTurnsRelativeToTheParentTheShortestWay()
    {
        var parent = Obj("parent").Transform;
        parent.EulerAngles = new Vector3(0, 45, 0);
        var t = Obj("piece", parent).Transform;
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        StartClock();
        t.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        At(0.5f);
        NearAngle(0f, t.LocalEulerAngles.Y);
        At(1f);
        NearAngle(10f, t.LocalEulerAngles.Y);
        // The parent's 45° is added to the local 10°, which shows that the target was taken in the
        // parent's space.
        NearAngle(55f, t.EulerAngles.Y);
    }

    [Fact]
    public void RelativeRotationsTurnFurtherAndIncrementalLoopsRepeatTheTurn()
    {
        var a = Obj("a").Transform;
        a.EulerAngles = new Vector3(0, 45, 0);
        // Relative, so 30° is added to the starting 45° and the end is 75°. It is made before
        // StartClock, but no frame is stepped in between, so both tweens share time 0.
        a.TweenRotation(new Vector3(0, 30, 0), 1f).SetRelative();

        var b = Obj("b").Transform;
        StartClock();
        b.TweenRotation(new Vector3(0, 60, 0), 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);

        At(1f);
        NearAngle(75f, a.EulerAngles.Y);
        At(2.5f);
        // Two full loops give 120° and half of the third adds 30°.
        NearAngle(150f, b.EulerAngles.Y);
        At(3f);
        NearAngle(180f, b.EulerAngles.Y);
    }
}
