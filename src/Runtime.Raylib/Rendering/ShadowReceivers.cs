using System.Numerics;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>A level surface that takes a caster's flat shadow: its height, and the ground rectangle (min x, min z,
/// max x, max z) the shadow is cut to, so it never hangs over the surface's edge.</summary>
internal readonly record struct ShadowPlane(float Height, Vector4 GroundClip)
{
    /// <summary>Heights are rounded to this, in world units, so every shadow on one surface lies at the very same
    /// height, whatever point of it the light met.</summary>
    public const float HeightStep = 1e-4f;

    /// <summary>The plane at the height of <paramref name="y"/>, rounded (see <see cref="HeightStep"/>).</summary>
    public static ShadowPlane At(float y, Vector4 groundClip) => new(MathF.Round(y / HeightStep) * HeightStep, groundClip);

    /// <summary>The matrix (row-vector form, applied after a caster's world matrix) that moves every point along
    /// <paramref name="lightDirection"/> (pointing down) onto this plane raised by <paramref name="lift"/>.</summary>
    /// <remarks>A point p lands at p + L (h - p.y) / L.y. The height column is set outright, not worked out, so the
    /// points land at exactly the same height.</remarks>
    public Matrix4x4 Flatten(Vector3 lightDirection, float lift)
    {
        float h = Height + lift;
        float kx = lightDirection.X / lightDirection.Y, kz = lightDirection.Z / lightDirection.Y;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            -kx, 0f, -kz, 0f,
            0f, 0f, 1f, 0f,
            kx * h, h, kz * h, 1f);
    }

    /// <summary><see cref="Flatten"/> after <paramref name="world"/>, with the height column kept exact.</summary>
    public Matrix4x4 Flattened(in Matrix4x4 world, Vector3 lightDirection, float lift)
    {
        var m = world * Flatten(lightDirection, lift);
        m.M12 = 0f;
        m.M22 = 0f;
        m.M32 = 0f;
        m.M42 = Height + lift;
        return m;
    }
}

/// <summary>Finds where each caster's shadow falls for the flat (planar) shadows: the first surface the light meets
/// going on from the caster's centre.</summary>
/// <remarks>
/// Only what things stand on takes a shadow: static colliders, bodies moved by code rather than the simulation (the
/// tray), and the level faces of drawn things with few triangles (<see cref="LevelFaces"/>: a cutting mat on the
/// table, whose collider lies under it, or the steps of a display stand, whose collider is one box round it all).
/// Loose pieces and packs in flight are passed through, so a pile throws its shadow on the tray and not on itself; so
/// are triggers, the caster's own colliders (its object, its parents and children) and its own or its children's
/// faces, and surfaces that lean (a wall's side, a tilted pack), where a flat shadow would stand out into the air. A
/// shadow that reaches past a drawn face's edge goes on over the collider under it, so the caster's shadow is found on
/// both.
/// <para>The ray cast is the costly part, so each caster's collider hit is kept (<see cref="CasterHit"/>) and cast
/// again only when something it depends on may have changed: the caster's ray (its drawn centre, the light, its
/// transform), the collider it met (gone, switched off or moved), or the physics world. The world counts as changed
/// while a body in it is awake and after any step that ran the simulation or carried kinematic bodies: every change a
/// ray can see (a collider come or gone, a body moved by code, a layer, a kinematic flag) makes the world's next step a
/// full one. So a still scene casts no rays; a change made by code between the physics step and the drawing is seen by
/// the next frame that steps.</para>
/// </remarks>
internal sealed class ShadowReceivers
{
    /// <summary>Surfaces further from the caster than this, in world units, take no shadow from it.</summary>
    public const float MaxDistance = 4f;

    private const float MinUpward = 0.95f;
    // The cut is a little wider than the surface, so a shadow is never lost to rounding at an edge it reaches.
    private const float ClipMargin = 0.002f;

    // Frames a kept hit outlives its caster's last sighting before it is dropped, so a caster gone for good is let go.
    private const long ForgetAfterFrames = 300;

    // Sized for any ray through a full pile, so a frame never grows them.
    private readonly List<RaycastHit> _hits = new(128);
    // Room for every caster a scene shows at once, so a frame does not grow the table.
    private readonly Dictionary<object, CasterHit> _hitByCaster = new(512, ReferenceEqualityComparer.Instance);
    private Surface[] _surfaces = new Surface[64];
    private int _surfaceCount;
    private PhysicsWorld? _world;
    private long _worldSteps = -1;
    private long _worldChanges;
    private long _frame;

