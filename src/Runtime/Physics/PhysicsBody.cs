using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>One simulated body: the object whose transform it follows or drives, its colliders, and how its pose maps
/// onto the physics world.</summary>
/// <remarks>
/// The physics body sits at the centre of mass of its shapes (bodies turn about their origin), so its pose is the
/// object's pose moved by <see cref="CenterOfMass"/>, and everything is <see cref="PhysicsWorld.UnitScale"/> times
/// larger inside. Static bodies keep their origin at the object's origin.
/// </remarks>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, SceneObject owner, Rigidbody? rigidbody, RigidBody body, long id)
    {
        World = world;
        Owner = owner;
        Transform = owner.Transform;
        Rigidbody = rigidbody;
        Body = body;
        Id = id;
        body.Tag = this;
    }

    /// <summary>The world the body lives in, told of every change that the next step must see.</summary>
    public PhysicsWorld World { get; }

    /// <summary>The object whose transform the body follows (static, kinematic) or drives (dynamic).</summary>
    public SceneObject Owner { get; }

    /// <summary>The owner's transform, read every step.</summary>
    public Transform Transform { get; }

    /// <summary>The component that makes it move; null for a static body.</summary>
    public Rigidbody? Rigidbody { get; }

    public RigidBody Body { get; }

    /// <summary>Creation order, so sorting stays deterministic.</summary>
    public long Id { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>Colliders on descendants of <see cref="Owner"/>: their pose relative to it is checked every step.</summary>
    public int ForeignColliderCount { get; set; }

    /// <summary>Offset from the object's origin to the body's origin, in the object's rotated frame, game units.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>The owner's lossy scale when the shapes were built.</summary>
    public Vector3 BuiltScale { get; set; }

    public bool ShapesDirty { get; set; }

    /// <summary>Taken out of the physics world; nothing may touch <see cref="Body"/> any more.</summary>
    public bool Removed { get; set; }

    /// <summary>A kinematic body moved this step by <see cref="Rigidbody.MovePosition"/>: its transform follows it.</summary>
    public bool DrivenByMove { get; set; }

    /// <summary>Depth of the owner in the hierarchy: nested bodies write their poses back parents first.</summary>
    public int Depth { get; set; }

    /// <summary>The owner's parent when <see cref="Depth"/> was worked out; a new parent may change who owns what.</summary>
    public Transform? Parent { get; set; }

    /// <summary>Transform version and pose last read from or written to the owner.</summary>
    public long SyncedVersion { get; set; } = -1;
    public Vector3 SyncedPosition { get; set; }
    public Quaternion SyncedRotation { get; set; }

    /// <summary>Where <see cref="PhysicsWorld"/> drives a kinematic body in the coming step, body frame, physics units.</summary>
    public JVector DrivePosition { get; set; }
    public JQuaternion DriveOrientation { get; set; }

    /// <summary>The thinnest edge of the box around the body's solid shapes, in its own frame, physics units;
    /// infinite while it has none. How far the body may move in a step before it is fast is measured against it.</summary>
    public float Thinnest { get; private set; } = float.PositiveInfinity;

    /// <summary>How far the body's solid shapes reach from its origin, physics units: turning at a rate moves its
    /// surface by up to this times the rate.</summary>
    public float Reach { get; private set; }

    /// <summary>The body's pose after the last write-back, to skip bodies that did not move (asleep).</summary>
    public JVector WrittenBodyPosition { get; set; }
    public JQuaternion WrittenBodyOrientation { get; set; }

    /// <summary>How long a body must rest before it may sleep (or, for a dynamic body, freeze): a third of a second for
    /// dynamic bodies, a few steps for kinematic ones.</summary>
    public static readonly TimeSpan DynamicRestBeforeSleep = TimeSpan.FromSeconds(0.3), KinematicRestBeforeSleep = TimeSpan.FromSeconds(0.05);

    /// <summary>A dynamic body frozen at rest: its Jitter body is static until something thaws it
    /// (see <see cref="PhysicsWorld.FreezeCount"/>). To the game it is a sleeping dynamic body.</summary>
    public bool Frozen { get; set; }

    /// <summary>Seconds a dynamic body has stayed near <see cref="RestPosition"/> and <see cref="RestOrientation"/>;
    /// 0 starts a new rest from wherever the body is at the next full step.</summary>
    public float RestTime { get; set; }

    /// <summary>Where the body was when its current rest began, physics frame.</summary>
    public JVector RestPosition { get; set; }
    public JQuaternion RestOrientation { get; set; }

    /// <summary>While frozen, the bodies it rested on when it froze, and where they were then.</summary>
    public List<RestingSupport> Supports { get; } = new();

    /// <summary>Frozen bodies that rest on this one.</summary>
    public List<PhysicsBody> Dependents { get; } = new();

    /// <summary>Picked for thawing by a query, thawed in body order.</summary>
    public bool ThawMark { get; set; }

    /// <summary>How far (game units, a millimetre) any point of a dynamic body may stray from where its rest began
    /// while it rests.</summary>
    /// <remarks>A piece on a pile that others are still landing on is shaken now and then: for a step or two it turns
    /// faster than <see cref="RestTurnRate"/>, then settles back to where it lay. Counting what it travels rather than
    /// how fast it went lets such a piece rest; one that slides, creeps or tips over still travels this far within its
    /// rest and starts it again. A millimetre in a third of a second is slower than <see cref="RestSpeed"/>.</remarks>
    public const float RestTravel = 0.001f;

    /// <summary>Below this speed (game units per second, 5 mm/s) and <see cref="RestTurnRate"/> a dynamic body is still
    /// enough to freeze once it has rested.</summary>
    /// <remarks>Jitter's own limits are fixed physics lengths per second: 3 cm/s and 18 degrees a second here, where a
    /// piece creeping or tipping over slowly would stop in mid-motion. With these, what rests is still to the eye, so
    /// a third of a second of rest is enough: a settled pile sleeps about a second and a half sooner.</remarks>
    public const float RestSpeed = 0.005f;

    /// <summary>Below this turn rate (radians per second, about 3 degrees a second) and <see cref="RestSpeed"/> a
    /// dynamic body is still enough to freeze once it has rested.</summary>
    public const float RestTurnRate = 0.05f;

    /// <summary>Whether a Jitter body moves or turns at least as fast as <see cref="RestSpeed"/> or
    /// <see cref="RestTurnRate"/> allow a body at rest.</summary>
    internal static bool MovesAboveRest(RigidBody body)
    {
        const float speed = RestSpeed * PhysicsWorld.UnitScale;
        return body.Velocity.LengthSquared() >= speed * speed || body.AngularVelocity.LengthSquared() >= RestTurnRate * RestTurnRate;
    }

    public bool IsStatic => Rigidbody is null;
    public bool IsKinematic => Rigidbody is { IsKinematic: true };
    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>Body-frame pose for an object pose.</summary>
    public void ToBodyPose(Vector3 objectPosition, Quaternion objectRotation, out JVector position, out JQuaternion orientation)
    {
        position = (objectPosition + Vector3.Transform(CenterOfMass, objectRotation)) * PhysicsWorld.UnitScale;
        orientation = objectRotation;
    }

    public Vector3 SimulatedObjectPosition()
    {
        Quaternion rotation = Body.Orientation;
        return (Vector3)Body.Position / PhysicsWorld.UnitScale - Vector3.Transform(CenterOfMass, rotation);
    }

    public Quaternion SimulatedObjectRotation() => Body.Orientation;

    /// <summary>Puts the body at the object's pose at once (a teleport), waking it.</summary>
    public void Teleport(Vector3 objectPosition, Quaternion objectRotation)
    {
        ToBodyPose(objectPosition, objectRotation, out var p, out var q);
        Body.Position = p;
        Body.Orientation = q;
        // A static body moved clear of every dynamic one changes nothing a step would simulate; the world looks first.
        if (IsStatic) World.StaticMoved(this);
        else World.NeedStep();
        // What rested on it rests there no more; what it is put down in the middle of makes way.
        World.ThawDependents(this);
        World.Teleported(this);
        if (!IsStatic) Wake();
    }

    /// <summary>Applies the component's motion settings to the body.</summary>
    public void Apply(Rigidbody rb, bool motionTypeChanged)
    {
        World.NeedStep();
        if (motionTypeChanged)
        {
            World.Thaw(this);
            World.ThawDependents(this);
            Body.MotionType = rb.MotionType;
            // A kinematic body at rest pushes nothing; the second Jitter waits before it sleeps is a second of full
            // steps for a piece parked in a cell.
            Body.DeactivationTime = rb.IsKinematic ? KinematicRestBeforeSleep : DynamicRestBeforeSleep;
            Body.DeactivationThreshold = (RestTurnRate, RestSpeed * PhysicsWorld.UnitScale);
            // Jitter keeps the velocity across the switch; a piece picked up or let go must not fly off with it.
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Wake();
        }
        Body.AffectedByGravity = rb.UseGravity;
    }

    /// <summary>Measures <see cref="Thinnest"/> and <see cref="Reach"/> from the solid shapes just built.</summary>
    public void MeasureShapes()
    {
        var min = new JVector(float.PositiveInfinity);
        var max = new JVector(float.NegativeInfinity);
        bool any = false;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var shape in c.Shapes)
            {
                any = true;
                for (int axis = 0; axis < 3; axis++)
                {
                    var d = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
                    shape.SupportMap(d, out var high);
                    shape.SupportMap(-d, out var low);
                    min = JVector.Min(min, low);
                    max = JVector.Max(max, high);
                }
            }
        }
        if (!any)
        {
            Thinnest = float.PositiveInfinity;
            Reach = 0f;
            return;
        }
        var size = max - min;
        Thinnest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        Reach = JVector.Max(JVector.Abs(min), JVector.Abs(max)).Length();
    }

    /// <summary>Wakes the body.</summary>
    public void Wake()
    {
        if (IsStatic) return;
        World.NeedStep();
        World.Thaw(this);
        RestTime = 0f;
        Body.SetActivationState(true);
    }

    public void RecordSynced()
    {
        var t = Owner.Transform;
        SyncedVersion = t.Version;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
    }

    /// <summary>Teleports the body to its owner's pose and takes that as both the synced and the written pose:
    /// a body just made or rebuilt has neither been moved by code nor moved by the simulation.</summary>
    public void PlaceAtOwner()
    {
        var t = Owner.Transform;
        Teleport(t.Position, t.Rotation);
        RecordSynced();
        WrittenBodyPosition = Body.Position;
        WrittenBodyOrientation = Body.Orientation;
    }

    public override string ToString() => $"PhysicsBody({Owner.Name}, {(IsStatic ? "static" : IsKinematic ? "kinematic" : "dynamic")})";
}

/// <summary>A body a frozen one rests on, with its pose (physics frame) when the frozen one froze.</summary>
internal readonly record struct RestingSupport(PhysicsBody Body, JVector Position, JQuaternion Orientation);
