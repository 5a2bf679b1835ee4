/*
 * Checks how the game manager starts up, which taps it accepts, and how a tapped shelf box becomes
 * the box in the work area. Play builds a game with a chosen currentLevel, and its author callback
 * can change the scene before the manager first looks at it. The MoveBox tests then walk along one
 * timeline with Seconds: the shelf box hops, the zoom view is left, the work-area box takes over
 * its data and finally slides forward. The last test needs no game and uses SurfaceDrop on bare
 * colliders.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class GameManagerTests : GameFixture
{
    /// <summary>
    /// Two camera blends, two half-second steps and a 0.1 s margin. It is longer than what is left
    /// of the move when it is used, so the sequence has ended by then.
    /// </summary>
    private const float MoveBoxLength = TestGame.BlendTime + 0.5f + 0.5f + TestGame.BlendTime + 0.1f;

    /// <summary>
    /// Abs treats q and -q as one rotation, and Clamp keeps a rounded dot product such as 1.0000001
    /// from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Creation_hides_the_canvases_on_the_shelf_and_the_first_frame_starts_the_music_and_puts_the_golden_panel_away()
    {
        var game = Play(currentLevel: 1);
        Assert.False(game.BoxCanvas.ActiveSelf);
        Assert.False(game.ConstructionCanvas.ActiveSelf);
        Assert.Equal(120, Scene.Time.TargetFrameRate);
        Assert.Same(game.Game, GameManager.instance);
        Assert.True(game.Game.canClick);

        // The music and the golden panel belong to the first frame, not to creation, so they can
        // only be checked after this step.
        Frame();
        Assert.True(game.GoldPackCanvas.ActiveSelf);
        var panel = game.GoldPackCanvas.Transform.GetChild(0);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.Equal(Vector3.Zero, panel.GetChild(2).LocalScale);
        // Child 1 keeps its scale of one: the zero scale of the panel above it already hides it,
        // and only child 2 is shrunk on its own account.
        Assert.Equal(Vector3.One, panel.GetChild(1).LocalScale);
        Assert.True(game.Source(TypeSFX.BGM, SoundNames.Music).IsPlaying);
        AssertNoErrors();
    }

    [Fact]
    public void Canvases_keep_their_state_when_the_game_does_not_start_on_the_shelf_view()
    {
        // With the shelf view off before start-up, the manager leaves the canvases as authored,
        // which here means active.
        var game = Play(currentLevel: 1, author: static g => g.Views["shelf1View"].SetActive(false));
        Assert.True(game.BoxCanvas.ActiveSelf);
        Assert.True(game.ConstructionCanvas.ActiveSelf);
    }

    [Fact]
    public void Taps_on_finished_models_locked_boxes_or_nothing_start_nothing()
    {
        var game = Play(currentLevel: 2);
        Frame();
        var finishedModel = Scene.Roots.First(static r => r.CompareTag(GameTags.Finished));

        // Four taps that must be ignored: a model tagged Finished, two boxes beyond the current
        // one (3 and 6, with currentLevel 2), and a point with nothing to hit.
        Tap(finishedModel.Transform.Position);
        Tap(game.ShelfBoxes[3].Transform.Position);
        Tap(game.ShelfBoxes[6].Transform.Position);
        Tap(new Vector3(0f, 3f, 0f));
        Frame();

        // A still-null gobj shows that no tap was taken up; the checks below add that no sequence,
        // view change or click lock followed.
        Assert.Null(game.Game.gobj);
        Assert.Equal(0, Scene.Sequences.RunningCount);
        Assert.True(game.Views["shelf1View"].ActiveSelf);
        Assert.True(game.Game.canClick);
    }

    [Fact]
    public void A_tap_while_clicks_are_off_does_nothing_and_one_while_on_starts_the_box()
    {
        var game = Play(currentLevel: 2);
        Frame();
        game.Game.canClick = false;
        Tap(TestGame.ShelfPosition(2));
        Frame();
        Assert.Null(game.Game.gobj);
        Assert.True(game.Views["shelf1View"].ActiveSelf);

        // The same tap as before at the same place, so canClick is the only difference between
        // being ignored and being accepted.
        game.Game.canClick = true;
        Tap(TestGame.ShelfPosition(2));
        Assert.Same(game.ShelfBoxes[2], game.Game.gobj);
        // Accepting a tap switches clicks off at once, which keeps a second tap from starting
        // another move during this one.
        Assert.False(game.Game.canClick);
        Assert.False(game.Views["shelf1View"].ActiveSelf);
        Assert.Same(game.ShelfBoxes[2].Transform, game.Views["zoomView"].GetComponent<VirtualCamera>()!.Follow);
    }

    [Fact]
    public void MoveBox_brings_in_the_work_area_box_with_the_tapped_boxs_data_and_look()
    {
        var game = Play(currentLevel: 2);
        Frame();
        var shelfBox = game.ShelfBoxes[2];
        var definition = game.Definitions[2].GetComponent<BoxManager>()!;
        var work = game.WorkArea.GetComponent<BoxManager>()!;
        Assert.Equal(2, shelfBox.GetComponent<BoxManager>()!.currentLevel);
        // An unusual rotation, so that the check for -130 degrees further down proves a reset and
        // not merely an untouched box.
        shelfBox.Transform.Rotation = Euler.ToQuaternion(new Vector3(10f, 20f, 30f));
        // Left set by the last box's golden level: the new box has built none.
        work.openedGoldPack = true;

        Tap(TestGame.ShelfPosition(2));
        Seconds(TestGame.BlendTime + 0.5f);
        // Follow is cleared before the shelf box is put back, so the zoom camera does not travel
        // with it.
        Assert.Null(game.Views["zoomView"].GetComponent<VirtualCamera>()!.Follow);
        Assert.True(Vector3.Distance(TestGame.ShelfPosition(2) + new Vector3(0f, 0.1f, 0.15f), shelfBox.Transform.Position) < 1e-4f);
        Assert.Same(game.Inhouse, game.Volume.Profile);

        // The second half-second step ends here. The work-area box is still hidden because it only
        // comes in after the blend that starts now.
        Seconds(0.5f + 0.05f);
        Assert.False(game.Views["zoomView"].ActiveSelf);
        Assert.Same(game.Window, game.Volume.Profile);
        Assert.False(game.Game.canClick);
        Assert.False(game.WorkArea.ActiveSelf);

        Seconds(TestGame.BlendTime);
        // Taps stay disarmed while the box is worked, until it is shelved.
        Assert.False(game.Game.canClick);
        Assert.True(game.WorkArea.ActiveSelf);
        // The shelf box carries its shelf number, 2, in currentLevel, but the work-area box counts
        // its own levels and must start from 0.
        Assert.Equal(0, work.currentLevel);
        Assert.Same(definition.levelList, work.levelList);
        Assert.Same(definition.target, work.target);
        Assert.Same(definition.goldPack, work.goldPack);
        Assert.Equal((definition.boxSpawnPos, definition.boxRot, definition.rotOnShelf, definition.posOnShelf), (work.boxSpawnPos, work.boxRot, work.rotOnShelf, work.posOnShelf));
        Assert.False(work.openedGoldPack);
        // oldPos must hold the rest position from before the slide, since that is where the box
        // returns after opening.
        Assert.Equal(TestGame.WorkAreaStart, work.oldPos);
        Assert.Same(TestGame.Print(2), game.WorkArea.Transform.Find(ChildNames.Box)!.SceneObject.GetComponent<Renderer>()!.Material);
        // By now the shelf box is back at its exact place, without the hop of 0.1 up and 0.15
        // forward.
        Assert.Equal(TestGame.ShelfPosition(2), shelfBox.Transform.Position);
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, -130f, 0f)), shelfBox.Transform.Rotation) < 0.01f);
        Assert.False(game.BoxCanvas.ActiveSelf);

        Seconds(0.6f);
        // The work-area box has slid 0.95 along z from its rest position, and only with that done
        // are the canvas and "Open" shown.
        Assert.True(Vector3.Distance(TestGame.WorkAreaStart + new Vector3(0f, 0f, 0.95f), game.WorkArea.Transform.Position) < 1e-4f);
        Assert.True(game.BoxCanvas.ActiveSelf);
        Assert.True(game.BoxControl(ChildNames.Open).ActiveSelf);
        Assert.False(game.BoxControl(ChildNames.Build).ActiveSelf);
        Assert.False(game.BoxControl(ChildNames.Continue).ActiveSelf);
        Assert.Same(game.Views["boxView"].GetComponent<VirtualCamera>(), game.Brain.LiveView);
        Assert.Equal(0, Scene.Sequences.RunningCount);
        AssertNoErrors();
    }

    [Fact]
    public void MoveBox_of_a_box_that_lost_its_tag_rearms_taps_and_brings_nothing_in()
    {
        var game = Play(currentLevel: 2);
        Frame();
        var shelfBox = game.ShelfBoxes[2];
        Tap(TestGame.ShelfPosition(2));
        Seconds(1f);
        // The tag is taken away while the move is already running, so this tests the check made
        // inside the sequence and not the one made on the tap.
        shelfBox.Tag = GameTags.Untagged;
        var hopped = shelfBox.Transform.Position;

        Seconds(MoveBoxLength);
        Assert.True(game.Game.canClick);
        Assert.False(game.WorkArea.ActiveSelf);
        Assert.False(game.BoxCanvas.ActiveSelf);
        // The abandoned move leaves the shelf box where it had hopped to; it is not put back.
        Assert.Equal(hopped, shelfBox.Transform.Position);
        Assert.Equal(0, Scene.Sequences.RunningCount);
    }

    [Fact]
    public void Surface_drop_lowers_an_object_onto_what_is_under_it_or_leaves_it()
    {
        var floor = Scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
        // Centred at y -0.05 and 0.1 high, the floor has its top at y 0, and it reaches 2 units
        // from the centre along x and z.
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.1f, 4f);
        var crate = Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0.5f, 2f, 0.5f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var outside = Scene.CreateObject("Outside");
        // At x 10 there is no floor below, so DropAtOnce must return false and leave the position
        // alone.
        outside.Transform.Position = new Vector3(10f, 2f, 0f);
        outside.AddComponent<BoxCollider>().Size = new Vector3(0.4f);

        Assert.True(SurfaceDrop.TryFindSurface(crate, out var hit));
        Assert.Same(floor, hit.SceneObject);
        Assert.True(SurfaceDrop.DropAtOnce(crate));
        Assert.Equal(0.5f, crate.Transform.Position.X);
        Assert.Equal(0.5f, crate.Transform.Position.Z);
        // The crate is 0.4 high, so resting on a floor at y 0 puts its centre at 0.2. X and Z must
        // not change at all.
        Assert.Equal(0.2f, crate.Transform.Position.Y, 3);

        Assert.False(SurfaceDrop.DropAtOnce(outside));
        Assert.Equal(new Vector3(10f, 2f, 0f), outside.Transform.Position);
    }
}
