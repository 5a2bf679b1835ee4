/*
 * Checks how PreviewFraming presents a piece parented to its holder: sized to Extent, centred on
 * the holder, and upright even under a tilted view. Each test builds a bare Scene, assigns
 * framing.Piece and then steps the scene, because the component needs a step to act before its
 * result is read. Size, position and rotation are compared in world space, so parent transforms
 * count.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class PreviewFramingTests
{
    [Theory]
    [InlineData("Brick2x4", 100f)]
    [InlineData("Plate1x2", 100f)]
    [InlineData("Brick2x4", 10000f)]
    [InlineData("BrickRound1x1", 10000f)]
    public void The_wanted_piece_shows_at_one_size_centred_on_the_holder_whatever_its_mesh_and_scale(string type, float scale)
    {
        var scene = new Scene();
        var holder = scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(1f, 2f, 3f);
        var framing = holder.AddComponent<PreviewFraming>();
        var piece = scene.CreateObject("piece", holder.Transform);
        var mesh = BrickCatalog.Get(type).Mesh;
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        piece.Transform.LocalScale = new Vector3(scale);
        framing.Piece = piece;
        scene.Step(1f / 120f);

        // One axis of the lossy scale is enough because the piece is scaled uniformly; the longest
        // side of the scaled mesh must then equal Extent.
        var size = mesh.Bounds.Size * piece.Transform.LossyScale.X;
        Assert.Equal(framing.Extent, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 4);
        // The middle of the mesh bounds is tested rather than the piece's origin, since a mesh
        // need not be centred on its origin.
        var centre = piece.Transform.TransformPoint(mesh.Bounds.Center);
        Assert.True(Vector3.Distance(holder.Transform.Position, centre) < 1e-4f, $"the piece's middle is at {centre}");
    }

    [Fact]
    public void The_piece_stays_upright_like_on_the_tray_and_never_shows_a_long_brick_end_on()
    {
        var scene = new Scene();
        // The holder rides on a view looking along +x and down, as the construction view does.
        var view = scene.CreateObject("view");
        view.Transform.Rotation = CameraPose.LookRotation(new Vector3(0.85f, -1.4f, 0f));
        var holder = scene.CreateObject("holder", view.Transform);
        var framing = holder.AddComponent<PreviewFraming>();
        var piece = scene.CreateObject("piece", holder.Transform);
        piece.AddComponent<MeshFilter>().Mesh = BrickCatalog.Get("Brick2x4").Mesh;
        framing.Piece = piece;
        // The view direction (0.85, -1.4, 0) with its downward part removed, so only the
        // horizontal heading is compared.
        var heading = Vector3.Normalize(new Vector3(1f, 0f, 0f));
        for (int frame = 0; frame < 1200; frame++)
        {
            scene.Step(1f / 120f);
            var rotation = holder.Transform.Rotation;
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            Assert.True(up.Y > 0.9999f, $"frame {frame}: the top points {up}");
            // Neither horizontal axis of the piece lines up with the camera's heading: both sides show.
            foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitZ })
            {
                // Abs makes both ends of an axis count. The limit 0.97 keeps each axis at least
                // about 14 degrees off the heading, checked on every frame because the holder may
                // turn over time.
                float along = MathF.Abs(Vector3.Dot(Vector3.Transform(axis, rotation), heading));
                Assert.True(along < 0.97f, $"frame {frame}: axis {axis} points {along} along the view");
            }
        }
    }

    [Fact]
    public void Without_a_mesh_the_holder_is_left_as_it_is()
    {
        var scene = new Scene();
        var holder = scene.CreateObject("holder");
        var framing = holder.AddComponent<PreviewFraming>();
        var piece = scene.CreateObject("piece", holder.Transform);
        // The filter is there but its Mesh stays unset, so there are no bounds to derive a scale
        // from.
        piece.AddComponent<MeshFilter>();
        framing.Piece = piece;
        scene.Step(1f / 120f);
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
    }
}
