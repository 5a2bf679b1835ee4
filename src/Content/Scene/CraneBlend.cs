using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A blend between two views of things on the table that keeps its gaze on the table between them and rises
/// as it travels, so that half way the picture holds both subjects instead of the bare table between them.</summary>
/// <remarks>
/// <para>
/// The straight blend turns and moves at once: leaving a subject close by for one further off, its gaze runs ahead
/// of the camera and for a moment shows only table. Here each view is taken as the point of the table it looks at and
/// the way and distance it looks from. The point travels from one subject to the other, the camera keeps looking at it,
/// and its distance swells half way by up to <see cref="Rise"/>: like a camera on a crane drawing back as it swings over.
/// </para>
/// <para>
/// The timing is the rig's, eased in and out like the straight blend; the path starts on the old view and ends on
/// the new one exactly. A view that looks up or level (so at no point of the table) blends straight.
/// </para>
/// </remarks>
public sealed class CraneBlend : ICameraBlend
{
    /// <summary>Height of the surface the two views look at.</summary>
    public float GroundHeight;

    /// <summary>How much wider the lens opens half way, as a share of its field of view, when the gaze travels at
    /// least as far as the camera stands from it (less for a shorter travel); where the ceiling stops the camera
    /// drawing back, the wider lens still takes in both subjects.</summary>
    public float Widen = 0.5f;

    /// <summary>The widest the lens opens, in degrees.</summary>
    public float MaxFieldOfView = 75f;

    /// <summary>The highest the camera goes while it draws back.</summary>
    public float Ceiling = float.PositiveInfinity;

    /// <summary>How much further the camera stands from the point it looks at, half way, as a share of its distance,
    /// when the gaze travels at least as far as the camera stands from it; less for a shorter travel.</summary>
    public float Rise = 1.0f;

    public CameraPose Pose(in CameraPose from, in CameraPose to, float fraction)
    {
        if (fraction <= 0f) return from;
        if (fraction >= 1f) return to;
        float s = Juice.Smooth(fraction);
        if (!TryGaze(from, out var fromAt, out var fromBack, out float fromDistance)
            || !TryGaze(to, out var toAt, out var toBack, out float toDistance))
            return CameraPose.Lerp(from, to, s);

        var at = Vector3.Lerp(fromAt, toAt, s);
        var back = Vector3.Normalize(Vector3.Lerp(fromBack, toBack, s));
        // Rising as far as the gaze travels: between two views of one subject the camera hardly draws back at all.
        float travel = Vector3.Distance(fromAt, toAt) / (0.5f * (fromDistance + toDistance));
        float rise = Rise * Math.Min(1f, travel);
        // Drawn back no higher than the ceiling half way, where it rises highest; lowering the whole rise keeps the
        // path smooth where a cut at the ceiling would bend it.
        var midAt = Vector3.Lerp(fromAt, toAt, 0.5f);
        var midBack = Vector3.Normalize(Vector3.Lerp(fromBack, toBack, 0.5f));
        float midDistance = 0.5f * (fromDistance + toDistance);
        if (midBack.Y > 1e-4f) rise = Math.Clamp((Ceiling - midAt.Y) / (midBack.Y * midDistance) - 1f, 0f, rise);
        float distance = (fromDistance + (toDistance - fromDistance) * s) * (1f + rise * MathF.Sin(MathF.PI * s));
        // Never up through the ceiling elsewhere either.
        if (back.Y > 1e-4f) distance = MathF.Min(distance, MathF.Max(0f, Ceiling - at.Y) / back.Y);
        var position = at + back * distance;

        // Looking at the point, with whatever the two views add to a plain look (a tilt, a roll) carried across, so
        // the path meets both views exactly.
        var look = CameraPose.LookRotation(at - position);
        var fromExtra = Quaternion.Inverse(CameraPose.LookRotation(-fromBack)) * from.Rotation;
        var toExtra = Quaternion.Inverse(CameraPose.LookRotation(-toBack)) * to.Rotation;
        var rotation = Quaternion.Normalize(look * Quaternion.Slerp(fromExtra, toExtra, s));
        float widen = 1f + Widen * Math.Min(1f, travel) * MathF.Sin(MathF.PI * s);
        return new CameraPose(position, rotation, MathF.Min(MaxFieldOfView, (from.FieldOfView + (to.FieldOfView - from.FieldOfView) * s) * widen));
    }

    /// <summary>The point of the ground a view looks at, the way back from it to the camera and how far.</summary>
    private bool TryGaze(in CameraPose pose, out Vector3 at, out Vector3 back, out float distance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        float drop = pose.Position.Y - GroundHeight;
        at = default;
        back = -forward;
        distance = 0f;
        // Looking down by less than a few degrees, or from below the ground, meets it far off or never.
        if (forward.Y > -0.05f || drop <= 0f) return false;
        distance = drop / -forward.Y;
        at = pose.Position + forward * distance;
        return true;
    }
}
