using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>A level holds whatever happens to its pieces and whatever else stands in the scene.</summary>
public sealed class LevelHoldTests : PuzzleFixture
{
    private LevelController PouredPile(int[] kinds)
    {
        var level = Begin(Stage.LevelTemplate("pile", kinds, static c => c.gridDisable = true));
        PourAndGather();
        SpreadOut(level);
        return level;
    }

    // Sunk into the floor's collider at (0.8, 0.62, 0.9), the physics pushes the piece out before the level would put it back.
    // Not at the collider's very centre (0.8, 0.6, 0.9): there no way out is nearer than another, and a hair's turn of
    // the piece decides between up and down through the floor.
    [Theory]
    [InlineData(0.8f, -3f, 0.9f, 1)]
    [InlineData(0.8f, 0.62f, 0.9f, 0)]
    [InlineData(2.5f, 0.7f, 0.9f, 1)]
    [InlineData(-0.6f, 0.2f, 0.9f, 1)]
    [InlineData(0.8f, 0.7f, 2.4f, 1)]
    [InlineData(0.8f, 0.7f, -1f, 1)]
    public void A_piece_that_leaves_the_tray_comes_back_onto_it_and_the_level_still_ends(float x, float y, float z, int putBack)
    {
        var level = PouredPile([0, 1, 2]);
        var wanted = PieceFor(level, 0);
        wanted.Transform.Position = new Vector3(x, y, z);
        wanted.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -5f, 0f);
        Seconds(1.5f);

        var p = wanted.Transform.Position;
        Assert.InRange(p.X, 0f, 1.6f);
        Assert.InRange(p.Z, 0.1f, 1.7f);
        Assert.InRange(p.Y, PuzzleStage.TrayTop - 0.01f, 1.05f);
        Assert.Equal(putBack, Scene.Counters.Get("puzzle.piecesReturned"));

