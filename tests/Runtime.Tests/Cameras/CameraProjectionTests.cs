/*
 * Checks that Camera's conversions between world points, screen points and rays undo one another
 * and keep to one screen layout. Screen X and Y are in viewport units with Y at 0 along the top
 * edge, and Z is the distance along the camera's forward axis. MakeCamera poses a camera in the
 * shared scene, and tests pass the viewport to each conversion. The last test also guards the
 * matrices the camera keeps between calls by comparing it with a newly made camera.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests.Cameras;

public class CameraProjectionTests : SceneFixture
{
    private static readonly Vector2 Viewport = new(540, 960);

    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = Obj("cam");
        obj.Transform.SetPositionAndRotation(position, Euler.ToQuaternion(euler));
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f, 2f, 0f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(-2f, 4f, 10f)]
    [InlineData(0f, 0f, 50f)]
    [InlineData(6f, -3f, 1f)]
    public void A_world_point_comes_back_from_its_screen_point_and_depth(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(1, 2, -5), new Vector3(15, 30, 0));
        var p = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(p, Viewport);
        Assert.True(screen.Z > 0f);
        // The tolerance grows with depth, since float error in the unprojected point does too.
        Near(p, cam.ScreenToWorldPoint(new Vector2(screen.X, screen.Y), screen.Z, Viewport), 1e-3f * (1f + screen.Z));

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), Viewport);
        // Going the straight-line distance from the ray's origin reaches p only if the ray passes
        // through p and its direction has unit length.
        Near(p, ray.GetPoint(Vector3.Distance(ray.Origin, p)), 1e-3f * (1f + screen.Z));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 0f)]
    [InlineData(0f, 960f)]
    [InlineData(540f, 960f)]
    [InlineData(270f, 480f)]
    public void Viewport_corners_round_trip_through_the_world(float sx, float sy)
    {
        var cam = MakeCamera(new Vector3(0, 3, -4), new Vector3(40, -20, 0), fov: 45f);

        var world = cam.ScreenToWorldPoint(new Vector2(sx, sy), 7f, Viewport);
        var back = cam.WorldToScreenPoint(world, Viewport);

        Assert.Equal(sx, back.X, 0.05f);
        Assert.Equal(sy, back.Y, 0.05f);
        Assert.Equal(7f, back.Z, 1e-3f);
    }

    [Fact]
    public void Screen_points_follow_the_viewport_convention()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Half the height seen at depth 10 with a 60 degree vertical field of view: 10 × tan 30° ≈
        // 5.77. Scaled by 540/960 it gives half the width, about 3.25.
        float edge = 10f * MathF.Tan(30f * MathF.PI / 180f);

        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10), Viewport);
        Assert.Equal(new Vector3(270, 480, 10), ahead);

        var top = cam.WorldToScreenPoint(new Vector3(0, edge, 10), Viewport);
        Assert.Equal(0f, top.Y, 0.01f);

        // Right-handed like the window backend: facing +Z, world +X is on the left of the screen.
        var side = cam.WorldToScreenPoint(new Vector3(edge * 540f / 960f, 0, 10), Viewport);
        Assert.Equal(0f, side.X, 0.01f);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var cam = MakeCamera(new Vector3(2, 1, 0), new Vector3(0, 90, 0));
        var behind = cam.Transform.Position - cam.Transform.Forward * 3f;
        // Depth is signed, so callers can tell a point behind the camera by Z below 0.
        Assert.Equal(-3f, cam.WorldToScreenPoint(behind, Viewport).Z, 1e-3f);
    }

    [Fact]
    public void Screen_points_follow_every_move_of_the_camera_its_lens_and_the_viewport()
    {
        // The camera keeps its matrices between calls; each change below must be seen by the very next call.
        var rig = Obj("rig");
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // With a parent, the camera can be moved without its own transform being written, which
        // the rig rotation below relies on.
        cam.Transform.SetParent(rig.Transform, keepWorldPose: true);
        var p = new Vector3(1, 0.5f, 10);
        var fresh = new Scene();

        // Copies just the pose and the lens settings this test changes. A further setting varied
        // below must be copied here too, or the two cameras will differ for the wrong reason.
        Vector3 Expected(Vector2 viewport)
        {
            // The same camera made anew in a scene of its own: nothing kept.
            var obj = fresh.CreateObject("cam", cam.Transform.Position, cam.Transform.Rotation);
            var c = obj.AddComponent<Camera>();
            c.FieldOfView = cam.FieldOfView;
            c.NearClip = cam.NearClip;
            return c.WorldToScreenPoint(p, viewport);
        }

        void Check(Vector2 viewport)
        {
            // The comparison is exact and has to be the first use of cam after a change, when a
            // stale matrix would show.
            Assert.Equal(Expected(viewport), cam.WorldToScreenPoint(p, viewport));
            var screen = cam.WorldToScreenPoint(p, viewport);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), viewport);
            Near(p, ray.GetPoint(Vector3.Distance(ray.Origin, p)), 1e-3f * (1f + screen.Z));
        }

        Check(Viewport);
        cam.Transform.Position = new Vector3(0, 1, 0);
        Check(Viewport);
        // Only the parent turns here; the camera must notice that its world pose changed.
        rig.Transform.EulerAngles = new Vector3(0, 10, 0);
        Check(Viewport);
        cam.FieldOfView = 40f;
        Check(Viewport);
        cam.NearClip = 0.5f;
        Check(Viewport);
        // Same camera, wide viewport instead of tall: kept matrices must also depend on the size
        // passed in.
        Check(new Vector2(960, 540));
    }
}
