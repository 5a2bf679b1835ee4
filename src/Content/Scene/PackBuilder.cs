using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The pack template: a clear plastic pouch of pieces with a printed header, that tears open on the tray.</summary>
/// <remarks>
/// <para>
/// The template is authored at a tenth of its mesh size, as the tray expects it (the game sets that scale again when
/// the pack goes there). Its root carries the pack, its animation controller, a rigid body and a mesh collider
/// around the pouch, and sits where the pouch rests; children: 0 a soft contact shadow, 1 the pouch with its header
/// and tear strip (on the tray the game lifts it 1.8 units, so the pouch hangs above the pieces it pours), and last
/// the golden shine that shows while a golden pack is offered. The pouch and its header are the two skinned
/// renderers that a golden pack wears its foil on.
/// </para>
/// <para>
/// Graph "pack": bools "Pour" and "Gold". "Default" rests. "Pour" tears the strip off (calling <c>Tear</c>), shakes
/// the pouch so the pieces drop (calling <c>DropLego</c>) and lets it go slack. "Gold" floats the offered pack gently
/// until "Gold" is cleared.
/// </para>
/// </remarks>
internal static class PackBuilder
{
    public const float Scale = 0.1f;
    public const float TearAt = 0.3f;
    public const float DropAt = 0.85f;
    public const string PouchName = "pouch";
    public const string StripName = "tear strip";

    private static readonly Vector3 s_pouchSize = new(1.5f, 0.24f, 2.0f);
    private static readonly Lazy<Mesh> s_pouch = new(() => SceneMeshes.ChamferedSlab("pack pouch", s_pouchSize, 0.22f, 0.5f));
    private static readonly Lazy<Mesh> s_header = new(() => HeaderMesh());
    private static readonly Lazy<Mesh> s_strip = new(() => SceneMeshes.Block("tear strip", new Vector3(-0.75f, -0.03f, -0.06f), new Vector3(0.75f, 0.03f, 0.06f)));
    private static readonly Lazy<Mesh> s_shadow = new(() => SceneMeshes.ChamferedSlab("contact shadow", new Vector3(1.8f, 0.01f, 2.3f), 0.6f, 1f));
    private static readonly Lazy<Mesh> s_glow = new(() => SceneMeshes.ChamferedSlab("gold glow", new Vector3(2.3f, 0.02f, 2.8f), 0.9f, 1f));
    private static readonly Lazy<AnimatorGraph> s_graph = new(Graph);

    public static SceneObject Build(Scene scene, SceneLooks looks)
    {
        var pack = Template(scene, "Pack", null, Vector3.Zero);
        pack.Transform.LocalScale = new Vector3(Scale);
        pack.AddComponent<Pack>();
        pack.AddComponent<Animator>().Graph = s_graph.Value;
        pack.AddComponent<Rigidbody>().Mass = 0.3f;
        pack.AddComponent<MeshCollider>().Mesh = s_pouch.Value;

        var shadow = Template(scene, "contact shadow", pack, new Vector3(0f, -s_pouchSize.Y * 0.5f + 0.01f, 0f));
        Draw(shadow, s_shadow.Value, looks.ContactShadow, castShadows: false);

        var pouch = Template(scene, PouchName, pack, Vector3.Zero);
        var plastic = pouch.AddComponent<SkinnedMeshRenderer>();
        plastic.Mesh = s_pouch.Value;
        plastic.Material = looks.Plastic;
        var header = Template(scene, "header", pouch, new Vector3(0f, 0f, -s_pouchSize.Z * 0.5f + 0.25f));
        var card = header.AddComponent<SkinnedMeshRenderer>();
        card.Mesh = s_header.Value;
        card.Material = looks.PackHeader;
        var strip = Template(scene, StripName, pouch, new Vector3(0f, s_pouchSize.Y * 0.5f, -s_pouchSize.Z * 0.5f + 0.55f));
        Draw(strip, s_strip.Value, looks.PackStrip);

        var glow = Template(scene, "gold shine", pack, new Vector3(0f, -0.05f, 0f));
        Draw(glow, s_glow.Value, looks.GoldGlow, castShadows: false);
        glow.SetActive(false);
        return pack;
    }

