/*
 * Builds the button, preview and offer-panel objects of three UI canvases once, and hands back
 * only the canvas roots. Build makes each canvas and hangs its controls under it; Control,
 * Caption, Subtitle and Preview put them together from Rect and Fill rectangles, images and
 * labels. No click handlers are attached here, so controls have to be found afterwards by name or
 * child position, which makes names and creation order part of the contract. Anchors and offsets
 * run from the top left with y growing downwards. Several controls occupy the same spot, and their
 * initial active state decides which one shows.
 */
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The three canvases and their controls, laid out for a portrait phone (1080 x 1920 reference units).</summary>
/// <remarks>
/// A control is a pill-shaped button: its face is the image on the button's own object (so it lights up under the
/// pointer and darkens when pressed), with a soft shine and its caption, shadowed, as children. The box controls and
/// the construction controls share the bottom of the screen; only one of them shows at a time.
/// </remarks>
internal static class ControlsBuilder
{
    /// <summary>
    /// Only the roots are kept. Open and Continue exist under both the box and the construction
    /// canvas, so a name identifies a control only together with its canvas.
    /// </summary>
    public sealed record Canvases(SceneObject BoxCanvas, SceneObject ConstructionCanvas, SceneObject GoldPackCanvas);

    /// <summary>
    /// Shared by the main controls of both canvases, so they replace one another in place. On the
    /// 1920-unit height, 0.885 lies about 1699 units from the top.
    /// </summary>
    private static readonly Vector2 s_bottom = new(0.5f, 0.885f);
    private static readonly Vector2 s_mainSize = new(640f, 196f);

    private static readonly Color Orange = Color.FromBytes(255, 138, 36);
    private static readonly Color Green = Color.FromBytes(64, 190, 92);
    private static readonly Color Blue = Color.FromBytes(46, 140, 235);
    private static readonly Color Gold = Color.FromBytes(255, 190, 40);
    /// <summary>
    /// Opaque here; the preview card and its pill lower the alpha themselves, while the golden-pack
    /// panel uses it as it is.
    /// </summary>
    private static readonly Color Panel = Color.FromBytes(255, 252, 240);
    private static readonly Color Ink = Color.FromBytes(60, 50, 70);

    /// <summary>
    /// Of the three controls stacked on the box canvas only Open starts active, and on the
    /// construction canvas neither does. A control added at the same anchor must start inactive
    /// too, or it will overlap them.
    /// </summary>
    public static Canvases Build(Scene scene)
    {
        var boxCanvas = CanvasObject(scene, "boxCanvas", 10);
        Control(scene, boxCanvas, ChildNames.Open, s_bottom, s_mainSize, Orange, "OPEN");
        Control(scene, boxCanvas, ChildNames.Build, s_bottom, s_mainSize, Green, "BUILD").SetActive(false);
        Control(scene, boxCanvas, ChildNames.Continue, s_bottom, s_mainSize, Blue, "CONTINUE").SetActive(false);
        // "Gold" is shown by growing it from nothing, so it stays on at zero size until the offer.
        var gold = Control(scene, boxCanvas, ChildNames.Gold, new Vector2(0.5f, 0.755f), new Vector2(700f, 200f), Gold, "GOLD PACK");
        Subtitle(scene, gold, "watch a video to open");
        gold.Transform.LocalScale = Vector3.Zero;

        var constructionCanvas = CanvasObject(scene, "constructionCanvas", 10);
        Control(scene, constructionCanvas, ChildNames.Open, s_bottom, s_mainSize, Orange, "OPEN").SetActive(false);
        Control(scene, constructionCanvas, ChildNames.Continue, s_bottom, s_mainSize, Blue, "CONTINUE").SetActive(false);
        Preview(scene, constructionCanvas);

        // The higher sort order, 20 against 10, puts the offer above the other two canvases.
        // Nothing in this method switches the offer off.
        var goldPackCanvas = CanvasObject(scene, "goldPackCanvas", 20);
        GoldenPackPanel(scene, goldPackCanvas);
        return new Canvases(boxCanvas, constructionCanvas, goldPackCanvas);
    }

    private static SceneObject CanvasObject(Scene scene, string name, int sortOrder)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>A pill button with a caption.</summary>
    private static SceneObject Control(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 size, Color colour, string caption)
    {
        var control = scene.CreateObject(name, parent.Transform);
        Rect(control, anchor, size);
        var face = control.AddComponent<Image>();
        face.Color = colour;
        // Half the height rounds the ends fully: a main control 196 high gets a radius of 98.
        face.CornerRadius = size.Y * 0.5f;
        control.AddComponent<Button>();

        var shine = scene.CreateObject("shine", control.Transform);
        var shineRect = shine.AddComponent<UiRect>();
        shineRect.AnchorMin = new Vector2(0f, 0f);
        shineRect.AnchorMax = new Vector2(1f, 0.5f);
        // With stretched anchors, Size is added to the anchored area, so negative values inset it.
        // On a 640 x 196 control the shine is 640 - 98 = 542 wide and 98 - 10 = 88 high, and its
        // radius of about 43 nearly rounds its ends.
        shineRect.Size = new Vector2(-size.Y * 0.5f, -10f);
        shineRect.AnchoredPosition = new Vector2(0f, 10f);
        var gloss = shine.AddComponent<Image>();
        gloss.Color = Color.White.WithAlpha(0.22f);
        gloss.CornerRadius = size.Y * 0.22f;
        // The shine lies over the face, so it must let the pointer through to the button beneath.
        gloss.BlocksPointer = false;

        Caption(scene, control, caption, size.Y * 0.36f, new Vector2(0f, -4f));
        return control;
    }

