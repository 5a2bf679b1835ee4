using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The work-area box: a box lying on the table whose cover is two taped flaps, a utility knife, and the
/// animation graph that cuts the tape and opens the flaps.</summary>
/// <remarks>
/// <para>
/// The box's object stands at the table's height, turned (0, −180, 0) as the opening leaves it, so every box starts
/// the same; its child "box" is the printed body laid on its back, cover up, reading towards the player. The seam
/// between the flaps runs along the object's x axis across the top of the box.
/// </para>
/// <para>
/// Graph "work box": bools "Cutting" and "Finished", float "speed". "Default" is the closed box. "Cutting" leads to
/// "Cut", whose clip draws the knife along the seam (calling <c>Cut</c> as the blade goes in) and ends in "End".
/// "Finished" leads from "End" to "Open", whose clip swings both flaps out, gives the box a shake and calls
/// <c>Pour</c> as the contents come out, then shrinks the box away and calls <c>Test</c> at its end.
/// </para>
/// </remarks>
internal static class WorkBoxBuilder
{
    /// <summary>Seconds of the cut at speed 1, and of the opening.</summary>
    public const float CutLength = 1.55f;
    public const float OpenLength = 2.2f;

    /// <summary>When, in the opening, the flaps are wide open and <c>Pour</c> lets the packs out.</summary>
    public const float PourAt = 0.85f;

    public const string CutState = "Cut";
    public const string OpenState = "Open";
    public const string UpperFlap = "upper flap";
    public const string LowerFlap = "lower flap";

