using System.Diagnostics;
using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App;

/// <summary>The designer's run, <c>--level ID</c>: the game built and taken straight to one level, progress kept in
/// memory only, and the level files watched: a save that loads restarts the level at once, one that does not is
/// logged with its faults and the level in play goes on.</summary>
/// <remarks>
/// A restart tears the whole scene down and builds it again from the new files, the same way the game starts, so a
/// restarted level is exactly what a player would get. The game plays without adverts here: the golden level is
/// reached like any other.
/// </remarks>
public sealed class LevelSession : IDisposable
{
    private readonly Scene _scene;
    private readonly AppOptions _options;
    private readonly BuildSettings _settings;
    private readonly GameRunner _runner;
    private readonly string _dataDir;
    private readonly string _id;
    private readonly LevelFolderWatch _files;
    private GameScene? _game;
    private PlayWatch? _watch;
    private BootedGame? _session;

    public LevelSession(Scene scene, string levelId, string levelsFolder, BuildSettings settings, AppOptions options, GameRunner runner, string dataDir)
    {
        _scene = scene;
        _id = levelId;
        _settings = settings;
        _options = options;
        _runner = runner;
        _dataDir = dataDir;
        _files = new LevelFolderWatch(levelsFolder);
    }

    /// <summary>The watch on the phases since the level last started: <c>--until</c>, stalls, the built-in players.</summary>
    public PlayWatch? Watch => _watch;

    /// <summary>Builds the game from <paramref name="levels"/> and goes to the level.</summary>
    public void Start(LevelLibrary levels)
    {
        _scene.Log.Info($"--level {_id}: progress is kept in memory, the saved progress is left alone; {_files.Folder} is watched, and saving a level file or {BoxTable.FileName} restarts the level.");
        StartLevel(levels, Stopwatch.StartNew(), 0);
    }

    /// <summary>Once per frame, before the frame's step: restarts the level if its files were saved, then watches.</summary>
    /// <returns>Whether the run should end (<c>--until</c> reached, or a failure).</returns>
    public bool EachFrame()
    {
        if (_files.TakeChange()) Reload();
        _watch!.EachFrame();
        return _watch.ShouldStop;
    }

    private void Reload()
    {
        var clock = Stopwatch.StartNew();
        LevelLibrary levels;
        try
        {
            levels = LevelLibrary.Load(_files.Folder);
        }
        catch (LevelFileException e)
        {
            _scene.Log.Error($"The saved level files were not loaded; the level in play goes on. {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scene.Log.Error($"The level files in {_files.Folder} could not be read ({e.Message}); the level in play goes on.");
            return;
        }
        if (!levels.TryGet(_id, out _))
        {
            _scene.Log.Error($"The saved level files have no level '{_id}' any more{NearMatch.Hint(_id, levels.Levels.Select(l => l.Id))}; the level in play goes on.");
            return;
        }
        double loadSeconds = clock.Elapsed.TotalSeconds;
        TearDown();
        StartLevel(levels, clock, loadSeconds);
    }

    private void StartLevel(LevelLibrary levels, Stopwatch clock, double loadSeconds)
    {
        var level = levels.Get(_id);
        var (box, index) = levels.Place(level);
        var preferences = PreferenceStore.InMemory(_scene.Log);
        preferences.SetInt(PreferenceKeys.FirstTimeOpening, 0);
        preferences.SetInt(PreferenceKeys.CurrentLevel, box.Position);
        preferences.SetInt(PreferenceKeys.CurrentPack, index);
        _session?.Dispose();
        _session = GameBoot.Start(_scene, preferences, _dataDir, levels,
            new GameBootOptions { Settings = _settings, AdFill = _options.AdFill, NoAds = true });
        _game = _session.Content;
        _watch = new PlayWatch(_scene, _options);
        double buildSeconds = clock.Elapsed.TotalSeconds;

        double gameStart = _scene.Time.UnscaledElapsed;
        bool golden = index == box.Levels.Count;
        bool reached = new LevelJump(_scene, index, golden).Run(_watch.Observe);
        _runner.SkippedSeconds += _scene.Time.UnscaledElapsed - gameStart;
        // The pictures of the skipped road would all be taken of the level's first frame.
        while (_scene.Moments.TryTake(out _)) { }
        var what = golden ? $"the golden level of box {box.Position + 1} {box.Name}" : $"level {index + 1} of {box.Levels.Count} of box {box.Position + 1} {box.Name}";
        if (!reached)
        {
            _scene.Log.Error($"--level {_id}: the road to {what} did not reach the level within {LevelJump.MaxSeconds:0} s of game time; the game goes on from where it got to.");
            return;
        }
        _scene.Moments.Mark("level");
        _scene.Log.Info($"--level {_id} ({level.Name}, {what}) ready in {clock.Elapsed.TotalSeconds:0.00} s: " +
            $"files read in {loadSeconds:0.00} s, game built in {buildSeconds - loadSeconds:0.00} s, " +
            $"the road to it played in {clock.Elapsed.TotalSeconds - buildSeconds:0.00} s ({_scene.Time.UnscaledElapsed - gameStart:0.0} s of game time).");
    }

    /// <summary>Destroys everything the last build made, survivors of scene loads and templates too, and lets the
    /// end of a frame take it away, so the next build starts from an empty scene.</summary>
    private void TearDown()
    {
        foreach (var root in _scene.Roots.ToArray()) _scene.Destroy(root);
        if (_game is not null)
            foreach (var template in _game.Templates) _scene.Destroy(template);
        new HeadlessDriver(_scene).Frame();
    }

    public void Dispose() => _session?.Dispose();
}
