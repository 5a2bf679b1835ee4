using System.Numerics;
using System.Reflection;
using BoxedBuilds.Testing;
using Jitter2.Collision;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Jitter's table of candidate pairs, sized to our world: small while the world is, and never a pair lost when it
/// grows or shrinks, or when Jitter's internals are not what it expects.</summary>
public class PhysicsPairTableTests : PhysicsFixture
{
    private static readonly Vector3 PieceSize = new(0.06f, 0.04f, 0.12f);

    /// <summary>The smallest table holds three eighths of its slots at most: the crowd brings many times more, so the
    /// table grows past its size, and past Jitter's own half-full limit within one step.</summary>
    private const int Crowd = 120;

    private sealed class NotTheTable
    {
#pragma warning disable CS0649 // only its field's type matters
        public object? Slots;
#pragma warning restore CS0649
    }

    [Fact]
    public void Jitters_pair_table_is_the_one_this_version_fits()
    {
        Tray();
        Frames(2);
        var table = Physics.PairTable;
        Assert.True(table.Fitted,
            $"Jitter's candidate-pair table is not as JitterPairTable expects ({table.Fault}). The physics still runs, " +
            "but every full step walks Jitter's 16,384 slots again: fit JitterPairTable to this Jitter version.");
        Assert.Equal(JitterPairTable.SmallestSlots, table.Slots);
    }

    [Fact]
    public void Every_pair_is_found_through_a_growth_past_the_tables_size_and_a_shrink_back()
    {
        var fitted = Crowded(Scene, Driver);
        var table = Physics.PairTable;
        Assert.True(table.Fitted, table.Fault);
        Assert.True(table.PeakCount > JitterPairTable.SmallestSlots, $"the crowd made only {table.PeakCount} pairs");
        Assert.True(table.Resizes >= 3, $"resized {table.Resizes} times: it should have started small, grown and shrunk");
        Assert.True(table.JitterResizes >= 1, "the crowd, made at once, should have filled the small table past Jitter's limit");
        Assert.Equal(JitterPairTable.SmallestSlots, table.Slots);

        // The same world with Jitter's own table: every body ends where it did, to the bit.
        var (scene, driver) = NewScene();
        scene.Physics.FitPairTableWith(tree => new JitterPairTable(tree, fields: null, JitterPairTable.PairHash));
        var unfitted = Crowded(scene, driver);
        Assert.Equal(JitterPairTable.JitterMinimumSlots, scene.Physics.PairTable.Slots);
        Assert.Equal(unfitted, fitted);
        AssertNoErrors();
    }

    public enum Internals { LayoutDiffers, FieldsOfAnotherType, HashDiffers }

    [Theory]
    [InlineData(Internals.LayoutDiffers, "layout differ")]
    [InlineData(Internals.FieldsOfAnotherType, "cannot be reached")]
    [InlineData(Internals.HashDiffers, "pair hash")]
    public void A_world_whose_pair_table_is_not_as_expected_leaves_it_to_Jitter_and_runs_the_same(Internals internals, string fault)
    {
        var expected = Crowded(Scene, Driver);

        var (scene, driver) = NewScene();
        var fields = JitterPairTable.Fields;
        var notTheTable = typeof(NotTheTable).GetField(nameof(NotTheTable.Slots))!;
        scene.Physics.FitPairTableWith(tree => internals switch
        {
            Internals.LayoutDiffers => new JitterPairTable(tree, fields: null, JitterPairTable.PairHash),
            Internals.FieldsOfAnotherType => new JitterPairTable(tree, (notTheTable, notTheTable), JitterPairTable.PairHash),
            _ => new JitterPairTable(tree, fields, id => ~JitterPairTable.PairHash(id)),
        });
        var poses = Crowded(scene, driver);

        Assert.False(scene.Physics.PairTable.Fitted);
        Assert.Contains(fault, scene.Physics.PairTable.Fault);
        Assert.Equal(expected, poses);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    private (Scene, HeadlessDriver) NewScene()
    {
        var scene = new Scene(new Log(static () => SceneTestBase.LogTime));
        return (scene, new HeadlessDriver(scene));
    }

    /// <summary>A crowd of pieces dropped in a block onto a tray, most of it taken away once settled, and one more piece
    /// dropped onto what is left; the poses of what is left at the end.</summary>
    private static List<(Vector3, Quaternion)> Crowded(Scene scene, HeadlessDriver driver)
    {
        var tray = scene.CreateObject("tray");
        tray.Transform.Position = new Vector3(0f, -0.05f, 0f);
        tray.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        var pieces = new List<SceneObject>();
        for (int i = 0; i < Crowd; i++)
        {
            var position = new Vector3(0.07f * (i % 6) - 0.2f, 0.03f + 0.045f * (i / 30), 0.13f * (i / 6 % 5) - 0.3f);
            pieces.Add(Piece(scene, position, Euler(0f, 3f * i, 0f), $"piece {i}"));
        }
        driver.RealSeconds(1.5f);

        var kept = new List<SceneObject>();
        for (int i = 0; i < Crowd; i++)
        {
            if (i % 12 == 0) kept.Add(pieces[i]);
            else scene.Destroy(pieces[i]);
        }
        driver.RealSeconds(1.5f);
        kept.Add(Piece(scene, kept[0].Transform.Position + new Vector3(0.01f, 0.15f, 0f), Euler(20f, 0f, 10f), "last piece"));
        driver.RealSeconds(1.5f);
        return kept.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList();
    }

    private static SceneObject Piece(Scene scene, Vector3 position, Quaternion rotation, string name)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.AddComponent<BoxCollider>().Size = PieceSize;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = 100f;
        rb.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        return obj;
    }
}
