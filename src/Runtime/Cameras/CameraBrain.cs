namespace BoxedBuilds.Runtime;

/// <summary>The rig's brain on a camera object: shows the live view, blending to each new one.</summary>
/// <remarks>
/// <para>
/// Every frame the brain sets its own transform's world position and rotation, and the field of view of the
/// <see cref="Camera"/> on its object, from the live view. When the live view changes it blends over
/// <see cref="DefaultBlendTime"/> seconds with an ease-in-out curve (smoothstep), or along the view's own
/// <see cref="VirtualCamera.BlendIn"/> path over the same time; 0 cuts. The very first view a brain shows (and the
/// first after it was switched off and on) is a cut.
/// </para>
/// <para>
/// Blends run on scaled game time, the same clock as <see cref="Wait.Seconds"/>: a sequence that switches a view
/// and waits one blend time finds the blend over, and a frozen game (time scale 0) freezes the blend too. The blend
/// starts in the frame the new view goes live with the camera still at the old pose, and ends exactly
/// <see cref="DefaultBlendTime"/> later.
/// </para>
/// <para>
/// Both ends are read every frame, so a blend follows moving targets. When a new view goes live during a blend the
/// camera blends on from where it is at that moment.
/// </para>
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    [Stored] private float _defaultBlendTime = 2f;

    private VirtualCamera? _live;
    private bool _shownAny;
    private bool _blending;
    private VirtualCamera? _blendSource;
    private CameraPose _sourcePose;
    private double _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds of game time a change of view takes; 0 cuts.</summary>
    public float DefaultBlendTime
    {
        get => _defaultBlendTime;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), $"Blend time {value} must be a finite number of seconds, 0 or more.");
            _defaultBlendTime = value;
        }
    }

    /// <summary>The view the camera shows or is blending to, as of the last camera step; null when no view is on.</summary>
    public VirtualCamera? LiveView => _live;

    /// <summary>A blend towards <see cref="LiveView"/> is under way.</summary>
    public bool IsBlending => _blending;

    /// <summary>Eased fraction (0..1) of the current blend; 1 when not blending.</summary>
    public float BlendWeight => _blending ? Ease(BlendFraction) : 1f;

    /// <summary>The brain of the main camera, or null.</summary>
    public static CameraBrain? Main(Scene scene) => Camera.Main(scene)?.GetComponent<CameraBrain>();

    /// <summary>Smoothstep: slow out of the old view, slow into the new one, half way at half time.</summary>
    internal static float Ease(float t) => t * t * (3f - 2f * t);

    private float BlendFraction => _blendDuration <= 0f ? 1f : (float)Math.Clamp(_blendElapsed / _blendDuration, 0.0, 1.0);

    internal void Advance(VirtualCamera? live, float deltaTime)
    {
        if (!ReferenceEquals(live, _live)) SwitchTo(live);
        else if (_blending) _blendElapsed += deltaTime;

        if (_live is null) return;
        if (_blending && _blendElapsed + 1e-6 >= _blendDuration)
        {
            _blending = false;
            _blendSource = null;
        }

        var target = _live.Pose;
        if (!_blending)
        {
            Apply(target);
            return;
        }
        if (_blendSource is not null)
        {
            // The old view may be switched off, but it is still where the camera comes from; keep it moving with its target.
            // A view still on was already moved by the rig this frame.
            if (!_blendSource.IsDestroyed)
            {
                if (!_blendSource.IsActiveAndEnabled) _blendSource.UpdateFollow();
                _sourcePose = _blendSource.Pose;
            }
        }
        Apply(_live.BlendIn is { } path ? path.Pose(_sourcePose, target, BlendFraction) : CameraPose.Lerp(_sourcePose, target, Ease(BlendFraction)));
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = _live;
        bool wasBlending = _blending;
        _live = next;
        _blending = false;
        _blendSource = null;
        if (next is null) return;

        if (!_shownAny || _defaultBlendTime <= 0f)
        {
            _shownAny = true;
            return;
        }
        _blending = true;
        _blendElapsed = 0;
        _blendDuration = _defaultBlendTime;
        if (!wasBlending && previous is not null && !previous.IsDestroyed)
        {
            _blendSource = previous;
            _sourcePose = previous.Pose;
        }
        else
        {
            // Interrupted blend, or no view before: start from wherever the camera is now.
            _sourcePose = CurrentPose();
        }
    }

    private CameraPose CurrentPose()
    {
        var camera = GetComponent<Camera>();
        return new CameraPose(Transform.Position, Transform.Rotation, camera?.FieldOfView ?? 60f);
    }

    private void Apply(in CameraPose pose)
    {
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.FieldOfView = pose.FieldOfView;
    }

    protected internal override void OnCreate() => Scene.GetSystem<CameraRigSystem>().Add(this);

    protected internal override void OnEnable()
    {
        // Coming back on shows the live view at once rather than sweeping in from a stale pose.
        _live = null;
        _shownAny = false;
        _blending = false;
        _blendSource = null;
    }

    protected internal override void OnDestroy() => Scene.GetSystem<CameraRigSystem>().Remove(this);
}
