using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BoxedBuilds.Runtime;

/// <summary>How a value of one run-time type is copied into a clone.</summary>
internal enum CloneKind
{
    /// <summary>Shared by reference (assets, strings, anything unknown) or a plain value.</summary>
    Keep,
    /// <summary>Never copied: it would call back into the original.</summary>
    Delegate,
    SceneObject,
    Transform,
    Component,
    Array,
    List,
    /// <summary>A <see cref="SerializableAttribute"/> class of the game's own: a new instance, field by field.</summary>
    Record,
    /// <summary>A struct holding references that may need remapping.</summary>
    Struct,
}

/// <summary>Copies one stored field from an original instance to its clone.</summary>
internal delegate void FieldCopier(object source, object target, CloneContext context);

/// <summary>What cloning needs to know about one type, worked out once and cached.</summary>
/// <remarks>
/// Which fields are copied: public instance fields not marked <see cref="NotStoredAttribute"/>, and non-public ones
/// marked <see cref="StoredAttribute"/>, declared on the type or any base. Read-only fields are copied too (authored
/// data replaces whatever the constructor put there). Delegate and event fields never are. Auto-properties are not
/// fields: mark their backing field with <c>[field: Stored]</c> to store them.
/// Values whose declared type can only ever be a plain value or a shared asset (primitives, enums, strings, structs of
/// those, sealed non-record classes) are copied with a compiled assignment; every other value is handed to
/// <see cref="CloneContext.Copy"/>, which decides by its run-time type.
/// </remarks>
internal sealed class ClonePlan
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> s_plans = new();
    private static readonly ConcurrentDictionary<Type, bool> s_plain = new();
    private static readonly MethodInfo s_copy = typeof(CloneContext).GetMethod(nameof(CloneContext.Copy))!;

    private Func<object>? _create;

    private ClonePlan(Type type, CloneKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }
    public CloneKind Kind { get; }

    /// <summary>Stored fields of a component or record type.</summary>
    public FieldCopier[] Fields { get; private set; } = [];

    /// <summary>Fields of a struct that may hold references to remap (all of them, public or not, are copied by value).</summary>
    public FieldInfo[] StructFields { get; private set; } = [];

    /// <summary>Arrays and lists: whether the elements can be copied as they are.</summary>
    public bool ElementsPlain { get; private set; }

    /// <summary>Arrays: the element type; lists: the list's element type.</summary>
    public Type? ElementType { get; private set; }

    /// <summary>Lists: a new list of the same type with the given capacity.</summary>
    public Func<int, IList>? NewList { get; private set; }

    /// <summary>Lists of plain elements: a new list holding the same elements.</summary>
    public Func<IList, IList>? CopyPlainList { get; private set; }

    /// <summary>A new instance: the parameterless constructor, or for records without one an uninitialised object.</summary>
    public object Create() => _create is not null ? _create() : RuntimeHelpers.GetUninitializedObject(Type);

    /// <summary>The plan of <paramref name="type"/>, a run-time type.</summary>
    /// <exception cref="NotSupportedException">The type cannot be cloned (see the message).</exception>
    public static ClonePlan For(Type type) => s_plans.TryGetValue(type, out var plan) ? plan : s_plans.GetOrAdd(type, Build(type));

    /// <summary>Whether the plan of <paramref name="type"/> is made already.</summary>
    public static bool IsPlanned(Type type) => s_plans.ContainsKey(type);

    /// <summary>Makes the plan of <paramref name="type"/> ahead of its first use, on any thread.</summary>
    /// <remarks>A type that cannot be cloned is left alone: cloning it reports why, where it is asked for.</remarks>
    public static void TryPrepare(Type type)
    {
        try { For(type); }
        catch (Exception) { }
    }

    private static ClonePlan Build(Type type)
    {
        var kind = Classify(type);
        var plan = new ClonePlan(type, kind);
        switch (kind)
        {
            case CloneKind.Component:
                var ctor = type.GetConstructor(Type.EmptyTypes);
                if (ctor is null || type.IsAbstract)
                    throw new NotSupportedException($"{type.Name} cannot be cloned: a component needs a public parameterless constructor.");
                plan._create = Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
                plan.Fields = BuildFieldCopiers(type);
                break;
            case CloneKind.Record:
                var recordCtor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (recordCtor is not null) plan._create = Expression.Lambda<Func<object>>(Expression.New(recordCtor)).Compile();
                plan.Fields = BuildFieldCopiers(type);
                break;
            case CloneKind.Struct:
                plan.StructFields = AllInstanceFields(type).Where(static f => !IsPlain(f.FieldType)).ToArray();
                break;
            case CloneKind.Array:
                plan.ElementType = type.GetElementType()!;
                plan.ElementsPlain = IsPlain(plan.ElementType);
                break;
            case CloneKind.List:
                plan.ElementType = type.GetGenericArguments()[0];
                plan.ElementsPlain = IsPlain(plan.ElementType);
                var capacity = Expression.Parameter(typeof(int));
                plan.NewList = Expression.Lambda<Func<int, IList>>(
                    Expression.New(type.GetConstructor([typeof(int)])!, capacity), capacity).Compile();
                var source = Expression.Parameter(typeof(IList));
                var enumerable = typeof(IEnumerable<>).MakeGenericType(plan.ElementType);
                plan.CopyPlainList = Expression.Lambda<Func<IList, IList>>(
                    Expression.New(type.GetConstructor([enumerable])!, Expression.Convert(source, enumerable)), source).Compile();
                break;
        }
        return plan;
    }

    private static CloneKind Classify(Type type)
    {
        if (type == typeof(string)) return CloneKind.Keep;
        if (typeof(Delegate).IsAssignableFrom(type)) return CloneKind.Delegate;
        if (type == typeof(SceneObject)) return CloneKind.SceneObject;
        if (type == typeof(Transform)) return CloneKind.Transform;
        if (typeof(Component).IsAssignableFrom(type)) return CloneKind.Component;
        if (type.IsArray)
        {
            if (!type.IsSZArray)
                throw new NotSupportedException($"{type.Name} cannot be cloned: use a jagged array or a list instead of a multi-dimensional array.");
            return CloneKind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CloneKind.List;
        if (type.IsValueType) return IsPlain(type) ? CloneKind.Keep : CloneKind.Struct;
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsFrameworkType(type)) return CloneKind.Record;
        return CloneKind.Keep;
    }

    /// <summary>True when a value of this declared type is copied as it is: a plain value or an asset of a sealed type.</summary>
    private static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)) return true;
        return s_plain.TryGetValue(type, out var plain) ? plain : s_plain.GetOrAdd(type, ComputePlain(type));
    }

    private static bool ComputePlain(Type type)
    {
        if (type.IsValueType)
        {
            foreach (var f in AllInstanceFields(type))
                if (!IsPlain(f.FieldType)) return false;
            return true;
        }
        // A field of a type that may be subclassed can hold anything; only a sealed type says what it holds.
        if (!type.IsSealed || type.IsArray) return false;
        return Classify(type) == CloneKind.Keep;
    }

    // System collections and the like are marked serializable too, but they are not records of the game's.
    private static bool IsFrameworkType(Type type)
    {
        var name = type.Assembly.GetName().Name ?? "";
        return type.Assembly == typeof(object).Assembly
            || name.StartsWith("System.", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name is "System" or "mscorlib" or "netstandard";
    }

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                yield return f;
    }

    private static bool IsStored(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotStoredAttribute), inherit: false)) return false;
        return f.IsPublic || f.IsDefined(typeof(StoredAttribute), inherit: false);
    }

    private static FieldCopier[] BuildFieldCopiers(Type type)
    {
        var copiers = new List<FieldCopier>();
        foreach (var f in AllInstanceFields(type))
        {
            if (!IsStored(f) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            if (f.FieldType.IsArray && !f.FieldType.IsSZArray)
                throw new NotSupportedException($"{type.Name}.{f.Name} cannot be cloned: use a jagged array or a list instead of a multi-dimensional array.");
            copiers.Add(BuildFieldCopier(f));
        }
        return copiers.ToArray();
    }

    private static FieldCopier BuildFieldCopier(FieldInfo f)
    {
        bool plain = IsPlain(f.FieldType);
        if (f.IsInitOnly)
        {
            // Compiled assignments cannot write read-only fields; reflection can.
            if (plain) return (s, t, _) => f.SetValue(t, f.GetValue(s));
            return (s, t, c) => f.SetValue(t, c.Copy(f.GetValue(s)));
        }
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var context = Expression.Parameter(typeof(CloneContext), "context");
        var owner = f.DeclaringType!;
        Expression read = Expression.Field(Expression.Convert(source, owner), f);
        Expression value = plain
            ? read
            : Expression.Convert(Expression.Call(context, s_copy, Expression.Convert(read, typeof(object))), f.FieldType);
        var assign = Expression.Assign(Expression.Field(Expression.Convert(target, owner), f), value);
        return Expression.Lambda<FieldCopier>(assign, source, target, context).Compile();
    }
}
