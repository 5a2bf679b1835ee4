using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>Takes a freshly built game straight to one level of one box, for a designer checking that level.</summary>
/// <remarks>
/// The road is played as it is, by the built-in player through the normal input path, in fixed frames as fast as the
/// machine allows and without drawing: the shelf box is tapped, the box cut open and the packs come out. There, instead
/// of the first pack, the wanted one goes to the tray: the work-area box is told which level it is at, as if the earlier
/// ones were done. For the golden level that is the box's last ordinary level, which the player builds and places
/// before taking the golden pack as the game offers it (the game should play without adverts here). The player then
/// opens the level's pack, and the jump ends when the pieces have been poured and the first one is asked for. Saved
/// progress is whatever the caller gave the session; the jump writes none of its own.
/// </remarks>
public sealed class LevelJump
{
    /// <summary>Game seconds after which the jump gives up: the road to any level takes well under a minute.</summary>
    public const float MaxSeconds = 180f;

    private readonly Scene _scene;
    private readonly GameView _view;
    private readonly Autoplayer _player;
    private readonly int _level;
    private readonly bool _golden;
    private bool _packChosen;

    /// <param name="level">The level's index in its box: its pack, or the box's number of ordinary levels for the golden level.</param>
    /// <param name="golden">Whether it is the box's golden level.</param>
    public LevelJump(Scene scene, int level, bool golden)
    {
        _scene = scene;
        _view = new GameView(scene);
        _player = new Autoplayer(scene);
        _level = level;
        _golden = golden;
    }

    /// <summary>Steps the scene until the level is ready to build; <paramref name="eachFrame"/> runs before every frame
    /// (a watcher that should see the road too).</summary>
    /// <returns>Whether the level was reached within <see cref="MaxSeconds"/>.</returns>
    public bool Run(Action? eachFrame = null)
    {
        var driver = new HeadlessDriver(_scene);
        double giveUpAt = _scene.Time.UnscaledElapsed + MaxSeconds;
        while (_scene.Time.UnscaledElapsed < giveUpAt)
        {
            eachFrame?.Invoke();
            if (AtTheLevel())
            {
                // The pack is open and its pieces pour: nothing is pressed any more, the level waits for its player.
                if (_view.Game is { finishedPour: true } && _view.PreviewShown()) return true;
            }
            else
            {
                if (!_packChosen && _view.Game is { } game && _view.ShownButton(game.boxCanvas, ChildNames.Build) is not null) ChoosePack(game);
                _player.Act();
            }
            driver.Frame();
        }
        return false;
    }

    /// <summary>The packs are out: the wanted level's pack is the next to go to the tray, or for the golden level the last ordinary one's.</summary>
    private void ChoosePack(GameManager game)
    {
        _packChosen = true;
        game.box!.GetComponent<BoxManager>()!.currentLevel = _golden ? Math.Max(0, _level - 1) : _level;
    }

    /// <summary>Whether the wanted level's model is the one in play.</summary>
    private bool AtTheLevel() =>
        _packChosen && LevelController.instance is { IsDestroyed: false }
        && _view.Game?.box?.GetComponent<BoxManager>() is { } box && box.currentLevel == _level;
}
