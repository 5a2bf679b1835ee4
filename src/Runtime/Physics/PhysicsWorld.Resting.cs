using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

// Per-body rest: a dynamic body at rest is frozen on its own, so that what lands on it or touches it leaves it and the
// rest of its pile alone.
public sealed partial class PhysicsWorld
{
    /// <summary>How far up (the sine of its angle above the horizontal) the push of a contact on a body must point for
    /// the other body to count as holding it up: bodies leaning on one another count, side by side ones do not.</summary>
    private const float SupportLift = 0.1f;

    /// <summary>How far (game units) an awake body a frozen one rests on may creep below the rest limits before the
    /// frozen one is thawed to follow it: a millimetre, too little to see as a gap.</summary>
    private const float SupportCreep = 0.001f;

    private readonly List<IDynamicTreeProxy> _nearFrozen = new();
    private readonly List<PhysicsBody> _teleported = new();

    /// <summary>Dynamic bodies frozen at rest so far.</summary>
    /// <remarks>
    /// Jitter sleeps and wakes whole islands, and a pile is one island: each piece that lands on it wakes every piece
    /// in it, so while pieces pour onto a tray the whole pile is simulated all the time. Instead, a dynamic body that
    /// has rested for <see cref="PhysicsBody.DynamicRestBeforeSleep"/> (no point of it further than
    /// <see cref="PhysicsBody.RestTravel"/> from where the rest began) and is still (below
    /// <see cref="PhysicsBody.RestSpeed"/> and <see cref="PhysicsBody.RestTurnRate"/>) is frozen: its Jitter body is
    /// made static, so contacts with it neither
    /// move it nor join it to an island. The bodies it rests on are recorded (its supports). To the game it is a
    /// sleeping dynamic body. It is made dynamic again, in the same step and together with every frozen body resting
    /// on it, whenever a sleeping body would have woken:
    /// <list type="bullet">
    /// <item>it is woken, moved by code, given a velocity, changes motion type, layer, shape or scale, or leaves;</item>
    /// <item>a support leaves, is rebuilt, is moved by code, changes motion type or layer, or is awake and moving;</item>
    /// <item>a driven kinematic body's move comes near it, or an awake body such a move pushes touches it;</item>
    /// <item>a body moved by code is put down near it, or the layer matrix changes.</item>
    /// </list>
    /// </remarks>
    public long FreezeCount { get; private set; }

    /// <summary>Frozen bodies made dynamic again so far.</summary>
    public long ThawCount { get; private set; }

    /// <summary>Dynamic bodies frozen at rest just now.</summary>
    internal int FrozenBodies { get; private set; }

    /// <summary>Makes a frozen body dynamic again, at rest, with every frozen body that rests on it.</summary>
    internal void Thaw(PhysicsBody pb)
    {
        if (!pb.Frozen || pb.Removed) return;
        pb.Frozen = false;
        pb.RestTime = 0f;
        FrozenBodies--;
        ThawCount++;
        foreach (var support in pb.Supports) support.Body.Dependents.Remove(pb);
        pb.Supports.Clear();
        NeedStep();
        // Jitter joins it to the islands of the dynamic bodies it touches and wakes it for this step.
        var body = pb.Body;
        body.MotionType = MotionType.Dynamic;
        // Jitter applies gravity from the step after the one that wakes a body; one woken from sleep still carries
        // it, one made dynamic does not. Given now, it falls in this very step, as a sleeping body would.
        if (body.AffectedByGravity) body.Velocity = _world.Gravity * _fixedTimeStep;
        ThawDependents(pb);
    }

    /// <summary>Thaws every frozen body resting on <paramref name="pb"/>: it moved, changed or left.</summary>
    internal void ThawDependents(PhysicsBody pb)
    {
        // Taken off the list first: a body a cascade already thawed is passed over, so the loop ends whatever the
        // supports recorded.
        while (pb.Dependents.Count > 0)
        {
            var dependent = pb.Dependents[^1];
            pb.Dependents.RemoveAt(pb.Dependents.Count - 1);
            Thaw(dependent);
        }
    }

    /// <summary>A dynamic body put down by code: what it lands in the middle of must make way, as a sleeping body would.</summary>
    internal void Teleported(PhysicsBody pb)
    {
        if (pb.IsDynamic) _teleported.Add(pb);
    }

