/*
 * Drops bricks onto thin plates in the built scene's tray and checks that physics keeps them above
 * the floor. Piece makes each body; the plates go in first and settle, then the bricks fall on
 * them while the plates' heights are sampled each frame. At the end every piece must lie on the
 * floor and be asleep.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

/// <summary>The shipped tray holds the pieces the way the game pours and drops them: thin plates under falling
/// bricks are never pressed through its floor.</summary>
public class TrayPhysicsTests : GameSceneFixture
{
    /// <summary>
    /// Makes a dynamic body from a catalogue mesh. Mesh and scale are in place before the collider
    /// is added.
    /// </summary>
    private SceneObject Piece(string kind, float scale, Vector3 position, Quaternion rotation)
    {
        var piece = Scene.CreateObject(kind, position, rotation);
        piece.AddComponent<MeshFilter>().Mesh = BrickCatalog.Get(kind).Mesh;
        piece.Transform.LocalScale = new Vector3(scale);
        var body = piece.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        piece.AddComponent<BoxCollider>();
        return piece;
    }

    [Theory]
    [InlineData(0.022f, "Plate2x6")]
    [InlineData(0.022f, "Tile1x2")]
    [InlineData(0.03f, "Plate2x4")]
    public void Thin_plates_under_bricks_dropped_from_the_drag_height_stay_on_the_tray_floor(float scale, string plateKind)
    {
        var g = Build();
        float floorTop = g.Tray.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        var centre = g.Tray.Transform.Position;
        var plates = new List<SceneObject>();
        // Four plates start 0.02 above the floor, at x offsets -0.06, -0.02, 0.02 and 0.06, each
        // turned 0.4 rad further.
        for (int i = 0; i < 4; i++)
            plates.Add(Piece(plateKind, scale, new Vector3(centre.X - 0.06f + 0.04f * i, floorTop + 0.02f, centre.Z + 0.01f * i), Quaternion.CreateFromYawPitchRoll(0.4f * i, 0f, 0f)));
        Seconds(1f);
        string[] kinds = ["Brick2x4", "Brick1x2", "Brick2x2", "Plate2x4"];
        var dropped = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            // Aims at where the plate settled, not where it was created. Twelve bricks make three
            // layers of four: i = 5 is a Brick1x2 over plate 1, at height 1.06 and shifted 0.01 in
            // x.
            var p = plates[i % plates.Count].Transform.Position;
            dropped.Add(Piece(kinds[i % kinds.Length], scale, new Vector3(p.X + 0.005f * (i % 3), 1.0f + 0.06f * (i / 4), p.Z), Quaternion.CreateFromYawPitchRoll(0.7f * i, 0.3f * i, 0.2f * i)));
        }

        // The minimum over all frames catches a plate that is pushed through and comes back up,
        // which a check at the end would miss.
        float lowestTop = float.PositiveInfinity;
        for (int frame = 0; frame < 600; frame++)
        {
            Frame();
            foreach (var plate in plates) lowestTop = MathF.Min(lowestTop, plate.GetComponent<BoxCollider>()!.Bounds.Max.Y);
        }

        // A landing may press a plate into the floor for a moment, never wholly below its top; then everything rests on it.
        Assert.True(lowestTop > floorTop + 0.001f, $"a {plateKind}'s top went down to {lowestTop}, the floor's top is at {floorTop}");
        foreach (var piece in plates.Concat(dropped))
        {
            var bounds = piece.GetComponent<BoxCollider>()!.Bounds;
            // Resting contacts may overlap slightly, so 0.004 of sinking is allowed.
            Assert.True(bounds.Min.Y > floorTop - 0.004f, $"{piece.Name} ends sunk to {bounds.Min.Y}, the floor's top is at {floorTop}");
            Assert.True(piece.GetComponent<Rigidbody>()!.IsSleeping, $"{piece.Name} still moves at {piece.Transform.Position}");
        }
        AssertNoErrors();
    }
}
