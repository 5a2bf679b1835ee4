using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>A call made by a clip when its playback passes <see cref="Time"/>.</summary>
/// <param name="Time">Seconds from the clip's start.</param>
/// <param name="MethodName">A parameterless public method looked for on every component of the animated object.</param>
public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>Keyframed motion of an object's descendants, with timed events: an authored asset.</summary>
/// <remarks>
/// Shared by reference between graphs and animators, so it is authored first and then left alone: once an
/// animator plays a graph that uses it, the clip is sealed and further authoring throws. Rotation keys given
/// as Euler angles are turned into quaternions and slerped, so neighbouring keys more than 180 degrees apart
/// turn the short way; author intermediate keys for longer turns.
/// </remarks>
public sealed class AnimationClip
{
    /// <summary>A looping clip shorter than this would make a frame replay it without end.</summary>
    public const float MinLoopLength = 0.001f;

    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <param name="name">For messages and tools.</param>
    /// <param name="length">Seconds; 0 makes a pose clip that is finished as soon as it starts.</param>
    /// <param name="loop">Whether playback wraps around at the end.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}': length {length} must be a finite number of seconds, 0 or more.");
        if (loop && length < MinLoopLength)
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' loops, so it must last at least {MinLoopLength} s, not {length}.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<AnimationTrack> TrackList => _tracks;
    internal List<AnimationEvent> EventList => _events;

    /// <summary>True once an animator uses the clip; it can no longer be changed.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>Keys of the local position of the descendant at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        AddVectors(path, AnimatedProperty.Position, keys);

    /// <summary>Keys of the local scale of the descendant at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params ReadOnlySpan<(float Time, Vector3 Value)> keys) =>
        AddVectors(path, AnimatedProperty.Scale, keys);

    /// <summary>Keys of the local rotation of the descendant at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params ReadOnlySpan<(float Time, Quaternion Value)> keys)
    {
        var times = Times(path, AnimatedProperty.Rotation, keys, static k => k.Time);
        var values = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var q = keys[i].Value;
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
                throw new ArgumentException($"Clip '{Name}', rotation of '{path}': key {i} is not a usable rotation ({q}).");
            values[i] = Quaternion.Normalize(q);
        }
        return Add(AnimationTrack.ForRotations(path, times, values));
    }

    /// <summary>Keys of the local rotation of the descendant at <paramref name="path"/>, as Euler angles in degrees.</summary>
    public AnimationClip EulerRotation(string path, params ReadOnlySpan<(float Time, Vector3 Degrees)> keys)
    {
        var times = Times(path, AnimatedProperty.Rotation, keys, static k => k.Time);
        var values = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            RequireFinite(keys[i].Degrees, path, AnimatedProperty.Rotation, i);
            values[i] = Euler.ToQuaternion(keys[i].Degrees);
        }
        return Add(AnimationTrack.ForRotations(path, times, values));
    }

    /// <summary>Keys of the active flag of the descendant at <paramref name="path"/>.</summary>
    public AnimationClip Active(string path, params ReadOnlySpan<(float Time, bool Value)> keys)
    {
        var times = Times(path, AnimatedProperty.Active, keys, static k => k.Time);
        var values = new bool[keys.Length];
        for (int i = 0; i < keys.Length; i++) values[i] = keys[i].Value;
        return Add(AnimationTrack.ForFlags(path, times, values));
    }

    /// <summary>Calls <paramref name="methodName"/> on the animated object's components when playback passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string methodName)
    {
        RequireUnsealed();
        if (string.IsNullOrWhiteSpace(methodName)) throw new ArgumentException($"Clip '{Name}': an event needs a method name.", nameof(methodName));
        if (!float.IsFinite(time) || time < 0f || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), $"Clip '{Name}': event '{methodName}' at {time} s lies outside the clip's 0..{Length} s.");
        // After every event at the same time or earlier, so equal times keep their authoring order.
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new AnimationEvent(time, methodName));
        return this;
    }

    internal void Seal() => IsSealed = true;

    private AnimationClip AddVectors(string path, AnimatedProperty property, ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        var times = Times(path, property, keys, static k => k.Time);
        var values = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            RequireFinite(keys[i].Value, path, property, i);
            values[i] = keys[i].Value;
        }
        return Add(AnimationTrack.ForVectors(path, property, times, values));
    }

    private float[] Times<TKey>(string path, AnimatedProperty property, ReadOnlySpan<TKey> keys, Func<TKey, float> time)
    {
        RequireUnsealed();
        ArgumentNullException.ThrowIfNull(path);
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            throw new ArgumentException($"Clip '{Name}': '{path}' is not a child path (names separated by single '/', no leading or trailing '/').", nameof(path));
        int count = keys.Length;
        if (count == 0) throw new ArgumentException($"Clip '{Name}', {property} of '{path}': a track needs at least one key.");
        foreach (var t in _tracks)
            if (t.Property == property && string.Equals(t.Path, path, StringComparison.Ordinal))
                throw new InvalidOperationException($"Clip '{Name}' already has a {property} track for '{path}'.");
        var times = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = time(keys[i]);
            if (!float.IsFinite(t) || t < 0f || t > Length)
                throw new ArgumentOutOfRangeException(nameof(keys), $"Clip '{Name}', {property} of '{path}': key {i} at {t} s lies outside the clip's 0..{Length} s.");
            if (i > 0 && t < times[i - 1])
                throw new ArgumentException($"Clip '{Name}', {property} of '{path}': key {i} at {t} s comes before key {i - 1} at {times[i - 1]} s; keys must be in time order.");
            times[i] = t;
        }
        return times;
    }

    private AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    private void RequireFinite(Vector3 v, string path, AnimatedProperty property, int index)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Clip '{Name}', {property} of '{path}': key {index} has a value that is not finite ({v}).");
    }

    private void RequireUnsealed()
    {
        if (IsSealed) throw new InvalidOperationException($"Clip '{Name}' is in use by an animator; author clips before they are played.");
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s{(Loop ? ", loop" : "")})";
}
