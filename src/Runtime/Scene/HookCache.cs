using System.Collections.Concurrent;
using System.Reflection;

namespace BoxedBuilds.Runtime;

/// <summary>Which lifecycle hooks a behaviour type overrides, and method lookups by name, worked out once per type.</summary>
internal static class HookCache
{
    [Flags]
    internal enum Hooks
    {
        None = 0,
        Update = 1,
        Press = 2,
        Drag = 4,
    }

    private static readonly ConcurrentDictionary<Type, Hooks> s_hooks = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), MethodInfo?> s_methods = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_eventMethods = new();

    public static Hooks For(Type type) => s_hooks.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, nameof(Behaviour.OnUpdate))) hooks |= Hooks.Update;
        if (Overrides(t, nameof(Behaviour.OnPress))) hooks |= Hooks.Press;
        if (Overrides(t, nameof(Behaviour.OnDrag))) hooks |= Hooks.Drag;
        return hooks;
    });

    public static MethodInfo? FindMethod(Type type, string name, Type returnType) =>
        s_methods.GetOrAdd((type, name, returnType), static key =>
        {
            var (t, n, r) = key;
            for (var current = t; current is not null; current = current.BaseType)
            {
                var m = current.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null && r.IsAssignableFrom(m.ReturnType)) return m;
            }
            return null;
        });

    /// <summary>The most derived public parameterless instance method of that name, whatever it returns: what an animation event calls.</summary>
    public static MethodInfo? FindEventMethod(Type type, string name) =>
        s_eventMethods.GetOrAdd((type, name), static key =>
        {
            var (t, n) = key;
            for (var current = t; current is not null; current = current.BaseType)
            {
                var m = current.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null && !m.ContainsGenericParameters) return m;
            }
            return null;
        });

    /// <summary>Calls <paramref name="method"/>, a parameterless instance method found here, on <paramref name="target"/>;
    /// whatever it throws comes out as it was thrown.</summary>
    /// <remarks>Through a delegate made for the call, not <see cref="MethodBase.Invoke(object?, object?[])"/>: that builds and
    /// compiles a stub for each method on its second call, a frame's worth of JIT for a control's first clicks or a delayed
    /// call. Only a method that returns a value type, which no delegate here can return, is still invoked.</remarks>
    public static object? Call(MethodInfo method, object target)
    {
        if (method.ReturnType == typeof(void))
        {
            method.CreateDelegate<Action>(target)();
            return null;
        }
        if (!method.ReturnType.IsValueType) return method.CreateDelegate<Func<object?>>(target)();
        try { return method.Invoke(target, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