    /// <summary>Before the step: frozen bodies near where a driven kinematic body goes, or near a body put down by
    /// code, are thawed, so the step pushes them instead of passing through them.</summary>
    private void ThawNearMoves()
    {
        for (int i = 0; i < _teleported.Count; i++)
        {
            var pb = _teleported[i];
            if (!pb.Removed && pb.Body.Shapes.Count > 0) ThawInside(BoundsOf(pb.Body, 0f));
        }
        _teleported.Clear();
        if (FrozenBodies == 0) return;
        for (int i = 0; i < _driven.Count; i++)
            if (_driven[i].Body.Shapes.Count > 0) ThawInside(MoveBounds(_driven[i]));
    }

    private void ThawInside(JBoundingBox box)
    {
        if (FrozenBodies == 0) return;
        _nearFrozen.Clear();
        _world.DynamicTree.Query(_nearFrozen, box);
        for (int i = 0; i < _nearFrozen.Count; i++)
            if (_nearFrozen[i] is RigidBodyShape { RigidBody.Tag: PhysicsBody { Frozen: true } near }) near.ThawMark = true;
        _nearFrozen.Clear();
        ThawMarked();
    }

    /// <summary>Thaws the bodies a query picked, in the order of the bodies, not of the tree or a hash set, so runs
    /// repeat.</summary>
    private void ThawMarked()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (!pb.ThawMark) continue;
            pb.ThawMark = false;
            Thaw(pb);
        }
    }

    /// <summary>After a full step: thaws frozen bodies whose support moves or that a kinematic push reaches, then
    /// freezes the dynamic bodies that have rested long enough.</summary>
    private void UpdateRest(float dt)
    {
        if (FrozenBodies > 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].Frozen && ASupportMoves(_bodies[i])) Thaw(_bodies[i]);
            ThawPushedContacts();
        }

        float restTime = (float)PhysicsBody.DynamicRestBeforeSleep.TotalSeconds;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.Frozen || !pb.IsDynamic) continue;
            var body = pb.Body;
            if (body.IsActive)
            {
                CountRest(pb, dt);
                // Rested long enough, and not in the middle of a shake: a body frozen keeps no speed.
                if (pb.RestTime < restTime - 1e-4f || PhysicsBody.MovesAboveRest(body)) continue;
            }
            // Thawed just now, above: Jitter wakes it in the next step, which must move it first.
            else if (pb.RestTime == 0f) continue;
            // Otherwise Jitter put it to sleep with its island: it has rested already.
            Freeze(pb);
        }
    }

    /// <summary>Counts a step of rest for a body that stayed within <see cref="PhysicsBody.RestTravel"/> of where its
    /// rest began; one that went further, or whose rest was ended, begins a new rest where it is now.</summary>
    /// <remarks>How fast it moves does not end a rest, how far it goes does: a shake that leaves a piece where it lay
    /// is no reason to keep simulating it, while a piece that creeps or tips over soon goes that far. Travel is counted
    /// for the farthest point of the body: its centre's move plus its turn times its reach.</remarks>
    private static void CountRest(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        if (pb.RestTime > 0f)
        {
            float travel = (body.Position - pb.RestPosition).Length() + TurnAngle(pb.RestOrientation, body.Orientation) * pb.Reach;
            if (travel <= PhysicsBody.RestTravel * UnitScale)
            {
                pb.RestTime += dt;
                return;
            }
        }
        pb.RestPosition = body.Position;
        pb.RestOrientation = body.Orientation;
        pb.RestTime = dt;
    }

    /// <summary>Whether a body a frozen one rests on is awake and moving faster than a body at rest does, or has crept
    /// further than <see cref="SupportCreep"/> since the frozen one froze.</summary>
    private static bool ASupportMoves(PhysicsBody pb)
    {
        float creep = SupportCreep * UnitScale;
        foreach (var (support, position, orientation) in pb.Supports)
        {
            if (support.Frozen) continue;
            var body = support.Body;
            if (!body.IsActive || body.MotionType == MotionType.Static) continue;
            if (PhysicsBody.MovesAboveRest(body)) return true;
            if ((body.Position - position).Length() + TurnAngle(orientation, body.Orientation) * support.Reach > creep) return true;
        }
        return false;
    }

    /// <summary>A driven kinematic body pushing an awake body into a frozen one would squeeze it between two immovable
    /// bodies: the frozen one is thawed so that the next step pushes it along.</summary>
    private void ThawPushedContacts()
    {
        for (int i = 0; i < _driven.Count; i++)
        {
            var pusher = _driven[i].Body;
            if (pusher.MotionType != MotionType.Kinematic) continue;
            foreach (var arbiter in pusher.Contacts)
            {
                var pushed = arbiter.Body1 == pusher ? arbiter.Body2 : arbiter.Body1;
                if (pushed.MotionType != MotionType.Dynamic || !Pushes(arbiter)) continue;
                foreach (var touching in pushed.Contacts)
                {
                    var other = touching.Body1 == pushed ? touching.Body2 : touching.Body1;
                    if (other.Tag is PhysicsBody { Frozen: true } frozen) frozen.ThawMark = true;
                }
            }
        }
        ThawMarked();
    }

    private static bool Pushes(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        uint used = data.UsageMask;
        return ((used & 1) != 0 && data.Contact0.Impulse > 0f) || ((used & 2) != 0 && data.Contact1.Impulse > 0f)
            || ((used & 4) != 0 && data.Contact2.Impulse > 0f) || ((used & 8) != 0 && data.Contact3.Impulse > 0f);
    }

    /// <summary>Records what holds the body up and makes its Jitter body static.</summary>
    private void Freeze(PhysicsBody pb)
    {
        var body = pb.Body;
        RecordSupports(pb, SupportLift);
        // Held only from the side (wedged, or leaning steeply on something): whatever it touches and does not rest
        // on it holds it.
        if (pb.Supports.Count == 0) RecordSupports(pb, -SupportLift);
        pb.Frozen = true;
        pb.RestTime = 0f;
        FrozenBodies++;
        FreezeCount++;
        body.MotionType = MotionType.Static;
        // Jitter would take it out of the awake set only in its next step, and a world at rest runs none; until then
        // a thaw could not wake it. Static, it shares its island with nothing, so that island sleeps now.
        if (body.Island.Bodies.Count == 1) _world.ForceSleepIsland(body.Island);
    }

    /// <summary>Records as supports the bodies whose contacts push <paramref name="pb"/> with an upward part above
    /// <paramref name="lift"/> (a sine).</summary>
    private static void RecordSupports(PhysicsBody pb, float lift)
    {
        var body = pb.Body;
        int first = pb.Supports.Count;
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not PhysicsBody support || support.Removed || IsSupport(pb, support)) continue;
            if (!(UpwardPush(arbiter, body == arbiter.Body2) > lift)) continue;
            pb.Supports.Add(new RestingSupport(support, other.Position, other.Orientation));
            support.Dependents.Add(pb);
        }
        // In the order of the bodies, so a thaw cascades the same way every run.
        pb.Supports.Sort(first, pb.Supports.Count - first, s_supportsInBodyOrder);
    }

    private static readonly Comparer<RestingSupport> s_supportsInBodyOrder = Comparer<RestingSupport>.Create(static (a, b) => a.Body.Id.CompareTo(b.Body.Id));

    private static bool IsSupport(PhysicsBody pb, PhysicsBody other)
    {
        foreach (var s in pb.Supports)
            if (s.Body == other) return true;
        return false;
    }

    /// <summary>The largest upward part (a sine) of the push of any current point of the contact on the body
    /// (Jitter's second body if <paramref name="isSecond"/>); NaN without one.</summary>
    private static float UpwardPush(Arbiter arbiter, bool isSecond)
    {
        ref var data = ref arbiter.Handle.Data;
        uint used = data.UsageMask;
        float sign = isSecond ? 1f : -1f;
        float most = float.NaN;
        if ((used & 1) != 0) most = MaxOf(most, sign * data.Contact0.Normal.Y);
        if ((used & 2) != 0) most = MaxOf(most, sign * data.Contact1.Normal.Y);
        if ((used & 4) != 0) most = MaxOf(most, sign * data.Contact2.Normal.Y);
        if ((used & 8) != 0) most = MaxOf(most, sign * data.Contact3.Normal.Y);
        return most;
    }

    private static float MaxOf(float a, float b) => float.IsNaN(a) || b > a ? b : a;

    /// <summary>A body leaves the world: what rests on it is thawed, and it is no longer anyone's dependent.</summary>
    private void ForgetRest(PhysicsBody pb)
    {
        ThawDependents(pb);
        if (pb.Frozen)
        {
            pb.Frozen = false;
            FrozenBodies--;
            foreach (var support in pb.Supports) support.Body.Dependents.Remove(pb);
            pb.Supports.Clear();
        }
    }

    /// <summary>Every frozen body is thawed, when contacts must be found anew everywhere.</summary>
    private void ThawAll()
    {
        for (int i = 0; i < _bodies.Count && FrozenBodies > 0; i++) Thaw(_bodies[i]);
    }

    private static JBoundingBox BoundsOf(RigidBody body, float grow)
    {
        var box = new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
        foreach (var shape in body.Shapes)
        {
            var b = shape.WorldBoundingBox;
            box.Min = JVector.Min(box.Min, b.Min);
            box.Max = JVector.Max(box.Max, b.Max);
        }
        box.Min -= new JVector(grow);
        box.Max += new JVector(grow);
        return box;
    }
}
