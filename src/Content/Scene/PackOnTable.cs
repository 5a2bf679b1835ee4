using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>A pack lying on the table: held still once it has come to rest, so the pack the player sends to the tray
/// does not sweep the waiting ones along its way (off the table, or next to the tray in the construction view), and
/// its soft shadow shown only while it lies there.</summary>
/// <remarks>A resting pack is made kinematic: the game's own moves of it (to the tray, to the golden offer) are moves
/// of a kinematic body anyway, and nothing else was going to move it. A pack still falling or sliding stays dynamic.
/// Once the game takes the pack up (makes it kinematic itself, or moves it from where it was held), it never lies on
/// the table again, so its shadow goes for good instead of floating under it in the air. Packs fall out of the box
/// onto one another; once a taken pack is clear of the table, the waiting packs are let go for a moment, so one that
/// lay on it comes down onto the table instead of hanging in the air where it was held.</remarks>
public sealed class PackOnTable : Behaviour
{
    /// <summary>Slower than this, in metres a second, a pack counts as still.</summary>
    public float stillSpeed = 0.03f;

    /// <summary>Seconds a pack must stay still before it is held.</summary>
    public float stillSeconds = 0.2f;

    /// <summary>How far, in metres, a taken pack goes before the waiting packs are let go: clear of all of them.</summary>
    public float clearOfTable = 0.45f;

    /// <summary>The soft shadow under the lying pack.</summary>
    public SceneObject? shadow;

    private Rigidbody? _body;
    private float _still;
    private bool _held;
    private bool _taken;
    private Vector3 _heldAt;
    private Vector3 _takenAt;
    private bool _othersLetGo;

    protected override void OnStart() => _body = GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        if (_body is null) return;
        if (_taken)
        {
            if (!_othersLetGo && Vector3.DistanceSquared(Transform.Position, _takenAt) > clearOfTable * clearOfTable)
            {
                _othersLetGo = true;
                LetWaitingPacksGo();
            }
            return;
        }
        if (_body.IsKinematic)
        {
            if (_held && Vector3.DistanceSquared(Transform.Position, _heldAt) < 1e-6f) return;
            _taken = true;
            _takenAt = _held ? _heldAt : Transform.Position;
            shadow?.SetActive(false);
            return;
        }
        bool still = _body.IsSleeping || (_body.Velocity.LengthSquared() < stillSpeed * stillSpeed && _body.AngularVelocity.LengthSquared() < 1f);
        _still = still ? _still + Scene.Time.DeltaTime : 0f;
        if (_still < stillSeconds) return;
        _body.IsKinematic = true;
        _held = true;
        _heldAt = Transform.Position;
    }

    /// <summary>Makes a held pack dynamic again, to settle where it now lies and be held anew; a taken one is left alone.</summary>
    private void LetGo()
    {
        if (_body is null || !_held || _taken) return;
        _held = false;
        _still = 0f;
        _body.IsKinematic = false;
        _body.WakeUp();
    }

    private static void LetWaitingPacksGo()
    {
        var flow = GameManager.instance;
        if (flow is null) return;
        foreach (var pack in flow.packList) pack?.GetComponent<PackOnTable>()?.LetGo();
        flow.goldPack?.GetComponent<PackOnTable>()?.LetGo();
    }
}
