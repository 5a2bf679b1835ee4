namespace BoxedBuilds.Runtime;

/// <summary>The live renderers of a scene, in creation order.</summary>
/// <remarks>Renderers join when created and leave when torn down at the end of a frame, never during a draw.</remarks>
public sealed class RendererRegistry
{
    private readonly List<Renderer> _items = new();

    public int Count => _items.Count;
    public Renderer this[int index] => _items[index];

    internal void Add(Renderer r) => _items.Add(r);
    internal void Remove(Renderer r) => _items.Remove(r);
}
