using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>Gives presses over visible UI to the UI, clicks buttons, tracks hover; also the scene's list of canvases.</summary>
/// <remarks>
/// <para>
/// Runs in <see cref="FramePhase.Input"/>, right after input is sampled. When a press begins, the top-most element
/// under the pointer that takes presses (a <see cref="Button"/>, an <see cref="Image"/> or <see cref="Label"/> with
/// <c>BlocksPointer</c>) gets it: <see cref="InputState.PressTakenByUi"/> is set, so the scene does not see the press
/// begin. The press belongs to the nearest enabled button on that element or above it up to the canvas, if any;
/// a panel without one simply swallows it. The button clicks when the press is released over it.
/// </para>
/// <para>Created by the first canvas, so it exists from the start of any scene that has UI.</para>
/// </remarks>
public sealed class UiInputSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    // The canvases' sort orders (in creation order) the draw order was made from.
    private readonly List<int> _sortedBy = new();
    private bool _drawOrderStale = true;
    private Button? _hovered;
    private Button? _pressed;
    private Vector2 _testedAt = new(float.NaN);
    private Vector2 _testedViewport;
    private int _framesSinceTest;

    /// <summary>Frames a still pointer with nothing pressed goes between hover tests: controls that grow or slide under
    /// it light up within this many frames (a few hundredths of a second), and the idle frame skips laying out the UI.</summary>
    public const int StillPointerRetestFrames = 4;

    public override FramePhase Phase => FramePhase.Input;

    /// <summary>The canvases that are alive, bottom first (sort order, then creation order).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            SortCanvases();
            return _drawOrder;
        }
    }

    /// <summary>The button under the pointer as of this frame's input step, or null.</summary>
    public Button? HoveredButton => _hovered;

    /// <summary>The button that the held press began on, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>Fills <paramref name="into"/> (cleared first) with every visible element of every canvas, in draw order.</summary>
    public void CollectElements(Vector2 viewport, List<UiElement> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _drawOrder.Count; i++) UiLayout.Collect(_drawOrder[i], viewport, into);
    }

    /// <summary>The top-most element at <paramref name="point"/> that takes presses, or null.</summary>
    public Component? HitTest(Vector2 point, Vector2 viewport)
    {
        SortCanvases();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
            if (UiLayout.HitTest(_drawOrder[i], viewport, point) is { } hit) return hit;
        return null;
    }

    public override void Step()
    {
        var input = Scene.Input;
        if (_canvases.Count == 0 && _hovered is null && _pressed is null) return;
        // Laying the UI out is most of this step's cost; with no pointer event and the pointer where it was, only the
        // hover can change, and it is looked at again every few frames.
        bool pointerEvent = input.RawPressBegan || input.Released || input.PointerHeld || _pressed is not null;
        bool still = input.PointerPosition == _testedAt && input.ViewportSize == _testedViewport;
        if (!pointerEvent && still && ++_framesSinceTest < StillPointerRetestFrames) return;
        _framesSinceTest = 0;
        _testedAt = input.PointerPosition;
        _testedViewport = input.ViewportSize;

        var target = HitTest(input.PointerPosition, input.ViewportSize);
        var handler = target is null ? null : HandlerOf(target);
        SetHovered(handler);

        if (input.RawPressBegan && target is not null)
        {
            input.PressTakenByUi = true;
            SetPressed(handler is not null && handler.Interactable ? handler : null);
        }
        if (input.Released && _pressed is not null)
        {
            var button = _pressed;
            SetPressed(null);
            if (ReferenceEquals(handler, button) && button.Interactable) button.RaiseClick();
        }
        else if (!input.PointerHeld && _pressed is not null)
        {
            SetPressed(null);
        }
    }

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _drawOrderStale = true;
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _drawOrderStale = true;
    }

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (ReferenceEquals(component, _hovered)) _hovered = null;
        if (ReferenceEquals(component, _pressed)) _pressed = null;
    }

    /// <summary>The nearest enabled button on the hit element's object or above it, up to its canvas.</summary>
    private static Button? HandlerOf(Component target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var button = obj.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled) return button;
            if (obj.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private void SetHovered(Button? button)
    {
        if (ReferenceEquals(button, _hovered)) return;
        if (_hovered is not null) _hovered.IsHoveredFlag = false;
        _hovered = button;
        if (button is not null) button.IsHoveredFlag = true;
    }

    private void SetPressed(Button? button)
    {
        if (ReferenceEquals(button, _pressed)) return;
        if (_pressed is not null) _pressed.IsPressedFlag = false;
        _pressed = button;
        if (button is not null) button.IsPressedFlag = true;
    }

    private void SortCanvases()
    {
        // Asked by every hit test and every drawn frame; the order holds while no canvas comes, goes or changes its order.
        if (!_drawOrderStale && SortOrdersUnchanged()) return;
        // Insertion sort from creation order: stable, so equal sort orders keep creation order; a handful of canvases.
        _drawOrder.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _drawOrder.Count;
            while (j > 0 && _drawOrder[j - 1].SortOrder > c.SortOrder) j--;
            _drawOrder.Insert(j, c);
        }
        _sortedBy.Clear();
        for (int i = 0; i < _canvases.Count; i++) _sortedBy.Add(_canvases[i].SortOrder);
        _drawOrderStale = false;
    }

    private bool SortOrdersUnchanged()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].SortOrder != _sortedBy[i]) return false;
        return true;
    }
}
