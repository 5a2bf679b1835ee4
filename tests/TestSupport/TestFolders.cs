namespace BoxedBuilds.Testing;

/// <summary>Fresh folders for a test run's files, under <c>boxed-builds-tests</c> in the system's temporary folder, each
/// removed with everything in it when the run's process ends.</summary>
/// <remarks>Removal waits for the end of the run rather than each test, so a test never has to outlive the processes and
/// files it hands a folder to; a folder that cannot be removed (still in use) is left, as the system's own clean-up would.</remarks>
public static class TestFolders
{
    private static readonly List<string> s_made = new();
    private static readonly Lock s_gate = new();

    static TestFolders() => AppDomain.CurrentDomain.ProcessExit += static (_, _) => RemoveAll();

    /// <summary>A new empty folder whose name starts with <paramref name="name"/>.</summary>
    public static string Create(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "boxed-builds-tests", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        lock (s_gate) s_made.Add(path);
        return path;
    }

    private static void RemoveAll()
    {
        string[] made;
        lock (s_gate) made = s_made.ToArray();
        foreach (var path in made)
        {
            try { Directory.Delete(path, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
