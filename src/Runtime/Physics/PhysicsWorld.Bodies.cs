/*
 * Keeps the scene's colliders and rigid bodies matched to Jitter bodies. Adding a collider, or
 * changing parents or shapes, mostly just raises flags or queues bodies, and ApplyStructureChanges
 * later settles owners, then shapes, then order. Rigid bodies are created at once, and bodies are
 * also destroyed at once, their colliders being left without a body until the next owner pass.
 * RebuildShapes finishes each queued body: it places shapes around the centre of mass, sets the
 * mass and puts the body at its owner's pose.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BoxedBuilds.Runtime;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// List.Sort is not stable, so the id breaks ties between equal depths: depth 0 with id 7 comes
    /// before depth 1 with id 2, which comes before depth 1 with id 5.
    /// </summary>
    private static readonly Comparison<PhysicsBody> s_parentsFirst = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    private readonly List<PhysicsBody> _bodies = new();
    /// <summary>
    /// Holds at most one body per object, static or not; DestroyBody must drop the entry before
    /// another body can be added for the same owner.
    /// </summary>
    private readonly Dictionary<SceneObject, PhysicsBody> _bodyByOwner = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly List<Collider> _prepared = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private bool _ownersDirty;
    private bool _orderDirty;
    private long _nextBodyId;

    /// <summary>
    /// WorldIndex is the collider's slot in _colliders and is negative while unregistered, so a
    /// second call does nothing. The body is found later, in ResolveOwners.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.WorldIndex >= 0) return;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _ownersDirty = true;
    }

    /// <summary>
    /// Fills the gap with the last collider instead of shifting the list: removing slot 1 of 4
    /// moves the collider in slot 3 to slot 1.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        int i = c.WorldIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[i] = moved;
        moved.WorldIndex = i;
        _colliders.RemoveAt(last);
        // Must follow the write to moved.WorldIndex: when c is itself the last collider, moved is
        // c and would otherwise keep a stale slot.
        c.WorldIndex = -1;
        if (c.Body is { } body) Detach(c, body);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Link is not null) return;
        var owner = rb.SceneObject;
        if (_bodyByOwner.TryGetValue(owner, out var existing))
        {
            if (existing.Rigidbody is not null)
            {
                Scene.Log.Warning($"'{owner.Name}' has a second Rigidbody; only the first one moves it.");
                return;
            }
            // The object had a static body for its own colliders. Destroying it frees the
            // dictionary key and sends those colliders back through ResolveOwners, which gives
            // them to the new body.
            DestroyBody(existing);
        }

        var body = _world.CreateRigidBody();
        body.Friction = _friction;
        var pb = new PhysicsBody(this, owner, rb, body, ++_nextBodyId) { Depth = DepthOf(owner), Parent = owner.Transform.Parent };
        rb.Link = pb;
        pb.Apply(rb, motionTypeChanged: true);
        // Comes after Apply, which zeroes both velocities on a motion type change and would wipe
        // out what was set before the body existed.
        rb.TakePendingVelocities(out var velocity, out var angularVelocity);
        if (velocity != Vector3.Zero) body.Velocity = (JVector)(velocity * UnitScale);
        if (angularVelocity != Vector3.Zero) body.AngularVelocity = (JVector)angularVelocity;
        pb.BuiltScale = owner.Transform.LossyScale;
        pb.PlaceAtOwner();
        _bodies.Add(pb);
        _bodyByOwner.Add(owner, pb);
        _orderDirty = true;
        // Colliders on descendants may until now have belonged to a body higher up or to static
        // bodies of their own; they have to be looked up again.
        _ownersDirty = true;
        MarkShapesDirty(pb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Link is { } pb) DestroyBody(pb);
    }

    /// <summary>
    /// The flag keeps a body in the queue only once, however many of its colliders change before
    /// the next pass.
    /// </summary>
    internal void MarkShapesDirty(PhysicsBody pb)
    {
        if (pb.ShapesDirty || pb.Removed) return;
        pb.ShapesDirty = true;
        _dirtyBodies.Add(pb);
    }

    /// <summary>The owner got a new parent: bodies may now own other colliders, and write-back order may change.</summary>
    private void ParentChanged(PhysicsBody pb)
    {
        pb.Parent = pb.Owner.Transform.Parent;
        pb.Depth = DepthOf(pb.Owner);
        _orderDirty = true;
        _ownersDirty = true;
    }

    private bool StructureChangesPending => _ownersDirty || _orderDirty || _dirtyBodies.Count > 0;

    /// <summary>Colliders and bodies that came or went find their bodies; changed bodies get their shapes again.</summary>
    private void ApplyStructureChanges()
    {
        // Runs first because it can queue bodies for rebuilding and create static ones, which the
        // steps below then build and sort.
        if (_ownersDirty) ResolveOwners();
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var pb = _dirtyBodies[i];
            // A body destroyed after it was queued is still in the list, so Removed is checked
            // here again.
            if (pb.ShapesDirty && !pb.Removed) RebuildShapes(pb);
        }
        _dirtyBodies.Clear();
        if (_orderDirty)
        {
            _orderDirty = false;
            _bodies.Sort(s_parentsFirst);
        }
    }

    private void ResolveOwners()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = OwnerOf(c);
            if (c.Body is { } current)
            {
                // An unchanged owner keeps its shapes; only colliders that change hands cause a
                // rebuild. Static bodies left empty by Detach are destroyed in RebuildShapes.
                if (current.Owner == owner) continue;
                Detach(c, current);
            }
            if (!_bodyByOwner.TryGetValue(owner, out var pb)) pb = CreateStaticBody(owner);
            pb.Colliders.Add(c);
            if (c.SceneObject != owner) pb.ForeignColliderCount++;
            c.Body = pb;
            MarkShapesDirty(pb);
        }
        _ownersDirty = false;
    }

    /// <summary>The object whose body a collider belongs to: the nearest with a rigid body, else its own.</summary>
    private SceneObject OwnerOf(Collider c)
    {
        // The walk starts at the collider's own object and passes over static bodies: a collider
        // under a plain child of an object with a Rigidbody goes to that object, even if the child
        // has a static body.
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (_bodyByOwner.TryGetValue(t.SceneObject, out var pb) && pb.Rigidbody is not null) return pb.Owner;
        return c.SceneObject;
    }

    private PhysicsBody CreateStaticBody(SceneObject owner)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = _friction;
        var pb = new PhysicsBody(this, owner, null, body, ++_nextBodyId) { Depth = DepthOf(owner), Parent = owner.Transform.Parent };
        _bodies.Add(pb);
        _bodyByOwner.Add(owner, pb);
        _orderDirty = true;
        return pb;
    }

    /// <summary>
    /// Empties only the collider's own shape list; the Jitter body keeps the old shapes until the
    /// queued rebuild. The foreign count must use the same test as ResolveOwners, or it drifts.
    /// </summary>
    private void Detach(Collider c, PhysicsBody pb)
    {
        pb.Colliders.Remove(c);
        if (c.SceneObject != pb.Owner) pb.ForeignColliderCount--;
        c.Body = null;
        c.Shapes.Clear();
        MarkShapesDirty(pb);
    }

    /// <summary>Takes a body out of the world; its colliders look for a new one at the next structure pass.</summary>
    private void DestroyBody(PhysicsBody pb)
    {
        // Detach is not used here because it removes from pb.Colliders, which would break this
        // enumeration.
        foreach (var c in pb.Colliders)
        {
            c.Body = null;
            c.Shapes.Clear();
        }
        if (pb.Colliders.Count > 0) _ownersDirty = true;
        pb.Colliders.Clear();
        pb.Removed = true;
        NeedStep();
        _thinnestDirty = true;
        // Removing a body does not wake what rested on it; wake that first so it falls.
        WakeTouching(pb);
        ForgetRest(pb);
        _world.Remove(pb.Body);
        _bodies.Remove(pb);
        _bodyByOwner.Remove(pb.Owner);
        // Clearing the link lets AddRigidbody accept the component again.
        if (pb.Rigidbody is { } rb) rb.Link = null;
    }

    /// <summary>Saved contacts outlive the filter that made them; a pair whose layers stopped colliding must lose them.</summary>
    private static void CheckLayers(PhysicsBody pb)
    {
        bool changed = false;
        foreach (var c in pb.Colliders)
        {
            int layer = c.SceneObject.Layer;
            if (layer == c.ContactLayer) continue;
            c.ContactLayer = layer;
            changed = true;
        }
        if (changed) ForgetContacts(pb);
    }

    /// <summary>
    /// Wake returns at once for a static body, so there only the neighbours are woken.
    /// </summary>
    private static void ForgetContacts(PhysicsBody pb)
    {
        WakeTouching(pb);
        pb.Body.ClearContactCache();
        pb.Wake();
    }

    private static void WakeTouching(PhysicsBody pb)
    {
        pb.World.NeedStep();
        // Frozen bodies are static to Jitter and the loop below would skip them, so those resting
        // on this one are thawed first.
        pb.World.ThawDependents(pb);
        foreach (var arbiter in pb.Body.Contacts)
        {
            var other = arbiter.Body1 == pb.Body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    private void RebuildShapes(PhysicsBody pb)
    {
        pb.ShapesDirty = false;
        NeedStep();
        Thaw(pb);
        // Only static bodies vanish with their last collider; one with a Rigidbody lives on
        // without shapes.
        if (pb.IsStatic && pb.Colliders.Count == 0)
        {
            DestroyBody(pb);
            return;
        }

        var body = pb.Body;
        var ownerTransform = pb.Owner.Transform;
        var ownerScale = ownerTransform.LossyScale;
        bool isStatic = pb.IsStatic;
        WakeTouching(pb);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        pb.BuiltScale = ownerScale;

        float solidVolume = 0f;
        var weighted = Vector3.Zero;
        // Two passes are needed: shapes are created relative to the centre of mass, which is known
        // only once every collider has reported its volume and centroid.
        _prepared.Clear();
        foreach (var c in pb.Colliders)
        {
            c.Shapes.Clear();
            var placement = c.SceneObject == pb.Owner ? ShapePlacement.Own(ownerScale) : RelativePlacement(ownerTransform, c.Transform);
            c.BuiltPlacement = placement;
            c.PlacementVersion = c.Transform.Version;
            c.ContactLayer = c.SceneObject.Layer;
            if (!c.Prepare(placement, isStatic, out float volume, out var centroid)) continue;
            _prepared.Add(c);
            // Triggers still get shapes but do not shift the centre of mass. The negated test also
            // rejects a NaN volume.
            if (c.IsTrigger || !(volume > 0f)) continue;
            solidVolume += volume;
            // Larger solids pull harder: volume 1 at x = 0 and volume 3 at x = 4 give 12 / 4, a
            // centre at x = 3.
            weighted += centroid * volume;
        }

        // Bodies turn about their origin, so the origin goes to the centre of mass of the solid shapes.
        var center = isStatic || solidVolume <= 0f ? Vector3.Zero : weighted / solidVolume;
        foreach (var c in _prepared)
        {
            c.CreateShapes(center);
            _shapeScratch.AddRange(c.Shapes);
        }
        _prepared.Clear();
        // Preserve stops Jitter from working out the mass itself; SetMass does so below.
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        pb.CenterOfMass = center / UnitScale;
        pb.MeasureShapes();
        _thinnestDirty = true;
        if (pb.Rigidbody is { } rb) SetMass(pb, rb.Mass);

        // Has to come after CenterOfMass is set, since the body pose is the object pose moved by
        // that offset.
        pb.PlaceAtOwner();
    }

    /// <summary>Mass and inertia from the solid shapes only (Jitter would count triggers too).</summary>
    private void SetMass(PhysicsBody pb, float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var shape in c.Shapes)
            {
                // Shapes are weighed at density one, so the mass returned equals the volume.
                // Scaling the summed inertia by mass / volume then fits the real mass: volume 2
                // and mass 10 give a factor of 5.
                shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeVolume);
                inertia += shapeInertia;
                volume += shapeVolume;
            }
        }
        // The fallback avoids dividing by nearly zero. Its factor is a solid ball's 2/5 · m · r²
        // with r = 0.5, which is 0.1 · m.
        if (!(volume > 1e-9f))
        {
            // Nothing solid to weigh: behave like a ball one physics unit across.
            inertia = JSymmetricMatrix.Identity * (0.1f * mass);
        }
        else inertia *= mass / volume;
        pb.Body.SetMassInertia(inertia, mass, setAsInverse: false);
    }

    /// <summary>
    /// Returns true when a descendant's collider has moved relative to the owner, so that the built
    /// shapes no longer fit. The version test skips the costlier comparison for transforms that
    /// have not changed.
    /// </summary>
    private bool ForeignPlacementChanged(PhysicsBody pb)
    {
        var ownerTransform = pb.Owner.Transform;
        foreach (var c in pb.Colliders)
        {
            if (c.SceneObject == pb.Owner) continue;
            var t = c.Transform;
            if (t.Version == c.PlacementVersion) continue;
            c.PlacementVersion = t.Version;
            if (!t.IsChildOf(ownerTransform))
            {
                // Taken out from under the body: it belongs elsewhere now.
                _ownersDirty = true;
                continue;
            }
            if (!RelativePlacement(ownerTransform, t).NearlyEquals(c.BuiltPlacement)) return true;
        }
        return false;
    }

    private static ShapePlacement RelativePlacement(Transform owner, Transform t)
    {
        // Undoes the owner's rotation but not its scale, so the offset stays in world lengths: an
        // unrotated owner at x = 2 and a collider at x = 5 give 3 at any owner scale.
        var toOwner = Quaternion.Inverse(owner.Rotation);
        var position = Vector3.Transform(t.Position - owner.Position, toOwner);
        var rotation = Quaternion.Normalize(toOwner * t.Rotation);
        return new ShapePlacement(position, rotation, t.LossyScale);
    }

    /// <summary>
    /// Counts ancestors, so a root object has depth 0. The result is stored on the body and goes
    /// stale until ParentChanged refreshes it.
    /// </summary>
    private static int DepthOf(SceneObject obj)
    {
        int depth = 0;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }
}
