/*
 * Puts the camera where a view would have it, projects world boxes to pixels of the window, and
 * checks that they land inside it and clear of the controls. Pose and FollowPose set the one
 * shared camera, so one of them must run before a test projects anything, and its pose holds until
 * the next call. The tests step no frames themselves: resting places are worked out from the
 * scene's constants. Screen y grows downwards, so a thing above the controls has the smaller y.
 */
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

/// <summary>What each view shows in the 540 x 960 portrait window: its subject whole, clear of the controls.</summary>
public class GameSceneFramingTests : GameSceneFixture
{
    /// <summary>
    /// Equal to the viewport size the fixture gives the scene's input. Projections and control
    /// rectangles here use this copy, so the two must change together.
    /// </summary>
    private static readonly Vector2 s_viewport = new(540f, 960f);

    /// <summary>
    /// Tests all eight corners of each box's collider, so a box cut by the window's edge fails even
    /// when its middle shows.
    /// </summary>
    [Fact]
    public void The_shelf_view_shows_every_shelf_box_whole()
    {
        var g = Build();
        Pose(g, g.Views["shelf1View"].Transform.Position, g.Views["shelf1View"].Transform.Rotation, g.Views["shelf1View"]);
        foreach (var box in g.ShelfBoxes) AssertOnScreen(g, box.GetComponent<BoxCollider>()!.Bounds, box.Name);
    }

    [Fact]
    public void The_zoom_view_following_any_shelf_box_has_it_in_the_middle_of_the_screen()
    {
        var g = Build();
        var zoom = g.Views["zoomView"];
        foreach (var box in g.ShelfBoxes)
        {
            // The view's follow limits may hold its aim short of the box, so the box need not fall
            // on the exact centre. The band is 0.3 to 0.7 of each side: 162 to 378 across and 288
            // to 672 down.
            FollowPose(g, zoom, box.Transform.Position);
            var p = g.Camera.WorldToScreenPoint(box.Transform.Position, s_viewport);
            Assert.InRange(p.X, 0.3f * s_viewport.X, 0.7f * s_viewport.X);
            Assert.InRange(p.Y, 0.3f * s_viewport.Y, 0.7f * s_viewport.Y);
            AssertOnScreen(g, box.GetComponent<BoxCollider>()!.Bounds, box.Name);
        }
    }

    [Fact]
    public void The_box_view_shows_the_slid_in_box_above_its_controls_and_the_display_models_place()
    {
        var g = Build();
        var view = g.Views["boxView"];
        Pose(g, view.Transform.Position, view.Transform.Rotation, view);
        // Start plus slide is where the box comes to rest; the run tests check that the played box
        // ends at this same sum.
        var at = GameScene.WorkAreaStart + GameWorld.WorkAreaSlide;
        // The position is the middle of the carton's base, so the bounds' centre is lifted by half
        // its height.
        var box = new Bounds(at + new Vector3(0f, GameScene.CartonSize.Y / 2f, 0f), GameScene.CartonSize);
        AssertOnScreen(g, box, "work-area box");
        float controlsTop = ControlTop(g.BoxCanvas);
        foreach (var corner in Corners(box))
            Assert.True(g.Camera.WorldToScreenPoint(corner, s_viewport).Y < controlsTop, "the box reaches under the controls");
        var definition = g.ShelfController.boxOrder[0].GetComponent<BoxManager>()!;
        var spawn = definition.boxSpawnPos;
        // Only x and z come from the spawn position. The height is set so that a box 0.1 high,
        // centred 0.05 above the table top, stands exactly on it.
        AssertOnScreen(g, new Bounds(new Vector3(spawn.X, GameScene.TableTop + 0.05f, spawn.Z), new Vector3(0.36f, 0.1f, 0.1f)), "display model");
        // The golden pack is offered at a fixed point, clear of the golden-pack panel's middle.
        var offer = g.Camera.WorldToScreenPoint(GameWorld.GoldenOfferPosition, s_viewport);
        AssertOnScreen(g, new Bounds(GameWorld.GoldenOfferPosition, new Vector3(0.12f)), "golden offer");
        Assert.True(offer.Y < controlsTop, $"the golden offer at {offer} hides behind the controls");
        var panel = g.GoldPackCanvas.Transform.GetChild(ChildIndices.GoldPackPanel).SceneObject.GetComponent<UiRect>()!.GetScreenRect(s_viewport);
        // The panel's y plus its height is its bottom edge, so the offer must lie in the strip
        // between the panel and the controls below.
        Assert.True(offer.Y > panel.Y + panel.Height, $"the golden offer at {offer} hides behind the golden-pack panel {panel}");
    }

