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

    [Theory]
    [InlineData(0.8f, -3f, 0.9f)]
    [InlineData(0.8f, 0.6f, 0.9f)]
    [InlineData(2.5f, 0.7f, 0.9f)]
    [InlineData(-0.6f, 0.2f, 0.9f)]
    [InlineData(0.8f, 0.7f, 2.4f)]
    [InlineData(0.8f, 0.7f, -1f)]
    public void A_piece_that_leaves_the_tray_comes_back_onto_it_and_the_level_still_ends(float x, float y, float z)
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
        Assert.Equal(1, Scene.Counters.Get("puzzle.piecesReturned"));

        for (int k = 0; k < level.block.Length; k++)
        {
            var piece = Tap(PieceFor(level, k));
            Assert.True(Driver.Until(() => piece.IsDestroyed, 2f));
        }
        Assert.True(Driver.Until(() => Stage.Control(Stage.ConstructionCanvas, ChildNames.Continue).ActiveSelf, 2f), "the level never finished");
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
