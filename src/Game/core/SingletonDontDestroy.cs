using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>Base of a controller that exists once, survives scene loads and removes its own duplicates.</summary>
/// <typeparam name="T">The derived controller itself.</typeparam>
/// <remarks>
/// The registered component is found lazily: <see cref="Instance"/> searches the scene when nothing live is
/// registered, and a destroyed component counts as nothing. A duplicate removes only itself, never its scene object.
/// </remarks>
public abstract class SingletonDontDestroy<T> : Behaviour where T : SingletonDontDestroy<T>
{
    private static T? _instance;

    static SingletonDontDestroy() => GameSession.RegisterReset(static () => _instance = null);

    /// <summary>The registered component, found in the playing scene on first use; null while none is loaded.</summary>
    /// <remarks>Never creates anything; a read that finds nothing leaves the next read to search again.</remarks>
    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed) _instance = GameSession.Scene.FindComponent<T>();
            return _instance;
        }
    }

    /// <summary>Registers this component, or removes it when another one is registered.</summary>
    protected override void OnCreate()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Scene.Destroy(this);
            return;
        }
        Scene.MarkSurvivesSceneLoads(SceneObject);
    }
}
