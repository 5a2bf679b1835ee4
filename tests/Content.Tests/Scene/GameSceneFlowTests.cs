/*
 * Plays a first run from the shelf to the poured pieces and prints what the scene then holds.
 * Every wait has a time limit and fails the test when it runs out, so a later press is not tried
 * on a control that never showed.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class GameSceneFlowTests : GameSceneFixture
{
    [Fact]
    public void Explore()
    {
        var g = Build();
        var open = Child(g.BoxCanvas, ChildNames.Open);
        Assert.True(Until(() => g.BoxCanvas.ActiveSelf && open.ActiveInHierarchy, 5f));
        Press(open);
        var build = Child(g.BoxCanvas, ChildNames.Build);
        Assert.True(Until(() => build.ActiveInHierarchy, 10f), "build");
        Press(build);
        var openPack = Child(g.ConstructionCanvas, ChildNames.Open);
        Assert.True(Until(() => openPack.ActiveInHierarchy, 5f), "open pack");
        Seconds(1.6f);
        Press(openPack);
        Assert.True(Until(() => g.Game.finishedPour, 15f), "pour");
        Seconds(2f);
        foreach (var e in LogLines.Entries) Console.WriteLine($"{e.Level}: {e.Message}");
        Console.WriteLine($"level at {g.Game.level!.Transform.Position} pieces {g.Scene.Roots.Count(r => r.CompareTag(GameTags.Pieces))}");
        foreach (var r in g.Scene.Roots.Where(r => r.CompareTag(GameTags.Pieces) || r.Name.StartsWith("Grid"))) Console.WriteLine($"{r.Name} {r.Transform.Position}");
        foreach (var p in g.Game.packList) Console.WriteLine($"pack {p?.Transform.Position}");
        Console.WriteLine($"target {g.Game.target?.Transform.Position}");
        // Comes after the printing, so a run that logged errors still leaves its log lines and
        // positions in the output.
        AssertNoErrors();
    }
}
