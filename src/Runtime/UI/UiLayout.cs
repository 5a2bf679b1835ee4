using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Lays UI elements out on the screen: their rectangles, their visibility and the draw order.</summary>
/// <remarks>
/// Draw order: canvases by sort order, then each canvas depth first, a parent before its children and earlier
/// siblings before later ones, so later siblings draw on top. Hit testing walks the same order backwards.
/// An element is visible when its object is active, its component enabled, its canvas on, and no object between
/// it and the canvas has a zero x or y scale.
/// </remarks>
public static class UiLayout
{
    /// <summary>Maps an element's local reference units to viewport pixels, and holds its rectangle in those units.</summary>
    private readonly struct Frame
    {
        public readonly Vector2 Scale;
        public readonly Vector2 Offset;
        public readonly Vector2 Min;
        public readonly Vector2 Size;

        public Frame(Vector2 scale, Vector2 offset, Vector2 min, Vector2 size)
        {
            Scale = scale;
            Offset = offset;
            Min = min;
            Size = size;
        }

        public bool ScaledAway => Scale.X == 0f || Scale.Y == 0f;

        public ScreenRect ScreenRect
        {
            get
            {
                var a = Offset + Scale * Min;
                var b = Offset + Scale * (Min + Size);
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            }
        }

        public static Frame ForCanvas(Canvas canvas, Vector2 viewport)
        {
            float s = canvas.ScaleFactor(viewport);
            return new Frame(new Vector2(s), Vector2.Zero, Vector2.Zero, canvas.SizeInUnits(viewport));
        }

        public static Frame ForChild(in Frame parent, Transform child) => ForChild(parent, child, child.SceneObject.GetComponent<UiRect>());

        public static Frame ForChild(in Frame parent, Transform child, UiRect? ui)
        {
            var (anchorMin, anchorMax, pivot, size, position) =
                ui is null ? UiRect.Stretch : (ui.AnchorMin, ui.AnchorMax, ui.Pivot, ui.Size, ui.AnchoredPosition);
            var a0 = parent.Min + anchorMin * parent.Size;
            var a1 = parent.Min + anchorMax * parent.Size;
            var rectSize = a1 - a0 + size;
            var pivotPoint = a0 + (a1 - a0) * pivot + position;
            var min = pivotPoint - pivot * rectSize;
            var scale = child.LocalScale;
            var s = new Vector2(scale.X, scale.Y);
            // Scaling about the pivot: q -> pivot + s * (q - pivot), then the parent's mapping.
            return new Frame(parent.Scale * s, parent.Offset + parent.Scale * (pivotPoint * (Vector2.One - s)), min, rectSize);
        }
    }

    /// <summary>The rectangle in viewport pixels of the UI object <paramref name="transform"/>; false when it is not under a canvas.</summary>
    public static bool TryGetScreenRect(Transform transform, Vector2 viewport, out ScreenRect rect)
    {
        if (TryGetFrame(transform, viewport, out var frame, out _, out _))
        {
            rect = frame.ScreenRect;
            return true;
        }
        rect = default;
        return false;
    }

    /// <summary>Whether the element is shown: active, enabled, on a canvas that is on, and not scaled away.</summary>
    public static bool IsVisible(Component element, Vector2 viewport)
    {
        if (element.IsDestroyed || !element.SceneObject.ActiveInHierarchy) return false;
        if (element is Behaviour b && !b.Enabled) return false;
        return TryGetFrame(element.Transform, viewport, out _, out var canvas, out bool scaledAway)
            && !scaledAway && canvas.IsActiveAndEnabled;
    }

    /// <summary>Appends the visible elements of one canvas to <paramref name="into"/>, in draw order.</summary>
    public static void Collect(Canvas canvas, Vector2 viewport, List<UiElement> into)
    {
        if (!canvas.IsActiveAndEnabled || !(viewport.X > 0f && viewport.Y > 0f)) return;
        var frame = Frame.ForCanvas(canvas, viewport);
        var obj = canvas.SceneObject;
        AddElements(obj, frame, into);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame, into);
    }

    /// <summary>The top-most visible element of one canvas at <paramref name="point"/> that takes presses (a
    /// <see cref="Button"/>, or an <see cref="Image"/> or <see cref="Label"/> that blocks the pointer), or null.</summary>
    /// <remarks>Walks the draw order backwards and stops at the first hit, so it lays out only what lies above it.</remarks>
    public static Component? HitTest(Canvas canvas, Vector2 viewport, Vector2 point)
    {
        if (!canvas.IsActiveAndEnabled || !(viewport.X > 0f && viewport.Y > 0f)) return null;
        var frame = Frame.ForCanvas(canvas, viewport);
        var obj = canvas.SceneObject;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (HitChild(children[i], frame, point) is { } hit) return hit;
        return HitOwn(obj, frame, point);
    }

    private static void Visit(Transform t, in Frame parent, List<UiElement> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // A canvas inside another one is a root of its own, drawn in its own sort order.
        if (!Scan(obj, out var ui)) return;
        var frame = Frame.ForChild(parent, t, ui);
        if (frame.ScaledAway) return;
        AddElements(obj, frame, into);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame, into);
    }

    private static Component? HitChild(Transform t, in Frame parent, Vector2 point)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (!Scan(obj, out var ui)) return null;
        var frame = Frame.ForChild(parent, t, ui);
        if (frame.ScaledAway) return null;
        // Later siblings and children draw over their parent: they are hit first.
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (HitChild(children[i], frame, point) is { } hit) return hit;
        return HitOwn(obj, frame, point);
    }

    private static Component? HitOwn(SceneObject obj, in Frame frame, Vector2 point)
    {
        var components = obj.ComponentList;
        bool tested = false, inside = false;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c.IsDestroyed || !TakesPresses(c)) continue;
            if (!tested)
            {
                inside = frame.ScreenRect.Contains(point);
                tested = true;
            }
            if (inside) return c;
        }
        return null;
    }

    private static bool TakesPresses(Component c) => c switch
    {
        Button button => button.Enabled,
        Image image => image.Enabled && image.BlocksPointer,
        Label label => label.Enabled && label.BlocksPointer,
        _ => false,
    };

    /// <summary>One pass over an object's components: false when it holds a canvas (the root of another layout),
    /// otherwise its rectangle's settings, if any.</summary>
    private static bool Scan(SceneObject obj, out UiRect? ui)
    {
        ui = null;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas) return false;
            if (ui is null && c is UiRect rect) ui = rect;
        }
        return true;
    }

    private static void AddElements(SceneObject obj, in Frame frame, List<UiElement> into)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Image or Label or Button && ((Behaviour)c).Enabled)
                into.Add(new UiElement(c, frame.ScreenRect, frame.Scale));
        }
    }

    private static bool TryGetFrame(Transform t, Vector2 viewport, out Frame frame, out Canvas canvas, out bool scaledAway)
    {
        var own = t.SceneObject.GetComponent<Canvas>();
        if (own is not null)
        {
            frame = Frame.ForCanvas(own, viewport);
            canvas = own;
            scaledAway = false;
            return true;
        }
        var parent = t.Parent;
        if (parent is null || !TryGetFrame(parent, viewport, out var parentFrame, out canvas, out scaledAway))
        {
            frame = default;
            canvas = null!;
            scaledAway = false;
            return false;
        }
        frame = Frame.ForChild(parentFrame, t);
        scaledAway |= frame.ScaledAway;
        return true;
    }
}
