/*
 * Checks how a level model sets itself up, from the first poured piece to the sorted grid. Tests
 * build a template with Stage.LevelTemplate, where the numbers are the kinds of its blocks in
 * build order, and Begin puts a clone of it in play. Pieces then pour in batches until
 * Stage.Game.finishedPour turns true; after that the first place shows and the pieces are gathered
 * into cells, unless gridDisable leaves them as a pile. Grid checks therefore come after
 * PourAndGather, while checks on the pour or on hidden places come straight after Begin.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class LevelLayoutTests : PuzzleFixture
{
    private const int FramesPerBatch = 36; // 0.3 s at 1/120 s

    [Theory]
    [InlineData(6, new[] { 3, 6, 6 })]
    [InlineData(7, new[] { 3, 6, 7 })]
    public void Pieces_pour_three_at_a_time_every_0_3_s_and_the_pour_ends_after_the_batch_at_the_block_count(int blocks, int[] afterBatch)
    {
        // The first three pieces are already out when Begin returns. Six blocks still need a
        // third, empty batch: all are out after the second, but the pour ends only 36 frames after
        // the third. So 6 and 7 blocks both take 3 x 36 = 108 frames, or 0.9 s.
        var level = Begin(Stage.LevelTemplate("level", Enumerable.Range(0, blocks).ToArray()));

        for (int batch = 0; batch < afterBatch.Length; batch++)
        {
            Assert.Equal(afterBatch[batch], level.sorted.Count);
            Assert.False(Stage.Game.finishedPour);
            // One frame short of the interval nothing may have changed; the next frame brings the
            // following batch or, after the last one, ends the pour.
            Frames(FramesPerBatch - 1);
            Assert.Equal(afterBatch[batch], level.sorted.Count);
            Frame();
        }
        Assert.True(Stage.Game.finishedPour);
        Assert.Equal(blocks, level.sorted.Count);
        AssertNoErrors();
    }

    [Fact]
    public void Every_block_spawns_one_piece_in_a_fresh_random_order_each_time_a_level_model_starts()
    {
        var template = Stage.LevelTemplate("level", Enumerable.Range(0, 8).ToArray(), static c => c.gridDisable = true);
        // The template's spawn order is plain 0 to 7. It is checked again at the end, because the
        // shuffle must touch only the clone's numbers and leave the template as it was.
        Assert.Equal(Enumerable.Range(0, 8), template.GetComponent<LevelController>()!.numbers);

        var orders = new List<int[]>();
        for (int run = 0; run < 2; run++)
        {
            var level = Begin(template);
            PourAndGather();
            Assert.Equal(Enumerable.Range(0, 8), level.numbers.Order());
            // Pile mode keeps the spawn order: piece i is of the block in spawn slot i.
            Assert.Equal(level.numbers.Select(PuzzleStage.KindName), level.sorted.Select(static p => p.Name));
            orders.Add([.. level.numbers]);
            // Pieces have no parent, so destroying the model does not remove them. The pour flag
            // belongs to the shared game object and must be cleared by hand, or the second run
            // would begin with its pour already marked finished.
            Scene.Destroy(level.SceneObject);
            foreach (var piece in level.sorted) Scene.Destroy(piece);
            Stage.Game.finishedPour = false;
            Frame();
        }
        // Eight blocks can be ordered in 40320 ways, so two equal orders point to a shuffle that
        // did not run again.
        Assert.NotEqual(orders[0], orders[1]);
        Assert.NotEqual(Enumerable.Range(0, 8), orders[0]);
        Assert.Equal(Enumerable.Range(0, 8), template.GetComponent<LevelController>()!.numbers);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_is_a_dynamic_clone_of_its_place_above_the_pack_wearing_the_blocks_own_mesh_and_material(bool editMode)
    {
        Stage.Game.editMode = editMode;
        var template = Stage.LevelTemplate("level", [4, 5, 6], static c =>
        {
            c.gridDisable = true;
            c.scale = new Vector3(1.5f);
        });
        var canvas = Stage.ConstructionCanvas;
        // The canvas starts hidden with both controls switched on. Edit mode must then change all
        // three, and normal play none of them, which the last checks tell apart.
        canvas.SetActive(false);
        Stage.Control(canvas, ChildNames.Open).SetActive(true);
        Stage.Control(canvas, ChildNames.Continue).SetActive(true);
        // Frozen time: the pieces are seen where they were made, before physics pushes the overlapping ones apart.
        Scene.Time.TimeScale = 0f;
        // Three blocks fit into the first batch, so every piece exists even though time stands
        // still.
        var level = Begin(template);

        Assert.Equal(3, level.sorted.Count);
        for (int i = 0; i < 3; i++)
        {
            var piece = level.sorted[i];
            // numbers[i] is the block in spawn slot i, so after the shuffle piece i must be
            // compared with that block and not with block i.
            var b = level.block[level.numbers[i]];
            // A batch is spread along Z around the pack: slots 0, 1 and 2 get -0.025, 0 and 0.025.
            // Edit mode uses one fixed point for all three instead.
            float zShift = (i - 1) * 0.025f;
            var expected = editMode ? new Vector3(0.8f, 0.9f, 1.0f) : PuzzleStage.PackOnTray + new Vector3(0f, 0.25f, zShift);
            AssertNear(expected, piece.Transform.Position, 1e-5f);
            Assert.Null(piece.Transform.Parent);
            Assert.True(piece.ActiveSelf);
            Assert.Equal(GameTags.Pieces, piece.Tag);
            Assert.Equal(new Vector3(1.5f), piece.Transform.LocalScale);
            Assert.Same(b.mat, piece.GetComponent<Renderer>()!.Material);
            Assert.Same(b.mesh, piece.GetComponent<MeshFilter>()!.Mesh);
            Assert.Equal(b.mesh!.Name + " " + b.mat!.Name, piece.Name);
            var body = piece.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.Equal(100f, body.Mass);
            Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, body.CollisionDetection);
            Assert.NotNull(piece.GetComponent<DragController>());
            Assert.Single(piece.Components.OfType<BoxCollider>());
        }
        Assert.True(Scene.Physics.GetIgnoreLayerCollision(GameLayers.Default, GameLayers.DisplayModel));
        // Edit mode shows the construction controls without "Open" and "Continue".
        Assert.Equal(editMode, canvas.ActiveSelf);
        Assert.Equal(!editMode, Stage.Control(canvas, ChildNames.Open).ActiveSelf);
        Assert.Equal(!editMode, Stage.Control(canvas, ChildNames.Continue).ActiveSelf);
        AssertNoErrors();
    }

    [Fact]
    public void Places_stay_hidden_in_the_ghost_material_until_the_pour_ends_then_place_0_shows_and_the_model_turns_to_pose_0()
    {
        var template = Stage.LevelTemplate("level", [2, 0, 1], static c => c.gridDisable = true);
        var pose0 = template.GetComponent<LevelController>()!.targetTranforms[0];
        // Changed on the template before Begin, so the clone takes it over. The 40 degree turn
        // gives the rotation check below something to measure.
        pose0.rotation = new Vector3(0f, 40f, 0f);
        var level = Begin(template);
        var places = level.target!.Transform;
        Assert.Same(level.SceneObject, level.target);

        for (int i = 0; i < places.ChildCount; i++)
        {
            Assert.False(places.GetChild(i).SceneObject.ActiveSelf);
            Assert.Same(Stage.PreviewGhost, places.GetChild(i).SceneObject.GetComponent<Renderer>()!.Material);
        }
        Assert.False(level.GetState());
        // The preview stays empty during the pour, so nothing hints at the first block before its
        // place shows.
        Assert.Null(Stage.Preview.GetComponent<MeshFilter>()!.Mesh);

        Assert.True(Driver.Until(() => Stage.Game.finishedPour, 2f));
        Assert.True(places.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(places.GetChild(1).SceneObject.ActiveSelf);
        Assert.Same(Stage.PreviewGhost, places.GetChild(0).SceneObject.GetComponent<Renderer>()!.Material);
        // The preview follows the build order, not the kind number: block 0 of [2, 0, 1] is kind
        // 2.
        Assert.Same(Stage.MeshOf(2), Stage.Preview.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(Stage.MaterialOf(2), Stage.Preview.GetComponent<Renderer>()!.Material);
        Assert.Equal(new Vector3(100f), Stage.Preview.Transform.LocalScale);

        var from = level.Transform.Position;
        // The move to pose 0 takes 0.2 s at an even pace, so after 0.1 s the model is halfway.
        // GetState stays false until the move is over; the further 0.11 s goes just past its end.
        Seconds(0.1f);
        AssertNear(Vector3.Lerp(from, pose0.position, 0.5f), level.Transform.Position, 0.01f);
        Assert.False(level.GetState());
        Seconds(0.11f);
        AssertNear(pose0.position, level.Transform.Position);
        Assert.True(AngleBetween(Euler.ToQuaternion(pose0.rotation), level.Transform.Rotation) < 0.1f);
        Assert.True(level.GetState());
        AssertNoErrors();
    }

    [Fact]
    public void Grid_mode_gathers_each_kind_into_one_labelled_cell_row_after_row_and_removes_the_empty_cells()
    {
        // Four kinds on a 2 x 3 grid: row 0 takes kinds 0 to 2, row 1 kind 3 in its first cell.
        var level = Begin(Stage.LevelTemplate("level", [2, 0, 3, 0, 1, 2, 0]));
        PourAndGather();

        Assert.Equal(6, level.grid.Count);
        // From [2, 0, 3, 0, 1, 2, 0] come three pieces of kind 0, one of kind 1, two of kind 2 and
        // one of kind 3. Z falls by 0.15 per cell within a row, and X falls by 0.15 per row.
        var expected = new (Vector3 Position, int Kind, int Count)[]
        {
            (new(0.95f, 0.69f, 1.16f), 0, 3), (new(0.95f, 0.69f, 1.01f), 1, 1), (new(0.95f, 0.69f, 0.86f), 2, 2),
            (new(0.80f, 0.69f, 1.16f), 3, 1),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var cell = level.grid[i];
            var (position, kind, count) = expected[i];
            Assert.False(cell.IsDestroyed);
            AssertNear(position, cell.Transform.Position);
            Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(90f, 90f, 0f)), cell.Transform.Rotation) < 0.01f);
            Assert.Equal(count, cell.GetComponent<Count>()!.count);
            Assert.Equal("  x" + count, cell.GetComponent<TextMesh3D>()!.Text);
            Assert.Equal(count, cell.Transform.ChildCount);
            foreach (var child in cell.Transform.Children)
            {
                Assert.Equal(PuzzleStage.KindName(kind), child.SceneObject.Name);
                // Pieces of one kind share the very same point, so they have to be kinematic, or
                // physics would push them apart.
                Assert.True(child.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
                AssertNear(position, child.Position);
                Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(-15f, -25f, 0f)), child.Rotation) < 0.01f);
            }
        }
        // Only the objects are destroyed. The list keeps its six entries, so code that walks it
        // meets destroyed cells after the filled ones.
        Assert.True(level.grid[4].IsDestroyed);
        Assert.True(level.grid[5].IsDestroyed);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 0f, 0.95f, 1.16f)]
    [InlineData(0.5f, 0f, 0.5f, 1.16f)]
    [InlineData(0f, 0.9f, 0.95f, 0.9f)]
    public void The_first_cell_stands_at_startX_and_startZ_where_0_means_0_95_and_1_16(float startX, float startZ, float x, float z)
    {
        // The two starts fall back separately: with startX 0.5 and startZ 0, the first cell stands
        // at X 0.5 and Z 1.16.
        var level = Begin(Stage.LevelTemplate("level", [0, 1], c =>
        {
            c.startX = startX;
            c.startZ = startZ;
        }));
        PourAndGather();

        AssertNear(new Vector3(x, 0.69f, z), level.grid[0].Transform.Position);
        AssertNear(new Vector3(x, 0.69f, z - 0.15f), level.grid[1].Transform.Position);
        // Rows are three cells long, so index 3 begins the second row. With two kinds that cell is
        // empty and already removed, but its last position can still be read.
        AssertNear(new Vector3(x - 0.15f, 0.69f, z), level.grid[3].Transform.Position);
    }

    [Fact]
    public void Kinds_beyond_the_last_cell_stay_where_they_fell_unparented_and_dynamic()
    {
        // Three kinds meet a 1 x 2 grid: kinds 0 and 1 take the two cells, and both pieces of kind
        // 2 are left over.
        var level = Begin(Stage.LevelTemplate("level", [0, 1, 2, 2], static c =>
        {
            c.gridWidth = 1;
            c.gridLength = 2;
        }));
        PourAndGather();

        Assert.Equal(2, level.grid.Count);
        Assert.All(level.grid, static cell => Assert.Equal(1, cell.Transform.ChildCount));
        var strays = level.sorted.Where(static p => p.Name == PuzzleStage.KindName(2)).ToList();
        Assert.Equal(2, strays.Count);
        foreach (var piece in strays)
        {
            Assert.Null(piece.Transform.Parent);
            Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
            // The leftovers must lie on the tray, neither lifted to cell height nor fallen through
            // the floor.
            Assert.InRange(piece.Transform.Position.Y, PuzzleStage.TrayTop, PuzzleStage.TrayTop + 0.1f);
        }
        AssertNoErrors();
    }
}
