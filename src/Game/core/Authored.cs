using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Lookups of authored content that fail with a message naming what is missing.</summary>
/// <remarks>
/// Missing content is a content error: the step that needs it throws, the runtime logs the message and ends that
/// step, and the game goes on. The messages name the component, the field or child and the object.
/// </remarks>
internal static class Authored
{
    /// <summary>An authored reference of <paramref name="owner"/>, which must be set.</summary>
    public static T Field<T>(T? value, Component owner, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.SceneObject.Name}': {field} is not set in the scene.");

    /// <summary>The direct child of <paramref name="parent"/> with this exact name.</summary>
    public static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Find(name)?.SceneObject
        ?? throw new InvalidOperationException($"'{parent.Name}' has no child named \"{name}\".");

    /// <summary>The child of <paramref name="parent"/> at <paramref name="index"/>.</summary>
    public static SceneObject ChildAt(SceneObject parent, int index) =>
        index >= 0 && index < parent.Transform.ChildCount
            ? parent.Transform.GetChild(index).SceneObject
            : throw new InvalidOperationException($"'{parent.Name}' has {parent.Transform.ChildCount} children; child {index} is missing.");

    /// <summary>The component of type <typeparamref name="T"/> on <paramref name="obj"/>.</summary>
    public static T Component<T>(SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"'{obj.Name}' has no {typeof(T).Name}.");

    /// <summary>The renderer of the child "box": the visible body of a box.</summary>
    public static Renderer BoxBody(SceneObject box) => Component<Renderer>(Child(box, ChildNames.Box));
}