    private static void Subtitle(Scene scene, SceneObject control, string text)
    {
        var caption = control.Transform.Find("caption")!.SceneObject;
        caption.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -26f);
        var line = scene.CreateObject("subtitle", control.Transform);
        Fill(line, 0f, new Vector2(0f, 52f));
        var label = line.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 38f;
        label.Color = Color.White.WithAlpha(0.92f);
    }

    /// <summary>A caption with a soft shadow under it, filling its parent.</summary>
    private static void Caption(Scene scene, SceneObject parent, string text, float fontSize, Vector2 offset, Color? colour = null)
    {
        // This object carries no label itself: the wording is held twice, in its "shadow" and
        // "text" children, so changing a caption at run time means setting both. The shadow is
        // created first so that the text lies over it.
        var caption = scene.CreateObject("caption", parent.Transform);
        Fill(caption, 0f, offset);
        var shadow = scene.CreateObject("shadow", caption.Transform);
        Fill(shadow, 0f, new Vector2(0f, 5f));
        var shadowLabel = shadow.AddComponent<Label>();
        shadowLabel.Text = text;
        shadowLabel.FontSize = fontSize;
        shadowLabel.Color = new Color(0f, 0f, 0f, 0.28f);
        var text2 = scene.CreateObject("text", caption.Transform);
        Fill(text2);
        var label = text2.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        // The colour parameter is nullable because white is not a compile-time constant and so
        // cannot be its default value.
        label.Color = colour ?? Color.White;
    }

    /// <summary>The card that shows the wanted piece, with "Find" under it; hidden until construction.</summary>
    private static void Preview(Scene scene, SceneObject canvas)
    {
        var preview = scene.CreateObject(ChildNames.Preview, canvas.Transform);
        Rect(preview, new Vector2(0.5f, 0.135f), new Vector2(380f, 380f));
        var card = preview.AddComponent<Image>();
        card.Color = Panel.WithAlpha(0.82f);
        card.CornerRadius = 64f;
        // Only the card's image is turned off; the preview object stays active. The "Find" pill is
        // hidden separately through its own active flag, so showing one does not show the other.
        card.Enabled = false;

        var find = scene.CreateObject(ChildNames.Find, preview.Transform);
        var rect = find.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Size = new Vector2(420f, 104f);
        // Anchored to the card's bottom edge and moved 40 down, so the pill hangs over that edge.
        rect.AnchoredPosition = new Vector2(0f, 40f);
        var pill = find.AddComponent<Image>();
        pill.Color = Ink.WithAlpha(0.85f);
        pill.CornerRadius = 52f;
        Caption(scene, find, "FIND IT!", 54f, new Vector2(0f, -2f));
        find.SetActive(false);
    }

    /// <summary>Child 0 of the golden-pack canvas: the offer panel, whose child 2 is the skip control.</summary>
    private static void GoldenPackPanel(Scene scene, SceneObject canvas)
    {
        var panel = scene.CreateObject("Golden pack panel", canvas.Transform);
        Rect(panel, new Vector2(0.5f, 0.215f), new Vector2(900f, 470f));
        var card = panel.AddComponent<Image>();
        card.Color = Panel;
        card.CornerRadius = 60f;

        // Title, message and skip must be created in this order, since skip is reached as child 2;
        // insert anything new after it.
        var title = scene.CreateObject("title", panel.Transform);
        Rect(title, new Vector2(0.5f, 0f), new Vector2(860f, 150f), new Vector2(0f, 95f));
        Caption(scene, title, "GOLDEN PACK!", 84f, Vector2.Zero, Color.FromBytes(230, 150, 10));

        var message = scene.CreateObject("message", panel.Transform);
        Rect(message, new Vector2(0.5f, 0.5f), new Vector2(820f, 150f), new Vector2(0f, 10f));
        var text = message.AddComponent<Label>();
        text.Text = "A bonus model is waiting inside.\nWatch a short video to open it!";
        text.FontSize = 44f;
        text.Color = Ink;

        var skip = Control(scene, panel, "Skip", new Vector2(0.5f, 1f), new Vector2(420f, 112f), Color.FromBytes(150, 150, 165), "NO, THANKS");
        // Control takes no offset, so the rectangle is moved afterwards: up from the panel's
        // bottom edge, back inside the card.
        skip.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -84f);
    }
}
