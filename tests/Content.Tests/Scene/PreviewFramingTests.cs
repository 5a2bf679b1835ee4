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

        var size = mesh.Bounds.Size * piece.Transform.LossyScale.X;
        Assert.Equal(framing.Extent, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 4);
        var centre = piece.Transform.TransformPoint(mesh.Bounds.Center);
        Assert.True(Vector3.Distance(holder.Transform.Position, centre) < 1e-4f, $"the piece's middle is at {centre}");
    }

    [Fact]
    public void The_piece_turns_with_its_top_leaning_towards_the_camera_all_the_way_round()
    {
        var scene = new Scene();
        var holder = scene.CreateObject("holder");
        var framing = holder.AddComponent<PreviewFraming>();
        var piece = scene.CreateObject("piece", holder.Transform);
        piece.AddComponent<MeshFilter>().Mesh = BrickCatalog.Get("Brick1x1").Mesh;
        framing.Piece = piece;
        float lean = MathF.Sin(-framing.Tilt * MathF.PI / 180f);
        // 8 s at 45 degrees a second: one whole turn, sampled every frame.
        for (int frame = 0; frame < 960; frame++)
        {
            scene.Step(1f / 120f);
            var up = Vector3.Transform(Vector3.UnitY, holder.Transform.Rotation);
            Assert.True(Vector3.Dot(up, -Vector3.UnitZ) > lean - 1e-3f, $"frame {frame}: the top points {up}");
        }
    }

    [Fact]
    public void Without_a_mesh_the_holder_is_left_as_it_is()
    {
        var scene = new Scene();
        var holder = scene.CreateObject("holder");
        var framing = holder.AddComponent<PreviewFraming>();
        var piece = scene.CreateObject("piece", holder.Transform);
        piece.AddComponent<MeshFilter>();
        framing.Piece = piece;
        scene.Step(1f / 120f);
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
    }
}
