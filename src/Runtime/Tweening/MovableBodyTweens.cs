using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Tweens of a rigid body: <c>body.TweenBodyPosition(to, seconds)</c>.</summary>
public static class MovableBodyTweens
{
    /// <summary>Moves the body to the world point <paramref name="to"/> through the physics step.</summary>
    /// <remarks>
    /// The start value is the body's simulated position when the tween starts, or the move another tween asked of it in
    /// that frame. Each tween update hands the next point to
    /// <see cref="IMovableBody.MovePosition"/>; the following physics step carries the body there, pushing what it meets.
    /// </remarks>
    public static Tween TweenBodyPosition(this IMovableBody body, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        var obj = body.SceneObject;
        if (obj.IsTemplate) throw new InvalidOperationException($"'{obj.Name}' is a template; tween its clones instead.");
        return new Vector3Tween(obj.Scene.Tweens, body, TransformTweens.Finite(to, nameof(to)), TransformTweens.Seconds(duration));
    }
}
