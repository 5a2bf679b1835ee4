using System.Reflection;
using BoxedBuilds.Testing;
using Xunit.Sdk;

[assembly: RemoveTestFolders]

namespace BoxedBuilds.Testing;

/// <summary>Fresh folders for a test's files, under <c>boxed-builds-tests</c> in the system's temporary folder, each
/// removed with everything in it when the test that made it ends.</summary>
/// <remarks>Linked as source into each test project that writes files. A folder made outside a test (by a shared
/// fixture) goes when the run's process ends, as far as the runner lets it finish; one that cannot be removed is left,
/// as the system's own clean-up would.</remarks>
public static class TestFolders
{
    private static readonly AsyncLocal<List<string>?> s_test = new();
    private static readonly List<string> s_outsideTests = new();
    private static readonly Lock s_gate = new();

    static TestFolders() => AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
    {
        lock (s_gate) RemoveAll(s_outsideTests);
    };

    /// <summary>A new empty folder whose name starts with <paramref name="name"/>.</summary>
    public static string Create(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "boxed-builds-tests", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        if (s_test.Value is { } made) lock (made) made.Add(path);
        else lock (s_gate) s_outsideTests.Add(path);
        return path;
    }

    /// <summary>Removes a folder made with <see cref="Create"/> now, for a fixture that makes one before its test begins.</summary>
    public static void Remove(string path) => RemoveAll([path]);

    internal static void BeginTest() => s_test.Value = new List<string>();

    internal static void EndTest()
    {
        if (s_test.Value is not { } made) return;
        s_test.Value = null;
        lock (made) RemoveAll(made);
    }

    private static void RemoveAll(List<string> folders)
    {
        foreach (var path in folders)
        {
            try { Directory.Delete(path, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        folders.Clear();
    }
}

/// <summary>Around every test of the assembly: the folders the test made with <see cref="TestFolders"/> go when it ends.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class RemoveTestFoldersAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => TestFolders.BeginTest();

    public override void After(MethodInfo methodUnderTest) => TestFolders.EndTest();
}
