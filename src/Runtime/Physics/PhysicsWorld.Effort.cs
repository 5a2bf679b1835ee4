using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

// How much work a step needs: none, moving kinematic bodies only, or a full step.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _driven = new();
    private readonly List<IDynamicTreeProxy> _nearDriven = new();
    private readonly List<PhysicsBody> _movedStatics = new();
    private bool _stepNeeded = true;
    private bool _thinnestDirty = true;
    private float _thinnestSolid = float.PositiveInfinity;
    private JitterPairTable? _pairTable;
    private long _layersChecked = -1;

    /// <summary>Steps since the world was made that ran the simulation in full; the others found every body asleep,
    /// or only kinematic bodies moving, or static ones moved by code, clear of every dynamic one.</summary>
    public long FullStepCount { get; private set; }

    /// <summary>Steps that ran no simulation but carried kinematic bodies to their targets (they may stay asleep
    /// while they move). With <see cref="FullStepCount"/> it tells whether anything a ray can meet moved.</summary>
    public long KinematicOnlyStepCount { get; private set; }

    /// <summary>Dynamic and kinematic bodies awake after the last step.</summary>
    public int AwakeBodies { get; private set; }

    /// <summary>Jitter's candidate pairs, in a table sized to this world (see <see cref="JitterPairTable"/>).</summary>
    internal JitterPairTable PairTable => _pairTable ??= new JitterPairTable(_world.DynamicTree);

    /// <summary>Sizes the pair table with <paramref name="make"/> instead (tests: internals not as expected).</summary>
    internal void FitPairTableWith(Func<DynamicTree, JitterPairTable> make) => _pairTable = make(_world.DynamicTree);

    /// <summary>Candidate pairs (shapes whose broad-phase boxes overlap) held now, the most held at the start of a
    /// full step so far, the slots of the table that holds them, how often it was resized to fit, and how often Jitter
    /// grew it itself in a step.</summary>
    public (int Pairs, int PeakPairs, int Slots, int Resizes, int JitterResizes) CandidatePairs =>
        (PairTable.Count, PairTable.PeakCount, PairTable.Slots, PairTable.Resizes, PairTable.JitterResizes);

    /// <summary>Something changed that the next step must see, even if every body sleeps.</summary>
    internal void NeedStep() => _stepNeeded = true;

    /// <summary>A static body moved by code: the coming step runs in full only if the move can touch a dynamic body.</summary>
    internal void StaticMoved(PhysicsBody pb)
    {
        // A full step is coming anyway; and a world that is not stepping keeps no long list.
        if (_stepNeeded) return;
        if (_movedStatics.Count >= MaxMovedStatics) NeedStep();
        else _movedStatics.Add(pb);
    }

    /// <summary>Static moves looked at before a step; past that, the step simply runs in full.</summary>
    private const int MaxMovedStatics = 256;

    /// <summary>A kinematic body that the coming step carries to a new pose.</summary>
    private void Driven(PhysicsBody pb) => _driven.Add(pb);

    /// <summary>Whether an object of the scene changed layer since the last look: only then can a collider's layer
    /// differ from the one its contacts were made with (bodies built since took their layers as they were built).</summary>
    private bool LayersChanged()
    {
        long changes = Scene.LayerChanges;
        if (changes == _layersChecked) return false;
        _layersChecked = changes;
        return true;
    }

    private enum StepWork { None, KinematicOnly, Full }

    /// <summary>Whether the coming step can skip the simulation: nothing changed but static bodies moved clear of
    /// every dynamic one, no dynamic body is awake, no kinematic body waits to fall asleep, and each kinematic body that
    /// moves stays clear of every dynamic one (so it pushes nothing and wakes nothing).</summary>
    /// <remarks>The simulation of a world whose dynamic bodies all sleep changes nothing but the kinematic bodies'
    /// poses, and those arrive at their targets either way; skipping it is what keeps a settled tray nearly free.</remarks>
    private StepWork PlanStep()
    {
        bool full = _stepNeeded || MovedStaticMayMeetDynamic();
        _movedStatics.Clear();
        if (full) return StepWork.Full;
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.MotionType == MotionType.Dynamic) return StepWork.Full;
            // A kinematic body come to rest falls asleep only in full steps.
            if (body.MotionType == MotionType.Kinematic && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) return StepWork.Full;
        }
        if (_driven.Count == 0) return StepWork.None;
        for (int i = 0; i < _driven.Count; i++)
            if (MayMeetDynamic(_driven[i])) return StepWork.Full;
        return StepWork.KinematicOnly;
    }

    /// <summary>Whether a static body moved by code since the last step touches a body that is not static, or now lies
    /// near a dynamic one.</summary>
    /// <remarks>Jitter wakes what a moved static body touches, and never makes contacts between a static body and a
    /// sleeping one, so with every dynamic body asleep a full step after such a move changes nothing: a shelf of
    /// models sliding by or a box carried across the table costs no simulation. A dynamic body nearby still gets the
    /// full step, to be safe.</remarks>
    private bool MovedStaticMayMeetDynamic()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var pb = _movedStatics[i];
            if (pb.Removed) continue;
            var body = pb.Body;
            foreach (var arbiter in body.Contacts)
                if ((arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1).MotionType != MotionType.Static) return true;
            if (body.Shapes.Count == 0) continue;
            if (NearDynamic(body, BoundsOf(body, BroadPhaseMargin))) return true;
        }
        return false;
    }

    /// <summary>How far around a moved static or driven kinematic body a dynamic one still gets a full step: the broad
    /// phase's own margin (physics units).</summary>
    private const float BroadPhaseMargin = 0.1f;

    /// <summary>Whether a dynamic body other than <paramref name="body"/> has a shape in <paramref name="box"/>.</summary>
    private bool NearDynamic(RigidBody body, JBoundingBox box)
    {
        _nearDriven.Clear();
        _world.DynamicTree.Query(_nearDriven, box);
        bool near = false;
        foreach (var proxy in _nearDriven)
            if (proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } other } && other != body) { near = true; break; }
        _nearDriven.Clear();
        return near;
    }

    /// <summary>Whether a driven kinematic body's shapes, over the whole of their move, come near a dynamic body.</summary>
    private bool MayMeetDynamic(PhysicsBody pb)
    {
        var body = pb.Body;
        return body.Shapes.Count > 0 && NearDynamic(body, MoveBounds(pb));
    }

    /// <summary>The box a driven kinematic body's shapes sweep through in the coming step: the move, its turn counted
    /// as the farthest its surface can travel, and a margin as wide as the broad phase's own.</summary>
    private static JBoundingBox MoveBounds(PhysicsBody pb)
    {
        var body = pb.Body;
        return BoundsOf(body, (pb.DrivePosition - body.Position).Length() + TurnAngle(body.Orientation, pb.DriveOrientation) * pb.Reach + BroadPhaseMargin);
    }

    /// <summary>The angle (radians, 0 to pi) of the turn from one orientation to the other.</summary>
    private static float TurnAngle(JQuaternion from, JQuaternion to)
    {
        var turn = (System.Numerics.Quaternion)to * System.Numerics.Quaternion.Inverse((System.Numerics.Quaternion)from);
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f));
    }

    /// <summary>Puts every driven kinematic body at the pose the step would have carried it to.</summary>
    private void MoveDrivenBodies()
    {
        KinematicOnlyStepCount++;
        for (int i = 0; i < _driven.Count; i++)
        {
            var pb = _driven[i];
            pb.Body.Position = pb.DrivePosition;
            pb.Body.Orientation = pb.DriveOrientation;
        }
    }

    private int CountAwake()
    {
        int n = 0;
        foreach (var body in _world.RigidBodies.Active)
            if (body.MotionType != MotionType.Static) n++;
        return n;
    }

    private void FindThinnestSolid()
    {
        _thinnestDirty = false;
        _thinnestSolid = float.PositiveInfinity;
        for (int i = 0; i < _bodies.Count; i++) _thinnestSolid = MathF.Min(_thinnestSolid, _bodies[i].Thinnest);
    }
}
