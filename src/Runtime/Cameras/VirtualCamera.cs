using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>A view: a camera placement the rig can show, ranked by <see cref="Priority"/>.</summary>
/// <remarks>
/// A view is on while its object is active in the hierarchy and the component is enabled. With a
/// <see cref="Follow"/> target the rig moves the view's own transform every frame to the target plus
/// <see cref="FollowOffset"/>, looking at the target; clearing the target leaves the view where it last was,
/// so letting go of a target never makes the camera jump. Without a target the view is wherever its transform is.
/// <see cref="FollowLimits"/> confines the followed point to a box, so a target that is thrown away (a spent pack
/// flying off the table) does not drag the view after it.
/// </remarks>
public sealed class VirtualCamera : Behaviour
{
    [Stored] private float _fieldOfView = 60f;
    private long _activationStamp;
    // The heading along a follow offset, kept for the offset it was worked out for: offsets rarely change.
    private Vector3 _headingFor = new(float.NaN);
    private Quaternion _heading;

    /// <summary>Higher wins; among equals the view switched on last wins.</summary>
    public int Priority = 10;

    /// <summary>The transform this view follows and looks at, or null.</summary>
    public Transform? Follow;

    /// <summary>World-space offset from the follow target to the view.</summary>
    public Vector3 FollowOffset = new(0f, 1f, -3f);

    /// <summary>When set, the followed point is clamped into this world box before the offset is added.</summary>
    public Bounds? FollowLimits;

    /// <summary>The path the camera takes when the rig blends into this view, or null for the straight eased blend.</summary>
    public ICameraBlend? BlendIn;

    /// <summary>Vertical field of view in degrees, handed to the camera while this view is live.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), $"Field of view {value} must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Order in which views were switched on; ties in priority go to the larger stamp.</summary>
    internal long ActivationStamp => _activationStamp;

    /// <summary>The view's pose now (after the rig's follow step this frame).</summary>
    public CameraPose Pose => new(Transform.Position, Transform.Rotation, _fieldOfView);

    /// <summary>Puts the view at its follow target; does nothing without a live target.</summary>
    internal void UpdateFollow()
    {
        var target = Follow;
        if (target is null || target.SceneObject.IsDestroyed) return;
        var targetPosition = target.Position;
        if (FollowLimits is { } limits) targetPosition = Vector3.Clamp(targetPosition, limits.Min, limits.Max);
        var position = targetPosition + FollowOffset;
        // A zero offset sits on the target and has nothing to look along: keep the current heading.
        var rotation = FollowOffset.LengthSquared() > 1e-12f ? HeadingAlongOffset() : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }

    private Quaternion HeadingAlongOffset()
    {
        var offset = FollowOffset;
        if (SameBits.Of(offset, _headingFor))
            return _heading;
        _heading = CameraPose.LookRotation(-offset);
        _headingFor = offset;
        return _heading;
    }

    protected internal override void OnCreate() => Scene.GetSystem<CameraRigSystem>().Add(this);

    protected internal override void OnEnable() => _activationStamp = Scene.GetSystem<CameraRigSystem>().NextActivationStamp();

    protected internal override void OnDestroy() => Scene.GetSystem<CameraRigSystem>().Remove(this);
}
