using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// What makes the play read and feel good without changing it: the header, the preview card, the grid count badges,
// the feedback on presses and drags, the celebration's framing and banner, and the confetti's dressing.
public sealed partial class GameScene
{
    /// <summary>Depth in front of the construction view at which the preview card stands, behind the preview piece.</summary>
    private const float PreviewCardDepth = 0.66f;

    /// <summary>Badges in the pool of grid counts: more than any level's cells.</summary>
    private const int CountBadgePool = 24;

    /// <summary>The header of a worked box.</summary>
    public BoxHeader Header { get; private set; } = null!;

    /// <summary>The feedback on the tray.</summary>
    public PlayFeedback Feedback { get; private set; } = null!;

    /// <summary>The grid count badges.</summary>
    public CountBadges Badges { get; private set; } = null!;

    /// <summary>The celebration of a finished model.</summary>
    public CelebrationStage Celebration { get; private set; } = null!;

    private void BuildPresentation(LevelLibrary levels)
    {
        var s = _scene;
        var overlay = SceneUi.Canvas(s, "Play canvas", 0);
        Badges = BuildCountBadges(overlay);
        Header = BuildHeader(overlay, levels.Boxes);

        var feedback = s.CreateObject("Play feedback");
        Feedback = feedback.AddComponent<PlayFeedback>();
        Feedback.badges = Badges;
        Feedback.floorHeight = TrayFloor + 0.003f;
        var disc = SceneMeshes.FlatDisc("floor disc", 1f, 28);
        Feedback.dragShadow = FloorMarker(feedback, "drag shadow", disc, new Material("drag shadow", new Color(0.1f, 0.08f, 0.06f, 0.45f)) { Glossiness = 0f });
        Feedback.hintRing = FloorMarker(feedback, "hint glow", disc,
            new Material("hint glow", new Color(1f, 0.86f, 0.3f, 0.5f)) { Glossiness = 0f, Emission = Color.FromBytes(200, 160, 40) });

        BuildPreviewCard();

        Celebration = feedback.AddComponent<CelebrationStage>();
        var view = Views["constructionView"];
        Celebration.view = view;
        Celebration.homePosition = view.Transform.Position;
        Celebration.homeRotation = view.Transform.Rotation;
        Celebration.banner = BuildBanner();

        var display = feedback.AddComponent<DisplayStage>();
        var boxView = Views["boxView"];
        display.view = boxView;
        display.homePosition = boxView.Transform.Position;
        display.homeRotation = boxView.Transform.Rotation;

        var sparkle = s.CreateObject("slot sparkle", feedback.Transform);
        var glitter = sparkle.AddComponent<ParticleBurst>();
        glitter.PlayOnCreate = false;
        glitter.Count = 40;
        glitter.Speed = 0.45f;
        glitter.Spread = 180f;
        glitter.Gravity = 0.15f;
        glitter.Size = 0.009f;
        glitter.Lifetime = 0.9f;
        glitter.Colors = [new Color(1f, 1f, 1f), new Color(1f, 0.93f, 0.6f), new Color(1f, 0.84f, 0.3f)];
        var reveal = feedback.AddComponent<SlotReveal>();
        reveal.sparkle = glitter;
        display.reveal = reveal;

        var invite = feedback.AddComponent<ShelfInvite>();
        invite.shelf = Shelf;
        invite.canvas = overlay.GetComponent<Canvas>();
        invite.boxNames = Header.boxNames;
        invite.boxes = levels.Boxes.Count;
        // Just over the box's top, in the gap under the plank above, so it hides nothing that stands there.
        invite.bubbleHeight = CartonSize.Y - ShelfBoxRise + 0.01f;
        invite.bubble = Bubble(overlay, "Tap bubble", "TAP TO OPEN", SceneUi.Orange, Color.White, new Vector2(400f, 100f));
        invite.toast = Bubble(overlay, "Locked note", "", Color.FromBytes(40, 34, 30, 235), Color.White, new Vector2(620f, 100f));
    }

    /// <summary>A pill with one line of text whose bottom middle is its anchored point: it stands over what it points at.</summary>
    private SceneObject Bubble(SceneObject canvas, string name, string text, Color colour, Color textColour, Vector2 size)
    {
        var bubble = SceneUi.Panel(_scene, canvas, name, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, size, colour, size.Y / 2f);
        bubble.BlocksPointer = false;
        SceneUi.Caption(_scene, bubble.SceneObject, text, size.Y * 0.46f, textColour);
        bubble.SceneObject.SetActive(false);
        return bubble.SceneObject;
    }

