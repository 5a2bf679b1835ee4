using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace BoxedBuilds.Bench;

/// <summary>Compiles every method of the game's assemblies and of the physics engine before a timed run, on a few threads.</summary>
/// <remarks>
/// The benchmarks compile each method optimised on its first call (see Bench.csproj), so without this the first box of a
/// run spent about 0.6 s of its frames in the JIT, frames that the players' precompiled package runs without it. Compiling
/// ahead keeps the timed frames to the game's own work, at full optimisation. Generic methods and methods of generic types
/// are left to their first call: what they are compiled for is only known then (what is still compiled in a run is
/// mostly that: Jitter's and the framework's collections of structs).
/// </remarks>
public static class CompiledAhead
{
    /// <summary>The assemblies whose methods are compiled: the runtime, the game, the content, the built-in player, Jitter2.</summary>
    private static readonly Assembly[] s_assemblies =
    [
        typeof(Runtime.Scene).Assembly,
        typeof(Game.GameManager).Assembly,
        typeof(Content.GameBoot).Assembly,
        typeof(Harness.Autoplayer).Assembly,
        typeof(Jitter2.World).Assembly,
    ];

    /// <summary>Compiles them all and returns how many methods in how long; methods the JIT refuses are left to their first call.</summary>
    public static (int Methods, TimeSpan Took) Compile()
    {
        var watch = Stopwatch.StartNew();
        var methods = new List<RuntimeMethodHandle>();
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var assembly in s_assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(Declared))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) methods.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(Declared))
                    if (c.GetMethodBody() is not null) methods.Add(c.MethodHandle);
            }

        int next = -1;
        var threads = new Thread[Math.Clamp(Environment.ProcessorCount - 1, 1, 4)];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < methods.Count;)
                {
                    try
                    {
                        // Asking for the entry point first makes PrepareMethod compile virtual methods too (overrides of
                        // interface methods, iterators' MoveNext): without it they were left to their first call.
                        methods[i].GetFunctionPointer();
                        RuntimeHelpers.PrepareMethod(methods[i]);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException) { }
                }
            }) { IsBackground = true, Name = "compile ahead" };
            threads[t].Start();
        }
        foreach (var t in threads) t.Join();
        return (methods.Count, watch.Elapsed);
    }
}
