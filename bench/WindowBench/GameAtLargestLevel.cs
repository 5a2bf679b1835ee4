using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.WindowBench;

/// <summary>The shipped game, autoplayed headless up to the construction of the level with the most pieces.</summary>
/// <remarks>The window opens on the scene as it stands then: the level's pieces on the tray, the preview, the
/// construction controls. The player stops there, so the measured frames are the game running on its own.</remarks>
public static class GameAtLargestLevel
{
    private const float MaxGameSeconds = 2400f;

    /// <returns>The started session, to dispose when the measuring is done.</returns>
    public static BootedGame Build(Scene scene, Log log)
    {
        var levels = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        int pieces = 0;
        foreach (var l in levels.Levels) pieces = Math.Max(pieces, l.Pieces.Count);
        var session = GameBoot.Start(scene, PreferenceStore.InMemory(log), Directory.CreateTempSubdirectory("boxed-builds-window-bench-").FullName, levels);
        var probe = new PhaseProbe(scene);
        var player = new Autoplayer(scene);
        var driver = new HeadlessDriver(scene);
        int frames = (int)(MaxGameSeconds / driver.FrameStep);
        for (int i = 0; i < frames; i++)
        {
            probe.Observe();
            if (probe.Phase == GamePhase.Construction && LevelController.instance is { IsDestroyed: false } lc && lc.block.Length == pieces)
            {
                // A second in, so the pour has landed.
                driver.RealSeconds(1f);
                Console.WriteLine($"game: construction of a {pieces}-piece level after {scene.Time.Elapsed:F1} s of game time");
                return session;
            }
            player.Act();
            driver.Frame();
        }
        session.Dispose();
        throw new InvalidOperationException($"The construction of the {pieces}-piece level was not reached within {MaxGameSeconds} s of game time.");
    }
}
