using System.Reflection;

namespace BoxedBuilds.Runtime;

/// <summary>How a button should look this frame.</summary>
public enum ButtonVisualState
{
    Normal,
    /// <summary>The pointer is over the button.</summary>
    Hovered,
    /// <summary>The press that began on the button is held with the pointer over it.</summary>
    Pressed,
    /// <summary>Not <see cref="Button.Interactable"/>.</summary>
    Disabled,
}

/// <summary>A control that clicks: when a press that began on it is released over it.</summary>
/// <remarks>
/// <para>
/// A visible button takes every press on its rectangle from the scene, also when it is not interactable (it then
/// does not click). Presses on its children (an icon, a label that blocks the pointer) count as presses on it.
/// A click runs the authored <see cref="OnClick"/> bindings in order, then the <see cref="Clicked"/> handlers; an
/// exception in one of them is logged and ends only that one.
/// </para>
/// <para>
/// Clicking on release rather than on press lets the player slide off a button to take the press back; a press
/// and its release in the same frame still click.
/// </para>
/// </remarks>
public sealed class Button : Behaviour
{
    private bool _hovered;
    private bool _pressed;

    /// <summary>Whether presses on the button click it.</summary>
    public bool Interactable = true;

    /// <summary>Authored reactions: the game operations this control is bound to.</summary>
    public List<ButtonBinding> OnClick = new();

    /// <summary>Raised after the authored bindings on each click.</summary>
    public event Action? Clicked;

    /// <summary>The look the backend draws: disabled, pressed, hovered or normal.</summary>
    public ButtonVisualState VisualState =>
        !Interactable ? ButtonVisualState.Disabled
        : _pressed && _hovered ? ButtonVisualState.Pressed
        : _hovered && !_pressed ? ButtonVisualState.Hovered
        : ButtonVisualState.Normal;

    /// <summary>Adds an authored binding: a click calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    /// <exception cref="MissingMethodException">The target has no parameterless method of that name returning nothing.</exception>
    public void Bind(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (HookCache.FindMethod(target.GetType(), method, typeof(void)) is null)
            throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{method}' for button '{SceneObject.Name}' to call.");
        OnClick.Add(new ButtonBinding(target, method));
    }

    /// <summary>Clicks the button as a press and release on it would; false (and nothing runs) unless it is on and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        RaiseClick();
        return true;
    }

    internal bool IsHoveredFlag { set => _hovered = value; }
    internal bool IsPressedFlag { set => _pressed = value; }

    internal void RaiseClick()
    {
        var log = Scene.Log;
        for (int i = 0; i < OnClick.Count; i++)
        {
            var binding = OnClick[i];
            if (binding is null) continue;
            var target = binding.Target;
            if (target is null || target.IsDestroyed)
            {
                log.Error($"Button '{SceneObject.Name}': binding {i} ({binding.Method}) has no live target.");
                continue;
            }
            var method = HookCache.FindMethod(target.GetType(), binding.Method, typeof(void));
            if (method is null)
            {
                log.Error($"Button '{SceneObject.Name}': {target.GetType().Name} has no parameterless method '{binding.Method}'.");
                continue;
            }
            try { HookCache.Call(method, target); }
            catch (Exception e) { log.Exception(e, $"click of '{SceneObject.Name}' calling {target.GetType().Name}.{binding.Method}"); }
        }

        var handlers = Clicked;
        if (handlers is null) return;
        // Clicks are rare; the invocation list lets each handler fail on its own.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { log.Exception(e, $"click handler of '{SceneObject.Name}'"); }
        }
    }
}
