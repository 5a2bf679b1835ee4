namespace BoxedBuilds.Runtime;

/// <summary>One authored reaction to a button's click: call <see cref="Method"/> on <see cref="Target"/>.</summary>
/// <remarks>Plain data with public fields, so cloning a control copies it and points <see cref="Target"/> at the clone when it lies inside the cloned hierarchy.</remarks>
[Serializable]
public sealed class ButtonBinding
{
    /// <summary>An empty binding, for authored data to fill in.</summary>
    public ButtonBinding() { }

    /// <summary>A binding that calls <paramref name="method"/> on <paramref name="target"/>.</summary>
    public ButtonBinding(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>The component whose method is called.</summary>
    public Component? Target;

    /// <summary>Name of a parameterless method returning nothing, public or not.</summary>
    public string Method = "";

    public override string ToString() => $"{Target?.ToString() ?? "(no target)"}.{Method}";
}
