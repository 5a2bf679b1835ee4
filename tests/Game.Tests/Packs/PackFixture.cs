/*
 * Builds the templates that the pack tests clone from: a pack, three level models, a golden level
 * and a display model, and hands them to the stage's game and box. The constructor only prepares
 * data and spawns nothing; a test starts the flow itself or calls PacksOut, which spawns the packs
 * and waits for "Build". The child order and names set here are relied on by the checks in the
 * tests, so a change to one needs a change to the other.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>The puzzle stage with an opened box's content: a pack template, three ordinary level templates, a golden
/// one and a display-model template, on a floor under the work-area box.</summary>
public abstract class PackFixture : PuzzleFixture
{
    /// <summary>Times within the pack's "Pour" clip at which it calls <see cref="Pack.Tear"/> and <see cref="Pack.DropLego"/>.</summary>
    protected const float TearAt = 0.5f;
    /// <summary>
    /// Both event times must lie inside the 2 s clip built in PackGraph, with the tear before the
    /// drop.
    /// </summary>
    protected const float DropAt = 1.5f;
    /// <summary>
    /// The floor collider is centred at y 0 and 0.1 high, so its top lies at 0.05.
    /// </summary>
    protected const float FloorTop = 0.05f;

    protected PackFixture()
    {
        var s = Scene;
        var floor = s.CreateObject("floor");
        floor.Transform.Position = new Vector3(-1.5f, 0f, 0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.1f, 3f);

        PackTemplate = s.CreateTemplate("pack");
        PackTemplate.AddComponent<Pack>();
        PackTemplate.AddComponent<Animator>().Graph = PackGraph();
        PackTemplate.AddComponent<Rigidbody>();
        PackTemplate.AddComponent<MeshCollider>().Mesh = PuzzleStage.Cube("pack", new Vector3(0.1f, 0.02f, 0.15f));
        foreach (var name in new[] { "front plastic", "back plastic", "offer shine" })
        {
            var part = s.CreateTemplate(name, PackTemplate.Transform);
            part.AddComponent<SkinnedMeshRenderer>().Material = Plastic;
        }
        // Child 2 is "offer shine", the last name in the loop above. It starts hidden, so a search
        // for its renderer has to include inactive objects.
        PackTemplate.Transform.GetChild(2).SceneObject.SetActive(false);
        Stage.Game.pack = PackTemplate;

        // The last number differs from level to level (1, 2, 3), so the three templates are not
        // alike.
        for (int i = 0; i < 3; i++) Levels.Add(Stage.LevelTemplate($"level {i}", [0, 1, i + 1]));
        GoldenLevel = Stage.LevelTemplate("golden level", [3, 2, 3, 2]);

        DisplayTemplate = s.CreateTemplate("display model");
        DisplayTemplate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.4f);
        foreach (var name in SlotNames)
        {
            var slot = s.CreateTemplate(name, DisplayTemplate.Transform);
            // The tag, the LevelController and the 0.04 scale are there to be removed: a spawned
            // display model must have slots without them.
            slot.Tag = GameTags.Target;
            slot.AddComponent<LevelController>();
            slot.Transform.LocalScale = new Vector3(0.04f);
        }

        // The spread copies the templates into a collection of the box's own, so later changes to
        // Levels do not reach it.
        Stage.Box.levelList = [.. Levels];
        Stage.Box.goldPack = GoldenLevel;
        Stage.Box.target = DisplayTemplate;
        Stage.Box.boxSpawnPos = new Vector3(-1.6f, 0.6f, 0.4f);
        Stage.Box.boxRot = new Vector3(0f, 25f, 0f);
    }

    protected static readonly string[] SlotNames = ["slot 0", "slot 1 of the humans", "slot 2", "Human golden slot"];
    /// <summary>
    /// Expected slot scales after spawning, matched to SlotNames by index. Only "slot 1 of the
    /// humans" gets 100; "Human golden slot" gets 1 although its name is similar.
    /// </summary>
    protected static readonly float[] SlotScales = [1f, 100f, 1f, 1f];

    protected Material Plastic { get; } = new("plastic", new Color(1f, 1f, 1f, 0.5f));
    protected SceneObject PackTemplate { get; }
    protected List<SceneObject> Levels { get; } = new();
    protected SceneObject GoldenLevel { get; }
    protected SceneObject DisplayTemplate { get; }

    /// <summary>Runs <c>SpawnPack</c> to its end: "Build" shows.</summary>
    protected void PacksOut()
    {
        Stage.Game.StartSpawnPack();
        // Asserting the wait makes a spawn that never ends fail here and not in some later check.
        Assert.True(Driver.Until(() => Stage.Control(Stage.BoxCanvas, ChildNames.Build).ActiveSelf, 3f));
    }

    /// <summary>
    /// Setting Pour moves the animator from rest into the clip, whose events call the pack's
    /// methods by name. Gold is declared so that it can be set and read, but no transition uses it,
    /// so it does not change the state.
    /// </summary>
    private static AnimatorGraph PackGraph()
    {
        var graph = new AnimatorGraph("pack").AddBool(AnimatorNames.Pour).AddBool(AnimatorNames.Gold);
        var rest = graph.AddState(AnimatorNames.DefaultState, null);
        var pour = graph.AddState("Tear open", new AnimationClip("tear", 2f)
            .Event(TearAt, nameof(Pack.Tear))
            .Event(DropAt, nameof(Pack.DropLego)));
        graph.AddTransition(rest, pour).When(AnimatorNames.Pour, true);
        return graph;
    }
}