    [Fact]
    public void The_cut_view_shows_the_whole_seam()
    {
        var g = Build();
        var view = g.Views["cutView"];
        Pose(g, view.Transform.Position, view.Transform.Rotation, view);
        // The middle of the carton's top face once it has slid in.
        var at = GameScene.WorkAreaStart + GameWorld.WorkAreaSlide + new Vector3(0f, GameScene.CartonSize.Y, 0f);
        float half = GameScene.CartonSize.Z / 2f;
        // A strip 0.02 wide along the carton's whole depth in z, reaching 0.12 above the top, so
        // the space just over the seam must show too.
        AssertOnScreen(g, Bounds.FromMinMax(at - new Vector3(0.01f, 0f, half), at + new Vector3(0.01f, 0.12f, half)), "seam");
    }

    [Fact]
    public void The_construction_view_over_the_pack_shows_the_whole_tray_and_the_wanted_piece_inside_the_preview_panel()
    {
        var g = Build();
        var view = g.Views["constructionView"];
        // Wherever the pack is, on the table or on the tray, the picture is the same.
        foreach (var pack in new[] { g.Tray.Transform.Position + GameWorld.PackOnTray, GameScene.WorkAreaStart })
        {
            // The pack's position is held to the view's limits before the camera is placed, so
            // different pack positions can give one camera pose.
            FollowPose(g, view, pack);
            AssertOnScreen(g, g.Tray.GetComponent<MeshRenderer>()!.Bounds, "tray");
            var panel = Child(g.ConstructionCanvas, ChildNames.Preview).GetComponent<UiRect>()!.GetScreenRect(s_viewport);
            var piece = g.Camera.WorldToScreenPoint(g.Preview.Transform.Position, s_viewport);
            // The depth must be tested along with x and y, because a point behind the camera can
            // still project to a spot within the panel.
            Assert.True(piece.Z > 0f && panel.Contains(new Vector2(piece.X, piece.Y)), $"the preview piece shows at {piece}, the panel is {panel}");
            float controlsTop = ControlTop(g.ConstructionCanvas);
            foreach (var corner in Corners(g.Tray.GetComponent<MeshRenderer>()!.Bounds))
                Assert.True(g.Camera.WorldToScreenPoint(corner, s_viewport).Y < controlsTop, "the tray reaches under the controls");
        }
    }

