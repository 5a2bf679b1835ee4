/*
 * Checks how a cached component lookup behaves as a scene changes between frames. The frame number
 * passed to Get drives it: a miss is remembered and the scene searched again only after
 * RetryFrames, while a cached component that has been disabled is replaced at once.
 */
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

public sealed class SceneComponentCacheTests
{
    private readonly Scene _scene = new();
    private readonly SceneComponentCache<DirectionalLight> _cache = new();

    [Fact]
    public void FindsTheLightOnTheFirstFrame()
    {
        var light = _scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        Assert.Same(light, _cache.Get(_scene, 1));
    }

    [Fact]
    public void ALightAddedLaterIsFoundWithinTheRetryInterval()
    {
        Assert.Null(_cache.Get(_scene, 1));
        var light = _scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        // The light already exists, but the miss at frame 1 still stands, so frame 2 returns null.
        Assert.Null(_cache.Get(_scene, 2));
        Assert.Same(light, _cache.Get(_scene, 1 + SceneComponentCache<DirectionalLight>.RetryFrames));
    }

    [Fact]
    public void ADisabledLightGivesWayToAnotherOne()
    {
        var first = _scene.CreateObject("First").AddComponent<DirectionalLight>();
        var second = _scene.CreateObject("Second").AddComponent<DirectionalLight>();
        Assert.Same(first, _cache.Get(_scene, 1));
        first.Enabled = false;
        // Frame 2 lies inside the retry interval, which therefore delays only repeated misses, not
        // the replacement of a disabled light.
        Assert.Same(second, _cache.Get(_scene, 2));
    }
}
