/*
 * Steps the started scene through its frames and checks what has come of it: where boxes, pieces
 * and camera end up, which objects are active, and that no errors were logged. Controls are
 * pressed only once they are active, and positions are read after extra seconds of play, so that
 * moving things have had time to settle. Collect gathers the active pieces from the whole object
 * tree for the pour test.
 */
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

/// <summary>The built scene played headless, as the game would play it.</summary>
public class GameSceneRunTests : GameSceneFixture
{
    [Fact]
    public void A_first_run_brings_the_first_box_to_the_work_area_and_offers_open_within_five_seconds()
    {
        var g = Build();
        Seconds(5f);
        AssertNoErrors();
        Assert.True(g.WorkArea.ActiveSelf);
        var slid = GameScene.WorkAreaStart + GameWorld.WorkAreaSlide;
        // The slide is compared by distance, with a thousandth of a unit allowed for rounding over
        // the many small steps.
        Assert.True(Vector3.Distance(slid, g.WorkArea.Transform.Position) < 1e-3f, $"work-area box at {g.WorkArea.Transform.Position}");
        Assert.True(Child(g.BoxCanvas, ChildNames.Open).ActiveInHierarchy);
        Assert.Same(g.Prints[0], Child(g.WorkArea, ChildNames.Box).GetComponent<Renderer>()!.Material);
        Assert.Same(g.Views["boxView"].GetComponent<VirtualCamera>(), CameraBrain.Main(Scene)!.LiveView);
        Assert.True(g.Sounds.listObject[0].track![0].source!.IsPlaying, "the music plays");
    }

    [Fact]
    public void A_resumed_run_shows_the_finished_boxes_display_models_and_nothing_poses_as_a_level_model()
    {
        // Standing at level 2 means levels 0 and 1 are done: their shelf boxes are hidden and two
        // finished models stand in their place, while box 2 still waits as a box.
        var g = Build(firstRun: false, currentLevel: 2);
        Seconds(3f);
        AssertNoErrors();
        Assert.False(g.ShelfBoxes[0].ActiveSelf);
        Assert.False(g.ShelfBoxes[1].ActiveSelf);
        Assert.True(g.ShelfBoxes[2].CompareTag(GameTags.Box));
        var finished = Scene.Roots.Where(r => r.CompareTag(GameTags.Finished)).ToList();
        Assert.Equal(2, finished.Count);
        // A display model carrying this tag could be found in place of the real level model.
        Assert.Null(Scene.FindWithTag(GameTags.Target));
        Assert.False(g.WorkArea.ActiveSelf);
    }

    [Fact]
    public void The_road_from_open_to_the_poured_pieces_runs_without_errors_and_the_pieces_stay_on_the_tray()
    {
        var g = Build();
        var open = Child(g.BoxCanvas, ChildNames.Open);
        Assert.True(Until(() => open.ActiveInHierarchy, 5f));
        Press(open);
        var build = Child(g.BoxCanvas, ChildNames.Build);
        Assert.True(Until(() => build.ActiveInHierarchy, 10f), "Build never showed");
        // Every slot of the pack list must be filled by the time Build shows.
        Assert.Equal(g.Game.packList.Length, g.Game.packList.Count(p => p is not null));
        Press(build);
        var openPack = Child(g.ConstructionCanvas, ChildNames.Open);
        Assert.True(Until(() => openPack.ActiveInHierarchy, 5f), "the pack's Open never showed");
        Seconds(1.6f);
        Press(openPack);
        Assert.True(Until(() => g.Game.finishedPour, 15f), "the pour never finished");
        // Lets the simulation run on after the pour ends, so a piece still sliding towards the
        // edge has time to fall off and be caught below.
        Seconds(2f);
        AssertNoErrors();

        var tray = g.Tray.GetComponent<MeshRenderer>()!.Bounds;
        var pieces = new List<SceneObject>();
        foreach (var root in Scene.Roots) Collect(root, pieces);
        // One active piece is expected for each child of the level model, so a lost or doubled
        // piece fails here before its position is looked at.
        Assert.Equal(g.Game.level!.Transform.ChildCount, pieces.Count);
        foreach (var piece in pieces)
        {
            var p = piece.Transform.Position;
            // Height is bounded from below only, because poured pieces may lie on top of one
            // another.
            Assert.True(p.X > tray.Min.X && p.X < tray.Max.X && p.Z > tray.Min.Z && p.Z < tray.Max.Z && p.Y > GameScene.TrayFloor - 0.05f,
                $"{piece.Name} at {p} is off the tray");
        }
        Assert.NotNull(g.Preview.GetComponent<MeshFilter>()!.Mesh);
        // The empty pack has flown off; the camera stayed over the tray.
        Assert.True(g.Game.packList[0]!.IsDestroyed);
        Assert.True(Vector3.Distance(Camera.Main(Scene)!.Transform.Position, g.Tray.Transform.Position) < 3f,
            $"the camera left the tray for {Camera.Main(Scene)!.Transform.Position}");
    }

