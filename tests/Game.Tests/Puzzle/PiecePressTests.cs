/*
 * Checks, frame by frame, what a press does to a poured piece of the construction puzzle, with the
 * pieces loose in a pile or gathered in grid cells. Each test pours a level, picks a piece with
 * PieceFor or WrongPieceFor, presses it and reads the level, the sounds, the preview and the piece
 * itself. A piece the wanted block takes advances currentIter, loses its collider and flies for
 * 1.1 s; another piece leaves currentIter alone. Press and Tap run the press frame themselves, so
 * frame counts start after it, while Release is only queued and needs a later frame.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class PiecePressTests : PuzzleFixture
{
    /// <summary>Runs frames until the flight has run <paramref name="seconds"/>: its clock starts at 0 in the press frame.</summary>
    private void FlightAt(ref int framesSincePress, float seconds)
    {
        // A frame is 1/120 s, so 0.65 s is frame 78 and 1.1 s is frame 132. Only the difference
        // from the last call is run, 78 - 60 = 18 frames from 0.5 s to 0.65 s, so the times passed
        // in must not decrease.
        int target = (int)MathF.Round(seconds * 120f);
        Frames(target - framesSincePress);
        framesSincePress = target;
    }

    private LevelController PouredPile(int[] kinds)
    {
        var level = Begin(Stage.LevelTemplate("pile", kinds, static c => c.gridDisable = true));
        PourAndGather();
        SpreadOut(level);
        return level;
    }

    private LevelController PouredGrid(int[] kinds, Action<LevelController>? configure = null)
    {
        // configure runs on the template before SetArraySize, so it can still change the grid;
        // null leaves the stage's 2 by 3 setting.
        var level = Begin(Stage.LevelTemplate("grid", kinds, configure));
        PourAndGather();
        return level;
    }

    [Fact]
    public void The_wanted_piece_rises_turns_hovers_over_its_place_and_lands_at_1_1_s_with_its_sounds()
    {
        var level = PouredPile([0, 1, 2]);
        var piece = PieceFor(level, 0);
        var place = level.target!.Transform.GetChild(0);
        var start = piece.Transform.Position;
        // The flight has two waypoints: y 0.85 straight above where the piece lay, then 0.25 above
        // the level's own height over the place. The start is read before the press, because the
        // piece moves after it.
        var lifted = new Vector3(start.X, 0.85f, start.Z);
        var hover = new Vector3(place.Position.X, level.Transform.Position.Y + 0.25f, place.Position.Z);

        // Held through the flight: the drag handler leaves an accepted piece alone.
        Assert.Same(piece, Press(piece.Transform.Position));
        int f = 0;
        Assert.True(Stage.Source(SoundNames.Pick).IsPlaying);
        Assert.True(Stage.Source(SoundNames.Fly).IsPlaying);
        Assert.False(Stage.Source(SoundNames.Phap).IsPlaying);
        // The queue moves on in the press frame, not at the landing: block 1 is already wanted and
        // previewed while piece 0 still has 1.1 s to fly. Without its collider the piece can't be
        // pressed a second time.
        Assert.Equal(1, level.currentIter);
        Assert.False(level.GetState());
        Assert.Null(piece.GetComponent<BoxCollider>());
        Assert.True(piece.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(Stage.MeshOf(1), Stage.Preview.GetComponent<MeshFilter>()!.Mesh);

        // These samples bracket the turn: none of it has happened at 0.19 s, the rise is over by
        // 0.25 s, and at 0.5 s the turn is complete with the piece still at the first waypoint.
        FlightAt(ref f, 0.19f);
        Assert.True(AngleBetween(Quaternion.Identity, piece.Transform.Rotation) < 0.01f);
        FlightAt(ref f, 0.25f);
        AssertNear(lifted, piece.Transform.Position);
        FlightAt(ref f, 0.5f);
        Assert.True(AngleBetween(place.Rotation, piece.Transform.Rotation) < 0.01f);
        AssertNear(lifted, piece.Transform.Position);
        // 0.65 s is halfway between 0.5 s and 0.8 s, so the piece must be halfway between the
        // waypoints.
        FlightAt(ref f, 0.65f);
        AssertNear(Vector3.Lerp(lifted, hover, 0.5f), piece.Transform.Position);
        FlightAt(ref f, 0.8f);
        AssertNear(hover, piece.Transform.Position);
        // Frame 131, one before the landing: checking both sides pins the landing and its sound to
        // frame 132 exactly.
        FlightAt(ref f, 1.1f - 1f / 120f);
        Assert.False(piece.IsDestroyed);
        Assert.False(Stage.Source(SoundNames.Phap).IsPlaying);
        FlightAt(ref f, 1.1f);
        Assert.True(piece.IsDestroyed);
        Assert.True(Stage.Source(SoundNames.Phap).IsPlaying);
        Assert.Same(Stage.MaterialOf(0), place.SceneObject.GetComponent<Renderer>()!.Material);
        Assert.True(level.target.Transform.GetChild(1).SceneObject.ActiveSelf);
        Release();
        AssertNoErrors();
    }

    [Fact]
    public void A_press_is_accepted_only_on_the_very_mesh_and_material_of_the_wanted_block_and_alike_blocks_take_either_piece()
    {
        var (mesh, red) = Stage.Kind(0);
        var blue = Stage.MaterialOf(1);
        // Same name and size as the first mesh but a separate object, so only a comparison by
        // reference tells the two apart.
        var twinMesh = PuzzleStage.Cube(mesh.Name, new Vector3(PuzzleStage.PieceSize));
        var level = Begin(Stage.LevelTemplate("alike", [(mesh, red), (twinMesh, red), (mesh, red), (mesh, blue)], static c => c.gridDisable = true));
        PourAndGather();
        SpreadOut(level);
        var twin = level.sorted.Single(p => p.GetComponent<MeshFilter>()!.Mesh == twinMesh);
        var bluePiece = level.sorted.Single(p => p.GetComponent<Renderer>()!.Material == blue);
        var alike = level.sorted.Where(p => p.GetComponent<MeshFilter>()!.Mesh == mesh && p.GetComponent<Renderer>()!.Material == red).ToList();
        // Guards the setup: with equal names, a match by name would wrongly accept the twin for
        // block 0.
        Assert.Equal(twin.Name, alike[0].Name);

        foreach (var wrong in new[] { twin, bluePiece })
        {
            Assert.Same(wrong, Tap(wrong));
            // Tap only queues the release; this frame handles it, so the checks cover the whole
            // tap.
            Frame();
            Assert.Equal(0, level.currentIter);
            Assert.NotNull(wrong.GetComponent<BoxCollider>());
            Assert.False(Stage.Source(SoundNames.Pick).IsPlaying);
        }

        // Block 0 and block 2 look alike: the later-spawned of their pieces is as good as the other.
        Assert.Same(alike[1], Tap(alike[1]));
        Assert.Equal(1, level.currentIter);
        Assert.Same(twin, Tap(twin));
        Assert.Equal(2, level.currentIter);
        // The piece passed over for block 0 still serves block 2, which has the same look.
        Assert.Same(alike[0], Tap(alike[0]));
        Assert.Equal(3, level.currentIter);
        Assert.True(Driver.Until(() => alike[0].IsDestroyed, 2f));
        Assert.Same(red, level.target!.Transform.GetChild(2).SceneObject.GetComponent<Renderer>()!.Material);
        AssertNoErrors();
    }

    [Fact]
    public void In_grid_mode_a_press_and_drag_on_a_wrong_piece_change_nothing()
    {
        // Kind 1 is poured twice, so the wrong piece shares its cell with another and both can be
        // checked for movement.
        var level = PouredGrid([0, 1, 1]);
        var cell = WrongPieceFor(level, 0).Transform.Parent!;
        var before = cell.Position;

        var wrong = Press(before)!;
        // The ray may hit either piece of the cell, so the shared parent is compared instead of
        // the piece.
        Assert.Same(cell, wrong.Transform.Parent);
        for (int i = 0; i < 30; i++)
        {
            Scene.Input.QueuePointerMove(Stage.ScreenPoint(new Vector3(0.2f + i * 0.02f, 0.7f, 0.4f)));
            Frame();
        }
        Release();
        Seconds(0.5f);

        // The flag is still set half a second after the release, so here it does not tell whether
        // the pointer is held.
        Assert.True(wrong.GetComponent<DragController>()!.isDrag);
        Assert.Equal(2, cell.ChildCount);
        foreach (var piece in cell.Children)
        {
            AssertNear(before, piece.Position);
            Assert.True(piece.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(piece.SceneObject.GetComponent<BoxCollider>());
        }
        Assert.Equal(0, level.currentIter);
        // Two leading spaces mark a label no accepted press has rewritten; a countdown leaves one.
        Assert.Equal("  x2", cell.SceneObject.GetComponent<TextMesh3D>()!.Text);
        Assert.False(Stage.Source(SoundNames.Pick).IsPlaying);
        AssertNoErrors();
    }

    [Fact]
    public void In_pile_mode_a_wrong_piece_trails_the_pointer_at_height_1_kept_0_1_inside_the_tray_then_falls_back()
    {
        var level = PouredPile([0, 1, 2]);
        var wrong = WrongPieceFor(level, 0);
        var grabbed = wrong.Transform.Position;
        Assert.Same(wrong, Press(grabbed));
        Assert.True(wrong.GetComponent<DragController>()!.isDrag);

        // Inside the tray the piece keeps its offset from the pointer.
        var inside = grabbed + new Vector3(0.3f, 0f, 0.4f);
        // The target keeps the grabbed height, so both screen points are taken from the same plane
        // and the pointer's shift matches the 0.3 and 0.4 expected of the piece.
        Scene.Input.QueuePointerMove(Stage.ScreenPoint(inside));
        Seconds(0.5f);
        AssertNear(new Vector3(inside.X, 1f, inside.Z), wrong.Transform.Position, 0.01f);
        Assert.True(AngleBetween(Quaternion.Identity, wrong.Transform.Rotation) < 0.5f);

        // Far beyond the corner at low x and high z: held 0.1 inside both edges.
        Scene.Input.QueuePointerMove(Stage.ScreenPoint(new Vector3(-2f, grabbed.Y, 3f)));
        Seconds(0.5f);
        var min = PuzzleStage.TrayCenter - PuzzleStage.TraySize / 2f;
        var max = PuzzleStage.TrayCenter + PuzzleStage.TraySize / 2f;
        // The tray spans x 0 to 1.6 and z 0.1 to 1.7, so the piece is held at (0.1, 1, 1.6).
        AssertNear(new Vector3(min.X + 0.1f, 1f, max.Z - 0.1f), wrong.Transform.Position, 0.01f);
        Assert.Equal(0, level.currentIter);
        Assert.False(wrong.GetComponent<Rigidbody>()!.IsKinematic);

        Release();
        Seconds(1.5f);
        // A 0.06 cube lying on the tray has its centre at 0.65 + 0.03 = 0.68.
        Assert.InRange(wrong.Transform.Position.Y, PuzzleStage.TrayTop, PuzzleStage.TrayTop + 0.05f);
        AssertNoErrors();
    }

    /// <summary>A press held still on a wrong piece: the piece rises to the drag height and its body with it, one frame
    /// behind at most, so it neither sinks through the tray while it is shown in the air nor is put back.</summary>
    [Fact]
    public void In_pile_mode_a_wrong_piece_held_still_rises_to_the_drag_height_with_its_body()
    {
        var level = PouredPile([0, 1, 2]);
        var wrong = WrongPieceFor(level, 0);
        Assert.Same(wrong, Press(wrong.Transform.Position));
        var body = wrong.GetComponent<Rigidbody>()!;
        // Keeps the widest gap over all 120 frames, since a body that lagged during the rise and
        // caught up later would pass a check made only at the end.
        float farthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            Frame();
            farthest = MathF.Max(farthest, Vector3.Distance(body.BodyPosition, wrong.Transform.Position));
        }

        Assert.InRange(wrong.Transform.Position.Y, 0.98f, 1.0f);
        Assert.InRange(body.BodyPosition.Y, 0.98f, 1.0f);
        Assert.True(farthest < 0.03f, $"the body trailed the piece by up to {farthest}");
        Assert.Equal(0, Scene.Counters.Get("puzzle.piecesReturned"));
        Release();
        Seconds(1.5f);
        Assert.InRange(wrong.Transform.Position.Y, PuzzleStage.TrayTop, PuzzleStage.TrayTop + 0.05f);
        AssertNoErrors();
    }

    [Fact]
    public void A_cell_counts_down_with_one_leading_space_and_the_finish_is_asked_for_1_s_after_the_last_accepted_press()
    {
        var level = PouredGrid([0, 0, 0, 1]);
        var cell = level.grid[0];
        var label = cell.GetComponent<TextMesh3D>()!;
        Assert.Equal("  x3", label.Text);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Tap may hit another piece of the same cell, so the checks use the piece it returns,
            // not the one asked for.
            var piece = Tap(PieceFor(level, i));
            Assert.Null(piece.Transform.Parent);
            Assert.Equal(2 - i, cell.Transform.ChildCount);
            seen.Add(label.Text);
            Assert.Equal(2 - i, cell.GetComponent<Count>()!.count);
            Seconds(0.5f);
        }
        Assert.Equal([" x2", " x1", ""], seen);
        // An emptied cell stays, with a blank label, until the press that fills the last block
        // clears the whole grid.
        Assert.False(cell.IsDestroyed);

        var last = Tap(PieceFor(level, 3));

        Assert.Null(Stage.Preview.GetComponent<MeshFilter>()!.Mesh);
        Assert.All(level.grid, static c => Assert.True(c.IsDestroyed));
        var @continue = Stage.Control(Stage.ConstructionCanvas, ChildNames.Continue);
        // No frame has run since the press frame, so these 119 stop one short of 1 s; an extra
        // frame above would shift each count below.
        Frames(119);
        Assert.False(@continue.ActiveSelf);
        Frame();
        Assert.True(@continue.ActiveSelf);
        Assert.True(Stage.Source(SoundNames.Win).IsPlaying);
        // The last piece lands 0.1 s after the finish.
        Frames(11);
        Assert.False(last.IsDestroyed);
        Frame();
        // 119 + 1 + 11 + 1 = 132 frames after the press, which is the 1.1 s of the flight.
        Assert.True(last.IsDestroyed);
        AssertNoErrors();
    }
}
