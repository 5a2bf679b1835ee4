using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>What a <see cref="Vector3Tween"/> drives.</summary>
internal enum Vector3Property { Position, LocalPosition, LocalScale, BodyPosition }

/// <summary>Moves a vector value of a transform, or a rigid body's position, from its start value to an end value.</summary>
/// <remarks>A body is moved through <see cref="IMovableBody.MovePosition"/>, so the physics step carries it there.</remarks>
internal sealed class Vector3Tween : Tween
{
    private readonly Transform? _transform;
    private readonly IMovableBody? _body;
    private readonly Vector3Property _property;
    private readonly Vector3 _to;
    private Vector3 _start;
    private Vector3 _end;

    internal Vector3Tween(TweenEngine engine, Transform transform, Vector3Property property, Vector3 to, float duration)
        : base(engine, duration, engine.DefaultEase)
    {
        _transform = transform;
        _property = property;
        _to = to;
    }

    internal Vector3Tween(TweenEngine engine, IMovableBody body, Vector3 to, float duration)
        : base(engine, duration, engine.DefaultEase)
    {
        _body = body;
        _property = Vector3Property.BodyPosition;
        _to = to;
    }

    internal override bool IsTargetAlive => _body is not null
        ? !_body.IsDestroyed && !_body.SceneObject.IsDestroyed
        : !_transform!.SceneObject.IsDestroyed;

    internal override string Description => _property switch
    {
        Vector3Property.Position => $"the position tween of '{_transform!.SceneObject.Name}'",
        Vector3Property.LocalPosition => $"the local position tween of '{_transform!.SceneObject.Name}'",
        Vector3Property.LocalScale => $"the scale tween of '{_transform!.SceneObject.Name}'",
        _ => $"the body position tween of '{_body!.SceneObject.Name}'",
    };

    private protected override void Capture()
    {
        _start = Read();
        _end = IsRelative ? _start + _to : _to;
    }

    private protected override void Apply(int loop, double eased)
    {
        // The ends are written exactly, so that callers may compare against them.
        var v = eased == 1.0 ? _end : eased == 0.0 ? _start : _start + (_end - _start) * (float)eased;
        if (LoopType == LoopType.Incremental && loop > 0) v += (_end - _start) * loop;
        Write(v);
    }

    private Vector3 Read() => _property switch
    {
        Vector3Property.Position => _transform!.Position,
        Vector3Property.LocalPosition => _transform!.LocalPosition,
        Vector3Property.LocalScale => _transform!.LocalScale,
        _ => BodyStart(),
    };

    /// <summary>Where the body goes next: the move already asked of it this frame (by an earlier tween of the same
    /// body), else where the simulation has it. Starting from the simulated position would undo that move, so a chain
    /// of tweens made frame after frame (a drag) would hold the body where it was while its transform went on.</summary>
    private Vector3 BodyStart() => _body is Rigidbody { MovePending: true } moving ? moving.MoveTarget : _body!.BodyPosition;

    private void Write(Vector3 v)
    {
        switch (_property)
        {
            case Vector3Property.Position: _transform!.Position = v; break;
            case Vector3Property.LocalPosition: _transform!.LocalPosition = v; break;
            case Vector3Property.LocalScale: _transform!.LocalScale = v; break;
            default: _body!.MovePosition(v); break;
        }
    }
}
