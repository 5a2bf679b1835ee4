using System.Numerics;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Game.Tests;

/// <summary>A fresh scene and an in-memory preference store per test, begun as the game's session and stepped in 1/120 s frames.</summary>
public abstract class GameFixture : SceneTestBase
{
    protected GameFixture()
    {
        Prefs = PreferenceStore.InMemory(Scene.Log);
        GameSession.Begin(Scene, Prefs);
        Ads = Scene.GetSystem<LocalAdService>();
        GameServices.Ads = Ads;
        GameServices.Analytics = Analytics;
        GameServices.Attribution = Attribution;
        GameServices.Settings = BuildSettings.Parse(SampleSettings);
        GameServices.Today = () => Today;
    }

    /// <summary>Build settings of the right forms.</summary>
    public const string SampleSettings = """
        {
          "RewardedAdUnitId": "ca-app-pub-1234567890123456/1111111111",
          "InterstitialAdUnitId": "ca-app-pub-1234567890123456/2222222222",
          "BannerAdUnitId": "ca-app-pub-1234567890123456/3333333333",
          "TestDeviceIds": ["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF", "123456789012345", "543210987654321", "FEDCBA9876543210", "ABCDEF0123456789ABCDEF0123456789"],
          "AttributionAppToken": "abc123def456"
        }
        """;

    protected LocalAdService Ads { get; }
    protected RecordingAnalytics Analytics { get; } = new();
    protected RecordingAttribution Attribution { get; } = new();

    /// <summary>The calendar date the day-0 rule sees.</summary>
    protected DateOnly Today { get; set; } = new(2026, 3, 10);

    protected PreferenceStore Prefs { get; }

    /// <summary>Builds the test game; with <paramref name="firstRun"/> false the progress says the shelf is at <paramref name="currentLevel"/>.</summary>
    protected TestGame Play(bool firstRun = false, int currentLevel = 0, int shelfCount = 7, int definitionCount = 5, Action<TestGame>? author = null)
    {
        if (!firstRun)
        {
            Prefs.SetInt(PreferenceKeys.FirstTimeOpening, 0);
            Prefs.SetInt(PreferenceKeys.CurrentLevel, currentLevel);
        }
        return new TestGame(Scene, shelfCount, definitionCount, author);
    }

    /// <summary>A press and release of the pointer where the main camera sees <paramref name="world"/>; runs the press frame.</summary>
    protected void Tap(Vector3 world)
    {
        var camera = Camera.Main(Scene) ?? throw new InvalidOperationException("no main camera");
        var screen = camera.WorldToScreenPoint(world, Scene.Input.ViewportSize);
        var point = new Vector2(screen.X, screen.Y);
        Scene.Input.QueuePress(point);
        Frame();
        Scene.Input.QueueRelease(point);
    }

    /// <summary>A press and release on the middle of a control; runs both frames.</summary>
    protected void PressControl(SceneObject control)
    {
        var center = control.GetComponent<UiRect>()!.GetScreenRect(Scene.Input.ViewportSize).Center;
        Scene.Input.QueuePress(center);
        Frame();
        Scene.Input.QueueRelease(center);
        Frame();
    }

    protected IEnumerable<string> Warnings => LogLines.Entries.Where(static e => e.Level == LogLevel.Warning).Select(static e => e.Message);
}