    /// <summary>Ray casts made since the last <see cref="BeginFrame"/>.</summary>
    public int RaysCast { get; private set; }

    /// <summary>Collider hits kept for casters.</summary>
    public int KeptHits => _hitByCaster.Count;

    /// <summary>Starts a frame drawn over <paramref name="physics"/>: forgets the last frame's drawn surfaces and tells
    /// whether the world may have changed since the last frame.</summary>
    public void BeginFrame(PhysicsWorld? physics)
    {
        ClearSurfaces();
        RaysCast = 0;
        _frame++;
        long steps = physics is null ? -1 : physics.FullStepCount + physics.KinematicOnlyStepCount;
        if (physics != _world || steps != _worldSteps || physics is not null && physics.AwakeBodies > 0)
        {
            _worldChanges++;
            _world = physics;
            _worldSteps = steps;
        }
        if (_frame % ForgetAfterFrames == 0) ForgetUnseen();
    }

    /// <summary>Forgets the drawn surfaces of the last frame.</summary>
    public void ClearSurfaces()
    {
        Array.Clear(_surfaces, 0, _surfaceCount);
        _surfaceCount = 0;
    }

    private void ForgetUnseen()
    {
        // Removing while enumerating is allowed for a Dictionary and allocates nothing.
        foreach (var (key, hit) in _hitByCaster)
            if (_frame - hit.SeenFrame > ForgetAfterFrames) _hitByCaster.Remove(key);
    }

    /// <summary>A drawn thing whose level faces take shadows this frame, drawn with <paramref name="world"/>; ignored
    /// when that matrix tips it (its faces would not stay level).</summary>
    public void AddSurface(LevelFaces faces, in Matrix4x4 world, Transform owner)
    {
        const float tilt = 1e-3f;
        float up = world.M22;
        if (!(up > 0f) || MathF.Abs(world.M21) > tilt * up || MathF.Abs(world.M23) > tilt * up) return;
        float across = MathF.Max(MathF.Abs(world.M11) + MathF.Abs(world.M13), MathF.Abs(world.M31) + MathF.Abs(world.M33));
        if (MathF.Abs(world.M12) > tilt * across || MathF.Abs(world.M32) > tilt * across) return;
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        if (_surfaceCount == _surfaces.Length) Array.Resize(ref _surfaces, _surfaceCount * 2);
        _surfaces[_surfaceCount++] = new Surface(faces, world, inverse, owner);
    }

    /// <summary>The surfaces under the light from <paramref name="from"/> (the centre of the renderer on
    /// <paramref name="caster"/>) along <paramref name="lightDirection"/> (unit length, pointing down and away from the
    /// light), into <paramref name="planes"/> (room for two): a drawn face met first, then the collider under it; how many.</summary>
    /// <param name="key">What the caster's collider hit is kept under between frames (its renderer); null casts anew.</param>
    public int Find(PhysicsWorld? physics, Transform caster, Vector3 from, Vector3 lightDirection, Span<ShadowPlane> planes, object? key = null)
    {
        if (!(lightDirection.Y < -0.1f)) return 0;
        var collider = ColliderUnder(physics, caster, from, lightDirection, key);
        float nearest = collider.Distance;
        int count = collider.Level ? 1 : 0;
        var below = collider.Plane;
        bool onFace = false;
        ShadowPlane face = default;
        for (int i = 0; i < _surfaceCount; i++)
        {
            ref var surface = ref _surfaces[i];
            if (surface.Owner.IsChildOf(caster)) continue;
            var w = surface.World;
            for (int f = 0; f < surface.Faces.Count; f++)
            {
                ref readonly var level = ref surface.Faces[f];
                float height = level.Height * w.M22 + w.M42;
                float t = (height - from.Y) / lightDirection.Y;
                if (!(t >= 0f && t < nearest)) continue;
                var local = Vector3.Transform(from + lightDirection * t, surface.Inverse);
                if (!level.Holds(local.X, local.Z)) continue;
                nearest = t;
                onFace = true;
                face = ShadowPlane.At(height, GroundRectangle(level, w));
            }
        }
        if (!onFace)
        {
            if (count == 1) planes[0] = below;
            return count;
        }
        planes[0] = face;
        if (count == 1) planes[1] = below;
        return count + 1;
    }

