using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

/// <summary>The scene's physics: rigid bodies and colliders simulated in fixed steps, ray casts and the layer
/// collision matrix. One per scene (<see cref="Scene.Physics"/>).</summary>
/// <remarks>
/// <para>Units. Jitter's contact tolerances are fixed lengths, tuned for bodies around a unit in size; our pieces are a
/// few centimetres. The world inside runs <see cref="UnitScale"/> times larger (lengths, positions, velocities and
/// gravity); every public value here and on the components is in game units.</para>
/// <para>Time. Physics advances in steps of <see cref="FixedTimeStep"/> over the scaled frame time, so a time scale of
/// 0 freezes it. At most <see cref="MaxStepsPerFrame"/> steps run in one frame; time beyond that is dropped rather
/// than caught up, so a slow frame cannot snowball into slower ones.</para>
/// <para>Sync rules, before each step:
/// <list type="bullet">
/// <item>Colliders and rigid bodies enabled or disabled since the last step join or leave; changed shapes are rebuilt.</item>
/// <item>A transform moved by code or a tween since the last step (its <see cref="Transform.Version"/> changed)
/// teleports a static or dynamic body to its new pose and wakes it; a dynamic body keeps its velocity.
/// A changed lossy scale rebuilds the shapes.</item>
/// <item>A kinematic body is driven to its transform's pose (or to its <see cref="Rigidbody.MovePosition"/> /
/// <see cref="Rigidbody.MoveRotation"/> target) through its velocity, so it arrives at the end of the step and
/// pushes the dynamic bodies in its way.</item>
/// <item><see cref="Rigidbody.MovePosition"/> on a dynamic body puts it at the target.</item>
/// </list>
/// After each step, every dynamic body that moved writes its pose to its transform (parents before children), and
/// that write is recorded so it does not count as a move by code; a kinematic body moved by
/// <see cref="Rigidbody.MovePosition"/> writes its pose too. Sleeping bodies are left alone.</para>
/// <para>Work. A step in which nothing changed and every dynamic body sleeps runs no simulation; one in which only
/// kinematic bodies move, clear of every dynamic body, just puts them where the step would have; static bodies moved by
/// code clear of every dynamic body need none either. None of this changes what a body does.</para>
/// <para>Rest. A dynamic body at rest for a third of a second is frozen on its own, so what lands on a settled pile
/// leaves the pile alone; whatever would wake a sleeping body thaws it at once, with what rests on it (see
/// <see cref="FreezeCount"/>).</para>
/// <para>Fast bodies. A continuous body whose motion in a step is a real part of the thinnest solid it can meet gets
/// contacts ahead with whatever it may reach in the step, before the step (see <see cref="FastMotionFraction"/>);
/// Jitter's own swept passes are never used.</para>
/// <para>Hierarchy. Each object with a <see cref="Rigidbody"/> is one body, made of its own colliders and those of its
/// descendants that have no rigid body of their own (a nested rigid body keeps its colliders). Every other object with
/// colliders is a static body of its own. Reparenting is followed at the next step or query.</para>
/// <para>Queries. A ray cast first applies the structure changes and the code moves of static and dynamic bodies, so
/// it sees objects where the code just put them; kinematic bodies are seen where the last step left them.</para>
/// <para>Contacts. Triggers take part in none. Layer pairs switched off with <see cref="IgnoreLayerCollision"/> are
/// filtered when the pair is considered, from the layers the colliders' objects have at that moment; a body whose
/// object changed layer, or every body when the matrix changes, drops its saved contacts so the filter sees them anew.</para>
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem, IDisposable
{
    /// <summary>Physics lengths per game unit.</summary>
    public const float UnitScale = 10f;

    /// <summary>The layer that default ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private const double StepTolerance = 1e-6;

    private readonly World _world;
    private readonly uint[] _ignoredLayers = new uint[32];
    private double _accumulator;
    private float _fixedTimeStep = 1f / 120f;
    private int _maxStepsPerFrame = 6;
    private float _friction = 0.5f;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;

    /// <summary>An empty world; scenes make theirs through <see cref="Scene.Physics"/>.</summary>
    public PhysicsWorld()
    {
        _world = new World
        {
            // Two substeps of four solver passes and no relaxation passes: a fifth of Jitter's solver work (its
            // default is four substeps of six and four). Side by side in the autoplay benchmark the physics of every
            // box took 2.40-2.77 s instead of 3.14-3.42 s (best and median of ten runs each), with the stacking,
            // resting and pour tests all holding and no more pieces put back (1 over twelve seeded runs of every
            // box, against 12). Fewer passes let a stack of six bricks slide; one substep lets a brick balanced on a
            // 1x1 plate topple.
            SubstepCount = 2,
            SolverIterations = (4, 0),
            Gravity = (JVector)(_gravity * UnitScale),
            // Jitter's regular solver visits contacts in hash-set order, which changes from run to run even on one
            // thread; the deterministic one costs about the same here and makes every run (and replay) alike.
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new ContactFilter(this);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    ~PhysicsWorld() => _world.Dispose();

    public override FramePhase Phase => FramePhase.Physics;

    /// <summary>Length of one simulation step in seconds of game time (default 1/120).</summary>
    public float FixedTimeStep
    {
        get => _fixedTimeStep;
        set
        {
            if (!(value > 0f) || value > 0.1f) throw new ArgumentOutOfRangeException(nameof(value), $"Fixed time step {value} must be above 0 and at most 0.1 s.");
            _fixedTimeStep = value;
        }
    }

    /// <summary>Steps one frame may run at most (default 6); the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame
    {
        get => _maxStepsPerFrame;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"Max steps per frame {value} must be at least 1.");
            _maxStepsPerFrame = value;
        }
    }

    /// <summary>Solver substeps per step (default 2): one lets stacks topple.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"Substeps {value} must be at least 1.");
            _world.SubstepCount = value;
        }
    }

    /// <summary>Solver passes per substep (default (4, 0)): passes over the contacts that also push overlapping
    /// bodies apart, then relaxation passes that take out the speed the pushing gave them.</summary>
    /// <remarks>Fewer solver passes let stacks slide. A relaxation pass costs as much as a solver pass, and the game's
    /// piles came to rest no later without them: 330,000 awake body-frames in the autoplay of every box at (4, 0),
    /// 346,000 at (4, 2).</remarks>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set
        {
            if (value.Solver < 1 || value.Relaxation < 0)
                throw new ArgumentOutOfRangeException(nameof(value), $"Solver iterations {value} need at least 1 solver pass and no negative relaxation passes.");
            _world.SolverIterations = value;
        }
    }

    /// <summary>Gravity in game units per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = (JVector)(value * UnitScale);
        }
    }

    /// <summary>Friction of every body (default 0.5; lower lets tilted pieces spin into the tray).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Friction {value} must be a finite number of 0 or more.");
            _friction = value;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Body.Friction = value;
        }
    }

    /// <summary>Whether ray casts hit trigger colliders (default true); a project-wide choice.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Awake bodies from which <see cref="PhysicsThreading.Automatic"/> steps on the worker threads.</summary>
    /// <remarks>
    /// Measured with the physics-threads benchmark (bricks falling onto a tray, 4 substeps, fast bricks swept): up to
    /// 25 awake bodies a step on the workers takes longer than one on the calling thread, at 50 four fifths of the
    /// time, from 75 about two thirds; the workers keep about seven cores busy whenever they run. A level pours fewer
    /// pieces than that, so the game steps on its own thread.
    /// </remarks>
    public const int MultiThreadedFromAwakeBodies = 64;

    /// <summary>Whether steps run on Jitter's worker threads (default <see cref="PhysicsThreading.Automatic"/>).</summary>
    /// <remarks>Results are the same either way (the solver runs in a repeatable order); worlds of different scenes
    /// share the worker pool and take turns.</remarks>
    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Automatic;

    /// <summary>Simulation steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the simulation (static ones included).</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>Switches contacts between objects on layers <paramref name="a"/> and <paramref name="b"/> off (or back on).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (GetIgnoreLayerCollision(a, b) == ignore) return;
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
        // Contacts already made between the pair would go on holding; let every contact be found again (frozen bodies
        // keep none with other still ones, so they are thawed to look again).
        ThawAll();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body.Contacts.Count > 0) ForgetContacts(_bodies[i]);
    }

    /// <summary>Whether contacts between layers <paramref name="a"/> and <paramref name="b"/> are switched off.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(name, $"Layer {layer} is outside 0..31.");
    }

    /// <summary>Touch rays need something to route them; colliders are what they hit, so the router comes with us.</summary>
    protected override void OnAttach() => Scene.GetSystem<PointerRouter>();

    public override void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _accumulator += Scene.Time.DeltaTime;
        double most = (double)_maxStepsPerFrame * _fixedTimeStep;
        if (_accumulator > most) _accumulator = most;
        while (_accumulator >= _fixedTimeStep - StepTolerance)
        {
            _accumulator -= _fixedTimeStep;
            Simulate(_fixedTimeStep);
        }
    }

    private void Simulate(float dt)
    {
        ApplyStructureChanges();
        _driven.Clear();
        if (LayersChanged())
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                CheckLayers(_bodies[i]);
                SyncBeforeStep(_bodies[i], dt);
            }
        }
        else
        {
            for (int i = 0; i < _bodies.Count; i++) SyncBeforeStep(_bodies[i], dt);
        }
        // Reparenting seen just now: new bodies start at their transforms, so this needs no second sync.
        if (StructureChangesPending) ApplyStructureChanges();
        ThawNearMoves();
        StepCount++;
        var work = PlanStep();
        _stepNeeded = false;
        FastBodies = 0;
        if (work == StepWork.None)
        {
            AwakeBodies = 0;
            return;
        }
        if (work == StepWork.KinematicOnly)
        {
            MoveDrivenBodies();
            // Only the driven bodies moved; parents first, as every body is written.
            if (_driven.Count > 1) _driven.Sort(s_parentsFirst);
            for (int i = 0; i < _driven.Count; i++) WriteBack(_driven[i]);
        }
        else
        {
            bool multiThreaded = Threading switch
            {
                PhysicsThreading.MultiThreaded => true,
                PhysicsThreading.SingleThreaded => false,
                _ => _world.RigidBodies.ActiveCount >= MultiThreadedFromAwakeBodies,
            };
            AddContactsAheadOfFastBodies(dt);
            PairTable.Fit();
            _world.Step(dt, multiThreaded);
            FullStepCount++;
            // Before the rest is updated, so a body frozen just now is written where the step left it; one frozen
            // earlier is static to Jitter and has not moved since (anything that moves it thaws it first).
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].Frozen) WriteBack(_bodies[i]);
            UpdateRest(dt);
        }
        AwakeBodies = CountAwake();
    }

    private void SyncBeforeStep(PhysicsBody pb, float dt)
    {
        SyncMovedByCode(pb);
        var rb = pb.Rigidbody;
        if (rb is null) return;
        if (rb.IsKinematic)
        {
            Drive(pb, rb, dt);
            return;
        }
        if (!rb.MovePending && !rb.RotatePending) return;
        var position = rb.MovePending ? rb.MoveTarget : pb.SimulatedObjectPosition();
        var rotation = rb.RotatePending ? rb.RotateTarget : pb.SimulatedObjectRotation();
        rb.ClearMoves();
        pb.Teleport(position, rotation);
    }

    /// <summary>Follows moves made by code on a static or dynamic body's object, and scale or layout changes of any body.</summary>
    private void SyncMovedByCode(PhysicsBody pb)
    {
        var t = pb.Transform;
        if (t.Version != pb.SyncedVersion)
        {
            if (t.Parent != pb.Parent) ParentChanged(pb);
            if (t.LossyScale != pb.BuiltScale) RebuildShapes(pb);
            else if (!pb.IsKinematic)
            {
                var position = t.Position;
                var rotation = t.Rotation;
                if (position != pb.SyncedPosition || rotation != pb.SyncedRotation) pb.Teleport(position, rotation);
                pb.RecordSynced();
            }
        }
        if (pb.ForeignColliderCount > 0 && ForeignPlacementChanged(pb)) RebuildShapes(pb);
    }

    private void Drive(PhysicsBody pb, Rigidbody rb, float dt)
    {
        if (pb.Transform.Version != pb.SyncedVersion) pb.RecordSynced();
        var position = rb.MovePending ? rb.MoveTarget : pb.SyncedPosition;
        var rotation = rb.RotatePending ? rb.RotateTarget : pb.SyncedRotation;
        pb.DrivenByMove = rb.MovePending || rb.RotatePending;
        rb.ClearMoves();

        pb.ToBodyPose(position, rotation, out var targetPosition, out var targetOrientation);
        var body = pb.Body;
        Vector3 delta = targetPosition - body.Position;
        var turn = (Quaternion)targetOrientation * Quaternion.Inverse(body.Orientation);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        float angle = 2f * MathF.Atan2(sinHalf, turn.W);

        // Within a micrometre and a hundredth of a milliradian counts as there: rounding must not keep it awake, as
        // a kinematic body only sleeps at exactly zero velocity.
        if (delta.LengthSquared() < 1e-10f && angle < 1e-5f)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = (JVector)(delta / dt);
        body.AngularVelocity = angle < 1e-5f ? JVector.Zero : (JVector)(axis / sinHalf * (angle / dt));
        pb.DrivePosition = targetPosition;
        pb.DriveOrientation = targetOrientation;
        Driven(pb);
    }

    /// <summary>Writes a moved body's pose to its transform.</summary>
    private static void WriteBack(PhysicsBody pb)
    {
        var rb = pb.Rigidbody;
        if (rb is null) return;
        if (rb.IsKinematic && !pb.DrivenByMove) return;
        pb.DrivenByMove = false;
        var body = pb.Body;
        var position = body.Position;
        var orientation = body.Orientation;
        if (position == pb.WrittenBodyPosition && orientation == pb.WrittenBodyOrientation) return;
        pb.WrittenBodyPosition = position;
        pb.WrittenBodyOrientation = orientation;
        pb.Owner.Transform.SetPositionAndRotation(pb.SimulatedObjectPosition(), orientation);
        pb.RecordSynced();
    }

    /// <summary>Frees the physics world's native memory; the world cannot step or answer queries afterwards.</summary>
    /// <remarks>A world that is never disposed frees it when it is collected.</remarks>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Contacts: no triggers, no ignored layer pairs. Runs on Jitter's worker threads, reading only.</summary>
    private sealed class ContactFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return (owner._ignoredLayers[ca.SceneObject.Layer] & (1u << cb.SceneObject.Layer)) == 0;
        }
    }
}
