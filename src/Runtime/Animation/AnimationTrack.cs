using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target transform.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position, linearly interpolated.</summary>
    Position,
    /// <summary>Local rotation, spherically interpolated (the short way between neighbouring keys).</summary>
    Rotation,
    /// <summary>Local scale, linearly interpolated.</summary>
    Scale,
    /// <summary>The object's own active flag; holds each key's value until the next key.</summary>
    Active,
}

/// <summary>Keys of one property of one descendant of the animated object.</summary>
/// <remarks>
/// Made through <see cref="AnimationClip"/>'s authoring methods. Keys are sorted by time; two keys may share a
/// time to make a jump (the later one wins from that time on). Before the first key the first value holds,
/// after the last key the last value.
/// </remarks>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector3[]? _vectors;
    private readonly Quaternion[]? _rotations;
    private readonly bool[]? _flags;

    private AnimationTrack(string path, AnimatedProperty property, float[] times, Vector3[]? vectors, Quaternion[]? rotations, bool[]? flags)
    {
        Path = path;
        Property = property;
        _times = times;
        _vectors = vectors;
        _rotations = rotations;
        _flags = flags;
    }

    /// <summary>Child path from the animated object: "" for the object itself, "knife", "flaps/left".</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public int KeyCount => _times.Length;

    /// <summary>Key times in seconds from the clip's start.</summary>
    public ReadOnlySpan<float> Times => _times;

    internal static AnimationTrack ForVectors(string path, AnimatedProperty property, float[] times, Vector3[] values) =>
        new(path, property, times, values, null, null);

    internal static AnimationTrack ForRotations(string path, float[] times, Quaternion[] values) =>
        new(path, AnimatedProperty.Rotation, times, null, values, null);

    internal static AnimationTrack ForFlags(string path, float[] times, bool[] values) =>
        new(path, AnimatedProperty.Active, times, null, null, values);

    /// <summary>The position or scale at <paramref name="time"/>.</summary>
    public Vector3 SampleVector(float time)
    {
        var values = _vectors ?? throw new InvalidOperationException($"Track '{Path}' animates {Property}, not a vector.");
        int i = Segment(time, out float t);
        return i + 1 < values.Length ? Vector3.Lerp(values[i], values[i + 1], t) : values[i];
    }

    /// <summary>The rotation at <paramref name="time"/>.</summary>
    public Quaternion SampleRotation(float time)
    {
        var values = _rotations ?? throw new InvalidOperationException($"Track '{Path}' animates {Property}, not a rotation.");
        int i = Segment(time, out float t);
        return i + 1 < values.Length ? Quaternion.Normalize(Quaternion.Slerp(values[i], values[i + 1], t)) : values[i];
    }

    /// <summary>The active flag at <paramref name="time"/>.</summary>
    public bool SampleActive(float time)
    {
        var values = _flags ?? throw new InvalidOperationException($"Track '{Path}' animates {Property}, not the active flag.");
        return values[Segment(time, out _)];
    }

    /// <summary>The key at or before <paramref name="time"/> and how far (0..1) the time is towards the next key.</summary>
    private int Segment(float time, out float fraction)
    {
        var times = _times;
        fraction = 0f;
        if (time <= times[0])
        {
            // Keys sharing the first time: the last of them holds.
            int first = 0;
            while (first + 1 < times.Length && times[first + 1] <= time) first++;
            return first;
        }
        int last = times.Length - 1;
        if (time >= times[last]) return last;

        // Largest index whose time is <= time.
        int lo = 0, hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        float span = times[lo + 1] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }

    public override string ToString() => $"AnimationTrack({(Path.Length == 0 ? "(self)" : Path)} {Property}, {KeyCount} keys)";
}
