using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Turns a transform's world or local rotation to a target rotation, the shortest way.</summary>
/// <remarks>
/// Interpolates quaternions along the shorter arc, so 350° to 10° about one axis passes through 0°. A relative target
/// turns the start rotation further, about the parent's (for world tweens: the world's) axes; a turn beyond 180° needs a
/// spin instead. Incremental loops repeat the turn from start to end. Spins running on the same transform are kept on
/// top of the value written (see <see cref="SpinChannel"/>).
/// </remarks>
internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _world;
    private readonly Quaternion _to;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _turnAxis;
    private float _turnAngle;
    private SpinChannel? _spin;
    private Quaternion _spinAtStart = Quaternion.Identity;
    private long _spinStampSeen;

    internal RotationTween(TweenEngine engine, Transform transform, Quaternion to, bool world, float duration)
        : base(engine, duration, engine.DefaultEase)
    {
        _transform = transform;
        _to = Quaternion.Normalize(to);
        _world = world;
    }

    internal override bool IsTargetAlive => !_transform.SceneObject.IsDestroyed;

    internal override string Description => $"the {(_world ? "rotation" : "local rotation")} tween of '{_transform.SceneObject.Name}'";

    private protected override void Capture()
    {
        _start = _world ? _transform.Rotation : _transform.LocalRotation;
        _end = IsRelative ? Quaternion.Normalize(_to * _start) : _to;
        // q and -q are the same rotation; taking the one in the start's hemisphere makes the arc the short one.
        if (Quaternion.Dot(_start, _end) < 0f) _end = -_end;
        ToAxisAngle(Quaternion.Normalize(_end * Quaternion.Inverse(_start)), out _turnAxis, out _turnAngle);
        _spinStampSeen = Engine.SpinChannelStamp;
        _spin = Engine.FindSpinChannel(_transform);
        _spinAtStart = _spin?.Turned ?? Quaternion.Identity;
    }

    private protected override void Apply(int loop, double eased)
    {
        var q = eased == 1.0 ? _end : eased == 0.0 ? _start : Slerp(_start, _end, (float)eased);
        if (LoopType == LoopType.Incremental && loop > 0)
            q = Quaternion.CreateFromAxisAngle(_turnAxis, _turnAngle * loop) * q;
        if (_spin is null && _spinStampSeen != Engine.SpinChannelStamp)
        {
            // A spin that began after this tween started (looked for only when some spin started since): everything it turned came later.
            _spinStampSeen = Engine.SpinChannelStamp;
            _spin = Engine.FindSpinChannel(_transform);
            _spinAtStart = Quaternion.Identity;
        }
        if (_spin is not null) q *= Quaternion.Inverse(_spinAtStart) * _spin.Turned;
        if (_world) _transform.Rotation = q;
        else _transform.LocalRotation = q;
    }

    /// <summary>Spherical interpolation without the hemisphere flip (the end was flipped once at the start); extrapolates for overshooting eases.</summary>
    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        if (cos > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float omega = MathF.Acos(cos);
        float sin = MathF.Sin(omega);
        float wa = MathF.Sin((1f - t) * omega) / sin;
        float wb = MathF.Sin(t * omega) / sin;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    private static void ToAxisAngle(Quaternion q, out Vector3 axis, out float angle)
    {
        if (q.W < 0f) q = -q;
        float w = Math.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(1f - w * w);
        axis = s < 1e-6f ? Vector3.UnitY : new Vector3(q.X, q.Y, q.Z) / s;
    }
}
