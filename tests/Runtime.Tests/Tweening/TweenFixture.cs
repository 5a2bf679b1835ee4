using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Scene fixture with a clock for tween tests: time 0 is a chosen moment, and <see cref="At"/> steps to a time after it.</summary>
public abstract class TweenFixture : SceneFixture
{
    private long _zeroFrame;

    /// <summary>Seconds since time 0, at the fixed step.</summary>
    protected float Now => (Scene.Time.FrameCount - _zeroFrame) * HeadlessDriver.DefaultStep;

    /// <summary>Makes now (between frames) time 0: tweens made now see their first update one step later.</summary>
    protected void StartClock() => _zeroFrame = Scene.Time.FrameCount;

    /// <summary>Runs <paramref name="action"/> inside the next frame's behaviour update, as game code does; that frame is time 0.</summary>
    protected void RunInUpdate(Action action)
    {
        Obj("hook").AddComponent<UpdateHook>().Action = action;
        _zeroFrame = Scene.Time.FrameCount + 1;
        Frame();
    }

    /// <summary>Runs <paramref name="action"/> inside the next frame's behaviour update, keeping time 0 where it is.</summary>
    protected void InUpdate(Action action)
    {
        Obj("hook").AddComponent<UpdateHook>().Action = action;
        Frame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> after time 0.</summary>
    protected void At(float seconds)
    {
        long target = _zeroFrame + (long)MathF.Round(seconds / HeadlessDriver.DefaultStep);
        Assert.True(target >= Scene.Time.FrameCount, $"time {seconds} s is already past");
        while (Scene.Time.FrameCount < target) Frame();
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees compared the short way round, so 359.9999 is near 0.</summary>
    protected static void NearAngle(float expected, float actual, float tolerance = 1e-2f) =>
        Assert.True(MathF.Abs(Euler.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");

    protected static void NearAngles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        NearAngle(expected.X, actual.X, tolerance);
        NearAngle(expected.Y, actual.Y, tolerance);
        NearAngle(expected.Z, actual.Z, tolerance);
    }

    /// <summary>Runs its action once, in its first update.</summary>
    public sealed class UpdateHook : Behaviour
    {
        public Action? Action;

        protected internal override void OnUpdate()
        {
            var action = Action;
            Action = null;
            action?.Invoke();
        }
    }
}
