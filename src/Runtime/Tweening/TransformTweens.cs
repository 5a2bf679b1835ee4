using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Tweens of a transform's pose: <c>transform.TweenPosition(to, seconds).SetEase(Ease.Linear)</c>.</summary>
/// <remarks>
/// Each returns a running <see cref="Tween"/> that the scene's <see cref="TweenEngine"/> begins at its next update; the
/// start value is read then. Rotation targets are Euler angles in degrees (see <see cref="Euler"/>) or quaternions and
/// are reached the shortest way. Tweens keep running while their object is inactive.
/// </remarks>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        new Vector3Tween(EngineOf(transform), transform, Vector3Property.Position, Finite(to, nameof(to)), Seconds(duration));

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        new Vector3Tween(EngineOf(transform), transform, Vector3Property.LocalPosition, Finite(to, nameof(to)), Seconds(duration));

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        new Vector3Tween(EngineOf(transform), transform, Vector3Property.LocalScale, Finite(to, nameof(to)), Seconds(duration));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenRotation(transform, Euler.ToQuaternion(Finite(eulerDegrees, nameof(eulerDegrees))), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/>, the shortest way.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        new RotationTween(EngineOf(transform), transform, Rotation(to, nameof(to)), world: true, Seconds(duration));

    /// <summary>Turns the rotation relative to the parent to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        TweenLocalRotation(transform, Euler.ToQuaternion(Finite(eulerDegrees, nameof(eulerDegrees))), duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="to"/>, the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        new RotationTween(EngineOf(transform), transform, Rotation(to, nameof(to)), world: false, Seconds(duration));

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="localAxis"/> (an axis of the object itself), on
    /// top of any other rotation tween of the transform.</summary>
    /// <remarks>
    /// Additive: each frame adds only the newly turned angle, so spins combine with each other and with absolute rotation
    /// tweens, and any angle works (450° with incremental loops, for instance). It is relative by nature, so
    /// <see cref="TweenOptions.SetRelative"/> changes nothing. Killing it leaves the object at the angle reached.
    /// </remarks>
    public static Tween TweenSpin(this Transform transform, Vector3 localAxis, float degrees, float duration)
    {
        Finite(localAxis, nameof(localAxis));
        if (localAxis.LengthSquared() < 1e-12f) throw new ArgumentException("The spin axis must not be zero.", nameof(localAxis));
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), $"Angle {degrees} must be finite.");
        return new SpinTween(EngineOf(transform), transform, localAxis, degrees, Seconds(duration));
    }

    internal static TweenEngine EngineOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var obj = transform.SceneObject;
        if (obj.IsTemplate) throw new InvalidOperationException($"'{obj.Name}' is a template; tween its clones instead.");
        return obj.Scene.Tweens;
    }

    internal static float Seconds(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), $"Duration {duration} must be a finite number of 0 or more.");
        return duration;
    }

    internal static Vector3 Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"{v} is not a finite vector.", name);
        return v;
    }

    private static Quaternion Rotation(Quaternion q, string name)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            throw new ArgumentException($"{q} is not a rotation.", name);
        return q;
    }
}
