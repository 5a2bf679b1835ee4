namespace BoxedBuilds.Game;

/// <summary>The registered controllers, for callers that rely on them being there.</summary>
/// <remarks>A scene without one of them is a content error; the message says which controller is missing.</remarks>
internal static class Registered
{
    public static GameManager Game =>
        GameManager.instance is { IsDestroyed: false } g ? g
        : throw new InvalidOperationException("No GameManager is registered: the scene must hold one, created before the SelectLevelManager.");

    public static SoundManager Sounds =>
        SoundManager.instance is { IsDestroyed: false } s ? s
        : throw new InvalidOperationException("No SoundManager is registered: the scene must hold one.");
}
