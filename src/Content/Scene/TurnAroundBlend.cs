using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A blend that turns the camera round before it travels, for a view that lies behind the one it comes from.</summary>
/// <remarks>
/// <para>
/// The straight blend turns while it moves: half way through a half turn it looks square at whatever stands at the side
/// (a bare wall), and the room swings across the picture. This path turns first, on the spot and looking down at what
/// lies below (the work table), the way a player turns round to the shelf, and only then travels to the view, lifting
/// its gaze on the way. The heading turns through <see cref="Through"/> and the camera never rolls.
/// </para>
/// <para>
/// A turn of less than a quarter keeps the straight eased blend. The timing is the rig's: the path starts at the old
/// view and ends on the new one exactly when the straight blend would.
/// </para>
/// </remarks>
public sealed class TurnAroundBlend : ICameraBlend
{
    /// <summary>The world direction the heading passes through on a half turn.</summary>
    public Vector3 Through = Vector3.UnitX;

    /// <summary>The part of the blend in which the heading turns.</summary>
    public float TurnShare = 0.55f;

    /// <summary>The part of the blend before the camera sets off.</summary>
    public float SetOff = 0.25f;

    /// <summary>The part of the blend before the camera lifts its gaze from where it looked down at the start.</summary>
    public float Lift = 0.35f;

    private const float QuarterTurn = MathF.PI / 2f;

    public CameraPose Pose(in CameraPose from, in CameraPose to, float fraction)
    {
        if (fraction <= 0f) return from;
        if (fraction >= 1f) return to;
        var (fromYaw, fromPitch) = Heading(from.Rotation);
        var (toYaw, toPitch) = Heading(to.Rotation);
        float turn = Turn(fromYaw, toYaw);
        if (MathF.Abs(turn) < QuarterTurn) return CameraPose.Lerp(from, to, Smooth(fraction));

        float travel = Smooth((fraction - SetOff) / (1f - SetOff));
        float yaw = fromYaw + turn * Smooth(fraction / TurnShare);
        float pitch = fromPitch + (toPitch - fromPitch) * Smooth((fraction - Lift) / (1f - Lift));
        return new CameraPose(
            Vector3.Lerp(from.Position, to.Position, travel),
            Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * travel);
    }

    /// <summary>The signed turn from one heading to the other, the way round that passes nearest <see cref="Through"/>.</summary>
    private float Turn(float fromYaw, float toYaw)
    {
        float turn = Wrap(toYaw - fromYaw);
        if (MathF.Abs(turn) < QuarterTurn) return turn;
        float other = turn - MathF.Tau * MathF.Sign(turn);
        float through = MathF.Atan2(Through.X, Through.Z);
        return MathF.Abs(Wrap(fromYaw + turn / 2f - through)) <= MathF.Abs(Wrap(fromYaw + other / 2f - through)) ? turn : other;
    }

    /// <summary>The heading about world up and the tilt down (positive looks down) of a rotation's forward (+Z).</summary>
    private static (float Yaw, float Pitch) Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return (MathF.Atan2(forward.X, forward.Z), MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)));
    }

    private static float Wrap(float angle) => MathF.IEEERemainder(angle, MathF.Tau);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
