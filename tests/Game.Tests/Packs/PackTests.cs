/*
 * Takes an opened box's packs through their whole life: let out of the box, moved to the tray,
 * torn open and sent away. The first test starts spawning itself and counts frames to pin down the
 * rhythm, while the other two begin with PacksOut and go on from there. Which pack and level are
 * used depends on the box's currentLevel, so the tests set it before they start a step. Time runs
 * at 120 frames a second, and several checks stop one frame early to prove the exact moment of a
 * change.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class PackTests : PackFixture
{
    /// <summary>
    /// Offset from the work-area box to a new pack. Only x and y are compared exactly; z varies
    /// from pack to pack within 0.15 either way.
    /// </summary>
    private static readonly Vector3 OutOfBox = new(0.05f, 0.25f, 0f);

    [Fact]
    public void The_box_lets_out_one_pack_per_level_every_0_2_s_then_the_golden_pack_and_the_display_model_and_Build_shows_0_5_s_later()
    {
        var game = Stage.Game;
        var box = Stage.WorkArea.Transform.Position;
        var build = Stage.Control(Stage.BoxCanvas, ChildNames.Build);
        game.StartSpawnPack();

        var offsets = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each pack is seen the moment it is made, before physics lets it fall.
            Assert.Equal(i + 1, game.count);
            var pack = game.packList[i]!;
            var p = pack.Transform.Position;
            Assert.Equal(box.X + OutOfBox.X, p.X, 1e-5f);
            Assert.Equal(box.Y + OutOfBox.Y, p.Y, 1e-5f);
            Assert.InRange(p.Z - box.Z, -0.15f, 0.15f);
            offsets.Add(p.Z - box.Z);
            Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(-10f, 90f, 0f)), pack.Transform.Rotation) < 0.01f);
            Assert.Null(game.goldPack);
            // 24 frames at 120 a second are the 0.2 s between two packs.
            Frames(24);
        }
        // Three different z offsets show that a new one is chosen for each pack, so the packs do
        // not come out on one line.
        Assert.Equal(3, offsets.Distinct().Count());
        Assert.Equal(3, game.packList.Length);

        Assert.NotNull(game.goldPack);
        Assert.NotNull(game.target);
        var plastic = game.goldPack!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        // The two plastic parts turn gold, but the third renderer, the shine, keeps its material.
        // It is inactive, which is why the search above includes inactive objects.
        Assert.Equal([Stage.Gold, Stage.Gold, Plastic], plastic.Select(static r => r.Material));
        // The ordinary packs must keep the very same material object, which shows that the gold
        // went to the golden pack's renderers and not into the shared material.
        Assert.All(game.packList, p => Assert.Same(Plastic, p!.GetComponentInChildren<SkinnedMeshRenderer>()!.Material));

        var model = game.target!;
        Assert.Equal(GameLayers.DisplayModel, model.Layer);
        Assert.Equal(SlotNames.Length, model.Transform.ChildCount);
        // Slots have to come out bare, untagged, hidden and rescaled. A slot still tagged Target
        // could be found by the tag search at the end of this test.
        for (int i = 0; i < SlotNames.Length; i++)
        {
            var slot = model.Transform.GetChild(i).SceneObject;
            Assert.Equal(SlotNames[i], slot.Name);
            Assert.Null(slot.GetComponent<LevelController>());
            Assert.Equal(GameTags.Untagged, slot.Tag);
            Assert.False(slot.ActiveSelf);
            Assert.Equal(new Vector3(SlotScales[i]), slot.Transform.LocalScale);
        }
        Frame();
        Assert.True(AngleBetween(Euler.ToQuaternion(Stage.Box.boxRot), model.Transform.Rotation) < 0.01f);

        // With the single frame above this makes 59 frames, or about 0.492 s; the 60th frame
        // completes the 0.5 s and shows "Build".
        Frames(58);
        Assert.False(build.ActiveSelf);
        Frame();
        Assert.True(build.ActiveSelf);
        Assert.Equal(FloorTop, model.GetComponent<BoxCollider>()!.Bounds.Min.Y, 1e-3f);
        Assert.Null(Scene.FindWithTag(GameTags.Target));
        AssertNoErrors();
    }

    [Fact]
    public void Build_puts_the_next_pack_on_the_tray_held_and_shrunk_under_the_construction_view_and_shows_Open()
    {
        PacksOut();
        var game = Stage.Game;
        // Level 1 is next, so the pack at index 1 must be moved and not the first one in the list.
        Stage.Box.currentLevel = 1;
        var pack = game.packList[1]!;
        var controls = Stage.ConstructionCanvas;
        // Hidden beforehand so that the checks below can tell when the move itself brings the
        // controls up.
        controls.SetActive(false);

        game.StartMovingPack();
        Assert.False(Stage.Control(Stage.BoxCanvas, ChildNames.Build).ActiveSelf);
        Assert.False(game.boxView!.ActiveSelf);
        Assert.False(game.cutView!.ActiveSelf);
        // Stops one frame before the full second; the next frame must switch the controls on.
        Seconds(1f - 1f / 120f);
        Assert.False(controls.ActiveSelf);
        Frame();

        Assert.Same(pack.Transform, game.constructionView!.GetComponent<VirtualCamera>()!.Follow);
        Assert.True(pack.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(new Vector3(0f, 1.8f, 0f), pack.Transform.GetChild(1).LocalPosition);
        Assert.True(controls.ActiveSelf);
        var preview = Stage.Control(controls, ChildNames.Preview);
        // The preview stays hidden for now; it only appears once the pieces have finished pouring.
        Assert.False(preview.GetComponent<Image>()!.Enabled);
        Assert.False(preview.Transform.Find(ChildNames.Find)!.SceneObject.ActiveSelf);
        Assert.False(Stage.Control(controls, ChildNames.Continue).ActiveSelf);
        Assert.True(Stage.Control(controls, ChildNames.Open).ActiveSelf);

        // One second plus these 1.5 s bring the pack to rest on the tray at a tenth of its size.
        Seconds(1.5f);
        Assert.Equal(new Vector3(0.1f), pack.Transform.LocalScale);
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(-33f, -90f, 0f)), pack.Transform.Rotation) < 0.01f);
        AssertNear(PuzzleStage.PackOnTray, pack.Transform.Position);
        AssertNoErrors();
    }

    /// <summary>
    /// With three ordinary levels the valid indexes are 0 to 2, so currentLevel 1 picks
    /// packList[1], while 3 means that the box is done and picks the golden pack and level.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void Open_tears_the_pack_pours_its_level_and_sends_the_empty_pack_away_choosing_the_golden_level_once_the_box_is_done(int currentLevel, bool golden)
    {
        PacksOut();
        var game = Stage.Game;
        Stage.Box.currentLevel = currentLevel;
        var pack = golden ? game.goldPack! : game.packList[currentLevel]!;
        var template = golden ? GoldenLevel : Levels[currentLevel];
        game.StartSequence(game.MovePack(pack));
        // The move takes 2.5 s; the extra 0.1 s makes sure the pack is at rest before it is
        // opened.
        Seconds(2.6f);

        game.StartOpeningPack();
        Assert.True(pack.GetComponent<Animator>()!.GetBool(AnimatorNames.Pour));
        Assert.False(Stage.Control(Stage.ConstructionCanvas, ChildNames.Open).ActiveSelf);
        // The clip's events sound through the pack: its animator was found when it was enabled.
        double opened = Scene.Time.Elapsed;
        Assert.True(Driver.Until(() => Stage.Source(SoundNames.Tearing).IsPlaying, 1f));
        // The tolerance of 0.02 s allows a little over two frames, since the sound is only noticed
        // at a frame boundary.
        Assert.Equal(TearAt, Scene.Time.Elapsed - opened, 0.02);
        Assert.True(Driver.Until(() => Stage.Source(SoundNames.LegoDrop).IsPlaying, 2f));
        Assert.Equal(DropAt, Scene.Time.Elapsed - opened, 0.02);

        Assert.True(Driver.Until(() => game.level is not null, 3f));
        var model = game.level!;
        Assert.Equal(template.Name, model.Name);
        var controller = model.GetComponent<LevelController>()!;
        // The controller must know the pack it came from, here the golden one or the ordinary one
        // depending on the case.
        Assert.Same(pack, controller.pack);
        AssertNear(PuzzleStage.LevelClonePoint, model.Transform.Position);
        Assert.Equal(controller.scale, model.Transform.LocalScale);

        // Dropped onto the tray 0.5 s later, while the pieces still pour.
        Seconds(0.5f);
        Assert.False(game.finishedPour);
        Assert.Equal(PuzzleStage.TrayTop, model.Transform.Position.Y, 1e-3f);
        var preview = Stage.Control(Stage.ConstructionCanvas, ChildNames.Preview);
        Assert.False(preview.GetComponent<Image>()!.Enabled);

        Assert.True(Driver.Until(() => game.finishedPour, 3f));
        Frame();
        Assert.True(preview.GetComponent<Image>()!.Enabled);
        Assert.True(preview.Transform.Find(ChildNames.Find)!.SceneObject.ActiveSelf);
        Assert.False(pack.GetComponent<MeshCollider>()!.Enabled);
        // The flight away takes 0.5 s. One frame before its end the pack still exists and is
        // within 0.05 of its goal; the next frame destroys it.
        Seconds(0.5f - 1f / 120f);
        Assert.False(pack.IsDestroyed);
        AssertNear(new Vector3(31.5f, -10f, -13.77f), pack.Transform.Position, 0.05f);
        Frame();
        Assert.True(pack.IsDestroyed);
        // Counted against the template's block array, so a piece lost or added in the clone would
        // show.
        Assert.Equal(template.GetComponent<LevelController>()!.block.Length, controller.sorted.Count);
        AssertNoErrors();
    }
}
