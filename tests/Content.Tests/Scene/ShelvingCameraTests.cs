using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

/// <summary>The camera's way between the box and the shelf: a half turn that must read as a move, not a swing past a wall.</summary>
public class ShelvingCameraTests : GameSceneFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_between_the_box_and_any_shelf_box_the_camera_looks_at_the_room_never_square_at_a_side_wall_and_passes_through_nothing(bool toTheBox)
    {
        var g = Build();
        var scenery = Scenery(g);
        var boxView = g.Views["boxView"].GetComponent<VirtualCamera>()!;
        var zoom = g.Views["zoomView"].GetComponent<VirtualCamera>()!;
        var path = (toTheBox ? boxView.BlendIn : zoom.BlendIn) ?? new StraightBlend();
        foreach (var box in g.ShelfBoxes)
        {
            var atBox = new CameraPose(box.Transform.Position + zoom.FollowOffset, CameraPose.LookRotation(-zoom.FollowOffset), zoom.FieldOfView);
            var (from, to) = toTheBox ? (atBox, boxView.Pose) : (boxView.Pose, atBox);
            const int steps = 96; // the blend in 1/120 s frames
            for (int i = 0; i <= steps; i++)
            {
                var pose = path.Pose(from, to, i / (float)steps);
                var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
                var seen = scenery.Select(s => (s.Name, Distance: Hit(s.Bounds, pose.Position, forward)))
                    .Where(h => h.Distance is not null).MinBy(h => h.Distance);
                Assert.True(seen.Name is not null && !IsWall(seen.Name),
                    $"{box.Name}, {i} of {steps} frames into the blend: the camera at {pose.Position} looks at {seen.Name ?? "nothing"}");
                var inside = scenery.FirstOrDefault(s => s.Bounds.Contains(pose.Position));
                Assert.True(inside.Name is null, $"{box.Name}, frame {i}: the camera at {pose.Position} is inside {inside.Name}");
            }
            // The path keeps the rig's timing: it starts on the one view and ends on the other.
            Assert.Equal(from, path.Pose(from, to, 0f));
            Assert.Equal(to, path.Pose(from, to, 1f));
        }
    }

    [Theory]
    [InlineData("constructionView")]
    [InlineData("cutView")]
    public void Coming_to_the_box_view_from_the_work_on_the_table_the_camera_draws_back_smoothly_under_the_walls_tops(string source)
    {
        var g = Build();
        var scenery = Scenery(g);
        var boxView = g.Views["boxView"].GetComponent<VirtualCamera>()!;
        var from = g.Views[source].GetComponent<VirtualCamera>()!.Pose;
        var to = boxView.Pose;
        var path = boxView.BlendIn!;
        const int steps = 96;
        var last = path.Pose(from, to, 0f);
        Assert.Equal(from, last);
        Assert.Equal(to, path.Pose(from, to, 1f));
        float farthest = 0f;
        for (int i = 1; i <= steps; i++)
        {
            var pose = path.Pose(from, to, i / (float)steps);
            // A glide, not a jump: a frame moves the camera a few centimetres and turns it a few degrees at most.
            Assert.True(Vector3.Distance(last.Position, pose.Position) < 0.06f, $"frame {i}: the camera jumps from {last.Position} to {pose.Position}");
            float turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(last.Rotation, pose.Rotation)), 0f, 1f));
            Assert.True(turn < 0.08f, $"frame {i}: the camera turns {turn} rad in one frame");
            Assert.True(Math.Abs(pose.FieldOfView - last.FieldOfView) < 1.5f, $"frame {i}: the lens jumps from {last.FieldOfView} to {pose.FieldOfView}");
            Assert.True(pose.Position.Y <= 2.9f + 1e-4f, $"frame {i}: the camera at {pose.Position} is over the walls' tops");
            var inside = scenery.FirstOrDefault(s => s.Bounds.Contains(pose.Position));
            Assert.True(inside.Name is null, $"frame {i}: the camera at {pose.Position} is inside {inside.Name}");
            farthest = MathF.Max(farthest, Vector3.Distance(pose.Position, from.Position) + Vector3.Distance(pose.Position, to.Position));
            last = pose;
        }
        if (source == "constructionView")
            Assert.True(farthest > 1.15f * Vector3.Distance(from.Position, to.Position), "the camera took the straight line instead of drawing back");
    }

    /// <summary>The bare side walls, which the straight blend swung across; the walls behind the shelf and the box are
    /// where each view looks anyway.</summary>
    private static bool IsWall(string name) => name is "left wall" or "right wall";

    /// <summary>Every drawn part of the room, the table and the bookcase with its boxes, by name, as world boxes.</summary>
    private List<(string Name, Bounds Bounds)> Scenery(GameScene g)
    {
        var roots = new[] { "Room", "Work table", "Bookcase", "Shelf" };
        return Scene.Roots.Where(r => roots.Contains(r.Name))
            .SelectMany(r => r.GetComponentsInChildren<Renderer>())
            .Where(r => r.IsVisible)
            .Select(r => (r.SceneObject.Name, r.Bounds))
            .ToList();
    }

    /// <summary>Distance along the ray to where it enters <paramref name="box"/>, or null when it misses.</summary>
    private static float? Hit(Bounds box, Vector3 origin, Vector3 direction)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max) return null;
                continue;
            }
            float t1 = (min - o) / d, t2 = (max - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return null;
        }
        return near;
    }

    private sealed class StraightBlend : ICameraBlend
    {
        public CameraPose Pose(in CameraPose from, in CameraPose to, float fraction) =>
            CameraPose.Lerp(from, to, fraction * fraction * (3f - 2f * fraction));
    }
}
