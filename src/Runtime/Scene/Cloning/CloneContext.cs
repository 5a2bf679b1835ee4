using System.Collections;
using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime;

/// <summary>The state of one instantiation: originals mapped to their clones, and values already copied.</summary>
/// <remarks>
/// One map serves both: scene objects and components of the cloned hierarchy, and the records, arrays and lists made
/// for the clone. So a record or list that two fields share stays shared in the clone, and cycles end.
/// Contexts are pooled by the scene and reused.
/// </remarks>
internal sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>Original components of the hierarchy, in hierarchy order.</summary>
    public List<Component> Originals { get; } = new();

    /// <summary>Their clones, at the same positions.</summary>
    public List<Component> Clones { get; } = new();

    /// <summary>The first object mapped: the root of the clone.</summary>
    public SceneObject? Root { get; private set; }

    public void MapObject(SceneObject original, SceneObject clone)
    {
        _map.Add(original, clone);
        Root ??= clone;
    }

    public void MapComponent(Component original, Component clone)
    {
        _map.Add(original, clone);
        Originals.Add(original);
        Clones.Add(clone);
    }

    /// <summary>The clone of a component of the cloned hierarchy.</summary>
    public Component CloneOf(Component original) => (Component)_map[original];

    public void Clear()
    {
        _map.Clear();
        Root = null;
        Originals.Clear();
        Clones.Clear();
    }

    /// <summary>The value a clone holds where the original holds <paramref name="value"/>.</summary>
    public object? Copy(object? value)
    {
        if (value is null) return null;
        var plan = ClonePlan.For(value.GetType());
        switch (plan.Kind)
        {
            case CloneKind.Keep:
                return value;
            case CloneKind.Delegate:
                return null;
            case CloneKind.SceneObject:
            case CloneKind.Component:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case CloneKind.Transform:
                return _map.TryGetValue(((Transform)value).SceneObject, out var owner) ? ((SceneObject)owner).Transform : value;
            case CloneKind.Array:
                return CopyArray((Array)value, plan);
            case CloneKind.List:
                return CopyList((IList)value, plan);
            case CloneKind.Record:
                return CopyRecord(value, plan);
            case CloneKind.Struct:
                return CopyStruct(value, plan);
            default:
                throw new InvalidOperationException($"Unknown clone kind {plan.Kind}.");
        }
    }

    /// <summary>Copies the stored fields of <paramref name="source"/> onto <paramref name="target"/>, of the same type.</summary>
    public void CopyFields(object source, object target, ClonePlan plan)
    {
        var fields = plan.Fields;
        for (int i = 0; i < fields.Length; i++) fields[i](source, target, this);
    }

    private Array CopyArray(Array source, ClonePlan plan)
    {
        if (_map.TryGetValue(source, out var done)) return (Array)done;
        if (plan.ElementsPlain)
        {
            var copy = (Array)source.Clone();
            _map.Add(source, copy);
            return copy;
        }
        var target = Array.CreateInstance(plan.ElementType!, source.Length);
        _map.Add(source, target);
        if (source is object?[] sourceRefs)
        {
            var targetRefs = (object?[])target;
            for (int i = 0; i < sourceRefs.Length; i++) targetRefs[i] = Copy(sourceRefs[i]);
        }
        else
        {
            for (int i = 0; i < source.Length; i++) target.SetValue(Copy(source.GetValue(i)), i);
        }
        return target;
    }

    private IList CopyList(IList source, ClonePlan plan)
    {
        if (_map.TryGetValue(source, out var done)) return (IList)done;
        if (plan.ElementsPlain)
        {
            var copy = plan.CopyPlainList!(source);
            _map.Add(source, copy);
            return copy;
        }
        var target = plan.NewList!(source.Count);
        _map.Add(source, target);
        for (int i = 0; i < source.Count; i++) target.Add(Copy(source[i]));
        return target;
    }

    private object CopyRecord(object source, ClonePlan plan)
    {
        if (_map.TryGetValue(source, out var done)) return done;
        var target = plan.Create();
        // Registered before its fields, so a record that refers back to itself ends.
        _map.Add(source, target);
        CopyFields(source, target, plan);
        return target;
    }

    private object CopyStruct(object boxed, ClonePlan plan)
    {
        // A fresh box holding a copy of the value; its reference fields are then replaced in place.
        var copy = RuntimeHelpers.GetObjectValue(boxed)!;
        foreach (var f in plan.StructFields)
        {
            var value = f.GetValue(copy);
            f.SetValue(copy, Copy(value));
        }
        return copy;
    }
}
