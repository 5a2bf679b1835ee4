using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A blend that turns the camera round before it travels, for a view that lies behind the one it comes from.</summary>
/// <remarks>
/// <para>
/// The straight blend turns while it moves: half way through a half turn it looks square at whatever stands at the side
/// (a bare wall), and the room swings across the picture. This path turns first, close to where the camera stands and
/// looking down at what lies below (the work table, the floor), the way a player turns round, and then travels on to the
/// view, its gaze settling on the new subject. The heading turns through <see cref="Through"/> and the camera never rolls.
/// </para>
/// <para>
/// A turn smaller than <see cref="MinTurnDegrees"/> takes <see cref="Otherwise"/>, or the straight eased blend. The timing is the rig's: the path
/// starts at the old view and ends on the new one exactly when the straight blend would.
/// </para>
/// </remarks>
public sealed class TurnAroundBlend : ICameraBlend
{
    /// <summary>The world direction the heading passes through on a half turn.</summary>
    public Vector3 Through = Vector3.UnitX;

    /// <summary>The smallest turn of the heading, in degrees, that this path takes; smaller ones blend straight.</summary>
    public float MinTurnDegrees = 120f;

    /// <summary>How far down, in degrees, the camera looks at least half way round the turn.</summary>
    public float TurnDownDegrees = 50f;

    /// <summary>The part of the blend in which the heading turns.</summary>
    public float TurnShare = 0.55f;

    /// <summary>The part of the blend before the camera sets off.</summary>
    public float SetOff = 0.25f;

    /// <summary>The path of a turn smaller than <see cref="MinTurnDegrees"/>; the straight eased blend without one.</summary>
    public ICameraBlend? Otherwise;

    public CameraPose Pose(in CameraPose from, in CameraPose to, float fraction)
    {
        if (fraction <= 0f) return from;
        if (fraction >= 1f) return to;
        var (fromYaw, fromPitch) = Heading(from.Rotation);
        var (toYaw, toPitch) = Heading(to.Rotation);
        float turn = Turn(fromYaw, toYaw);
        if (MathF.Abs(turn) < Radians(MinTurnDegrees)) return Otherwise?.Pose(from, to, fraction) ?? CameraPose.Lerp(from, to, Juice.Smooth(fraction));

        float turned = Juice.Smooth(fraction / TurnShare);
        float travel = Juice.Smooth((fraction - SetOff) / (1f - SetOff));
        float yaw = fromYaw + turn * turned;
        // Down at least as far as the turn asks while the heading swings, back to the plain blend of the two as it ends.
        float pitch = fromPitch + (toPitch - fromPitch) * Juice.Smooth(fraction);
        pitch += MathF.Max(0f, Radians(TurnDownDegrees) - pitch) * MathF.Sin(MathF.PI * turned);
        return new CameraPose(
            Vector3.Lerp(from.Position, to.Position, travel),
            Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * travel);
    }

    /// <summary>The signed turn from one heading to the other, the way round that passes nearest <see cref="Through"/>.</summary>
    private float Turn(float fromYaw, float toYaw)
    {
        float turn = Wrap(toYaw - fromYaw);
        if (MathF.Abs(turn) < MathF.PI / 2f) return turn;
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

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private static float Wrap(float angle) => MathF.IEEERemainder(angle, MathF.Tau);
}
