using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Canvases and controls: big rounded candy buttons with a darker lip and clear capitals.</summary>
/// <remarks>Laid out on the default 1080 x 1920 portrait reference, fitted to the window's width.</remarks>
internal static class SceneUi
{
    public static readonly Color Orange = Color.FromBytes(255, 140, 26);
    public static readonly Color Green = Color.FromBytes(52, 186, 84);
    public static readonly Color Blue = Color.FromBytes(40, 132, 230);
    public static readonly Color Gold = Color.FromBytes(244, 190, 40);
    public static readonly Color Grey = Color.FromBytes(150, 154, 160);
    private static readonly Color s_text = Color.FromBytes(255, 255, 255);

    public const float ButtonWidth = 600f;
    public const float ButtonHeight = 180f;
    private const float Lip = 16f;

    public static SceneObject Canvas(Scene s, string name, int sortOrder)
    {
        var canvas = s.CreateObject(name);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    private const string BodyName = "body";
    private const string FaceName = "face";

    /// <summary>The coloured face of a button made by <see cref="Button(Scene, SceneObject, string, string, Color, Vector2, Vector2, Vector2, float, Texture?)"/>, which holds its caption and icon.</summary>
    public static SceneObject Face(Button button) =>
        button.Transform.Find(BodyName)?.Find(FaceName)?.SceneObject
        ?? throw new InvalidOperationException($"Button '{button.SceneObject.Name}' has no face.");

    /// <summary>A button anchored to the bottom centre, <paramref name="fromBottom"/> units above the edge.</summary>
    public static Button BottomButton(Scene s, SceneObject parent, string name, string text, Color colour, float fromBottom, float width = ButtonWidth, Texture? icon = null) =>
        Button(s, parent, name, text, colour, new Vector2(0.5f, 1f), new Vector2(0f, -fromBottom - ButtonHeight / 2f), new Vector2(width, ButtonHeight), icon: icon);

    /// <summary>A button: the control holds the hit area; its body child draws the darker lip, with the face, the
    /// caption and the icon under it.</summary>
    public static Button Button(Scene s, SceneObject parent, string name, string text, Color colour, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 76f, Texture? icon = null)
    {
        var control = s.CreateObject(name, parent.Transform);
        var rect = control.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.Size = size;
        // The drawn button is a body under the control, so it can pop and squash (ControlJuice) while the game
        // scales the control itself.
        var body = s.CreateObject(BodyName, control.Transform);
        var bodyRect = body.AddComponent<UiRect>();
        bodyRect.AnchorMin = Vector2.Zero;
        bodyRect.AnchorMax = Vector2.One;
        bodyRect.Size = Vector2.Zero;
        var lip = body.AddComponent<Image>();
        lip.Color = Shade(colour, 0.7f);
        lip.CornerRadius = size.Y * 0.4f;

        var face = s.CreateObject(FaceName, body.Transform);
        var faceRect = face.AddComponent<UiRect>();
        faceRect.AnchorMin = Vector2.Zero;
        faceRect.AnchorMax = Vector2.One;
        faceRect.Size = new Vector2(0f, -Lip);
        faceRect.Pivot = new Vector2(0.5f, 0f);
        var faceImage = face.AddComponent<Image>();
        faceImage.Color = colour;
        faceImage.CornerRadius = size.Y * 0.4f;

        var caption = Caption(s, face, text, fontSize);
        if (icon is not null)
        {
            // The icon at the left of the face; the caption keeps the rest of it.
            float side = size.Y * 0.5f;
            var mark = s.CreateObject("icon", face.Transform);
            var markRect = mark.AddComponent<UiRect>();
            markRect.AnchorMin = markRect.AnchorMax = new Vector2(0f, 0.5f);
            markRect.Pivot = new Vector2(0f, 0.5f);
            markRect.AnchoredPosition = new Vector2(side * 0.6f, 0f);
            markRect.Size = new Vector2(side, side);
            var markImage = mark.AddComponent<Image>();
            markImage.Texture = icon;
            markImage.Color = Color.White;
            markImage.BlocksPointer = false;
            var captionRect = caption.GetComponent<UiRect>()!;
            captionRect.AnchoredPosition = new Vector2(side * 0.6f, 0f);
            captionRect.Size = new Vector2(-side * 1.2f, 0f);
        }
        var button = control.AddComponent<Button>();
        control.AddComponent<ControlJuice>().body = body;
        return button;
    }

    /// <summary>A caption filling <paramref name="parent"/>.</summary>
    public static Label Caption(Scene s, SceneObject parent, string text, float fontSize, Color? colour = null)
    {
        var caption = s.CreateObject("caption", parent.Transform);
        var rect = caption.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour ?? s_text;
        return label;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Scene s, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color colour, float radius)
    {
        var panel = s.CreateObject(name, parent.Transform);
        var rect = panel.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.Size = size;
        var image = panel.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A text line inside <paramref name="parent"/>, its centre at <paramref name="anchorY"/> of the parent's height.</summary>
    public static SceneObject Line(Scene s, SceneObject parent, string name, string text, float anchorY, float height, float fontSize, Color colour)
    {
        var line = s.CreateObject(name, parent.Transform);
        var rect = line.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, anchorY);
        rect.AnchorMax = new Vector2(1f, anchorY);
        rect.Size = new Vector2(-40f, height);
        var label = line.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        return line;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
