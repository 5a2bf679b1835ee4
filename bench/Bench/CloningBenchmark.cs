/*
 * Measures Scene.Instantiate in two loops over one scene, first with a whole level template and
 * then with a single piece of it. BuildLevelTemplate makes the source objects once, before any
 * timing. Each timed frame also holds a scene step and any destroying done in it, so the figures
 * are not those of cloning alone.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>Cost of cloning: a level-sized template per frame, and pieces three at a time as a pour does.</summary>
public sealed class CloningBenchmark : IBenchmark
{
    public string Name => "cloning";
    public string Description => "Instantiate a 31-object level template (records, arrays, renderers) per frame; then 3 pieces per frame";

    [Serializable]
    public sealed class Block
    {
        public SceneObject? Place;
        public Mesh? Mesh;
        public Material? Material;
    }

    /// <summary>
    /// Gives the cloner varied data to carry: a list of records, arrays, a plain number and
    /// references to objects inside and outside the template.
    /// </summary>
    public sealed class LevelModel : Behaviour
    {
        public List<Block> Blocks = new();
        public Transform[] Places = [];
        public int[] Numbers = [];
        public float Scale = 1f;
        public Material? Preview;
    }

    private const int PlaceCount = 30;

    public void Run(BenchmarkOptions options)
    {
        var scene = new Scene();
        var mesh = new Mesh("brick", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        var material = new Material("red", Color.White);
        var template = BuildLevelTemplate(scene, mesh, material);
        // The first place, with its mesh filter and renderer, doubles as the piece for the second
        // loop.
        var piece = template.Transform.GetChild(0).SceneObject;

        SceneObject? previous = null;
        Measure(options, "level template per frame (instantiate + destroy + step)", () =>
        {
            // The last frame's clone goes before the next is made, so clones don't pile up over
            // the run.
            if (previous is not null) scene.Destroy(previous);
            previous = scene.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
            scene.Step(1f / 120f);
        });
        // The final clone is still there after the loop; it is destroyed and the scene stepped
        // before the second measurement starts.
        if (previous is not null) scene.Destroy(previous);
        scene.Step(1f / 120f);

        var pieces = new List<SceneObject>();
        Measure(options, "3 pieces per frame (instantiate + step, destroyed every 300)", () =>
        {
            for (int i = 0; i < 3; i++) pieces.Add(scene.Instantiate(piece, new Vector3(0f, 1f, i * 0.025f), Quaternion.Identity));
            // Three per frame reach 300 on every 100th frame, which then pays for 300 destroys. In
            // 2000 timed frames that makes 20 such frames; if they are the slowest, they show in
            // the maximum while p99, the 1980th sorted value, falls just below them.
            if (pieces.Count >= 300)
            {
                foreach (var p in pieces) scene.Destroy(p);
                pieces.Clear();
            }
            scene.Step(1f / 120f);
        });
    }

    private static void Measure(BenchmarkOptions options, string label, Action frame)
    {
        FrameStats.Run(frame, options.WarmupFrames, options.Frames).Print(label);
    }

    private static SceneObject BuildLevelTemplate(Scene scene, Mesh mesh, Material material)
    {
        var root = scene.CreateTemplate("Level");
        var model = root.AddComponent<LevelModel>();
        var places = new Transform[PlaceCount];
        for (int i = 0; i < PlaceCount; i++)
        {
            var place = scene.CreateTemplate($"Place {i}", root.Transform);
            place.Transform.LocalPosition = new Vector3(i * 0.1f, 0f, 0f);
            place.AddComponent<MeshFilter>().Mesh = mesh;
            place.AddComponent<MeshRenderer>().Material = material;
            places[i] = place.Transform;
            // The same child is recorded here as a SceneObject and in Places as a Transform, while
            // one mesh and one material are shared by all 30 places.
            model.Blocks.Add(new Block { Place = place, Mesh = mesh, Material = material });
        }
        model.Places = places;
        model.Numbers = Enumerable.Range(0, PlaceCount).ToArray();
        model.Preview = material;
        return root;
    }
}