    private SceneObject FloorMarker(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var marker = Solid(parent, name, mesh, material, Vector3.Zero);
        marker.GetComponent<MeshRenderer>()!.CastShadows = false;
        marker.SetActive(false);
        return marker;
    }

    private CountBadges BuildCountBadges(SceneObject canvas)
    {
        var s = _scene;
        var holder = s.CreateObject("Count badges", canvas.Transform);
        var badges = holder.AddComponent<CountBadges>();
        badges.canvas = canvas.GetComponent<Canvas>();
        badges.badges = new SceneObject[CountBadgePool];
        // Below the point where the cell's label would start, so the badge sits just under the cell's pieces.
        badges.shift = new Vector2(0f, 30f);
        for (int i = 0; i < CountBadgePool; i++)
        {
            var badge = SceneUi.Panel(s, holder, "badge", Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(112f, 62f), badges.colour, 31f);
            badge.BlocksPointer = false;
            var label = SceneUi.Caption(s, badge.SceneObject, "", 44f);
            // Right-aligned, so the leading spaces of the game's counts fall outside the badge's look.
            label.Alignment = TextAlignment.MiddleRight;
            label.GetComponent<UiRect>()!.Size = new Vector2(-34f, 0f);
            badges.badges[i] = badge.SceneObject;
            badge.SceneObject.SetActive(false);
        }
        return badges;
    }

    /// <summary>The header: a pill at the top centre, clear of the corners, with the title over the bar of placed pieces.</summary>
    private BoxHeader BuildHeader(SceneObject canvas, IReadOnlyList<BoxEntry> boxes)
    {
        var s = _scene;
        var header = canvas.AddComponent<BoxHeader>();
        header.boxNames = [.. boxes.Select(b => b.Name)];
        var panel = SceneUi.Panel(s, canvas, "Header", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f),
            new Vector2(640f, 150f), new Color(1f, 1f, 1f, 0.86f), 44f);
        panel.BlocksPointer = false;
        header.panel = panel.SceneObject;
        header.offer = GoldPackCanvas.Transform.GetChild(ChildIndices.GoldPackPanel);
        header.title = SceneUi.Line(s, panel.SceneObject, "Title", "", 0.36f, 76f, 62f, header.ordinaryColour).GetComponent<Label>();
        var star = SceneUi.Panel(s, panel.SceneObject, "Gold mark", new Vector2(0f, 0.36f), new Vector2(0f, 0.5f), new Vector2(28f, 0f),
            new Vector2(60f, 60f), header.goldenColour, 0f);
        star.Texture = SceneIcons.Star.Value;
        star.BlocksPointer = false;
        header.goldMark = star.SceneObject;
        star.SceneObject.SetActive(false);

        var bar = SceneUi.Panel(s, panel.SceneObject, "Progress", new Vector2(0.5f, 0.74f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(520f, 28f), new Color(0.2f, 0.16f, 0.1f, 0.16f), 14f);
        bar.BlocksPointer = false;
        var fill = SceneUi.Panel(s, bar.SceneObject, "Fill", Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, SceneUi.Green, 14f);
        fill.BlocksPointer = false;
        var fillRect = fill.GetComponent<UiRect>()!;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        header.bar = bar.SceneObject;
        header.fill = fillRect;
        bar.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        return header;
    }