    /// <summary>The printed header card across the top of the pouch, a little above its film.</summary>
    private static Mesh HeaderMesh()
    {
        var b = new MeshBuilder();
        float hx = s_pouchSize.X * 0.46f, hz = 0.22f, y = s_pouchSize.Y * 0.5f + 0.012f;
        SceneMeshes.AddFace(b, new Vector3(-hx, y, -hz), new Vector3(2 * hx, 0, 0), new Vector3(0, 0, 2 * hz), Vector3.UnitY, Vector2.Zero, Vector2.One);
        SceneMeshes.AddFace(b, new Vector3(-hx, -y, hz), new Vector3(2 * hx, 0, 0), new Vector3(0, 0, -2 * hz), -Vector3.UnitY, Vector2.Zero, Vector2.One);
        return b.Build("pack header");
    }

    private static AnimatorGraph Graph()
    {
        var graph = new AnimatorGraph("pack").AddBool(AnimatorNames.Pour).AddBool(AnimatorNames.Gold);
        var strip = $"{PouchName}/{StripName}";
        var stripRest = new Vector3(0f, s_pouchSize.Y * 0.5f, -s_pouchSize.Z * 0.5f + 0.55f);
        var rest = new AnimationClip("pack at rest", 0f)
            .Position(strip, (0f, stripRest))
            .Scale(PouchName, (0f, Vector3.One));
        var tear = new AnimationClip("tear and pour", 2.2f)
            .Position(strip, (0f, stripRest), (TearAt - 0.05f, stripRest), (TearAt + 0.25f, stripRest + new Vector3(1.6f, 1.4f, -0.8f)), (0.9f, stripRest + new Vector3(3.2f, 0.6f, -1.5f)))
            .EulerRotation(strip, (0f, Vector3.Zero), (TearAt - 0.05f, Vector3.Zero), (TearAt + 0.25f, new Vector3(0f, 60f, 80f)), (0.9f, new Vector3(30f, 120f, 150f)))
            .Scale(strip, (0f, Vector3.One), (0.85f, Vector3.One), (0.95f, Vector3.Zero))
            .EulerRotation(PouchName,
                (0f, Vector3.Zero), (DropAt - 0.1f, Vector3.Zero), (DropAt, new Vector3(0f, 0f, 8f)), (DropAt + 0.1f, new Vector3(0f, 0f, -8f)),
                (DropAt + 0.2f, new Vector3(0f, 0f, 6f)), (DropAt + 0.3f, new Vector3(0f, 0f, -4f)), (DropAt + 0.45f, Vector3.Zero))
            .Scale(PouchName, (0f, Vector3.One), (DropAt, Vector3.One), (1.8f, new Vector3(1.05f, 0.45f, 0.96f)), (2.2f, new Vector3(1.05f, 0.4f, 0.96f)))
            .Event(TearAt, nameof(Pack.Tear))
            .Event(DropAt, nameof(Pack.DropLego));
        var offered = new AnimationClip("offered", 2.4f, loop: true)
            .EulerRotation(PouchName, (0f, new Vector3(0f, -6f, 0f)), (1.2f, new Vector3(0f, 6f, 0f)), (2.4f, new Vector3(0f, -6f, 0f)))
            .Scale(PouchName, (0f, Vector3.One), (1.2f, new Vector3(1.06f)), (2.4f, Vector3.One));

        var resting = graph.AddState(AnimatorNames.DefaultState, rest);
        var pouring = graph.AddState("Tear", tear);
        var floating = graph.AddState("Offered", offered);
        graph.DefaultState = resting;
        graph.AddTransition(resting, pouring).When(AnimatorNames.Pour, true);
        graph.AddTransition(resting, floating).When(AnimatorNames.Gold, true);
        graph.AddTransition(floating, resting).When(AnimatorNames.Gold, false);
        return graph;
    }
}
