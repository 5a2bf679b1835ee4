namespace BoxedBuilds.Runtime;

/// <summary>The live renderers of a scene.</summary>
/// <remarks>
/// Renderers join when created and leave when torn down at the end of a frame, never during a draw. Removal
/// swaps the last entry into the hole, so tearing down hundreds of pieces at once stays linear overall; the
/// order is therefore not creation order, which no caller needs (the backend batches by mesh and material).
/// </remarks>
public sealed class RendererRegistry
{
    private readonly List<Renderer> _items = new();

    public int Count => _items.Count;
    public Renderer this[int index] => _items[index];

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _items.Count;
        _items.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= _items.Count || _items[i] != r) return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[i] = moved;
        moved.RegistryIndex = i;
        _items.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