    private static Vector4 GroundRectangle(in LevelFaces.Face face, in Matrix4x4 world)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? face.Min.X : face.Max.X, face.Height, (i & 2) == 0 ? face.Min.Y : face.Max.Y), world);
            min = Vector2.Min(min, new Vector2(corner.X, corner.Z));
            max = Vector2.Max(max, new Vector2(corner.X, corner.Z));
        }
        return new Vector4(min.X - ClipMargin, min.Y - ClipMargin, max.X + ClipMargin, max.Y + ClipMargin);
    }

    /// <summary>The collider the light from the caster meets first, kept from an earlier frame when nothing it
    /// depends on changed.</summary>
    private CasterHit ColliderUnder(PhysicsWorld? physics, Transform caster, Vector3 from, Vector3 lightDirection, object? key)
    {
        if (physics is null) return CasterHit.None;
        if (key is not null && _hitByCaster.TryGetValue(key, out var kept) && kept.Holds(_worldChanges, from, lightDirection, caster))
        {
            kept.SeenFrame = _frame;
            _hitByCaster[key] = kept;
            return kept;
        }
        var found = CasterHit.None;
        if (NearestCollider(physics, caster, from, lightDirection, out var hit))
        {
            // A surface that leans takes no flat shadow, and hides any face beyond it.
            bool level = hit.Normal.Y >= MinUpward;
            found = new CasterHit(hit.Collider, hit.Collider.Transform.Version, hit.Distance, level,
                level ? ShadowPlane.At(hit.Point.Y, Clip(hit.Collider.Bounds)) : default);
        }
        if (key is null) return found;
        found.WorldChanges = _worldChanges;
        found.From = from;
        found.Light = lightDirection;
        found.CasterVersion = caster.Version;
        found.SeenFrame = _frame;
        _hitByCaster[key] = found;
        return found;
    }

    private bool NearestCollider(PhysicsWorld physics, Transform caster, Vector3 from, Vector3 lightDirection, out RaycastHit nearest)
    {
        RaysCast++;
        int count = physics.RaycastAll(new Ray(from, lightDirection), _hits, MaxDistance);
        nearest = default;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            var hit = _hits[i];
            var collider = hit.Collider;
            if (collider.IsTrigger || IsOwn(collider.Transform, caster)) continue;
            if (collider.AttachedRigidbody is { IsKinematic: false }) continue;
            nearest = hit;
            found = true;
            break;
        }
        _hits.Clear();
        return found;
    }

    private static Vector4 Clip(in Bounds b) =>
        new(b.Min.X - ClipMargin, b.Min.Z - ClipMargin, b.Max.X + ClipMargin, b.Max.Z + ClipMargin);

    private static bool IsOwn(Transform surface, Transform caster) =>
        caster.IsChildOf(surface) || surface.IsChildOf(caster);

    private readonly record struct Surface(LevelFaces Faces, Matrix4x4 World, Matrix4x4 Inverse, Transform Owner);

    /// <summary>The collider a caster's light met (null for none within <see cref="MaxDistance"/>), how far, and the
    /// plane it gives when it is level; with what the hit depended on, to tell when it must be cast again.</summary>
    private struct CasterHit(Collider? receiver, long receiverVersion, float distance, bool level, ShadowPlane plane)
    {
        public static CasterHit None => new(null, 0, MaxDistance, false, default);

        public readonly Collider? Receiver = receiver;
        public readonly long ReceiverVersion = receiverVersion;
        public readonly float Distance = distance;
        public readonly bool Level = level;
        public readonly ShadowPlane Plane = plane;
        public long WorldChanges;
        public Vector3 From;
        public Vector3 Light;
        public long CasterVersion;
        public long SeenFrame;

        /// <summary>Whether the hit still stands: the world unchanged, the same ray from the same caster, and the
        /// collider met still there where it was.</summary>
        public readonly bool Holds(long worldChanges, Vector3 from, Vector3 light, Transform caster) =>
            WorldChanges == worldChanges && From == from && Light == light && CasterVersion == caster.Version &&
            (Receiver is null || !Receiver.IsDestroyed && Receiver.IsActiveAndEnabled && Receiver.Transform.Version == ReceiverVersion);
    }
}
