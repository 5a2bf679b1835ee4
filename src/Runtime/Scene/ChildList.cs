using System.Collections;

namespace BoxedBuilds.Runtime;

/// <summary>The ordered children of a transform, read-only.</summary>
/// <remarks>A struct with a struct enumerator, so walking the hierarchy every frame allocates nothing.</remarks>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _items;

    internal ChildList(List<Transform> items) => _items = items;

    public int Count => _items.Count;

    public Transform this[int index] => _items[index];

    public List<Transform>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
