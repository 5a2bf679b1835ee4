using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Holds a pack still once it has come to rest on the table, so the pack the player sends to the tray does
/// not sweep the waiting ones along its way (off the table, or into the construction view next to the tray).</summary>
/// <remarks>A resting pack is made kinematic: the game's own moves of it (to the tray, to the golden offer) are moves
/// of a kinematic body anyway, and nothing else was going to move it. A pack still falling or sliding stays dynamic.</remarks>
public sealed class PackRest : Behaviour
{
    /// <summary>Slower than this, in metres a second, a pack counts as still.</summary>
    public float stillSpeed = 0.03f;

    /// <summary>Seconds a pack must stay still before it is held.</summary>
    public float stillSeconds = 0.2f;

    private Rigidbody? _body;
    private float _still;

    protected override void OnStart() => _body = GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        if (_body is null || _body.IsKinematic) return;
        bool still = _body.IsSleeping || (_body.Velocity.LengthSquared() < stillSpeed * stillSpeed && _body.AngularVelocity.LengthSquared() < 1f);
        _still = still ? _still + Scene.Time.DeltaTime : 0f;
        if (_still >= stillSeconds) _body.IsKinematic = true;
    }
}
