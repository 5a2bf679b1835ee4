using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests.UI;

/// <summary>A scene with a portrait canvas (1080 x 1920 units) in the default 540 x 960 viewport: half a pixel per unit.</summary>
public abstract class UiFixture : SceneFixture
{
    protected static readonly Vector2 Viewport = new(540, 960);

    protected UiFixture() => Canvas = MakeCanvas("canvas");

    protected Canvas Canvas { get; }

    protected Canvas MakeCanvas(string name, int sortOrder = 0)
    {
        var canvas = Obj(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element centred on <paramref name="center"/> (reference units from the canvas's top left).</summary>
    protected UiRect Element(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var rect = Obj(name, parent).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.Size = size;
        return rect;
    }

    protected Button ButtonAt(string name, Vector2 center, Transform? parent = null) =>
        Element(name, parent ?? Canvas.Transform, center, new Vector2(300, 120)).SceneObject.AddComponent<Button>();

    /// <summary>Viewport pixel of a point given in reference units.</summary>
    protected static Vector2 Px(Vector2 units) => units * 0.5f;
}