    private static readonly Lazy<AnimatorGraph> s_graph = new(Graph);
    private static readonly Lazy<(Mesh Grip, Mesh Blade)> s_knife = new(SceneMeshes.Knife);
    private static readonly Lazy<Mesh> s_tape = new(() => SceneMeshes.Block("tape", new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f)));

    private static Vector3 Lying => SceneLayout.LyingBox;

    /// <summary>The body's place inside the box object: lying on its back, the cover up.</summary>
    private static Vector3 BodyPosition => new(0f, Lying.Y * 0.5f, 0f);
    private static readonly Vector3 s_bodyRotation = new(-90f, 180f, 0f);

    /// <summary>Builds the box, switched off at its resting place.</summary>
    public static SceneObject Build(Scene scene, SceneLooks looks)
    {
        var size = SceneMeshes.BoxSize;
        var box = Object(scene, "Work-area box", null, SceneLayout.WorkBoxRest, SceneLayout.WorkBoxRotation);
        box.AddComponent<BoxManager>();
        var collider = box.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, Lying.Y * 0.5f, 0f);
        collider.Size = Lying;

        var body = Object(scene, ChildNames.Box, box, BodyPosition, s_bodyRotation);
        var bodyRenderer = body.AddComponent<SkinnedMeshRenderer>();
        bodyRenderer.Mesh = SceneMeshes.OpenBodyMesh;
        bodyRenderer.Material = looks.Prints[0];

        // Flap pivots sit on the hinges, a hair proud of the walls' rim.
        float hinge = size.Z * 0.5f + 0.0006f;
        Flap(scene, looks, body, bodyRenderer, UpperFlap, new Vector3(0f, size.Y * 0.5f, hinge), SceneMeshes.UpperFlapMesh, -size.Y * 0.5f);
        Flap(scene, looks, body, bodyRenderer, LowerFlap, new Vector3(0f, -size.Y * 0.5f, hinge), SceneMeshes.LowerFlapMesh, size.Y * 0.5f);

        var knife = Object(scene, ChildNames.Knife, box, KnifeAbove(KnifeStartX));
        var (grip, blade) = s_knife.Value;
        Draw(knife, grip, looks.KnifeGrip);
        Draw(Object(scene, "blade", knife, Vector3.Zero), blade, looks.KnifeBlade);
        knife.SetActive(false);

        box.AddComponent<Animator>().Graph = s_graph.Value;
        box.SetActive(false);
        return box;
    }

    private static void Flap(Scene scene, SceneLooks looks, SceneObject body, Renderer bodyRenderer, string name, Vector3 hinge, Mesh mesh, float freeEdge)
    {
        var flap = Object(scene, name, body, hinge);
        var renderer = flap.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = bodyRenderer.Material;
        flap.AddComponent<PrintedPart>().Body = bodyRenderer;
        // The strip of tape over the seam: half of it on each flap, so the cut parts it.
        const float tapeWidth = 0.022f;
        var tape = Object(scene, "tape", flap, new Vector3(0f, freeEdge - MathF.Sign(freeEdge) * tapeWidth * 0.5f, 0.0008f));
        tape.Transform.LocalScale = new Vector3(SceneMeshes.BoxSize.X * 0.82f, tapeWidth, 0.0012f);
        Draw(tape, s_tape.Value, looks.Tape, castShadows: false);
    }

    // ---- the knife's path, in the box object's space: the seam runs along x at the top of the box ----

    private const float KnifeStartX = 0.135f;
    private const float KnifeEndX = -0.135f;
    private const float CutDepth = 0.006f;

    private static Vector3 KnifeAbove(float x) => new(x, Lying.Y + 0.05f, 0f);
    private static Vector3 KnifeIn(float x) => new(x, Lying.Y - CutDepth, 0f);

    private static AnimatorGraph Graph()
    {
        var graph = new AnimatorGraph("work box")
            .AddBool(AnimatorNames.Cutting)
            .AddBool(AnimatorNames.Finished)
            .AddFloat(AnimatorNames.Speed, 1f);

        var closed = new AnimationClip("closed", 0f)
            .EulerRotation($"{ChildNames.Box}/{UpperFlap}", (0f, Vector3.Zero))
            .EulerRotation($"{ChildNames.Box}/{LowerFlap}", (0f, Vector3.Zero))
            .Position(ChildNames.Knife, (0f, KnifeAbove(KnifeStartX)));

        var cut = new AnimationClip("cut along the seam", CutLength)
            .Position(ChildNames.Knife,
                (0f, KnifeAbove(KnifeStartX)),
                (0.18f, KnifeIn(KnifeStartX)),
                (1.32f, KnifeIn(KnifeEndX)),
                (CutLength, KnifeAbove(KnifeEndX - 0.02f) + new Vector3(0f, 0.02f, 0f)))
            .EulerRotation(ChildNames.Knife,
                (0f, new Vector3(0f, 0f, -8f)),
                (0.18f, Vector3.Zero),
                (0.6f, new Vector3(0f, 3f, 2f)),
                (1.0f, new Vector3(0f, -3f, -1f)),
                (1.32f, Vector3.Zero),
                (CutLength, new Vector3(0f, 0f, 10f)))
            .Event(0.16f, nameof(BoxManager.Cut));

        var body = ChildNames.Box;
        var open = new AnimationClip("open and pour", OpenLength)
            .EulerRotation($"{body}/{UpperFlap}",
                (0f, Vector3.Zero), (0.08f, Vector3.Zero), (0.35f, new Vector3(-95f, 0f, 0f)), (0.6f, new Vector3(-142f, 0f, 0f)), (0.78f, new Vector3(-128f, 0f, 0f)))
            .EulerRotation($"{body}/{LowerFlap}",
                (0f, Vector3.Zero), (0.16f, Vector3.Zero), (0.42f, new Vector3(95f, 0f, 0f)), (0.68f, new Vector3(142f, 0f, 0f)), (0.86f, new Vector3(128f, 0f, 0f)))
            .Position(body,
                (0f, BodyPosition), (PourAt - 0.04f, BodyPosition),
                (PourAt, BodyPosition + new Vector3(0.008f, 0.006f, 0f)), (PourAt + 0.06f, BodyPosition + new Vector3(-0.008f, 0f, 0f)),
                (PourAt + 0.12f, BodyPosition + new Vector3(0.005f, 0.004f, 0f)), (PourAt + 0.2f, BodyPosition))
            .Scale(body,
                (0f, Vector3.One), (1.72f, Vector3.One), (1.82f, new Vector3(1.08f)), (2.12f, Vector3.Zero), (OpenLength, Vector3.Zero))
            .Event(PourAt, nameof(BoxManager.Pour))
            .Event(OpenLength, nameof(BoxManager.Test));

        var defaultState = graph.AddState(AnimatorNames.DefaultState, closed);
        var cutting = graph.AddState(CutState, cut, speedParameter: AnimatorNames.Speed);
        var end = graph.AddState(AnimatorNames.EndState, null);
        var opening = graph.AddState(OpenState, open);
        graph.DefaultState = defaultState;
        graph.AddTransition(defaultState, cutting).When(AnimatorNames.Cutting, true);
        graph.AddTransition(cutting, end).AfterExitTime(1f);
        graph.AddTransition(end, opening).When(AnimatorNames.Finished, true);
        return graph;
    }
}
