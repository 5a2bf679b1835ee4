/*
 * Checks where UI elements end up in viewport pixels, when they count as visible and in what order
 * they are drawn. Each test builds a small tree under a canvas, sets anchors, pivots, sizes and
 * scales in canvas units, and asks for the result directly, without running a frame. In the
 * default viewport one unit is half a pixel, which is the factor behind most expected numbers
 * here.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests.UI;

public class UiLayoutTests : UiFixture
{
    /// <summary>
    /// Compares the four numbers one by one within a thousandth of a pixel, as scaling leaves small
    /// rounding errors, and prints both rectangles on failure.
    /// </summary>
    private static void Same(ScreenRect expected, ScreenRect actual)
    {
        const float Tolerance = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // anchor min  | anchor max | pivot    | size        | position | scale    | expected pixels
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 200f, 100f, 0f, 0f, 1f, 1f, 220f, 455f, 100f, 50f)]        // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 10f, 20f, 1f, 1f, 5f, 10f, 50f, 50f)]                  // top-left corner, offset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 100f, -10f, -20f, 1f, 1f, 485f, 900f, 50f, 50f)]             // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, -40f, -40f, 0f, 0f, 1f, 1f, 10f, 10f, 520f, 940f)]               // stretched, inset
    [InlineData(0f, 0f, 1f, 0f, .5f, 0f, 0f, 200f, 0f, 0f, 1f, 1f, 0f, 0f, 540f, 100f)]                    // top bar across
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 200f, 100f, 0f, 0f, .5f, .5f, 245f, 467.5f, 50f, 25f)]       // scaled about its centre
    [InlineData(.5f, .5f, .5f, .5f, 0f, 0f, 100f, 100f, 0f, 0f, 2f, 2f, 270f, 480f, 100f, 100f)]           // scaled about its top-left pivot
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 200f, 100f, 0f, 0f, 0f, 1f, 270f, 455f, 0f, 50f)]            // scaled to nothing across
    public void An_element_is_placed_by_its_anchors_pivot_size_and_scale(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float w, float h,
        float posX, float posY, float sx, float sy, float ex, float ey, float ew, float eh)
    {
        var rect = Obj("element", Canvas.Transform).AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(aminX, aminY);
        rect.AnchorMax = new Vector2(amaxX, amaxY);
        rect.Pivot = new Vector2(pivX, pivY);
        // Size is added to the span between the anchors. With both anchors at one point it is the
        // full size: 200 x 100 units give 100 x 50 pixels. Stretched over 1080 units, -40 leaves
        // 1040, or 520 pixels with 10 free on each side.
        rect.Size = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(posX, posY);
        // The pivot stays put under scaling. With the pivot at the top left, the corner remains at
        // (270, 480) and 50 pixels double to 100; with a centred pivot the element shrinks inwards
        // from both sides.
        rect.Transform.LocalScale = new Vector3(sx, sy, 1f);

        Same(new ScreenRect(ex, ey, ew, eh), rect.GetScreenRect(Viewport));
    }

    [Fact]
    public void A_parents_scale_shrinks_its_children_towards_the_parents_pivot()
    {
        var panel = Obj("panel", Canvas.Transform).AddComponent<UiRect>();
        panel.Size = new Vector2(400, 400);
        // 400 units are 200 pixels, halved to 100 about the centre (270, 480), so the panel starts
        // at (220, 430).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // A plain object (no rect of its own) between them fills its parent.
        var holder = Obj("holder", panel.Transform);
        var child = Obj("child", holder.Transform).AddComponent<UiRect>();
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.Zero;
        child.Size = new Vector2(100, 100);
        // The panel's scale applies to the offset as well as the size: 40 units give 40 * 0.5 *
        // 0.5 = 10 pixels, so x is 230, and 100 units give 25.
        child.AnchoredPosition = new Vector2(40, 0);

        Same(new ScreenRect(220, 430, 100, 100), panel.GetScreenRect(Viewport));
        Same(new ScreenRect(230, 430, 25, 25), child.GetScreenRect(Viewport));
    }

    [Theory]
    [InlineData(CanvasScaleMode.MatchWidth, 270f, 900f, 60f)]
    [InlineData(CanvasScaleMode.MatchHeight, 273f, 906f, 54f)]
    public void A_canvas_keeps_its_aspect_in_a_wider_viewport_by_matching_one_side(CanvasScaleMode mode, float ex, float ey, float esize)
    {
        Canvas.ScaleMode = mode;
        var rect = Obj("bottom button", Canvas.Transform).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.Size = new Vector2(108, 108);

        // A viewport 600 wide tells the modes apart, where 540 would give 0.5 for both. Matching
        // width gives 600 / 1080 pixels per unit, so 108 units are 60 pixels; matching height
        // gives 960 / 1920, so 54. Both stay centred at x = 300 and touch the bottom at 960.
        Same(new ScreenRect(ex, ey, esize, esize), rect.GetScreenRect(new Vector2(600, 960)));
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("object inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("component disabled", false)]
    [InlineData("parent scaled to zero on x", false)]
    [InlineData("scaled to zero on y", false)]
    [InlineData("scaled to zero on z only", true)]
    [InlineData("canvas switched off", false)]
    public void An_element_is_visible_only_when_everything_above_it_lets_it_show(string change, bool visible)
    {
        var panel = Element("panel", Canvas.Transform, new Vector2(540, 960), new Vector2(600, 600));
        var image = Element("icon", panel.Transform, new Vector2(300, 300), new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        switch (change)
        {
            case "object inactive": image.SceneObject.SetActive(false); break;
            case "parent inactive": panel.SceneObject.SetActive(false); break;
            case "component disabled": image.Enabled = false; break;
            case "parent scaled to zero on x": panel.Transform.LocalScale = new Vector3(0, 1, 1); break;
            case "scaled to zero on y": image.Transform.LocalScale = new Vector3(1, 0, 1); break;
            // Depth has no effect on a flat element, so only a zero in x or y hides it.
            case "scaled to zero on z only": image.Transform.LocalScale = new Vector3(1, 1, 0); break;
            case "canvas switched off": Canvas.Enabled = false; break;
        }

        Assert.Equal(visible, UiLayout.IsVisible(image, Viewport));
        var drawn = new List<UiElement>();
        Scene.GetSystem<UiInputSystem>().CollectElements(Viewport, drawn);
        // The draw list must agree with the visibility check above, or something could be drawn
        // while it counts as hidden.
        Assert.Equal(visible, drawn.Exists(e => e.Component == image));
    }

    [Fact]
    public void Elements_draw_by_canvas_sort_order_then_parents_before_children_and_earlier_siblings_first()
    {
        // Made before the images on the main canvas but expected last, so the sort order has to
        // win over the order of creation.
        var top = MakeCanvas("top", sortOrder: 5);
        // Sits on the canvas object itself, which must be drawn like any child.
        var topImage = top.SceneObject.AddComponent<Image>();
        var a = Obj("a", Canvas.Transform).AddComponent<Image>();
        var a1 = Obj("a1", a.Transform).AddComponent<Label>();
        var b = Obj("b", Canvas.Transform).AddComponent<Image>();
        var bottom = MakeCanvas("bottom", sortOrder: -1);
        var bottomImage = Obj("bg", bottom.Transform).AddComponent<Image>();

        var drawn = new List<UiElement>();
        Scene.GetSystem<UiInputSystem>().CollectElements(Viewport, drawn);

        // Lowest canvas first. Within a canvas each branch is finished before the next sibling, so
        // a1 comes after its parent a and before b.
        Assert.Equal(new Component[] { bottomImage, a, a1, b, topImage }, drawn.Select(e => e.Component));
        // 540 pixels over 1080 units.
        Assert.Equal(new Vector2(0.5f), drawn[0].PixelsPerUnit);
    }

    [Fact]
    public void An_element_outside_any_canvas_has_no_screen_rectangle()
    {
        var loose = Obj("loose").AddComponent<UiRect>();
        // Without a canvas there is no scale to convert units with. This form reports that by
        // returning false, while the one below throws and names the object.
        Assert.False(loose.TryGetScreenRect(Viewport, out _));
        var e = Assert.Throws<InvalidOperationException>(() => loose.GetScreenRect(Viewport));
        Assert.Contains("'loose'", e.Message);
    }
}
