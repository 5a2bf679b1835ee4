/*
 * Checks how the queue of wanted blocks behaves around the pour, the grid cells, the preview and
 * edit mode. Each test begins a level from its own template and lets the pour run out, one of them
 * only after a piece has already landed. The level's currentIter names the wanted block, and
 * PieceFor turns it into a piece to tap. Settings on the template or the game manager are made
 * before Begin, because the controller starts in the frame that Begin runs.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class PieceQueueTests : PuzzleFixture
{
    /// <summary>Taps a piece the wanted block takes and waits until it has landed.</summary>
    private void PlaceNext(LevelController level)
    {
        // A tap that was refused would never destroy the piece, so the 2 s limit, longer than the
        // 1.1 s flight, fails the test instead of letting the caller's loop run forever.
        var piece = Tap(PieceFor(level, level.currentIter));
        Assert.True(Driver.Until(() => piece.IsDestroyed, 2f), "the piece never landed");
    }

    [Fact]
    public void A_piece_that_lands_while_the_pour_runs_leaves_the_pour_to_finish_and_the_level_can_be_completed()
    {
        // 24 pieces pour over 2.7 s; a third of them are of the kind wanted first.
        int[] kinds = [0, 1, 0, 2, 0, 3, 0, 4, 0, 1, 0, 2, 0, 3, 0, 4, 1, 2, 3, 4, 1, 2, 3, 4];
        var level = Begin(Stage.LevelTemplate("long pour", kinds));
        // The 0.65 s limit keeps the landing inside the pour: 0.65 s, 6 frames and a 1.1 s flight
        // come to about 1.8 s of the 2.7 s.
        Assert.True(Driver.Until(() => level.sorted.Any(p => p.Name == PuzzleStage.KindName(0)), 0.65f));
        // Taken out of the falling heap, as a player's finger would find it.
        var early = PieceFor(level, 0);
        early.Transform.SetPositionAndRotation(new Vector3(0.3f, 0.7f, 0.4f), Quaternion.Identity);
        Frames(6);
        Assert.Same(early, Tap(early));
        Assert.True(Driver.Until(() => early.IsDestroyed, 2f));
        Assert.False(Stage.Game.finishedPour);

        PourAndGather();
        // The landed piece stays in the list although it is destroyed, which is why PieceFor has
        // to skip destroyed entries.
        Assert.Equal(kinds.Length, level.sorted.Count);
        var places = level.target!.Transform;
        // The end of the pour must not reset the queue: place 0 stays filled and block 1 is still
        // the wanted one.
        Assert.True(places.GetChild(0).SceneObject.ActiveSelf);
        Assert.Same(Stage.MaterialOf(0), places.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material);
        Assert.True(places.GetChild(1).SceneObject.ActiveSelf);
        Assert.Same(Stage.MeshOf(1), Stage.Preview.GetComponent<MeshFilter>()!.Mesh);
        // The landed piece was gathered into no cell.
        Assert.Equal([7, 4, 4, 4, 4], level.grid.Where(static c => !c.IsDestroyed).Select(static c => c.Transform.ChildCount));
        Assert.Equal("  x7", level.grid[0].GetComponent<TextMesh3D>()!.Text);

        while (level.currentIter < kinds.Length) PlaceNext(level);
        Assert.True(Driver.Until(() => Stage.Control(Stage.ConstructionCanvas, ChildNames.Continue).ActiveSelf, 2f));
        for (int i = 0; i < kinds.Length; i++)
        {
            Assert.True(places.GetChild(i).SceneObject.ActiveSelf);
            Assert.Same(Stage.MaterialOf(kinds[i]), places.GetChild(i).SceneObject.GetComponent<Renderer>()!.Material);
        }
        AssertNoErrors();
    }

    [Fact]
    public void A_piece_whose_kind_found_no_cell_is_accepted_without_touching_any_cell()
    {
        // Two cells for three kinds leave one kind out. The test relies on that being kind 2,
        // which block 0 wants, and the null parent below confirms it.
        var level = Begin(Stage.LevelTemplate("few cells", [2, 0, 1], static c =>
        {
            c.gridWidth = 1;
            c.gridLength = 2;
        }));
        PourAndGather();
        var stray = PieceFor(level, 0);
        Assert.Null(stray.Transform.Parent);

        Assert.Same(stray, Tap(stray));
        Assert.Equal(1, level.currentIter);
        Assert.All(level.grid, static c =>
        {
            Assert.Equal(1, c.GetComponent<Count>()!.count);
            Assert.Equal("  x1", c.GetComponent<TextMesh3D>()!.Text);
            Assert.Equal(1, c.Transform.ChildCount);
        });
        Assert.True(Driver.Until(() => stray.IsDestroyed, 2f));
        Assert.Same(Stage.MaterialOf(2), level.target!.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 10000f)]
    public void The_preview_is_scaled_on_every_update_10000_for_human_levels(bool isHuman, float scale)
    {
        var level = Begin(Stage.LevelTemplate("preview", [0, 1, 2], c => c.isHuman = isHuman));
        PourAndGather();
        Assert.Equal(new Vector3(scale), Stage.Preview.Transform.LocalScale);

        // Spoils the scale set earlier, so the next check passes only if the accepted tap sets it
        // again.
        Stage.Preview.Transform.LocalScale = Vector3.One;
        Tap(PieceFor(level, 0));
        Assert.Equal(new Vector3(scale), Stage.Preview.Transform.LocalScale);
        Assert.Same(Stage.MeshOf(1), Stage.Preview.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(Stage.MaterialOf(1), Stage.Preview.GetComponent<Renderer>()!.Material);
    }

    /// <summary>
    /// A pose is recorded only with edit mode on and test mode off.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void In_edit_mode_the_models_pose_while_a_piece_is_wanted_becomes_that_pieces_pose(bool editMode, bool testMode, bool records)
    {
        Stage.Game.editMode = editMode;
        Stage.Game.testMode = testMode;
        var level = Begin(Stage.LevelTemplate("poses", [0, 1, 2], static c => c.gridDisable = true));
        PourAndGather();
        // Copies the values out before the level is moved, so a later write to an entry can't
        // change what it is compared with.
        var authored = level.targetTranforms.Select(static p => (p.position, p.rotation)).ToArray();

        var pose = new Vector3(0.9f, 0.8f, 1.2f);
        // Nothing has been tapped, so block 0 is wanted and entry 0 is the one that may take this
        // pose. The rotation is stored as Euler angles in degrees, hence the comparison with (0,
        // 45, 0).
        level.Transform.SetPositionAndRotation(pose, Euler.ToQuaternion(new Vector3(0f, 45f, 0f)));
        Frame();

        var recorded = level.targetTranforms[0];
        if (records)
        {
            AssertNear(pose, recorded.position);
            AssertNear(new Vector3(0f, 45f, 0f), recorded.rotation, 0.01f);
        }
        else
        {
            Assert.Equal(authored[0], (recorded.position, recorded.rotation));
        }
        // The entry of a block not yet wanted keeps its authored pose in all three cases.
        Assert.Equal(authored[1], (level.targetTranforms[1].position, level.targetTranforms[1].rotation));
    }
}
