using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Content.Tests;

/// <summary>The game scene built from the shipped levels into a fresh scene, begun as the game's session with an
/// in-memory preference store and stepped in 1/120 s frames at a 540 x 960 portrait viewport.</summary>
/// <remarks>The started session is disposed after each test, which closes its analytics file.</remarks>
[Collection(GameSessionCollection.Name)]
public abstract class GameSceneFixture : SceneTestBase, IDisposable
{
    private static readonly Lazy<LevelLibrary> s_levels = new(static () => LevelLibrary.Load(LevelLibrary.DefaultFolder));

    protected GameSceneFixture()
    {
        Scene.Input.ViewportSize = new Vector2(540f, 960f);
        Prefs = PreferenceStore.InMemory(Scene.Log);
    }

    private BootedGame? _session;

    /// <summary>A folder of this test's own for the analytics and attribution files.</summary>
    protected string DataFolder { get; } = TestFolders.Create("scene");

    protected PreferenceStore Prefs { get; }
    protected static LevelLibrary Levels => s_levels.Value;

    /// <summary>Begins the session and builds the scene; with <paramref name="firstRun"/> false the shelf is at <paramref name="currentLevel"/>.</summary>
    protected GameScene Build(bool firstRun = true, int currentLevel = 0)
    {
        if (!firstRun)
        {
            Prefs.SetInt(PreferenceKeys.FirstTimeOpening, 0);
            Prefs.SetInt(PreferenceKeys.CurrentLevel, currentLevel);
        }
        _session?.Dispose();
        _session = GameBoot.Start(Scene, Prefs, DataFolder, Levels);
        return _session.Content;
    }

    public void Dispose()
    {
        _session?.Dispose();
        TestFolders.Remove(DataFolder);
        GC.SuppressFinalize(this);
    }

    protected bool Until(Func<bool> condition, float seconds) => Driver.Until(condition, seconds);

    /// <summary>A press and release on the middle of a control.</summary>
    protected void Press(SceneObject control)
    {
        var center = control.GetComponent<UiRect>()!.GetScreenRect(Scene.Input.ViewportSize).Center;
        Scene.Input.QueuePress(center);
        Driver.Frame();
        Scene.Input.QueueRelease(center);
        Driver.Frame();
    }

    protected static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Find(name)?.SceneObject ?? throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no child \"{name}\"");
}

/// <summary>The game's controllers register in static fields: scene tests never run alongside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSessionCollection
{
    public const string Name = "game session";
}
