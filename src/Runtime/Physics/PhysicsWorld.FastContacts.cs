using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

// Contacts ahead of fast bodies, so that a falling piece lands on a thin plate instead of passing into it.
public sealed partial class PhysicsWorld
{
    /// <summary>A continuous body moving more than this fraction of the thinnest thing it can meet in one step is
    /// fast and gets contacts ahead; below it the discrete contacts catch every overlap long before it goes halfway
    /// through.</summary>
    /// <remarks>Measured with the autoplay benchmark: at a quarter, bodies settling on a pile are no longer fast,
    /// falling ones still are.</remarks>
    public const float FastMotionFraction = 0.25f;

    /// <summary>Extra reach of the look-ahead beyond the motion in a step, physics units (1 mm).</summary>
    private const float AheadMargin = 0.01f;

    /// <summary>How far the manifold of a separated pair is built into overlap, physics units.</summary>
    private const float ManifoldOverlap = 0.001f;

    /// <summary>Turning that moves a surface this far in a step (physics units, 1 mm) gets a contact where the turn
    /// will bring the pair closest.</summary>
    private const float TurnWorthAContact = 0.01f;

    private static readonly Comparison<IDynamicTreeProxy> s_byShapeId = static (a, b) => ((Shape)a).ShapeId.CompareTo(((Shape)b).ShapeId);

    private readonly List<PhysicsBody> _fast = new();
    private readonly List<(int Owner, RigidBodyShape Shape, JBoundingBox Sweep)> _swept = new();
    private readonly List<IDynamicTreeProxy> _nearFast = new();
    private readonly List<(RigidBodyShape A, RigidBodyShape B, Arbiter Arbiter)> _ahead = new();
    private readonly List<PairMotion> _beforeLook = new();

    /// <summary>Awake bodies that got contacts ahead in the last step (fast continuous bodies).</summary>
    public int FastBodies { get; private set; }

