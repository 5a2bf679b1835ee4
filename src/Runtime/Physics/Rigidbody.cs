using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>Makes its object a simulated body: dynamic (moved by gravity and contacts) or kinematic (moved by code,
/// pushing what it meets).</summary>
/// <remarks>
/// The body collides with the colliders on its object and on its descendants that have no body of their own. Values
/// set before the object is created are applied when it is; all of them can change at run time. A disabled rigid body
/// counts as absent: its colliders become static. Velocities are in game units per second (radians per second for
/// the angular one). How poses flow between the body and its transform is described on <see cref="PhysicsWorld"/>.
/// </remarks>
public sealed class Rigidbody : Behaviour, IMovableBody
{
    [Stored] private bool _isKinematic;
    [Stored] private float _mass = 1f;
    [Stored] private bool _useGravity = true;
    [Stored] private CollisionDetectionMode _collisionDetection;

    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    /// <summary>The simulated body while the component is in the simulation.</summary>
    internal PhysicsBody? Link { get; set; }

    internal bool MovePending { get; private set; }
    internal Vector3 MoveTarget { get; private set; }
    internal bool RotatePending { get; private set; }
    internal Quaternion RotateTarget { get; private set; }

    /// <summary>Moved by code and tweens only; it still pushes dynamic bodies out of its way.</summary>
    /// <remarks>Switching either way stops the body: a kinematic body keeps no leftover speed to fall with.</remarks>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _pendingVelocity = Vector3.Zero;
            _pendingAngularVelocity = Vector3.Zero;
            Link?.Apply(this, motionTypeChanged: true);
        }
    }

    /// <summary>Mass in kilograms; only the ratios between bodies matter to contacts.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Mass {value} must be a positive finite number.");
            _mass = value;
            if (Link is not null) Scene.Physics.MarkShapesDirty(Link);
        }
    }

    /// <summary>Whether the world's gravity pulls on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Link?.Apply(this, motionTypeChanged: false);
        }
    }

    /// <summary>Discrete, or continuous (contacts ahead while fast) for small fast pieces.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            Link?.Apply(this, motionTypeChanged: false);
        }
    }

    /// <summary>Linear velocity in game units per second.</summary>
    /// <remarks>A kinematic body's velocity is what carries it to its target each step; setting it has no lasting effect.</remarks>
    public Vector3 Velocity
    {
        get => Link is null ? _pendingVelocity : (Vector3)Link.Body.Velocity / PhysicsWorld.UnitScale;
        set
        {
            if (Link is null) { _pendingVelocity = value; return; }
            Link.World.NeedStep();
            // A body frozen at rest is made dynamic again before it can move; at rest it already is at zero.
            if (value != Vector3.Zero) Link.Wake();
            if (!Link.Frozen) Link.Body.Velocity = (JVector)(value * PhysicsWorld.UnitScale);
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is null ? _pendingAngularVelocity : (Vector3)Link.Body.AngularVelocity;
        set
        {
            if (Link is null) { _pendingAngularVelocity = value; return; }
            Link.World.NeedStep();
            // A body frozen at rest is made dynamic again before it can move; at rest it already is at zero.
            if (value != Vector3.Zero) Link.Wake();
            if (!Link.Frozen) Link.Body.AngularVelocity = (JVector)value;
        }
    }

    /// <summary>True while the simulation has put the body to sleep (it is at rest and costs nothing).</summary>
    public bool IsSleeping => Link is not null && (Link.Frozen || !Link.Body.IsActive);

    /// <summary>The object's position as the simulation has it (the transform's until the body exists).</summary>
    public Vector3 BodyPosition => Link is null ? Transform.Position : Link.SimulatedObjectPosition();

    /// <summary>The object's rotation as the simulation has it.</summary>
    public Quaternion BodyRotation => Link is null ? Transform.Rotation : Link.SimulatedObjectRotation();

    /// <summary>The next physics step carries the object to <paramref name="worldPosition"/>: a kinematic body moves
    /// there through its velocity (pushing what it meets), a dynamic one is put there.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        MoveTarget = worldPosition;
        MovePending = true;
    }

    /// <summary>The next physics step turns the object to <paramref name="worldRotation"/>, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion worldRotation)
    {
        RotateTarget = Quaternion.Normalize(worldRotation);
        RotatePending = true;
    }

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => Link?.Wake();

    internal void ClearMoves()
    {
        MovePending = false;
        RotatePending = false;
    }

    /// <summary>Velocities set before the body existed, handed over once.</summary>
    internal void TakePendingVelocities(out Vector3 velocity, out Vector3 angularVelocity)
    {
        velocity = _pendingVelocity;
        angularVelocity = _pendingAngularVelocity;
        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
    }

    /// <summary>The motion type this component asks for.</summary>
    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    protected internal override void OnEnable() => Scene.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => Scene.Physics.RemoveRigidbody(this);
}
