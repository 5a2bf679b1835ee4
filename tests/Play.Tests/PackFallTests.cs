using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Play.Tests;

/// <summary>The packs the opened box lets out fall onto one another and onto the table: each lands on what it meets
/// instead of going into it, and they lie still, held, within two seconds.</summary>
public class PackFallTests
{
    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    public void Packs_falling_out_of_the_box_land_on_one_another_and_the_table_and_lie_still(ulong seed)
    {
        var game = new PlayedGame(reseed: seed);
        Assert.True(game.PlayUntil(GamePhase.PacksOut), game.Errors);
        var flow = GameManager.instance!;
        float deepest = 0f, lowest = 0f;
        var packs = new List<SceneObject>();
        // The player waits: the packs fall and settle undisturbed.
        for (int frame = 0; frame < 240; frame++)
        {
            game.Probe.Observe();
            game.Driver.Frame();
            packs = flow.packList.Append(flow.goldPack).OfType<SceneObject>().ToList();
            deepest = MathF.Max(deepest, DeepestOverlap(packs));
            foreach (var pack in packs) lowest = MathF.Min(lowest, Bottom(pack) - GameScene.TableTop);
        }

        Assert.Equal(flow.packList.Length + 1, packs.Count);
        // A pack is 2.9 cm thick. Found only once they overlapped, one pack went 3 to 5 cm into another in each of
        // these falls; a corner still digs in for a moment.
        Assert.True(deepest < 0.012f, $"seed {seed}: a pack went {deepest * 1000f:0.0} mm into another");
        Assert.True(lowest > -0.01f, $"seed {seed}: a pack went {-lowest * 1000f:0.0} mm into the table");
        Assert.True(DeepestOverlap(packs) < 0.0015f, $"seed {seed}: packs lie {DeepestOverlap(packs) * 1000f:0.0} mm in one another");
        Assert.All(packs, p => Assert.True(p.GetComponent<Rigidbody>()!.IsKinematic, $"seed {seed}: '{p.Name}' at {p.Transform.Position} is not lying still yet"));
        Assert.Empty(game.UnexpectedErrors);
    }

    private static float DeepestOverlap(List<SceneObject> packs)
    {
        float deepest = 0f;
        for (int i = 0; i < packs.Count; i++)
            for (int j = i + 1; j < packs.Count; j++)
                deepest = MathF.Max(deepest, OrientedBox.Overlap(Hull(packs[i]), Hull(packs[j])));
        return deepest;
    }

    private static OrientedBox Hull(SceneObject pack) => OrientedBox.Of(pack.Transform, HullMesh(pack).Bounds);

    private static Mesh HullMesh(SceneObject pack) => pack.GetComponent<MeshCollider>()!.Mesh!;

    /// <summary>The height of the pack's lowest corner.</summary>
    private static float Bottom(SceneObject pack)
    {
        var toWorld = pack.Transform.LocalToWorldMatrix;
        return HullMesh(pack).Vertices.Min(v => System.Numerics.Vector3.Transform(v, toWorld).Y);
    }
}