    /// <summary>Gives every fast body, before the step, a contact with each solid it may reach in the step.</summary>
    /// <remarks>
    /// <para>The discrete contacts only see shapes that already overlap: a piece falling faster per step than a plate
    /// is thick would be found half way through it, or past it. So each fast body looks ahead, and every pair that may
    /// close its gap within the step gets contacts while still apart: on the faces that will meet, and, when a body
    /// turns, on the points that the turn brings closest by the end of the step. The solver lets a separated contact
    /// close its gap and no further (Jitter's predicted contacts); it breaks after the step unless the bodies touch.</para>
    /// <para>The contacts then act on the velocities once, as the step will, and the turns are looked at again: a
    /// plate whose corner strikes the floor spins, and another corner comes down. Without that second look, twelve
    /// seeded runs of every box put back 34 pieces pressed into the tray floor; with it, 5. Jitter's own swept passes
    /// (up to four, each sweeping every candidate pair again) put back 21 and cost a third more in the pours.</para>
    /// <para>Fast is chosen from the velocities the step starts with, so a body thrown by code is covered in its first
    /// step. A pair that is only passing by gets no contact: it would wake whatever it passes.</para>
    /// </remarks>
    private void AddContactsAheadOfFastBodies(float dt)
    {
        _fast.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.Rigidbody is not { CollisionDetection: CollisionDetectionMode.ContinuousSpeculative } || !IsFast(pb, dt)) continue;
            _fast.Add(pb);
        }
        FastBodies = _fast.Count;
        if (_fast.Count == 0) return;

        float fall = _world.Gravity.Length() * dt * dt;
        // A body that is not fast moves at most this far in the step; fast ones are paired below by where they sweep.
        float slow = FastMotionFraction * _thinnestSolid + fall;
        _swept.Clear();
        for (int i = 0; i < _fast.Count; i++) AddSweeps(_fast[i], i, dt, fall);
        int fastSweeps = _swept.Count;
        // A kinematic body driven further than that is met where it goes, as a fast body is.
        for (int i = 0; i < _driven.Count; i++)
            if (MotionBound(_driven[i].Body, _driven[i].Reach, dt) > slow - fall) AddSweeps(_driven[i], _fast.Count + i, dt, fall);

        for (int s = 0; s < fastSweeps; s++)
        {
            var (owner, shape, sweep) = _swept[s];
            var body = shape.RigidBody;
            var box = sweep;
            box.Min -= new JVector(slow);
            box.Max += new JVector(slow);
            _nearFast.Clear();
            _world.DynamicTree.Query(_nearFast, box);
            _nearFast.Sort(s_byShapeId);
            foreach (var proxy in _nearFast)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == body || IsSwept(other.RigidBody)) continue;
                AddContactAhead(shape, other, dt, fall);
            }
            // Two fast bodies may meet where neither is now: each pair whose sweeps overlap is looked at once.
            for (int t = s + 1; t < _swept.Count; t++)
            {
                var (otherOwner, otherShape, otherSweep) = _swept[t];
                if (otherOwner != owner && !JBoundingBox.Disjoint(sweep, otherSweep)) AddContactAhead(shape, otherShape, dt, fall);
            }
        }
        _nearFast.Clear();
        _swept.Clear();
        if (_ahead.Count > 0) LookAgainAfterContacts(dt);
    }

    /// <summary>The box a shape of a fast body may reach in the step: its box now and where its speed takes it, grown by
    /// how far turning moves its surface, what gravity adds and <see cref="AheadMargin"/>.</summary>
    private static JBoundingBox Sweep(RigidBodyShape shape, float dt, float fall)
    {
        ref var data = ref shape.RigidBody.Data;
        var box = shape.WorldBoundingBox;
        var move = data.Velocity * dt;
        var grow = new JVector(AngularReach(shape) * data.AngularVelocity.Length() * dt + fall + AheadMargin);
        return new JBoundingBox(JVector.Min(box.Min, box.Min + move) - grow, JVector.Max(box.Max, box.Max + move) + grow);
    }

    private void AddSweeps(PhysicsBody pb, int owner, float dt, float fall)
    {
        foreach (var shape in pb.Body.Shapes)
            if (shape is not IColliderShape { Collider.IsTrigger: true }) _swept.Add((owner, shape, Sweep(shape, dt, fall)));
    }

    private bool IsSwept(RigidBody body)
    {
        for (int i = 0; i < _swept.Count; i++)
            if (_swept[i].Shape.RigidBody == body) return true;
        return false;
    }

    /// <summary>Contacts between two shapes that may close their gap in the step, or turn deeper into each other.</summary>
    private void AddContactAhead(RigidBodyShape first, RigidBodyShape second, float dt, float fall)
    {
        var a = first.ShapeId < second.ShapeId ? first : second;
        var b = a == first ? second : first;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return;
        if (_world.BroadPhaseFilter is { } filter && !filter.Filter(a, b)) return;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        Arbiter? arbiter = null;
        PairAtEnd end;
        // How far they may close beyond their straight moves: their turning counted in full, and gravity.
        float turn = TurnOf(a, b, dt);
        float slack = turn + fall + AheadMargin;
        // Most pairs near a fast body are plainly too far apart along some axis; that needs no distance test.
        if (ApartAlongAnAxis(a.WorldBoundingBox, b.WorldBoundingBox, (da.Velocity - db.Velocity) * dt, slack)) return;
        // Shapes that overlap already have their discrete contacts; they may still turn deeper into each other.
        if (NarrowPhase.Distance(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pointA, out var pointB, out var normal, out float distance))
        {
            // How far they may close along the normal (it runs from a to b).
            if (distance > MathF.Max(0f, JVector.Dot(da.Velocity - db.Velocity, normal)) * dt + slack) return;
            // Coming closer is not meeting: a piece falling past another's corner gets nearer, then goes by.
            AtEndOfStep(a, b, dt, out end);
            if (StayApart(a, b, ref da, ref db, in end, slack)) return;
            // pointA - pointB along the normal is minus the gap: a separated contact.
            float penetration = -distance;
            if (_world.NarrowPhaseFilter is { } narrow && !narrow.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return;
            // The faces that will meet, not just their closest points: a plate held at one corner turns its other
            // corners into the floor. Jitter builds that manifold for touching shapes only, so b is moved along the
            // normal until the two just overlap, and its points are moved back.
            var shift = (distance + ManifoldOverlap) * normal;
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(a, b, da.Orientation, db.Orientation, da.Position, db.Position - shift, pointA, pointB - shift, normal);
            var onA = manifold.ManifoldA;
            var onB = manifold.ManifoldB;
            _world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out arbiter);
            for (int i = 0; i < onA.Length; i++) _world.RegisterContact(arbiter, onA[i], onB[i] + shift, normal);
            if (turn >= TurnWorthAContact) AddTurningContact(ref arbiter, a, b, in end);
        }
        else if (turn >= TurnWorthAContact)
        {
            AtEndOfStep(a, b, dt, out end);
            AddTurningContact(ref arbiter, a, b, in end);
        }
        if (arbiter is not null) _ahead.Add((a, b, arbiter));
    }

    /// <summary>Where two shapes will be at the end of the step if they go on moving and turning as they do now, and
    /// whether they are apart there (with their closest points, the normal from a to b and the gap) or overlap.</summary>
    private struct PairAtEnd
    {
        public JVector PositionA, PositionB;
        public JQuaternion OrientationA, OrientationB;
        public bool Apart;
        public JVector PointA, PointB, Normal;
        public float Gap;
    }

    private static void AtEndOfStep(RigidBodyShape a, RigidBodyShape b, float dt, out PairAtEnd end)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        end.PositionA = da.Position + da.Velocity * dt;
        end.PositionB = db.Position + db.Velocity * dt;
        end.OrientationA = JQuaternion.Normalize(MathHelper.RotationQuaternion(da.AngularVelocity, dt) * da.Orientation);
        end.OrientationB = JQuaternion.Normalize(MathHelper.RotationQuaternion(db.AngularVelocity, dt) * db.Orientation);
        end.Apart = NarrowPhase.Distance(a, b, end.OrientationA, end.OrientationB, end.PositionA, end.PositionB, out end.PointA, out end.PointB, out end.Normal, out end.Gap);
    }

    /// <summary>How far turning may move the surfaces of two shapes towards each other in the step.</summary>
    private static float TurnOf(RigidBodyShape a, RigidBodyShape b, float dt) =>
        (AngularReach(a) * a.RigidBody.Data.AngularVelocity.Length() + AngularReach(b) * b.RigidBody.Data.AngularVelocity.Length()) * dt;

    /// <summary>Whether two boxes are apart along an axis by more than <paramref name="move"/> (how far the first moves
    /// against the second) and <paramref name="slack"/> can close: then the shapes in them cannot meet in the step.</summary>
    private static bool ApartAlongAnAxis(in JBoundingBox a, in JBoundingBox b, in JVector move, float slack) =>
        ApartAlong(a.Min.X, a.Max.X, b.Min.X, b.Max.X, move.X, slack)
        || ApartAlong(a.Min.Y, a.Max.Y, b.Min.Y, b.Max.Y, move.Y, slack)
        || ApartAlong(a.Min.Z, a.Max.Z, b.Min.Z, b.Max.Z, move.Z, slack);

    private static bool ApartAlong(float minA, float maxA, float minB, float maxB, float move, float slack) =>
        minB - maxA > MathF.Max(0f, move) + slack || minA - maxB > MathF.Max(0f, -move) + slack;

    /// <summary>Whether one plane keeps two shapes apart for the whole step: the plane between them where the step
    /// leaves them, if it parts them where they are now too. Moving in straight lines, their gap along it changes
    /// evenly, so it is never closed in between; <paramref name="slack"/> covers turning and gravity.</summary>
    private static bool StayApart(RigidBodyShape a, RigidBodyShape b, ref RigidBodyData da, ref RigidBodyData db, in PairAtEnd end, float slack) =>
        end.Apart && end.Gap > slack && GapAlong(a, b, da.Orientation, db.Orientation, da.Position, db.Position, end.Normal) > slack;

    /// <summary>The gap between two shapes along a direction from a to b: b's nearest face minus a's farthest.</summary>
    private static float GapAlong(RigidBodyShape a, RigidBodyShape b, in JQuaternion orientationA, in JQuaternion orientationB, in JVector positionA, in JVector positionB, in JVector direction)
    {
        a.SupportMap(JVector.ConjugatedTransform(direction, orientationA), out var farA);
        b.SupportMap(JVector.ConjugatedTransform(-direction, orientationB), out var nearB);
        var worldA = JVector.Transform(farA, orientationA) + positionA;
        var worldB = JVector.Transform(nearB, orientationB) + positionB;
        return JVector.Dot(worldB - worldA, direction);
    }

    /// <summary>Lets the contacts ahead act on the velocities, then looks at the turns again.</summary>
    /// <remarks>As Jitter does between its swept passes: the impulses are taken back out of the warm start, so the
    /// step's solver does not apply them twice.</remarks>
    private void LookAgainAfterContacts(float dt)
    {
        var step = new TimeStep(dt, _world.SubstepCount);
        foreach (var (_, _, arbiter) in _ahead)
        {
            ref var data = ref arbiter.Handle.Data;
            data.SkipWarmStart();
            data.PrepareForIteration(step);
        }
        _beforeLook.Clear();
        foreach (var (a, b, _) in _ahead) _beforeLook.Add(new PairMotion(a.RigidBody, b.RigidBody));
        foreach (var (_, _, arbiter) in _ahead) arbiter.Handle.Data.Iterate(applyBias: false);
        for (int i = 0; i < _ahead.Count; i++)
        {
            var (a, b, arbiter) = _ahead[i];
            // A pair whose bodies the contacts did not touch would find just what it found before.
            if (_beforeLook[i] != new PairMotion(a.RigidBody, b.RigidBody) && TurnOf(a, b, dt) >= TurnWorthAContact)
            {
                Arbiter? found = arbiter;
                AtEndOfStep(a, b, dt, out var end);
                AddTurningContact(ref found, a, b, in end);
            }
            arbiter.Handle.Data.SkipWarmStart();
        }
        _ahead.Clear();
        _beforeLook.Clear();
    }

    /// <summary>How two bodies move and turn.</summary>
    private readonly record struct PairMotion(JVector VelocityA, JVector AngularVelocityA, JVector VelocityB, JVector AngularVelocityB)
    {
        public PairMotion(RigidBody a, RigidBody b) : this(a.Velocity, a.AngularVelocity, b.Velocity, b.AngularVelocity) { }
    }

    /// <summary>A contact on the points that will be closest at the end of the step when a body turns: a plate
    /// spinning onto the floor meets it with another corner than the one nearest now. Worth it only when the turn
    /// moves a surface by <see cref="TurnWorthAContact"/> or more.</summary>
    private void AddTurningContact(ref Arbiter? arbiter, RigidBodyShape a, RigidBodyShape b, in PairAtEnd end)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        JVector endA, endB, normal;
        // Most pairs are still apart at the end, and then nothing needs adding to the contacts they have, nor any made
        // for it. Only an overlap at the end needs the deepest points.
        if (end.Apart)
        {
            if (end.Gap > AheadMargin && arbiter is null) return;
            (endA, endB, normal) = (end.PointA, end.PointB, end.Normal);
        }
        else if (!NarrowPhase.MprEpa(a, b, end.OrientationA, end.OrientationB, end.PositionA, end.PositionB, out endA, out endB, out normal, out _)) return;
        // The same material points where the bodies are now; they must still be apart along the normal.
        var nowA = JVector.Transform(JVector.ConjugatedTransform(endA - end.PositionA, end.OrientationA), da.Orientation) + da.Position;
        var nowB = JVector.Transform(JVector.ConjugatedTransform(endB - end.PositionB, end.OrientationB), db.Orientation) + db.Position;
        if (JVector.Dot(nowA - nowB, normal) >= 0f) return;
        if (arbiter is null) _world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, out arbiter);
        _world.RegisterContact(arbiter, nowA, nowB, normal);
    }

    /// <summary>Whether a body may move a real part of the thinnest thing it can meet in a step: itself or the
    /// thinnest solid in the world.</summary>
    private bool IsFast(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        if (!body.IsActive) return false;
        if (_thinnestDirty) FindThinnestSolid();
        float thinnest = MathF.Min(pb.Thinnest, _thinnestSolid);
        return MotionBound(body, pb.Reach, dt) > FastMotionFraction * thinnest;
    }

    /// <summary>How far a body's surface may move in a step: its speed plus its turn rate times its reach.</summary>
    private static float MotionBound(RigidBody body, float reach, float dt) =>
        (body.Velocity.Length() + body.AngularVelocity.Length() * reach) * dt;

    /// <summary>How far a shape reaches from its body's centre: turning moves its surface by this times the turn rate.</summary>
    private static float AngularReach(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var centre = shape.RigidBody.Position;
        return JVector.Max(JVector.Abs(box.Min - centre), JVector.Abs(box.Max - centre)).Length();
    }
}
