using System.Xml.Linq;

namespace BoxedBuilds.App.Tests;

/// <summary>The layers point one way: which projects of the repository may reference the window library, the physics
/// engine, the window backend, the game and its content.</summary>
public sealed class LayeringTests
{
    // Each guarded name (a package or a project), with every project that may reference it directly.
    private static readonly Dictionary<string, string[]> s_allowed = new(StringComparer.Ordinal)
    {
        // The window library lives in one backend; the window benchmark's bare loops draw with it on purpose.
        ["Raylib-cs"] = ["Runtime.Raylib", "WindowBench"],
        // Physics hides behind the runtime's own components.
        ["Jitter2"] = ["Runtime"],
        // Only the executable and what tests or measures the window draws.
        ["Runtime.Raylib"] = ["App", "App.Tests", "Runtime.Raylib.Tests", "WindowBench"],
        // The game sits on the runtime alone; the content, the built-in players and the app build on it.
        ["Game"] = ["Content", "Harness", "App", "Game.Tests", "Content.Tests", "Play.Tests", "Bench"],
        ["Content"] = ["App", "Content.Tests", "Play.Tests", "Bench", "Package"],
    };

    [Fact]
    public void Only_the_allowed_projects_reference_the_window_library_physics_the_backend_the_game_and_the_content()
    {
        var projects = Projects();
        Assert.Contains("Runtime", projects.Keys);
        Assert.Contains("Game", projects.Keys);
        var wrong = new List<string>();
        foreach (var (project, references) in projects)
            foreach (var reference in references)
                if (s_allowed.TryGetValue(reference, out var allowed) && !allowed.Contains(project))
                    wrong.Add($"{project} references {reference}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Every project in the repository by name, with the packages and projects it references directly.</summary>
    private static Dictionary<string, List<string>> Projects()
    {
        var root = AppProcess.Repository;
        var projects = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var folder in new[] { "src", "tests", "bench", "tools" })
        {
            var path = Path.Combine(root, folder);
            if (!Directory.Exists(path)) continue;
            foreach (var file in Directory.EnumerateFiles(path, "*.csproj", SearchOption.AllDirectories))
            {
                var references = new List<string>();
                foreach (var item in XDocument.Load(file).Descendants())
                {
                    var include = item.Attribute("Include")?.Value;
                    if (include is null) continue;
                    if (item.Name.LocalName == "PackageReference") references.Add(include);
                    else if (item.Name.LocalName == "ProjectReference") references.Add(Path.GetFileNameWithoutExtension(include.Replace('\\', '/')));
                }
                projects[Path.GetFileNameWithoutExtension(file)] = references;
            }
        }
        return projects;
    }
}
