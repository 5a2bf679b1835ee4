using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>One flake of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;

    /// <summary>Seconds since the burst was emitted.</summary>
    public float Age;

    public Quaternion Rotation;

    /// <summary>Axis times angular speed, radians per second.</summary>
    public Vector3 Spin;
}

/// <summary>A one-shot burst of confetti, simulated by the runtime so the backend only draws <see cref="Particles"/>.</summary>
/// <remarks>
/// The flakes leave the object's world position in a cone of half-angle <see cref="Spread"/> around its up
/// axis, fall under <see cref="Gravity"/>, slow down with <see cref="Drag"/>, tumble, and all die together
/// after <see cref="Lifetime"/> seconds of game time. Everything random comes from <see cref="Seed"/>, so a
/// burst is the same every run. The <see cref="ParticleBurstSystem"/> emits in the late step of the frame
/// it is asked to (the fields can still be set until then) and moves the flakes from the next frame on.
/// </remarks>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>More flakes than this is a content error.</summary>
    public const int MaxCount = 10_000;

    /// <summary>How many flakes.</summary>
    public int Count = 80;

    /// <summary>Each flake takes one of these at random; white when empty.</summary>
    public Color[] Colors =
    [
        new(0.91f, 0.19f, 0.21f), new(1f, 0.80f, 0.13f), new(0.16f, 0.45f, 0.89f),
        new(0.20f, 0.74f, 0.33f), new(0.98f, 0.45f, 0.75f), new(1f, 1f, 1f),
    ];

    /// <summary>Launch speed in world units per second.</summary>
    public float Speed = 4f;

    /// <summary>Each flake's launch speed is drawn from [Speed * (1 - SpeedVariation), Speed].</summary>
    public float SpeedVariation = 0.4f;

    /// <summary>Half-angle in degrees of the launch cone around the object's up axis (180: every direction).</summary>
    public float Spread = 35f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity = 6f;

    /// <summary>Air drag per second: velocity shrinks by e^(-Drag) each second.</summary>
    public float Drag = 1.2f;

    /// <summary>Seconds of game time until every flake is gone.</summary>
    public float Lifetime = 2.5f;

    /// <summary>Edge length of a flake in world units.</summary>
    public float Size = 0.05f;

    /// <summary>Top tumbling speed of a flake, degrees per second.</summary>
    public float SpinSpeed = 540f;

    /// <summary>Emit by itself once created.</summary>
    public bool PlayOnCreate = true;

    /// <summary>Where the randomness starts; 0 takes the next seed of the scene's own sequence.</summary>
    public int Seed;

    private Particle[] _particles = [];
    // Each flake's turn over one step: its spin never changes after emission and frames are nearly always the same
    // length, so the turns are worked out again only when the step length changes.
    private Quaternion[] _turns = [];
    private float _turnsFor = float.NaN;
    private int _live;
    private float _age;
    private bool _emitPending;
    private ParticleBurstSystem? _system;

    // Steps taken but not yet applied to the flakes: nothing needs their places until they are read (the window reads
    // them every frame it draws), so a run without a window never moves them. The steps are applied in order when
    // read, exactly as they would have been one by one. They share one length, drag and gravity; a step that differs
    // applies the ones before it first.
    private int _pendingSteps;
    private float _pendingDt;
    private float _pendingDrag;
    private float _pendingGravity;
    private float _ageBeforePending;

    /// <summary>The flakes in flight; empty before emission and once the burst died.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            ApplyPendingSteps();
            return new(_particles, 0, _live);
        }
    }

    /// <summary>Asked to play, or emitted and younger than <see cref="Lifetime"/>.</summary>
    public bool IsAlive => _emitPending || _live > 0;

    /// <summary>Seconds since emission.</summary>
    public float Age => _age;

    /// <summary>Emits (again) in this frame's late step, replacing any flakes in flight.</summary>
    public void Play() => _emitPending = true;

    /// <summary>Removes every flake at once.</summary>
    public void Stop()
    {
        _emitPending = false;
        _live = 0;
        _pendingSteps = 0;
    }

    protected internal override void OnCreate()
    {
        _system = Scene.GetSystem<ParticleBurstSystem>();
        _system.Register(this);
        if (PlayOnCreate) Play();
    }

    /// <summary>Emits if asked to, otherwise moves the flakes on by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (_emitPending)
        {
            _emitPending = false;
            Emit();
            return;
        }
        if (_live == 0 || dt <= 0f) return;
        float ageBefore = _age;
        _age += dt;
        if (_age >= Lifetime)
        {
            _live = 0;
            _pendingSteps = 0;
            return;
        }
        if (_pendingSteps > 0 && !(SameBits(dt, _pendingDt) && SameBits(Drag, _pendingDrag) && SameBits(Gravity, _pendingGravity)))
            ApplyPendingSteps();
        if (_pendingSteps == 0)
        {
            _pendingDt = dt;
            _pendingDrag = Drag;
            _pendingGravity = Gravity;
            _ageBeforePending = ageBefore;
        }
        _pendingSteps++;
    }

    private void ApplyPendingSteps()
    {
        int steps = _pendingSteps;
        if (steps == 0) return;
        _pendingSteps = 0;
        float dt = _pendingDt;
        float damping = MathF.Exp(-_pendingDrag * dt);
        var fall = new Vector3(0f, -_pendingGravity * dt, 0f);
        if (!SameBits(dt, _turnsFor)) WorkOutTurns(dt);
        var span = _particles.AsSpan(0, _live);
        var turns = _turns.AsSpan(0, _live);
        for (int i = 0; i < span.Length; i++)
        {
            // Flakes do not touch one another, so each takes all its steps in turn.
            ref var p = ref span[i];
            // A flake without spin has an all-zero turn, which no real turn is.
            var turn = turns[i];
            bool spins = turn != default;
            float age = _ageBeforePending;
            for (int s = 0; s < steps; s++)
            {
                age += dt;
                p.Velocity = (p.Velocity + fall) * damping;
                p.Position += p.Velocity * dt;
                if (spins) p.Rotation = Quaternion.Normalize(p.Rotation * turn);
            }
            p.Age = age;
        }
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private void WorkOutTurns(float dt)
    {
        if (_turns.Length < _particles.Length) _turns = new Quaternion[_particles.Length];
        for (int i = 0; i < _live; i++)
        {
            var spin = _particles[i].Spin;
            float rate = spin.Length();
            _turns[i] = rate > 0f ? Quaternion.CreateFromAxisAngle(spin / rate, rate * dt) : default;
        }
        _turnsFor = dt;
    }

    private void Emit()
    {
        _live = 0;
        _age = 0f;
        _pendingSteps = 0;
        _turnsFor = float.NaN;
        string? problem = Validate();
        if (problem is not null)
        {
            Scene.Log.Error($"Particle burst on '{SceneObject.Name}': {problem}; nothing is emitted.");
            return;
        }
        if (_particles.Length < Count) _particles = new Particle[Count];

        var random = new SeededRandom(Seed != 0 ? Seed : _system!.NextSeed());
        var origin = Transform.Position;
        var orientation = Transform.Rotation;
        float cosSpread = MathF.Cos(Spread * MathF.PI / 180f);
        float spin = SpinSpeed * MathF.PI / 180f;
        var colors = Colors;
        for (int i = 0; i < Count; i++)
        {
            // Uniform over the cap of the unit sphere inside the cone, around +Y, then into the object's frame.
            float cosTheta = 1f - random.Next01() * (1f - cosSpread);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = random.Next01() * MathF.Tau;
            var direction = Vector3.Transform(new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi)), orientation);
            float speed = Speed * (1f - SpeedVariation * random.Next01());

            var axis = RandomUnitVector(ref random);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                Color = colors is { Length: > 0 } ? colors[random.NextIndex(colors.Length)] : Color.White,
                Age = 0f,
                Rotation = Quaternion.CreateFromAxisAngle(RandomUnitVector(ref random), random.Next01() * MathF.Tau),
                Spin = axis * (spin * random.Next01()),
            };
        }
        _live = Count;
    }

    private string? Validate()
    {
        if (Count < 0 || Count > MaxCount) return $"count {Count} must lie in 0..{MaxCount}";
        if (!(Lifetime > 0f) || !float.IsFinite(Lifetime)) return $"lifetime {Lifetime} must be a positive number of seconds";
        if (!(Spread >= 0f && Spread <= 180f)) return $"spread {Spread} must lie in 0..180 degrees";
        if (!(SpeedVariation >= 0f && SpeedVariation <= 1f)) return $"speed variation {SpeedVariation} must lie in 0..1";
        if (!float.IsFinite(Speed) || !float.IsFinite(Gravity) || !float.IsFinite(Drag) || !float.IsFinite(SpinSpeed) || !float.IsFinite(Size))
            return "speed, gravity, drag, spin speed and size must be finite";
        return null;
    }

    private static Vector3 RandomUnitVector(ref SeededRandom random)
    {
        float z = random.Next01() * 2f - 1f;
        float a = random.Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A small counter-based generator: the same seed gives the same flakes on every machine.</summary>
    private struct SeededRandom(int seed)
    {
        private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;

        /// <summary>Uniform in [0, 1).</summary>
        public float Next01() => (NextUInt() >> 8) * (1f / (1 << 24));

        public int NextIndex(int count) => (int)((ulong)NextUInt() * (ulong)count >> 32);

        // SplitMix64.
        private uint NextUInt()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (uint)((z ^ (z >> 31)) >> 32);
        }
    }
}