        for (int k = 0; k < level.block.Length; k++)
        {
            var piece = Tap(PieceFor(level, k));
            Assert.True(Driver.Until(() => piece.IsDestroyed, 2f));
        }
        Assert.True(Driver.Until(() => Stage.Control(Stage.ConstructionCanvas, ChildNames.Continue).ActiveSelf, 2f), "the level never finished");
        AssertNoErrors();
    }

    /// <summary>Pieces found on the tray are not looked at again until they or the tray move: each way one can be off it after that.</summary>
    [Theory]
    [InlineData("tray moved from under it")]
    [InlineData("piece moved by code")]
    [InlineData("piece's body pushed off")]
    public void A_piece_that_lay_still_on_the_tray_is_still_put_back_once_it_is_off_it(string how)
    {
        var level = PouredPile([0, 1, 2]);
        var piece = PieceFor(level, 1);
        var body = piece.GetComponent<Rigidbody>()!;
        // Held still by the game's side (kinematic), so only what the case does moves it or the tray.
        body.IsKinematic = true;
        Seconds(0.5f);
        Assert.Equal(0, Scene.Counters.Get("puzzle.piecesReturned"));

        switch (how)
        {
            case "tray moved from under it": Stage.Tray.Transform.Position += new Vector3(3f, 0f, 0f); break;
            case "piece moved by code": piece.Transform.Position += new Vector3(0f, 0f, -4f); break;
            case "piece's body pushed off": body.MovePosition(piece.Transform.Position + new Vector3(-4f, 0f, 0f)); break;
        }
        Seconds(LevelController.StrayDelay + 0.1f);
        Assert.True(Scene.Counters.Get("puzzle.piecesReturned") >= 1);
        var tray = Stage.Tray.GetComponent<MeshRenderer>()!.Bounds;
        var p = piece.Transform.Position;
        Assert.True(p.X > tray.Min.X && p.X < tray.Max.X && p.Z > tray.Min.Z && p.Z < tray.Max.Z, $"the piece is at {p}, the tray spans {tray.Min} to {tray.Max}");
    }

    /// <summary>The pile (played by the test) presses a piece 2 cm into the floor for <paramref name="pressed"/> seconds and
    /// then lets go: within the grace time nothing happens, after it the piece is lifted just clear of the floor where it
    /// lies, once, and rests there; it never pops up to the drag height.</summary>
    [Theory]
    [InlineData(0.15f, 0)]
    [InlineData(0.6f, 1)]
    public void A_piece_pressed_into_the_floor_is_lifted_clear_of_it_once_after_a_grace_time(float pressed, int putBack)
    {
        var level = PouredPile([0, 1, 2]);
        var piece = PieceFor(level, 0);
        var sunk = new Vector3(0.8f, PuzzleStage.TrayTop - 0.02f, 0.9f);
        var body = piece.GetComponent<Rigidbody>()!;
        int frames = (int)MathF.Round(pressed * 120f);
        for (int i = 0; i < frames && Scene.Counters.Get("puzzle.piecesReturned") == 0; i++)
        {
            piece.Transform.SetPositionAndRotation(sunk, Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            Frame();
        }
        float highest = 0f;
        for (int i = 0; i < 180; i++)
        {
            Frame();
            highest = MathF.Max(highest, piece.Transform.Position.Y);
        }

        Assert.Equal(putBack, Scene.Counters.Get("puzzle.piecesReturned"));
        var p = piece.Transform.Position;
        Assert.InRange(highest, PuzzleStage.TrayTop, PuzzleStage.TrayTop + PuzzleStage.PieceSize);
        Assert.InRange(p.Y, PuzzleStage.TrayTop + PuzzleStage.PieceSize / 2f - 0.003f, PuzzleStage.TrayTop + PuzzleStage.PieceSize / 2f + 0.003f);
        Assert.Equal(sunk.X, p.X, 2);
        Assert.Equal(sunk.Z, p.Z, 2);
        Assert.True(body.IsSleeping, "the piece should come to rest on the floor");
        AssertNoErrors();
    }

    /// <summary>A thin plate (a piece flattened to 9 mm) pressed 4 mm into the floor keeps its centre within the sink
    /// margin, but what shows of it is too little to press: it is lifted clear as well.</summary>
    [Fact]
    public void A_thin_plate_mostly_buried_in_the_floor_is_lifted_clear_of_it()
    {
        var level = PouredPile([0, 1, 2]);
        var piece = PieceFor(level, 0);
        piece.Transform.LocalScale = new Vector3(1f, 0.15f, 1f);
        float half = PuzzleStage.PieceSize * 0.15f / 2f;
        var sunk = new Vector3(0.8f, PuzzleStage.TrayTop - 0.004f, 0.9f);
        var body = piece.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60 && Scene.Counters.Get("puzzle.piecesReturned") == 0; i++)
        {
            piece.Transform.SetPositionAndRotation(sunk, Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            Frame();
        }
        Seconds(1f);

        Assert.Equal(1, Scene.Counters.Get("puzzle.piecesReturned"));
        Assert.InRange(piece.Transform.Position.Y, PuzzleStage.TrayTop + half - 0.002f, PuzzleStage.TrayTop + half + 0.003f);
        Assert.Same(piece, Tap(piece));
        Assert.Equal(1, level.currentIter);
        AssertNoErrors();
    }

    [Fact]
    public void A_level_takes_its_own_model_and_its_pieces_answer_to_it_whatever_else_is_tagged_Target()
    {
        var leftOver = Scene.CreateObject("left-over model");
        leftOver.Tag = GameTags.Target;
        var earlier = Begin(Stage.LevelTemplate("earlier", [0, 1]));
        var level = Begin(Stage.LevelTemplate("later", [2, 3, 4], static c => c.gridDisable = true));

        Assert.Same(earlier.SceneObject, earlier.target);
        Assert.Same(level.SceneObject, level.target);
        Assert.Same(level, LevelController.instance);
        PourAndGather();
        SpreadOut(level);
        var piece = Tap(PieceFor(level, 0));
        Assert.Equal(1, level.currentIter);
        Assert.Equal(0, earlier.currentIter);
        Assert.True(Driver.Until(() => piece.IsDestroyed, 2f));
        Assert.Same(level.block[0].mat, level.target!.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material);
        AssertNoErrors();
    }

    [Fact]
    public void The_finish_of_a_level_no_longer_in_play_is_dropped()
    {
        var level = PouredPile([0]);
        Tap(PieceFor(level, 0));
        // The game moved on before the delayed finish: another model is the level in play.
        Stage.Game.level = Scene.CreateObject("another model");
        Seconds(1.5f);
        Assert.False(Stage.Control(Stage.ConstructionCanvas, ChildNames.Continue).ActiveSelf);
        AssertNoErrors();
    }

    [Fact]
    public void The_default_layer_and_the_display_models_layer_never_collide_from_the_start()
    {
        Assert.True(Scene.Physics.GetIgnoreLayerCollision(GameLayers.Default, GameLayers.DisplayModel));
        Assert.Empty(Scene.FindComponents<DragController>());
    }
}
