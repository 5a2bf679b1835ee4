/*
 * Plays short scripts into a Scene without a window and checks the input state after each frame.
 * Frame first lets the player put its due events into the scene's input, then has the driver run
 * one frame on them. Screenshots are not taken: their names land in a list, which shows when each
 * was asked for. xUnit builds a new instance for each test case, so scene, driver and list start
 * fresh.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Tests;

/// <summary>The script's events reach the scene's input at the right frames, scaled to the viewport.</summary>
public sealed class ScriptPlayerTests
{
    private readonly Scene _scene = new();
    private readonly HeadlessDriver _driver;
    private readonly List<string> _screenshots = new();

    public ScriptPlayerTests() => _driver = new HeadlessDriver(_scene);

    private ScriptPlayer Player(string text) => new(InputScript.Parse(text, "test"));

    private void Frame(ScriptPlayer player)
    {
        // Advance must come before the driver's frame, or the events would be seen one frame late.
        player.Advance(_scene, _screenshots.Add);
        _driver.Frame();
    }

    [Fact]
    public void ATapPressesInOneFrameAndReleasesInTheNext()
    {
        var player = Player("tap 270 480\nkey A");
        Frame(player);
        Assert.True(_scene.Input.RawPressBegan);
        Assert.True(_scene.Input.PointerHeld);
        Assert.Equal(new Vector2(270, 480), _scene.Input.PointerPosition);
        Assert.False(_scene.Input.KeyWentDown(Key.A));

        Frame(player);
        Assert.True(_scene.Input.Released);
        Assert.False(_scene.Input.PointerHeld);
        // The release takes up the tap's second frame, so the key after it waits for the third.
        Assert.False(_scene.Input.KeyWentDown(Key.A));

        Frame(player);
        Assert.True(_scene.Input.KeyWentDown(Key.A));
        Assert.True(player.Finished);
    }

    [Fact]
    public void WaitsHoldLaterEventsForThatMuchGameClock()
    {
        var player = Player("wait 0.5\nscreenshot half\nwait 0\nscreenshot same-frame");
        int frames = 0;
        // Ends at the first screenshot request; the second name must be there by then, since wait
        // 0 costs no frame.
        while (_screenshots.Count == 0)
        {
            Frame(player);
            frames++;
        }
        // The screenshot is asked for before the frame that starts at 0.5 s: after 60 frames of 1/120 s.
        Assert.Equal(61, frames);
        Assert.Equal(["half", "same-frame"], _screenshots);
    }

    [Theory]
    [InlineData("key B")]
    [InlineData("pointer 100 100")]
    [InlineData("tap 100 100")]
    [InlineData("press")]
    public void AScreenshotShowsTheFrameWithTheInputBeforeItAndNoneOfTheInputAfterIt(string after)
    {
        // The key before the screenshots belongs to the pictured frame; the event after them must
        // wait for the next one, even though wait 0 stands between.
        var player = Player($"key A\nscreenshot shot\nwait 0\nscreenshot same\n{after}");
        Frame(player);
        Assert.Equal(["shot", "same"], _screenshots);
        Assert.True(_scene.Input.KeyWentDown(Key.A));
        // Nothing after the screenshots reached the frame they show.
        Assert.False(_scene.Input.KeyWentDown(Key.B) || _scene.Input.RawPressBegan || _scene.Input.PointerPosition == new Vector2(100, 100));

        Frame(player);
        Assert.True(_scene.Input.KeyWentDown(Key.B) || _scene.Input.RawPressBegan || _scene.Input.PointerPosition == new Vector2(100, 100));
    }

    [Fact]
    public void CoordinatesScaleFromTheReferenceViewToTheViewport()
    {
        // Twice the 540 x 960 reference view in both directions, so 540 960 becomes 1080 1920.
        _scene.Input.ViewportSize = new Vector2(1080, 1920);
        var player = Player("pointer 540 960\npress\nrelease");
        Frame(player);
        Assert.Equal(new Vector2(1080, 1920), _scene.Input.PointerPosition);
        Assert.True(_scene.Input.RawPressBegan);
        // A separate press and release share one frame, unlike the two halves of a tap.
        Assert.True(_scene.Input.Released);
    }
}
