using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The animation controllers of the work-area box and of the pack, with their clips.</summary>
/// <remarks>Clip paths name the children that <see cref="GameScene"/> builds; the constants below are shared with it.</remarks>
internal static class SceneAnimations
{
    public const string BodyPath = ChildNames.Box;
    public const string LeftFlap = "flap left";
    public const string RightFlap = "flap right";
    public const string FrontFlap = "flap front";
    public const string BackFlap = "flap back";
    public const string KnifePath = ChildNames.Knife;

    /// <summary>The pack's lifted body (its child 1) and, under it, the part that stands up on the tray.</summary>
    public const string PackBody = "body";
    public const string PackTurn = "turn";
    private const string PackParts = PackBody + "/" + PackTurn + "/";
    private const string FrontFilm = PackParts + "film front";
    private const string BackFilm = PackParts + "film back";
    private const string Seal = BackFilm + "/seal";
    private const string Contents = PackParts + "bricks";

    /// <summary>The knife's tilt about x while cutting: the blade at its front dips into the seam, the handle rises behind.</summary>
    public const float KnifeTilt = 30f;

    /// <summary>The knife's turn while it waits: tilted a little further back than while cutting.</summary>
    public static readonly Vector3 KnifeRestRotation = new(KnifeTilt + 15f, 0f, 0f);

    /// <summary>Where the knife waits on a carton of <paramref name="size"/>: above the near end of its top seam.</summary>
    public static Vector3 KnifeRest(Vector3 size) => new(0f, size.Y + 0.12f, -size.Z / 2f - 0.05f);

    /// <summary>Seconds of the cut at speed 1; <c>Cut</c> sounds as the blade goes in.</summary>
    public const float CutSeconds = 1.6f;
    public const float CutSoundAt = 0.1f;

    /// <summary>Seconds of the opening; <c>Pour</c> at 40 %, when the flaps stand open, and <c>Test</c> at its end.</summary>
    public const float OpenSeconds = 2.5f;
    public const float PourAt = 0.4f * OpenSeconds;

    /// <summary>Seconds of the pack's tearing; <c>Tear</c> as the film splits, <c>DropLego</c> as the bricks fall out.</summary>
    /// <remarks>The game makes the level model 4 s after the tear starts and its first pieces pour out of the pack at
    /// once: the bricks inside stay in sight, jiggling in the open pack, until then.</remarks>
    public const float TearSeconds = 4.4f;
    public const float TearAt = 0.55f;
    public const float DropAt = 4f;

    public const string CuttingState = "Cutting";
    public const string OpeningState = "Opening";
    public const string TearingState = "Tearing";
    public const string OfferState = "Offer";

    /// <summary>The work-area box: Default, Cutting (while "Cutting"), End after the cut, Opening once "Finished".</summary>
    /// <param name="size">The carton's size; the knife runs along its top seam (along z).</param>
    public static AnimatorGraph BoxGraph(Vector3 size)
    {
        float top = size.Y;
        float half = size.Z / 2f;
        var cut = new AnimationClip("box cut", CutSeconds)
            .Position(KnifePath,
                (0f, KnifeRest(size)),
                (0.15f, new Vector3(0f, top + 0.015f, -half + 0.01f)),
                (CutSeconds - 0.2f, new Vector3(0f, top + 0.015f, half - 0.02f)),
                (CutSeconds, new Vector3(0f, top + 0.12f, half + 0.05f)))
            .EulerRotation(KnifePath,
                (0f, KnifeRestRotation),
                (0.15f, new Vector3(KnifeTilt, 0f, 0f)),
                (CutSeconds - 0.2f, new Vector3(KnifeTilt, 0f, 0f)),
                (CutSeconds, new Vector3(KnifeTilt - 20f, 0f, 0f)))
            .Event(CutSoundAt, nameof(BoxManager.Cut));

        // The flaps swing out past upright; at 40 % the bricks' packs come out and the carton lifts off them.
        float pour = PourAt;
        var open = new AnimationClip("box open", OpenSeconds)
            .EulerRotation(BodyPath + "/" + LeftFlap, (0f, Vector3.Zero), (0.15f * OpenSeconds, new Vector3(0f, 0f, 100f)), (0.3f * OpenSeconds, new Vector3(0f, 0f, 200f)))
            .EulerRotation(BodyPath + "/" + RightFlap, (0f, Vector3.Zero), (0.15f * OpenSeconds, new Vector3(0f, 0f, -100f)), (0.3f * OpenSeconds, new Vector3(0f, 0f, -200f)))
            .EulerRotation(BodyPath + "/" + FrontFlap, (0.2f * OpenSeconds, Vector3.Zero), (0.3f * OpenSeconds, new Vector3(95f, 0f, 0f)), (pour, new Vector3(190f, 0f, 0f)))
            .EulerRotation(BodyPath + "/" + BackFlap, (0.2f * OpenSeconds, Vector3.Zero), (0.3f * OpenSeconds, new Vector3(-95f, 0f, 0f)), (pour, new Vector3(-190f, 0f, 0f)))
            .Position(BodyPath, (0f, Vector3.Zero), (pour, Vector3.Zero), (pour + 0.15f, new Vector3(0f, -0.02f, 0f)), (OpenSeconds, new Vector3(0f, 0.9f, 0f)))
            .EulerRotation(BodyPath, (pour, Vector3.Zero), (OpenSeconds, new Vector3(160f, 0f, 0f)))
            .Scale(BodyPath, (pour, Vector3.One), (0.8f * OpenSeconds, Vector3.One), (OpenSeconds, new Vector3(0.2f)))
            .Event(pour, nameof(BoxManager.Pour))
            .Event(OpenSeconds, nameof(BoxManager.Test));

        var graph = new AnimatorGraph("work-area box")
            .AddBool(AnimatorNames.Cutting)
            .AddBool(AnimatorNames.Finished)
            .AddFloat(AnimatorNames.Speed, 1f);
        var closed = graph.AddState(AnimatorNames.DefaultState, Closed(KnifeRest(size)));
        var cutting = graph.AddState(CuttingState, cut, speedParameter: AnimatorNames.Speed);
        var end = graph.AddState(AnimatorNames.EndState, null);
        var opening = graph.AddState(OpeningState, open);
        graph.AddTransition(closed, cutting).When(AnimatorNames.Cutting, true);
        graph.AddTransition(cutting, end).AfterExitTime();
        graph.AddTransition(end, opening).When(AnimatorNames.Finished, true);
        return graph;
    }

