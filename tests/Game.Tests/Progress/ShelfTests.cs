/*
 * Plays the game from a saved position and checks the shelf that results: which boxes are hidden,
 * open or locked, and which finished models stand in their place. Play builds the scene from the
 * preferences and its arguments, and AssertLayout compares the whole shelf with one position
 * number. The remaining tests move that position with NextBox or ShowNextBox, add a second
 * controller, or let time pass to see whether the first box starts by itself. Preferences must be
 * stored before Play, since the layout is made from them at the start.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class ShelfTests : GameFixture
{
    /// <summary>
    /// The absolute dot product makes q and -q, which are the same rotation, give 0 degrees. The
    /// clamp keeps rounding slightly above 1 from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Derives the whole expected shelf from the position. With current 2, boxes 0 and 1 are hidden
    /// but keep the Box tag and their print, box 2 is shown with both, and later boxes are shown
    /// untagged in the locked material. With current 5 no box is open, because box 5 has no
    /// definition.
    /// </summary>
    private void AssertLayout(TestGame game, int current)
    {
        const int definitions = 5;
        for (int i = 0; i < game.ShelfBoxes.Count; i++)
        {
            var shelfBox = game.ShelfBoxes[i];
            var body = shelfBox.Transform.Find(ChildNames.Box)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            bool finished = i < current, open = i == current && i < definitions;
            Assert.True(shelfBox.ActiveSelf == !finished, $"box {i} active");
            Assert.True((finished || open ? GameTags.Box : GameTags.Untagged) == shelfBox.Tag, $"box {i} tag {shelfBox.Tag}");
            Assert.True(ReferenceEquals(finished || open ? TestGame.Print(i) : game.Locked, body.Material), $"box {i} material {body.Material}");
        }

        var models = Scene.Roots.Where(static r => r.CompareTag(GameTags.Finished)).ToList();
        Assert.Equal(current, models.Count);
        for (int i = 0; i < current; i++)
        {
            var expected = TestGame.ShelfPosition(i) + new Vector3(0f, -0.2f, 0.15f);
            // The tolerance is far smaller than the gap between shelf places, so Single proves one
            // model for this box. Together with the count above, it rules out doubles and strays.
            var model = Assert.Single(models, m => Vector3.Distance(m.Transform.Position, expected) < 1e-5f);
            Assert.Null(model.Transform.Parent);
            Assert.True(model.ActiveSelf);
            Assert.True(AngleBetween(Euler.ToQuaternion(TestGame.RotOnShelf(i)), model.Transform.Rotation) < 0.01f, $"model {i} rotation");
            // Child 0 is the ordinary slot and child 1 the golden one; both exist even when the
            // golden slot is hidden.
            Assert.Equal(2, model.Transform.ChildCount);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Shelf_is_laid_out_from_the_saved_position(int current)
    {
        var game = Play(currentLevel: current);
        Assert.Equal(current, game.Shelf.currentBoxInt);
        AssertLayout(game, current);
        // Finished boxes still carry the Box tag but are inactive, and the lookup passes over
        // them. So it finds the open box alone, or nothing when all five are finished.
        if (current == 5) Assert.Null(Scene.FindWithTag(GameTags.Box));
        else Assert.Same(game.ShelfBoxes[current], Scene.FindWithTag(GameTags.Box));
        Assert.Contains(LogLines.Entries, e => e.Message == $"Current shelf position: {current}");
        AssertNoErrors();
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("0,2", new[] { true, false, true, false })]
    [InlineData("", new[] { false, false, false, false })]
    [InlineData(" 3 ,x,1,-1", new[] { false, true, false, true })]
    public void Finished_models_show_their_golden_slot_only_for_the_boxes_saved_with_it_built(string saved, bool[] golden)
    {
        Prefs.SetString(PreferenceKeys.GoldenBuilt, saved);
        // A position equal to the array's length makes just those boxes finished, so four models
        // stand on the shelf. Sorting them by X gives back the box order.
        Play(currentLevel: golden.Length);
        var models = Scene.Roots.Where(static r => r.CompareTag(GameTags.Finished)).OrderBy(static m => m.Transform.Position.X).ToList();
        Assert.Equal(golden.Length, models.Count);
        for (int i = 0; i < golden.Length; i++)
        {
            Assert.True(models[i].Transform.GetChild(0).SceneObject.ActiveSelf, $"model {i}: ordinary slot hidden");
            Assert.True(golden[i] == models[i].Transform.GetChild(1).SceneObject.ActiveSelf, $"model {i}: golden slot shown is not {golden[i]}");
        }
        // In " 3 ,x,1,-1" the spaces around 3 are accepted, while "x" and "-1" are skipped with
        // one warning apiece, hence 2. An empty string is a valid list of no boxes and warns about
        // nothing.
        Assert.Equal(saved.Contains('x', StringComparison.Ordinal) ? 2 : 0, Warnings.Count());
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(9, 5)]
    public void A_saved_position_outside_the_shelf_is_clamped(int stored, int used)
    {
        var game = Play(currentLevel: stored);
        Assert.Equal(used, game.Shelf.currentBoxInt);
        AssertLayout(game, used);
        Assert.Contains(Warnings, static w => w.Contains("\"currentLevel\""));
    }

    [Fact]
    public void Shelf_boxes_take_the_data_of_their_definitions_but_not_their_pose()
    {
        var game = Play(currentLevel: 1);
        for (int i = 0; i < 5; i++)
        {
            var definition = game.Definitions[i].GetComponent<BoxManager>()!;
            var shelfBox = game.ShelfBoxes[i].GetComponent<BoxManager>()!;
            Assert.Same(definition.levelList, shelfBox.levelList);
            Assert.Same(definition.target, shelfBox.target);
            Assert.Same(definition.goldPack, shelfBox.goldPack);
            Assert.Equal(
                (definition.currentLevel, definition.isFinished, definition.openedGoldPack, definition.boxSpawnPos, definition.boxRot, definition.rotOnShelf, definition.posOnShelf),
                (shelfBox.currentLevel, shelfBox.isFinished, shelfBox.openedGoldPack, shelfBox.boxSpawnPos, shelfBox.boxRot, shelfBox.rotOnShelf, shelfBox.posOnShelf));
            // The pose fields are copied as data, yet the shelf box itself must stay at its own
            // shelf place.
            Assert.Equal(TestGame.ShelfPosition(i), game.ShelfBoxes[i].Transform.Position);
        }
        // Box 5 lies past the five definitions, so nothing is copied into it and its level list
        // stays empty.
        Assert.Empty(game.ShelfBoxes[5].GetComponent<BoxManager>()!.levelList);
    }

    [Fact]
    public void More_definitions_than_shelf_boxes_play_only_the_shelf_and_say_so()
    {
        var game = Play(currentLevel: 7, shelfCount: 3, definitionCount: 5);
        // The smaller of the two counts is the limit: with 3 shelf boxes and 5 definitions, a
        // stored 7 becomes 3, not 5. All three boxes are then finished and hidden.
        Assert.Equal(3, game.Shelf.currentBoxInt);
        Assert.Contains(Warnings, static w => w.Contains("boxOrder has 5"));
        Assert.All(game.ShelfBoxes, static b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void NextBox_saves_the_new_position_and_opens_that_box_only()
    {
        var game = Play(currentLevel: 1);
        game.Shelf.NextBox();
        Assert.Equal(2, game.Shelf.currentBoxInt);
        Assert.Equal(2, Prefs.GetInt(PreferenceKeys.CurrentLevel));
        Assert.Equal(GameTags.Box, game.ShelfBoxes[2].Tag);
        Assert.Same(TestGame.Print(2), game.ShelfBoxes[2].Transform.Find(ChildNames.Box)!.SceneObject.GetComponent<Renderer>()!.Material);
        Assert.Equal(GameTags.Untagged, game.ShelfBoxes[3].Tag);
        Assert.Contains(LogLines.Entries, static e => e.Message == "Current shelf position: 2");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(6)]
    public void ShowNextBox_outside_the_definitions_does_nothing(int iter)
    {
        // Definitions have indexes 0 to 4. Index 5 is the telling case: a shelf box exists there,
        // but without a definition it must stay locked.
        var game = Play(currentLevel: 4);
        game.Shelf.ShowNextBox(iter);
        AssertLayout(game, 4);
        AssertNoErrors();
    }

    [Fact]
    public void Shelving_the_last_box_opens_nothing()
    {
        var game = Play(currentLevel: 4);
        // Moving on from box 4 saves 5, one past the last definition. That value is valid and
        // means the shelf is complete, so it has to be stored although no box opens.
        game.Shelf.NextBox();
        Assert.Equal(5, Prefs.GetInt(PreferenceKeys.CurrentLevel));
        Assert.Equal(GameTags.Untagged, game.ShelfBoxes[5].Tag);
        Assert.Same(game.Locked, game.ShelfBoxes[5].Transform.Find(ChildNames.Box)!.SceneObject.GetComponent<Renderer>()!.Material);
    }

    [Fact]
    public void A_second_shelf_controller_sets_the_frame_rate_and_removes_its_own_object()
    {
        var game = Play(currentLevel: 1);
        // Set away from 120 so that the check below shows the second controller did its frame rate
        // setup before it removed itself.
        Scene.Time.TargetFrameRate = 30;
        var extra = Scene.CreateObject("Second shelf controller");
        extra.AddComponent<SelectLevelManager>();

        Assert.Equal(120, Scene.Time.TargetFrameRate);
        Assert.True(extra.IsDestroyed);
        Assert.Same(game.Shelf, SelectLevelManager.instance);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.CurrentLevel));
        AssertLayout(game, 1);
    }

    [Fact]
    public void First_run_sets_up_progress_and_sends_box_0_off_after_half_a_second_ignoring_taps()
    {
        var game = Play(firstRun: true);
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.FirstTimeOpening, -1));
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.CurrentLevel, -1));
        AssertLayout(game, 0);
        Assert.False(game.Game.canClick);
        Frame();

        // This tap lands about one frame into the half second, when a box that accepted taps would
        // start at once. After another 0.3 s the shelf view must still be up.
        Tap(TestGame.ShelfPosition(0));
        Seconds(0.3f);
        Assert.True(game.Views["shelf1View"].ActiveSelf, "a tap during the first half second started the box");
        Assert.Null(game.Game.gobj);

        // Brings the total to just over 0.55 s, past the half second, so box 0 has now been sent
        // off without a tap.
        Seconds(0.25f);
        Assert.False(game.Views["shelf1View"].ActiveSelf);
        Assert.Same(game.ShelfBoxes[0], game.Game.gobj);
        Assert.False(game.Game.canClick);

        // Taps stay blocked while the box is under way. A tap that got through would start another
        // sequence, so an unchanged count shows it was ignored.
        int running = Scene.Sequences.RunningCount;
        Seconds(TestGame.BlendTime + 0.1f);
        Tap(game.ShelfBoxes[0].Transform.Position);
        Assert.Equal(running, Scene.Sequences.RunningCount);

        Seconds(2f);
        Assert.False(game.Game.canClick);
        Assert.True(game.WorkArea.ActiveSelf);
        Assert.True(game.BoxControl(ChildNames.Open).ActiveInHierarchy);
        AssertNoErrors();
    }

    [Fact]
    public void A_stored_first_run_flag_of_1_resets_the_shelf_to_box_0()
    {
        // An explicit 1 counts as a first run just as a missing flag does, so the stored position
        // 3 is dropped in favour of 0.
        Prefs.SetInt(PreferenceKeys.FirstTimeOpening, 1);
        Prefs.SetInt(PreferenceKeys.CurrentLevel, 3);
        var game = Play(firstRun: true);
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.CurrentLevel, -1));
        AssertLayout(game, 0);
        Seconds(0.55f);
        Assert.Same(game.ShelfBoxes[0], game.Game.gobj);
    }

    [Fact]
    public void A_later_run_waits_for_a_tap()
    {
        var game = Play(currentLevel: 2);
        // Three times the first run's half second, long enough to show that a later run starts no
        // box by itself.
        Seconds(1.5f);
        Assert.True(game.Game.canClick);
        Assert.True(game.Views["shelf1View"].ActiveSelf);
        Assert.Null(game.Game.gobj);
        Assert.Equal(0, Scene.Sequences.RunningCount);
        Assert.Equal(2, Prefs.GetInt(PreferenceKeys.CurrentLevel));
    }
}
