namespace BoxedBuilds.Runtime;

/// <summary>The tags a project defines; setting or finding any other tag is an error.</summary>
public sealed class TagSet
{
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { SceneObject.Untagged };

    public void Define(params string[] tags)
    {
        foreach (var t in tags)
        {
            if (string.IsNullOrEmpty(t)) throw new ArgumentException("A tag cannot be empty.", nameof(tags));
            _tags.Add(t);
        }
    }

    public bool IsDefined(string tag) => _tags.Contains(tag);

    internal void Require(string tag)
    {
        if (!_tags.Contains(tag)) throw new InvalidOperationException($"Tag '{tag}' is not defined in this project.");
    }
}
