using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The start of a play session: which scene the game plays and where its progress is kept.</summary>
/// <remarks>
/// The controllers register themselves in static fields and reach each other through them, so one process can
/// only play one session at a time. Beginning a session forgets every registration of the previous one (a new run,
/// a new test); during a session nothing clears them.
/// </remarks>
public static class GameSession
{
    private static readonly List<Action> s_resets = new();
    private static PreferenceStore? s_preferences;
    private static Scene? s_scene;

    /// <summary>The scene the game plays.</summary>
    /// <exception cref="InvalidOperationException">No session has begun.</exception>
    public static Scene Scene =>
        s_scene ?? throw new InvalidOperationException("No game session has begun: call GameSession.Begin(scene, preferences) before the game's content is built.");

    /// <summary>The preference store that holds the saved progress.</summary>
    /// <exception cref="InvalidOperationException">No session has begun.</exception>
    public static PreferenceStore Preferences =>
        s_preferences ?? throw new InvalidOperationException("No game session has begun: call GameSession.Begin(scene, preferences) before the game's content is built.");

    /// <summary>Makes <paramref name="scene"/> the one the game plays, with its progress in <paramref name="preferences"/>.</summary>
    /// <remarks>
    /// Call it before the content is loaded: it defines the game's tags on the scene, makes the game manager be
    /// created before the shelf controller (whose first-run start uses it at once), and clears the static
    /// registration of every controller, so the controllers the content creates register afresh.
    /// </remarks>
    public static void Begin(Scene scene, PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(preferences);
        s_scene = scene;
        s_preferences = preferences;
        GameTags.DefineOn(scene);
        scene.SetExecutionOrder(typeof(GameManager), -2);
        scene.SetExecutionOrder(typeof(SelectLevelManager), -1);
        lock (s_resets)
            foreach (var reset in s_resets) reset();
    }

    /// <summary>Whether the session begun last plays <paramref name="scene"/>.</summary>
    public static bool Plays(Scene scene) => ReferenceEquals(s_scene, scene);

    /// <summary>Registers the clearing of one controller class's static registration.</summary>
    /// <remarks>Each controller class registers from its static constructor, which runs before its registration is
    /// first touched; a class never touched has nothing to clear.</remarks>
    internal static void RegisterReset(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }
}
