namespace BoxedBuilds.Runtime;

/// <summary>The live world-space labels of a scene, in creation order, so the backend never walks the hierarchy.</summary>
public sealed class TextMeshRegistry
{
    private readonly List<TextMesh3D> _items = new();

    public int Count => _items.Count;
    public TextMesh3D this[int index] => _items[index];

    internal void Add(TextMesh3D label) => _items.Add(label);
    internal void Remove(TextMesh3D label) => _items.Remove(label);
}
