namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Remembers the first live, enabled <typeparamref name="T"/> of a scene, looking for a new one only when it goes.</summary>
/// <remarks>
/// Finding a component walks the scene, so while there is none the walk is repeated only every
/// <see cref="RetryFrames"/> frames: a scene without a light does not pay for the search every frame.
/// </remarks>
internal sealed class SceneComponentCache<T> where T : Behaviour
{
    public const int RetryFrames = 60;

    private readonly List<T> _candidates = new();
    private T? _found;
    private long _lastSearch;
    private bool _searched;

    /// <summary>The component for frame <paramref name="frame"/>, or null.</summary>
    public T? Get(Scene scene, long frame)
    {
        if (_found is not null && _found.IsActiveAndEnabled) return _found;
        if (_found is null && _searched && frame - _lastSearch < RetryFrames) return null;
        _searched = true;
        _lastSearch = frame;
        _found = null;
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count && _found is null; r++)
        {
            if (roots[r].IsDestroyed) continue;
            roots[r].GetComponentsInChildren(_candidates);
            for (int i = 0; i < _candidates.Count; i++)
                if (_candidates[i].IsActiveAndEnabled)
                {
                    _found = _candidates[i];
                    break;
                }
            _candidates.Clear();
        }
        return _found;
    }
}