    [Fact]
    public void Pieces_thrown_at_the_rim_from_drag_height_stay_on_the_tray_and_pieces_by_the_rim_can_still_be_pressed()
    {
        var g = Build();
        var tray = g.Tray.GetComponent<MeshRenderer>()!.Bounds;
        var brick = BrickCatalog.Get("Brick2x4").Mesh;
        var pieces = new List<SceneObject>();
        // A dragged piece rides at height 1.0, at most 0.1 inside the tray's edge, and falls from there when let go;
        // these are thrown outwards as well, harder than a drag moves them.
        var outward = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        // Two rounds of the four directions: i % 4 picks the side and i / 4, a whole-number
        // division, the round.
        for (int i = 0; i < 8; i++)
        {
            var dir = outward[i % 4];
            // The direction is zero on the other axis, so each piece starts level with the tray's
            // middle there. With an x extent of 0.5, a piece thrown along x starts 0.4 from the
            // centre.
            var start = new Vector3(tray.Center.X + dir.X * (tray.Extents.X - 0.1f), 1f, tray.Center.Z + dir.Z * (tray.Extents.Z - 0.1f));
            var piece = Scene.CreateObject("thrown " + i);
            // The second round starts at 1.05 instead of 1.0, so the two pieces for one side do
            // not start at the same point.
            piece.Transform.Position = start + new Vector3(0f, 0.05f * (i / 4), 0f);
            piece.Transform.LocalScale = new Vector3(0.03f);
            piece.AddComponent<MeshFilter>().Mesh = brick;
            piece.AddComponent<MeshRenderer>();
            var body = piece.AddComponent<Rigidbody>();
            piece.AddComponent<BoxCollider>();
            body.Velocity = dir * 2f;
            pieces.Add(piece);
        }
        Seconds(3f);
        foreach (var piece in pieces)
        {
            var p = piece.Transform.Position;
            // Height is bounded on both sides here: a piece that sank through the floor fails, and
            // so does one left lying more than 0.1 above it.
            Assert.True(p.X > tray.Min.X && p.X < tray.Max.X && p.Z > tray.Min.Z && p.Z < tray.Max.Z && p.Y > GameScene.TrayFloor - 0.01f && p.Y < GameScene.TrayFloor + 0.1f,
                $"{piece.Name} came to rest at {p}, off the tray {tray}");
        }
        // The walls that held them do not stop the touch ray to a piece lying against them.
        var camera = g.Views["constructionView"].Transform;
        foreach (var piece in pieces)
        {
            // Rays start from the construction view's position, not the main camera's, which this
            // test never moves there.
            var to = piece.Transform.Position - camera.Position;
            Assert.True(Scene.Physics.Raycast(new Ray(camera.Position, Vector3.Normalize(to)), out var hit), $"the ray to {piece.Name} hit nothing");
            // Only the layer of what was hit is checked. Another piece lying in front also passes;
            // what fails is a ray stopped by something on the layer rays are meant to ignore.
            Assert.True(hit.Collider.SceneObject.Layer != GameLayers.IgnoreRaycast, $"the ray to {piece.Name} stopped on {hit.Collider.SceneObject.Name}");
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        // Activity is judged through the parents, so a piece under a hidden object is left out.
        // The children are visited whether or not the object itself matched.
        if (obj.CompareTag(GameTags.Pieces) && obj.ActiveInHierarchy) into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }
}
