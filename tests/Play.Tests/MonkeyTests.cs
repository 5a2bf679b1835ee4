using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

public class MonkeyTests
{
    private const float MonkeySeconds = 120f;

    [Theory]
    [InlineData(1UL)]
    [InlineData(77UL)]
    [InlineData(20261223UL)]
    public void The_game_survives_the_monkey_and_the_player_still_finishes_a_box(ulong seed)
    {
        var game = new PlayedGame();
        var monkey = new Monkey(game.Scene, seed);
        var invariants = new Invariants(game);
        int frames = (int)(MonkeySeconds / HeadlessDriver.DefaultStep);
        for (int i = 0; i < frames; i++)
        {
            game.Probe.Observe();
            monkey.Act();
            game.Driver.Frame();
            invariants.Check($"seed {seed}, monkey frame {i}");
        }
        Assert.True(monkey.Presses > 100, $"the monkey pressed only {monkey.Presses} times");
        monkey.LetGo();

        var shelf = SelectLevelManager.instance!;
        int shelvedBefore = shelf.currentBoxInt;
        int shelfEntries = game.Probe.Entries(GamePhase.Shelf);
        var view = new GameView(game.Scene);
        int limit = (int)(600f / HeadlessDriver.DefaultStep);
        bool finished = false;
        for (int i = 0; i < limit && !finished; i++)
        {
            game.Probe.Observe();
            game.Player.Act();
            game.Driver.Frame();
            invariants.Check($"seed {seed}, autoplay frame {i}");
            finished = shelf.currentBoxInt > shelvedBefore && game.Probe.Entries(GamePhase.Shelf) > shelfEntries
                && view.LiveView == GameManager.instance!.shelf1View && !view.IsBlending;
        }
        Assert.True(finished, $"seed {seed}: after the monkey the player did not finish a box; phase {game.Probe.Phase}, shelf position {shelf.currentBoxInt}\n{game.Errors}");
    }

    /// <summary>What must hold on every frame, whatever the player does.</summary>
    private sealed class Invariants(PlayedGame game)
    {
        private readonly List<SceneObject> _found = new();
        private int _errorsSeen;
        private int _shelfCount = -1;

        public void Check(string when)
        {
            var entries = game.LogLines.Entries;
            for (; _errorsSeen < entries.Count; _errorsSeen++)
            {
                var e = entries[_errorsSeen];
                if (e.Level == LogLevel.Error && !PlayedGame.IsWinLine(e.Message)) Assert.Fail($"{when}: error logged: {e.Message}");
            }

            var g = GameManager.instance;
            if (g is null || g.IsDestroyed) return;
            var level = LevelController.instance;
            bool levelRuns = level is { IsDestroyed: false } && g.level is { IsDestroyed: false };
            if (level is { IsDestroyed: false })
                Assert.True(level.currentIter >= 0 && level.currentIter <= level.block.Length,
                    $"{when}: currentIter {level.currentIter} outside 0..{level.block.Length}");

            if (levelRuns)
            {
                Count(GameTags.Target);
                Assert.True(_found.Count <= 1, $"{when}: {_found.Count} active objects tagged Target: {Names()}");
            }
            else if (g.level is null || g.level.IsDestroyed)
            {
                // No level on the tray (none opened yet, or the last one placed): no piece may be left over.
                Count(GameTags.Pieces);
                Assert.True(_found.Count == 0, $"{when}: {_found.Count} pieces left with no level on the tray: {Names()}");
            }

            CheckShelf(g, when);
        }

        private void CheckShelf(GameManager g, string when)
        {
            var shelf = SelectLevelManager.instance;
            if (shelf is null || shelf.IsDestroyed || shelf.Level is null) return;
            var children = shelf.Level.Transform;
            if (_shelfCount < 0) _shelfCount = children.ChildCount;
            // While a shelved box leaves and its model has not yet joined, the shelf is one short: nothing to compare.
            if (children.ChildCount == _shelfCount)
            {
                for (int i = 0; i < children.ChildCount; i++)
                {
                    var child = children.GetChild(i).SceneObject;
                    var definition = i < shelf.boxOrder.Length ? shelf.boxOrder[i].GetComponent<BoxManager>() : null;
                    if (child.GetComponent<BoxManager>() is { } box)
                    {
                        if (definition is not null)
                            Assert.True(ReferenceEquals(box.levelList, definition.levelList), $"{when}: shelf child {i} holds the levels of another box");
                    }
                    else
                    {
                        Assert.True(child.CompareTag(GameTags.Finished), $"{when}: shelf child {i} '{child.Name}' is neither a box nor a display model");
                        Assert.True(i < shelf.currentBoxInt, $"{when}: a display model at shelf child {i}, but only {shelf.currentBoxInt} boxes are shelved");
                        if (definition?.target is { } model)
                            Assert.True(child.Name.StartsWith(model.Name, StringComparison.Ordinal), $"{when}: display model '{child.Name}' at shelf child {i}, box {i} builds '{model.Name}'");
                    }
                }
            }

            var current = g.box?.GetComponent<BoxManager>();
            if (current is not null)
            {
                int pack = game.Preferences.GetInt(PreferenceKeys.CurrentPack, 0);
                Assert.True(pack >= 0 && pack <= current.levelList.Length, $"{when}: currentPack {pack} outside 0..{current.levelList.Length}");
            }
        }

        private void Count(string tag)
        {
            _found.Clear();
            game.Scene.FindAllWithTag(tag, _found);
            for (int i = _found.Count - 1; i >= 0; i--)
                if (!_found[i].ActiveInHierarchy) _found.RemoveAt(i);
        }

        private string Names() => string.Join(", ", _found.Select(o => o.Name));
    }
}