    [Fact]
    public void Every_level_model_shows_whole_where_it_is_built_and_where_it_is_celebrated_and_its_studs_read()
    {
        var g = Build();
        // This one pose serves every measurement below, including the panel, tray and control
        // edges that are read once before the loop.
        FollowPose(g, g.Views["constructionView"], g.Tray.Transform.Position);
        var panel = Child(g.ConstructionCanvas, ChildNames.Preview).GetComponent<UiRect>()!.GetScreenRect(s_viewport);
        var tray = ScreenRect(g, Corners(g.Tray.GetComponent<MeshRenderer>()!.Bounds));
        float controlsTop = ControlTop(g.ConstructionCanvas);
        var finish = g.Tray.Transform.Position + GameWorld.FinishedLevelOnTray;
        // Half the window's height over the tangent of half the field of view is the focal length
        // in pixels; pi / 360 turns full degrees into half-angle radians. Dividing by the distance
        // gives pixels per world unit at the tray. With a 60 degree view at distance 2 that is 480
        // / 0.577 / 2, about 416.
        float pixelsPerUnit = s_viewport.Y / 2f / MathF.Tan(g.Camera.FieldOfView * MathF.PI / 360f)
            / Vector3.Distance(g.Camera.Transform.Position, g.Tray.Transform.Position);
        for (int i = 0; i < Levels.Levels.Count; i++)
        {
            var level = Levels.Levels[i];
            // Templates are matched to levels by index, so both lists must keep the same order.
            var template = g.LevelTemplates[i].Transform;
            Assert.Equal(GameScene.BuildPoint, template.Position);
            var built = ScreenRect(g, ModelCorners(level, template.Position, template.Rotation));
            AssertInside(built, level.Id + " as built");
            Assert.False(Overlap(built, panel), $"{level.Id} as built, at {built}, runs into the preview panel {panel}");
            // The model's lowest pixel must stay above the tray's upper edge, so a model being
            // built hides none of the tray.
            Assert.True(built.Y + built.Height < tray.Y, $"{level.Id} as built, at {built}, hangs over the tray {tray}");
            // The finished level spins in place: every turn of it must fit.
            for (int turn = 0; turn < 8; turn++)
            {
                // Eight steps of 45 degrees, from 0 to 315. The turn is the left factor, so it is
                // applied after the template's own rotation and goes about the world's upright
                // axis, not the model's tilted one.
                var spun = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 4f) * template.Rotation;
                var celebrated = ScreenRect(g, ModelCorners(level, finish, spun));
                AssertInside(celebrated, level.Id + " celebrated");
                Assert.True(celebrated.Y + celebrated.Height < controlsTop, $"{level.Id} celebrated, at {celebrated}, reaches under the controls");
            }
            // One model unit counts as one stud. At 416 pixels per unit, a scale of 0.04 gives
            // about 16.6 pixels and passes, while 0.03 gives 12.5 and fails.
            Assert.True(level.Scale * pixelsPerUnit >= 15f, $"{level.Id}: a stud is {level.Scale * pixelsPerUnit:0} pixels on the tray");
        }
    }

    [Fact]
    public void Every_grid_level_lays_its_cells_and_their_counts_on_the_tray_without_neighbours_running_into_each_other()
    {
        var g = Build();
        var floor = g.Tray.GetComponent<MeshRenderer>()!.Bounds;
        // The tilt at which pieces are measured; a turned piece takes up a different width than
        // its untilted mesh bounds.
        var gathered = Euler.ToQuaternion(new Vector3(-15f, -25f, 0f));
        for (int i = 0; i < Levels.Levels.Count; i++)
        {
            var level = Levels.Levels[i];
            if (level.Mode != LevelMode.Grid) continue;
            var controller = g.LevelTemplates[i].GetComponent<LevelController>()!;
            // How far the largest gathered piece reaches from its cell's point, along the tray.
            var reach = Vector3.Zero;
            // Keeps, for each axis separately, the furthest any scaled and turned corner lies from
            // the piece's origin. The result is a half-size covering all pieces of the level, not
            // the shape of a single one.
            foreach (var piece in level.Pieces)
                foreach (var corner in Corners(piece.Mesh.Bounds))
                    reach = Vector3.Max(reach, Vector3.Abs(Vector3.Transform(corner * level.Scale, gathered)));
            // Reach counts one side only, so it is doubled for the full width. A tenth of overlap
            // is let through: cells 0.10 apart accept pieces up to 0.11 wide.
            Assert.True(2f * reach.Z <= controller.offsetW * 1.1f, $"{level.Id}: pieces {2f * reach.Z:0.000} wide in cells {controller.offsetW} apart");
            for (int row = 0; row < level.GridWidth; row++)
                for (int cell = 0; cell < level.GridLength; cell++)
                {
                    // Rows step towards negative x by offsetL and cells towards negative z by
                    // offsetW. Row 2, cell 1 lies at startX - 2 * offsetL, startZ - offsetW.
                    var at = new Vector3(controller.startX - row * controller.offsetL, GameWorld.CellHeight, controller.startZ - cell * controller.offsetW);
                    var label = at + GameScene.CellLabelShift;
                    // The tray's bounds are aligned to the axes, so two opposite corners of the
                    // reach are enough to prove the whole piece lies within them. The label is
                    // tested at a point 0.05 further towards negative x.
                    foreach (var p in new[] { at + reach, at - reach, label - new Vector3(0.05f, 0f, 0f) })
                        Assert.True(p.X > floor.Min.X && p.X < floor.Max.X && p.Z > floor.Min.Z && p.Z < floor.Max.Z,
                            $"{level.Id}: cell {row},{cell} at {at} reaches {p}, off the tray {floor}");
                }
        }
    }

    [Fact]
    public void Every_control_fits_the_portrait_window()
    {
        var g = Build();
        // Controls shown by scale ("Gold") are measured at the size they are shown at.
        foreach (var button in g.BoxCanvas.GetComponentsInChildren<Button>(includeInactive: true))
            button.Transform.LocalScale = System.Numerics.Vector3.One;
        // Inactive controls are gathered too, since a control hidden at the start must also fit
        // once it is shown.
        var rects = new List<UiRect>();
        foreach (var canvas in new[] { g.BoxCanvas, g.ConstructionCanvas, g.GoldPackCanvas })
            canvas.GetComponentsInChildren(rects, includeInactive: true);
        foreach (var rect in rects)
        {
            var r = rect.GetScreenRect(s_viewport);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= s_viewport.X && r.Y + r.Height <= s_viewport.Y, $"{rect.SceneObject.Name} at {r}");
        }
        foreach (var button in g.BoxCanvas.GetComponentsInChildren<Button>(includeInactive: true))
            Assert.True(button.GetComponent<UiRect>()!.GetScreenRect(s_viewport).Height >= 80f, $"{button.SceneObject.Name} is too small to press");
    }

    [Fact]
    public void The_settings_cog_sits_in_its_corner_clear_of_every_other_control_and_the_panel_fits_the_window()
    {
        var g = Build();
        var cog = g.SettingsControl.GetComponent<UiRect>()!.GetScreenRect(s_viewport);
        // Checks the window's right and top edges, the ones the cog could cross from its corner,
        // and a width of at least 50 pixels.
        Assert.True(cog.X + cog.Width <= s_viewport.X && cog.Y >= 0f && cog.Width >= 50f, $"the cog at {cog}");
        foreach (var button in g.BoxCanvas.GetComponentsInChildren<Button>(includeInactive: true))
            button.Transform.LocalScale = System.Numerics.Vector3.One;
        foreach (var canvas in new[] { g.BoxCanvas, g.ConstructionCanvas, g.GoldPackCanvas })
            for (int i = 0; i < canvas.Transform.ChildCount; i++)
            {
                // Goes through the direct children of each canvas, shown or not, so the cog may
                // not cover a control that appears later either.
                var control = canvas.Transform.GetChild(i);
                var r = control.SceneObject.GetComponent<UiRect>()!.GetScreenRect(s_viewport);
                Assert.False(Overlap(cog, r), $"the cog at {cog} covers {canvas.Name}/{control.SceneObject.Name} at {r}");
            }
        var rects = g.Settings.panel!.GetComponentsInChildren<UiRect>(includeInactive: true);
        foreach (var rect in rects)
        {
            var r = rect.GetScreenRect(s_viewport);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= s_viewport.X && r.Y + r.Height <= s_viewport.Y, $"{rect.SceneObject.Name} at {r}");
        }
    }

    /// <summary>The main camera at a view's pose, as the rig would put it there.</summary>
    private static void Pose(GameScene g, Vector3 position, Quaternion rotation, SceneObject view)
    {
        // The field of view is copied with the pose, because projection depends on both; with the
        // old one every pixel position would be wrong for this view.
        g.Camera.Transform.SetPositionAndRotation(position, rotation);
        g.Camera.FieldOfView = view.GetComponent<VirtualCamera>()!.FieldOfView;
    }

    /// <summary>A following view (and the camera) placed at its target, held within the view's limits, plus its
    /// offset, looking at that point.</summary>
    private static void FollowPose(GameScene g, SceneObject view, Vector3 target)
    {
        var camera = view.GetComponent<VirtualCamera>()!;
        // The limits apply to the point looked at, not to the camera. With x limited to -1 to 1, a
        // target at x = 3 is followed as if at 1, and the offset is added afterwards.
        if (camera.FollowLimits is { } limits) target = Vector3.Clamp(target, limits.Min, limits.Max);
        var offset = camera.FollowOffset;
        // Looking along the negated offset puts the held target in the middle of the picture, so
        // the offset must not be zero. The view object itself is moved as well and keeps this
        // pose.
        view.Transform.SetPositionAndRotation(target + offset, CameraPose.LookRotation(-offset));
        Pose(g, view.Transform.Position, view.Transform.Rotation, view);
    }

    /// <summary>The corners of a level model's box at its scale, standing at <paramref name="at"/> turned by <paramref name="rotation"/>.</summary>
    private static IEnumerable<Vector3> ModelCorners(LevelDefinition level, Vector3 at, Quaternion rotation)
    {
        // Scaled first, then turned about the model's own origin, then moved. Another order would
        // swing or stretch the model away from where it stands.
        foreach (var corner in Corners(level.Bounds))
            yield return at + Vector3.Transform(corner * level.Scale, rotation);
    }

    /// <summary>
    /// Finds the smallest upright rectangle around the projected corners. It can be larger than the
    /// visible outline, which makes the overlap and edge checks stricter. The sequence must not be
    /// empty, or the starting extremes would be returned as the size.
    /// </summary>
    private static ScreenRect ScreenRect(GameScene g, IEnumerable<Vector3> corners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            var p = g.Camera.WorldToScreenPoint(corner, s_viewport);
            // A point behind the camera has no meaningful pixel position and would spoil the
            // rectangle.
            Assert.True(p.Z > 0f, $"{corner} is behind the camera");
            (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
        }
        return new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting there give false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    private static void AssertInside(ScreenRect r, string what) =>
        Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= s_viewport.X && r.Y + r.Height <= s_viewport.Y, $"{what} at {r} leaves the screen");

    /// <summary>The highest top edge among the canvas's controls anchored to the bottom half.</summary>
    private static float ControlTop(SceneObject canvas)
    {
        // Starts at the bottom of the window, so a canvas without buttons in the lower half leaves
        // the window's edge as the only limit.
        float top = s_viewport.Y;
        foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var r = button.GetComponent<UiRect>()!.GetScreenRect(s_viewport);
            // The button's centre decides which half it belongs to. One 100 high centred at 800
            // counts and gives 750; one centred at 200 is passed over.
            if (r.Center.Y > s_viewport.Y / 2f) top = MathF.Min(top, r.Y);
        }
        return top;
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // Each bit of i picks the low or high side of one axis: bit 0 for x, bit 1 for y, bit 2
        // for z. So i = 5 gives high x, low y, high z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    private static void AssertOnScreen(GameScene g, Bounds b, string what)
    {
        foreach (var corner in Corners(b))
        {
            var p = g.Camera.WorldToScreenPoint(corner, s_viewport);
            // Points exactly on the window's edge pass; points at or behind the camera fail
            // whatever their x and y.
            Assert.True(p.Z > 0f && p.X >= 0f && p.X <= s_viewport.X && p.Y >= 0f && p.Y <= s_viewport.Y, $"{what}: corner {corner} falls at {p}");
        }
    }
}
