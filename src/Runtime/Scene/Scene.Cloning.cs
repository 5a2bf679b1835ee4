using System.Numerics;

namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    private readonly Stack<CloneContext> _cloneContexts = new();

    // Working out how to clone a component type (reflection and compiled field copiers) takes a few milliseconds a
    // type. For the types that templates hold it is done on a worker thread as soon as the scene runs, rather than in
    // the frame of play that first clones one.
    private HashSet<Type>? _unplannedTemplateTypes;

    internal void OnTemplateComponentAdded(Component component)
    {
        var type = component.GetType();
        if (!ClonePlan.IsPlanned(type)) (_unplannedTemplateTypes ??= new()).Add(type);
    }

    private void PlanTemplateTypesAside()
    {
        var types = _unplannedTemplateTypes;
        if (types is null) return;
        _unplannedTemplateTypes = null;
        ThreadPool.UnsafeQueueUserWorkItem(static list =>
        {
            foreach (var type in list) ClonePlan.TryPrepare(type);
        }, types, preferLocal: false);
    }

    /// <summary>A live copy of <paramref name="original"/> (a template or a live object), at its world position and rotation, unparented.</summary>
    /// <remarks>
    /// The whole hierarchy is copied: names, tags, layers, active flags, the local poses and order of children, and
    /// every component. A component is made with its public parameterless constructor, then each stored field is copied
    /// from the original (public fields unless <see cref="NotStoredAttribute"/>, others with <see cref="StoredAttribute"/>,
    /// read-only ones included), and <see cref="Behaviour.Enabled"/> too. In the copied values, scene objects, transforms
    /// and components of the cloned hierarchy are replaced by their clones; anything else (other objects, meshes,
    /// materials, clips) is kept. Arrays, lists and <see cref="SerializableAttribute"/>
    /// classes of the game's own ("records") are copied anew under the same rules; a record without a parameterless
    /// constructor is made uninitialised, so its non-stored fields are zero. Structs are copied by value with their
    /// references replaced the same way. Delegates are never copied.
    /// A live original is copied as it is now (a hidden child stays hidden); its destroyed parts are left out.
    /// <para>
    /// <c>OnCreate</c> of the clone's components runs before this returns, in hierarchy order, once the whole clone is
    /// built; components on inactive objects are created when their object becomes active. <c>OnStart</c> runs before
    /// the clone's first frame, so the caller can still set fields. Inside <see cref="Load"/> the clone joins the load
    /// and is created with it.
    /// </para>
    /// </remarks>
    /// <exception cref="InvalidOperationException">The original is destroyed or belongs to another scene.</exception>
    /// <exception cref="NotSupportedException">A component cannot be cloned (no public parameterless constructor, a
    /// multi-dimensional array field).</exception>
    public SceneObject Instantiate(SceneObject original)
    {
        RequireOriginal(original);
        return InstantiateCore(original, null, null, original.Transform.Position, original.Transform.Rotation, PoseMode.World, out _);
    }

    /// <summary>A live copy of <paramref name="original"/> at a world <paramref name="position"/> and <paramref name="rotation"/>,
    /// under <paramref name="parent"/> or unparented; it keeps the original's local scale.</summary>
    /// <remarks>See <see cref="Instantiate(SceneObject)"/> for what is copied and when the hooks run.</remarks>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        RequireOriginal(original);
        RequireParent(parent);
        return InstantiateCore(original, null, parent, position, rotation, PoseMode.World, out _);
    }

    /// <summary>A live copy of <paramref name="original"/> under <paramref name="parent"/> (null: unparented): with the
    /// original's local pose, or with <paramref name="keepWorldPose"/> its world pose.</summary>
    /// <remarks>See <see cref="Instantiate(SceneObject)"/> for what is copied and when the hooks run.</remarks>
    public SceneObject Instantiate(SceneObject original, Transform? parent, bool keepWorldPose = false)
    {
        RequireOriginal(original);
        RequireParent(parent);
        return InstantiateCore(original, null, parent, default, default, keepWorldPose ? PoseMode.KeepWorld : PoseMode.Local, out _);
    }

    /// <summary>Clones the object of <paramref name="component"/> (see <see cref="Instantiate(SceneObject)"/>) and returns the
    /// clone's matching component.</summary>
    public T Instantiate<T>(T component) where T : Component
    {
        var original = RequireOriginal(component);
        InstantiateCore(original, component, null, original.Transform.Position, original.Transform.Rotation, PoseMode.World, out var clone);
        return (T)clone!;
    }

    /// <summary>Clones the object of <paramref name="component"/> at a world pose (see
    /// <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform)"/>) and returns the clone's matching component.</summary>
    public T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var original = RequireOriginal(component);
        RequireParent(parent);
        InstantiateCore(original, component, parent, position, rotation, PoseMode.World, out var clone);
        return (T)clone!;
    }

    /// <summary>Clones the object of <paramref name="component"/> under a parent (see
    /// <see cref="Instantiate(SceneObject, Transform, bool)"/>) and returns the clone's matching component.</summary>
    public T Instantiate<T>(T component, Transform? parent, bool keepWorldPose = false) where T : Component
    {
        var original = RequireOriginal(component);
        RequireParent(parent);
        InstantiateCore(original, component, parent, default, default, keepWorldPose ? PoseMode.KeepWorld : PoseMode.Local, out var clone);
        return (T)clone!;
    }

    private enum PoseMode
    {
        /// <summary>The given world position and rotation, the original's local scale.</summary>
        World,
        /// <summary>The original's local pose, under the new parent.</summary>
        Local,
        /// <summary>The original's world pose, under the new parent.</summary>
        KeepWorld,
    }

    private void RequireOriginal(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Scene != this) throw new InvalidOperationException($"Cannot instantiate '{original.Name}': it belongs to another scene.");
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate '{original.Name}': it was destroyed.");
    }

    private SceneObject RequireOriginal(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate {component}: the component was destroyed.");
        var original = component.SceneObject;
        RequireOriginal(original);
        return original;
    }

    private void RequireParent(Transform? parent)
    {
        if (parent is null) return;
        var obj = parent.SceneObject;
        if (obj.Scene != this) throw new InvalidOperationException($"Cannot instantiate under '{obj.Name}': it belongs to another scene.");
        if (obj.IsTemplate) throw new InvalidOperationException($"Cannot instantiate under '{obj.Name}': it is a template, and a clone is a live object.");
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate under '{obj.Name}': it was destroyed.");
    }

    private SceneObject InstantiateCore(SceneObject original, Component? wanted, Transform? parent, Vector3 position, Quaternion rotation,
        PoseMode mode, out Component? wantedClone)
    {
        // Every component type is checked before anything is built, so a type that cannot be cloned leaves no half clone.
        CheckClonable(original);

        var context = _cloneContexts.Count > 0 ? _cloneContexts.Pop() : new CloneContext();
        try
        {
            // Built as a load: the components wait in the pending creates until every field is copied.
            int firstPending = _pendingCreates.Count;
            SceneObject clone;
            _loadDepth++;
            try
            {
                clone = BuildClone(original, null, context);
                for (int i = 0; i < context.Originals.Count; i++)
                {
                    var from = context.Originals[i];
                    var to = context.Clones[i];
                    context.CopyFields(from, to, ClonePlan.For(from.GetType()));
                    if (from is Behaviour b) ((Behaviour)to).Enabled = b.Enabled;
                }
                Place(clone.Transform, original.Transform, parent, position, rotation, mode);
            }
            catch
            {
                // Nothing of the clone has run yet: take it out again as if it had never been.
                _pendingCreates.RemoveRange(firstPending, _pendingCreates.Count - firstPending);
                if (context.Root is { } partial)
                {
                    MarkDestroyed(partial);
                    partial.Transform.DetachForDestroy();
                }
                throw;
            }
            finally { _loadDepth--; }

            wantedClone = wanted is null ? null : context.CloneOf(wanted);
            if (_loadDepth > 0) return clone;

            _pendingCreates.RemoveRange(firstPending, _pendingCreates.Count - firstPending);
            var clones = context.Clones;
            for (int i = 0; i < clones.Count; i++)
            {
                var c = clones[i];
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Activate(c);
            }
            return clone;
        }
        finally
        {
            context.Clear();
            _cloneContexts.Push(context);
        }
    }

    private static void CheckClonable(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) ClonePlan.For(components[i].GetType());
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CheckClonable(children[i].SceneObject);
    }

    /// <summary>The objects and freshly constructed components of the clone, in hierarchy order; fields come later.</summary>
    private SceneObject BuildClone(SceneObject original, Transform? parent, CloneContext context)
    {
        var clone = new SceneObject(this, original.Name, isTemplate: false);
        AddRoot(clone);
        if (parent is not null) clone.Transform.SetParent(parent, keepWorldPose: false);
        clone.Transform.CopyLocalPose(original.Transform);
        clone.SetActiveSilently(original.ActiveSelf);
        clone.Tag = original.Tag;
        clone.Layer = original.Layer;
        context.MapObject(original, clone);

        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var from = components[i];
            if (from.IsDestroyed) continue;
            var to = (Component)ClonePlan.For(from.GetType()).Create();
            clone.AddComponent(to);
            context.MapComponent(from, to);
        }

        var children = original.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.IsDestroyed) BuildClone(child, clone.Transform, context);
        }
        return clone;
    }

    private static void Place(Transform clone, Transform original, Transform? parent, Vector3 position, Quaternion rotation, PoseMode mode)
    {
        switch (mode)
        {
            case PoseMode.World:
                if (parent is not null) clone.SetParent(parent, keepWorldPose: false);
                clone.SetPositionAndRotation(position, rotation);
                break;
            case PoseMode.Local:
                clone.SetParent(parent, keepWorldPose: false);
                break;
            case PoseMode.KeepWorld:
                clone.LocalPosition = original.Position;
                clone.LocalRotation = original.Rotation;
                clone.LocalScale = original.LossyScale;
                clone.SetParent(parent, keepWorldPose: true);
                break;
        }
    }
}
