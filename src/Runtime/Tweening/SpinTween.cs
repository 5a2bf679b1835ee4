using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Turns a transform by an angle about one of its own axes, adding to whatever else turns it.</summary>
/// <remarks>
/// Each frame it applies only the difference from the angle it has turned so far, so it combines with other spins and,
/// through <see cref="SpinChannel"/>, with absolute rotation tweens on the same transform. Stopping it leaves the
/// object at the angle reached.
/// </remarks>
internal sealed class SpinTween : Tween
{
    private const double DegToRad = Math.PI / 180.0;

    private readonly Transform _transform;
    private readonly Vector3 _axis;
    private readonly float _degrees;
    private double _turned;
    private SpinChannel? _channel;

    internal SpinTween(TweenEngine engine, Transform transform, Vector3 localAxis, float degrees, float duration)
        : base(engine, duration, engine.DefaultEase)
    {
        _transform = transform;
        _axis = Vector3.Normalize(localAxis);
        _degrees = degrees;
    }

    internal override bool IsTargetAlive => !_transform.SceneObject.IsDestroyed;

    internal override string Description => $"the spin tween of '{_transform.SceneObject.Name}'";

    private protected override void Capture()
    {
        _channel = Engine.GetSpinChannel(_transform);
        _turned = 0.0;
    }

    private protected override void Apply(int loop, double eased)
    {
        double total = _degrees * (LoopType == LoopType.Incremental ? loop + eased : eased);
        double delta = total - _turned;
        _turned = total;
        if (delta == 0.0) return;
        var step = Quaternion.CreateFromAxisAngle(_axis, (float)(delta * DegToRad));
        _transform.LocalRotation = _transform.LocalRotation * step;
        _channel!.Turned = Quaternion.Normalize(_channel.Turned * step);
    }
}
