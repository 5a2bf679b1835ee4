/*
 * Checks how a CameraBrain chooses among virtual cameras and moves the real camera to the chosen
 * one. The active view with the highest priority is live, and a change of live view is blended
 * over DefaultBlendTime in game time. The constructor builds one camera with a brain and a
 * one-second blend, View adds candidates, and tests switch views off and step frames. The frame
 * that notices a change shows the blend at fraction 0, so a blend ends FramesPerSecond frames
 * after that one. Further tests cover following a target, refused settings and the post-process
 * profile of the main camera.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests.Cameras;

public class CameraRigTests : SceneFixture
{
    /// <summary>
    /// Must equal the step rate of the scene's frames, as the tests turn fractions of the
    /// one-second blend into frame counts with it.
    /// </summary>
    private const int FramesPerSecond = 120;

    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public CameraRigTests()
    {
        var cam = Obj("Main Camera");
        _camera = cam.AddComponent<Camera>();
        _brain = cam.AddComponent<CameraBrain>();
        _brain.DefaultBlendTime = 1f;
    }

    /// <summary>
    /// The view is already switched on by AddComponent before its priority is set. Among equal
    /// priorities, the order of View calls is therefore the switch-on order.
    /// </summary>
    private VirtualCamera View(string name, int priority, Vector3 position, float fov = 60f)
    {
        var obj = Obj(name);
        obj.Transform.Position = position;
        var view = obj.AddComponent<VirtualCamera>();
        view.Priority = priority;
        view.FieldOfView = fov;
        return view;
    }

    private Vector3 CameraPosition => _camera.Transform.Position;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_highest_ranked_active_view_is_shown_at_once()
    {
        View("low", 5, new Vector3(1, 0, 0));
        var high = View("high", 30, new Vector3(2, 0, 0));
        View("middle", 10, new Vector3(3, 0, 0));
        // Has the top priority but is inactive, so it must not be chosen.
        View("higher but off", 50, new Vector3(4, 0, 0)).SceneObject.SetActive(false);

        Frame();

        Assert.Same(high, _brain.LiveView);
        // The first view has nothing to blend from and is shown at once, even though the blend
        // time is 1.
        Assert.False(_brain.IsBlending);
        Near(new Vector3(2, 0, 0), CameraPosition);
        Assert.Same(_brain, CameraBrain.Main(Scene));
        AssertNoErrors();
    }

    [Fact]
    public void Among_equal_priorities_the_view_switched_on_last_wins()
    {
        // Cutting lets the camera position be checked right after the last change.
        _brain.DefaultBlendTime = 0f;
        var a = View("a", 10, new Vector3(1, 0, 0));
        var b = View("b", 10, new Vector3(2, 0, 0));
        Frame();
        Assert.Same(b, _brain.LiveView);

        // No frame runs between off and on, so the brain cannot find this by comparing active
        // states frame by frame; the switching on itself has to count. Toggling the component
        // below must count just like toggling the object.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Frame();
        Assert.Same(a, _brain.LiveView);

        b.Enabled = false;
        b.Enabled = true;
        Frame();
        Assert.Same(b, _brain.LiveView);
        Near(new Vector3(2, 0, 0), CameraPosition);
    }

    [Fact]
    public void Switching_off_the_live_view_blends_to_the_next_over_exactly_the_blend_time()
    {
        var shelf = View("shelf", 20, new Vector3(0, 0, 0), fov: 60f);
        var box = View("box", 10, new Vector3(10, 0, 0), fov: 40f);
        Frame();
        Assert.Same(shelf, _brain.LiveView);

        shelf.SceneObject.SetActive(false);
        Frame();
        Assert.Same(box, _brain.LiveView);
        Assert.True(_brain.IsBlending);
        // The blend's starting frame: box is already the live view, but the camera has not moved
        // yet.
        Near(Vector3.Zero, CameraPosition);

        Frames(FramesPerSecond / 4);
        Assert.InRange(CameraPosition.X, 0.01f, 2.5f - 0.01f); // eases in: less than a quarter of the way

        Frames(FramesPerSecond / 4);
        // Easing is symmetric, so half the time is half the way: X is 5 and the field of view is
        // midway between 60 and 40.
        Near(new Vector3(5, 0, 0), CameraPosition);
        Assert.Equal(50f, _camera.FieldOfView, 3);

        Frames(FramesPerSecond / 4);
        Assert.InRange(CameraPosition.X, 7.5f + 0.01f, 10f - 0.01f); // and eases out

        // 30 + 30 + 30 + 29 is 119 of the 120 frames, so the blend must still be running; the next
        // frame ends it.
        Frames(FramesPerSecond / 4 - 1);
        Assert.True(_brain.IsBlending);
        Frame();
        Assert.False(_brain.IsBlending);
        Near(new Vector3(10, 0, 0), CameraPosition);
        Assert.Equal(40f, _camera.FieldOfView, 3);
    }

    [Fact]
    public void A_view_with_its_own_blend_path_is_reached_along_it_in_the_same_blend_time()
    {
        var shelf = View("shelf", 20, Vector3.Zero, fov: 60f);
        var box = View("box", 10, new Vector3(10, 0, 0), fov: 40f);
        var path = new ArcBlend();
        // The path belongs to the view being entered, not to the one being left.
        box.BlendIn = path;
        Frame();

        shelf.SceneObject.SetActive(false);
        Frame();
        Near(Vector3.Zero, CameraPosition);
        Frames(FramesPerSecond / 2);
        // Half way in time, where the path says: linear in time and up off the straight line.
        Near(new Vector3(5, 10, 0), CameraPosition);
        Assert.Equal(50f, _camera.FieldOfView, 3);
        // The path is handed the poses of both views, not the camera's current pose, so it can
        // work out any fraction on its own.
        Near(Vector3.Zero, path.From.Position);
        Near(new Vector3(10, 0, 0), path.To.Position);

        Frames(FramesPerSecond / 2 - 1);
        Assert.True(_brain.IsBlending);
        Frame();
        Assert.False(_brain.IsBlending);
        Near(new Vector3(10, 0, 0), CameraPosition);
        Assert.Equal(40f, _camera.FieldOfView, 3);
    }

    /// <summary>Up and over: the height is a half sine of the fraction, the rest linear.</summary>
    private sealed class ArcBlend : ICameraBlend
    {
        /// <summary>
        /// Keeps the poses from the latest call so the test can check what the brain passed in.
        /// </summary>
        public CameraPose From, To;

        public CameraPose Pose(in CameraPose from, in CameraPose to, float fraction)
        {
            (From, To) = (from, to);
            var straight = CameraPose.Lerp(from, to, fraction);
            // The added height is 0 at fraction 0, 10 at one half and practically 0 at 1, so the
            // path still meets both views.
            return straight with { Position = straight.Position + new Vector3(0f, 10f * MathF.Sin(MathF.PI * fraction), 0f) };
        }
    }

    [Fact]
    public void A_blend_time_of_zero_cuts()
    {
        _brain.DefaultBlendTime = 0f;
        var shelf = View("shelf", 20, Vector3.Zero);
        View("box", 10, new Vector3(10, 0, 0));
        Frame();

        shelf.SceneObject.SetActive(false);
        Frame();

        Assert.False(_brain.IsBlending);
        Near(new Vector3(10, 0, 0), CameraPosition);
    }

    [Fact]
    public void A_blend_follows_a_moving_target()
    {
        var shelf = View("shelf", 20, Vector3.Zero);
        var target = Obj("shelf box");
        // This position must not matter: while Follow is set, the view stands at the target plus
        // FollowOffset.
        var zoom = View("zoom", 10, new Vector3(50, 50, 50));
        zoom.Follow = target.Transform;
        zoom.FollowOffset = new Vector3(0, 0, -10);
        Frame();

        shelf.SceneObject.SetActive(false);
        Frame();
        Frames(FramesPerSecond / 2 - 1);
        // Moved just before the halfway frame. Halfway from the origin to (20, 0, -10) is (10, 0,
        // -5), which comes out only if the destination is read afresh in that frame.
        target.Transform.Position = new Vector3(20, 0, 0);
        Frame();
        Near(new Vector3(10, 0, -5), CameraPosition);

        Frames(FramesPerSecond / 2 - 1);
        target.Transform.Position = new Vector3(30, 0, 0);
        Frame();
        Assert.False(_brain.IsBlending);
        Near(new Vector3(30, 0, -10), CameraPosition);

        target.Transform.Position = new Vector3(31, 0, 0);
        Frame();
        // With the blend over, the camera keeps up with the target in the same frame, without lag.
        Near(new Vector3(31, 0, -10), CameraPosition);
    }

    [Fact]
    public void A_followed_view_looks_at_its_target_and_stays_put_when_let_go()
    {
        var target = Obj("box");
        target.Transform.Position = new Vector3(1, 0, 2);
        var zoom = View("zoom", 10, Vector3.Zero);
        zoom.Follow = target.Transform;
        zoom.FollowOffset = new Vector3(0, 3, -3);
        Frame();

        Near(new Vector3(1, 3, -1), CameraPosition);
        // The view looks from its offset back to the target, so its forward is the offset (0, 3,
        // -3) reversed and normalized.
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), _camera.Transform.Forward);
        Assert.True(_camera.Transform.Up.Y > 0.5f, "the view is upright");

        // A new offset turns the view at once (the heading is kept only for the offset it was worked out for).
        zoom.FollowOffset = new Vector3(-4, 0, 0);
        Frame();
        Near(new Vector3(-3, 0, 2), CameraPosition);
        Near(Vector3.UnitX, _camera.Transform.Forward);

        zoom.Follow = null;
        target.Transform.Position = new Vector3(9, 9, 9);
        Frame();
        // Letting go leaves the view at its last followed position; it neither chases the target
        // nor returns to the origin where it was made.
        Near(new Vector3(-3, 0, 2), CameraPosition);
    }

    [Fact]
    public void A_change_during_a_blend_blends_on_from_where_the_camera_is()
    {
        var a = View("a", 30, Vector3.Zero);
        var b = View("b", 20, new Vector3(10, 0, 0));
        View("c", 10, new Vector3(0, 0, 10));
        Frame();

        a.SceneObject.SetActive(false);
        Frame();
        Frames(FramesPerSecond / 2);
        Near(new Vector3(5, 0, 0), CameraPosition);

        b.SceneObject.SetActive(false);
        Frame();
        Assert.True(_brain.IsBlending);
        // The new blend starts from the camera's place in midair, not from b's position, so there
        // is no jump. It gets a full blend time of its own: halfway from (5, 0, 0) to (0, 0, 10)
        // is (2.5, 0, 5).
        Near(new Vector3(5, 0, 0), CameraPosition);
        Frames(FramesPerSecond / 2);
        Near(new Vector3(2.5f, 0, 5), CameraPosition);
        Frames(FramesPerSecond / 2);
        Near(new Vector3(0, 0, 10), CameraPosition);
    }

    [Fact]
    public void Blends_stand_still_while_game_time_is_frozen()
    {
        var a = View("a", 20, Vector3.Zero);
        View("b", 10, new Vector3(10, 0, 0));
        Frame();
        a.SceneObject.SetActive(false);
        Frame();
        Frames(FramesPerSecond / 2);

        Scene.Time.TimeScale = 0f;
        // Enough frames for a whole blend, yet the position stays at the halfway point because
        // scaled time does not advance.
        Frames(FramesPerSecond);
        Assert.True(_brain.IsBlending);
        Near(new Vector3(5, 0, 0), CameraPosition);

        Scene.Time.TimeScale = 1f;
        Frames(FramesPerSecond / 2);
        Near(new Vector3(10, 0, 0), CameraPosition);
    }

    [Fact]
    public void A_sequence_that_waits_one_blend_time_finds_the_camera_arrived()
    {
        var shelf = View("shelf", 20, Vector3.Zero);
        View("box", 10, new Vector3(10, 0, 0));
        var flow = Obj("flow").AddComponent<Probe>();
        Vector3 seen = default;
        Frame();

        flow.StartSequence(Approach());
        // One frame for the start, 120 for the blend and one spare. If the sequence never resumed,
        // seen would stay at zero and fail the check below.
        Frames(FramesPerSecond + 2);
        // The wait resumes in the blend's last frame, before the camera step: the camera is within a hair of the view.
        Near(new Vector3(10, 0, 0), seen, tolerance: 0.01f);

        System.Collections.IEnumerator Approach()
        {
            shelf.SceneObject.SetActive(false);
            yield return Wait.Seconds(CameraBrain.Main(Scene)!.DefaultBlendTime);
            seen = CameraPosition;
        }
    }

    [Fact]
    public void Invalid_settings_are_refused_with_a_clear_message()
    {
        // The message must name the refused value, so a bad setting can be found from the log
        // text.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _brain.DefaultBlendTime = -1f);
        Assert.Contains("Blend time -1", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => View("v", 1, Vector3.Zero).FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PostProcessProfile("p").Saturation = -0.1f);
    }

    [Fact]
    public void The_volume_on_the_main_camera_shows_whichever_profile_it_is_given()
    {
        var inhouse = new PostProcessProfile("inhouse") { Exposure = 0.5f, Saturation = 1.1f };
        var window = new PostProcessProfile("window") { Tint = new Color(1f, 0.9f, 0.8f), Vignette = 0.3f };
        var volume = _camera.SceneObject.AddComponent<PostProcessVolume>();
        volume.Profile = inhouse;
        // No frame has run, so the active profile is looked up on request; the same holds below
        // once the volume is disabled and null comes back.
        Assert.Same(inhouse, PostProcessVolume.ActiveProfile(Scene));

        volume.Profile = window;
        Frame();
        Assert.Same(window, PostProcessVolume.ActiveProfile(Scene));
        Assert.Equal(0.3f, PostProcessVolume.ActiveProfile(Scene)!.Vignette);

        volume.Enabled = false;
        Assert.Null(PostProcessVolume.ActiveProfile(Scene));
    }
}