    /// <summary>A pack: Default; Offer (a slow bob with the shine turning) while "Gold"; Tearing once "Pour".</summary>
    /// <param name="shine">Name of the golden shine, a direct child of the pack.</param>
    /// <param name="lift">Where the pack's body rests, in pack units.</param>
    public static AnimatorGraph PackGraph(string shine, Vector3 lift)
    {
        // A shiver, the seal strip ripping off the top, the front film peeling up and away, the bricks jiggling in the
        // open pack and then pouring out of it.
        var tear = new AnimationClip("pack tear", TearSeconds)
            .Position(FrontFilm, (0f, Vector3.Zero), (0.15f, new Vector3(0.05f, 0f, 0f)), (0.3f, new Vector3(-0.05f, 0f, 0f)), (0.45f, new Vector3(0.04f, 0f, 0f)),
                (TearAt, Vector3.Zero), (TearAt + 0.25f, new Vector3(0f, 0.4f, 0.6f)), (1.6f, new Vector3(0.3f, 1.6f, 3.2f)))
            .EulerRotation(FrontFilm, (0f, Vector3.Zero), (TearAt, Vector3.Zero), (TearAt + 0.25f, new Vector3(-35f, 0f, 0f)), (1.6f, new Vector3(-140f, 25f, 0f)))
            .Scale(FrontFilm, (1.2f, Vector3.One), (1.6f, Vector3.Zero))
            .Position(Seal, (0f, Vector3.Zero), (TearAt, Vector3.Zero), (TearAt + 0.5f, new Vector3(0.2f, 0.9f, 1.4f)), (1.4f, new Vector3(0.5f, 2.2f, 2.4f)))
            .EulerRotation(Seal, (0f, Vector3.Zero), (TearAt, Vector3.Zero), (1.4f, new Vector3(-60f, 0f, 90f)))
            .Scale(Seal, (1.1f, Vector3.One), (1.4f, Vector3.Zero))
            .Position(Contents, (0f, Vector3.Zero), (1.6f, Vector3.Zero), (1.8f, new Vector3(0f, 0.06f, 0.05f)), (2.0f, Vector3.Zero),
                (2.6f, Vector3.Zero), (2.8f, new Vector3(0f, 0.06f, 0.08f)), (3.0f, Vector3.Zero), (3.5f, Vector3.Zero),
                (3.7f, new Vector3(0f, 0.08f, 0.1f)), (DropAt - 0.1f, Vector3.Zero), (DropAt + 0.3f, new Vector3(0f, 0.2f, 0.9f)))
            .Scale(Contents, (DropAt - 0.1f, Vector3.One), (DropAt + 0.3f, Vector3.Zero))
            .Event(TearAt, nameof(Pack.Tear))
            .Event(DropAt, nameof(Pack.DropLego));

        var offer = new AnimationClip("golden offer", 2f, loop: true)
            .Position(PackBody, (0f, lift), (1f, lift + new Vector3(0f, 0.25f, 0f)), (2f, lift))
            .EulerRotation(shine, (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)), (2f, new Vector3(0f, 180f, 0f)));

        var graph = new AnimatorGraph("pack").AddBool(AnimatorNames.Pour).AddBool(AnimatorNames.Gold);
        // The resting pose puts back whatever the offer's bob had moved, when the game returns the golden pack to it.
        var restPose = new AnimationClip("pack rest", 0f)
            .Position(PackBody, (0f, lift))
            .EulerRotation(shine, (0f, Vector3.Zero));
        var rest = graph.AddState(AnimatorNames.DefaultState, restPose);
        var offered = graph.AddState(OfferState, offer);
        var tearing = graph.AddState(TearingState, tear);
        graph.AddTransition(rest, tearing).When(AnimatorNames.Pour, true);
        graph.AddTransition(rest, offered).When(AnimatorNames.Gold, true);
        graph.AddTransition(offered, rest).When(AnimatorNames.Gold, false);
        graph.AddTransition(offered, tearing).When(AnimatorNames.Pour, true);
        return graph;
    }

    /// <summary>The closed pose: flaps shut, the carton in place, the knife waiting above the near end of the seam.</summary>
    /// <remarks>Played again by <c>Test</c>, so a box opened before comes back whole.</remarks>
    private static AnimationClip Closed(Vector3 knife) =>
        new AnimationClip("box closed", 0f)
            .Position(KnifePath, (0f, knife))
            .EulerRotation(KnifePath, (0f, KnifeRestRotation))
            .Position(BodyPath, (0f, Vector3.Zero))
            .EulerRotation(BodyPath, (0f, Vector3.Zero))
            .Scale(BodyPath, (0f, Vector3.One))
            .EulerRotation(BodyPath + "/" + LeftFlap, (0f, Vector3.Zero))
            .EulerRotation(BodyPath + "/" + RightFlap, (0f, Vector3.Zero))
            .EulerRotation(BodyPath + "/" + FrontFlap, (0f, Vector3.Zero))
            .EulerRotation(BodyPath + "/" + BackFlap, (0f, Vector3.Zero));
}