    /// <summary>A light card behind the wanted piece, where the "Preview" panel is on screen, drawn in the world so
    /// the piece keeps its own colours in front of it.</summary>
    private void BuildPreviewCard()
    {
        var s = _scene;
        var view = Views["constructionView"];
        var panel = ConstructionCanvas.Transform.Find(ChildNames.Preview)!.SceneObject;
        var rect = panel.GetComponent<UiRect>()!;
        // The panel's middle and size as shares of the 1080 x 1920 reference screen.
        const float referenceWidth = 1080f, referenceHeight = 1920f;
        var middle = rect.AnchoredPosition + rect.Size * 0.5f;
        float u = middle.X / referenceWidth, v = middle.Y / referenceHeight;
        float halfHeight = PreviewCardDepth * MathF.Tan(view.GetComponent<VirtualCamera>()!.FieldOfView * MathF.PI / 360f);
        float halfWidth = halfHeight * referenceWidth / referenceHeight;
        float side = rect.Size.X / referenceWidth * 2f * halfWidth;

        var card = s.CreateObject("Preview card", view.Transform);
        // The view's local +x is the screen's left.
        card.Transform.LocalPosition = new Vector3((0.5f - u) * 2f * halfWidth, (0.5f - v) * 2f * halfHeight, PreviewCardDepth);
        card.AddComponent<MeshFilter>().Mesh = SceneMeshes.RoundedCard("preview card", side, side, side * 0.15f);
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Material = new Material("preview card", Color.FromBytes(252, 250, 246)) { Glossiness = 0f, Emission = Color.FromBytes(178, 174, 166) };
        renderer.CastShadows = false;
        card.SetActive(false);

        var presenter = panel.AddComponent<PreviewPanel>();
        presenter.panel = panel;
        presenter.piece = Preview;
        presenter.card = card;
    }

    /// <summary>The banner of a finished model: its name on a golden ribbon near the top of the picture.</summary>
    private SceneObject BuildBanner()
    {
        var s = _scene;
        var canvas = SceneUi.Canvas(s, "Celebration canvas", 1);
        var banner = SceneUi.Panel(s, canvas, "Banner", new Vector2(0.5f, 0.16f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(860f, 190f), SceneUi.Gold, 56f);
        banner.BlocksPointer = false;
        SceneUi.Line(s, banner.SceneObject, "Name", "", 0.6f, 100f, 84f, Color.White);
        SceneUi.Line(s, banner.SceneObject, "Built", "MODEL COMPLETE", 0.22f, 50f, 40f, Color.FromBytes(120, 70, 0));
        banner.SceneObject.SetActive(false);
        return banner.SceneObject;
    }

    /// <summary>Two cannons beside the finished model and a sparkle over it, under the burst the game creates, so
    /// the celebration's confetti fly inside the framed picture.</summary>
    /// <remarks>The game creates the burst half a unit above where the model was built and moves the model beside
    /// the tray (<see cref="GameWorld.FinishedLevelOnTray"/>); the cannons are placed from one to the other.</remarks>
    private void DressConfetti(SceneObject confetti, ParticleBurst rain)
    {
        var burstAt = BuildPoint + new Vector3(0f, 0.5f, 0f);
        var celebrated = TrayCenter + GameWorld.FinishedLevelOnTray;
        var toModel = celebrated - burstAt;
        // A gentle shower from above the model rather than a blast upwards out of the picture.
        rain.Speed = 0.5f;
        rain.Spread = 180f;
        rain.Gravity = 0.9f;
        rain.Drag = 1.5f;
        rain.Count = 90;
        rain.Size = 0.016f;
        foreach (float side in new[] { -1f, 1f })
        {
            var cannon = _scene.CreateTemplate(side < 0 ? "cannon left" : "cannon right", confetti.Transform);
            cannon.Transform.LocalPosition = toModel + new Vector3(0.05f, 0f, side * 0.22f);
            // Up and in over the model (the construction view sees +z on the left).
            cannon.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(-side * 28f, 0f, 0f));
            var burst = cannon.AddComponent<ParticleBurst>();
            burst.Count = 70;
            burst.Speed = 1.5f;
            burst.Spread = 20f;
            burst.Gravity = 2.4f;
            burst.Size = 0.014f;
            burst.Lifetime = rain.Lifetime;
            burst.Colors = rain.Colors;
        }
        var sparkle = _scene.CreateTemplate("sparkle", confetti.Transform);
        sparkle.Transform.LocalPosition = toModel + new Vector3(0f, 0.08f, 0f);
        var glitter = sparkle.AddComponent<ParticleBurst>();
        glitter.Count = 50;
        glitter.Speed = 0.7f;
        glitter.Spread = 180f;
        glitter.Gravity = 0.1f;
        glitter.Size = 0.012f;
        glitter.Lifetime = rain.Lifetime;
        glitter.Colors = [new Color(1f, 1f, 1f), new Color(1f, 0.93f, 0.6f), new Color(1f, 0.84f, 0.3f)];
    }
}
