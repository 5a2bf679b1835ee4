using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.Runtime.Raylib.Tests;

/// <summary>Every click counts once: the X server's account of the button against raylib's, in every order they can arrive.</summary>
public sealed class ShortClickMatcherTests
{
    /// <summary>One frame: presses the server reported, the button by the server, raylib's press began, raylib's button down.</summary>
    public readonly record struct Accounts(int Presses, bool ServerDown, bool Began, bool Down);

    private static readonly Accounts Quiet = new(0, false, false, false);

    public static TheoryData<string, Accounts[], int> Cases => new()
    {
        // A click held across frames: both accounts see it in the same frame.
        { "held click", [new(1, true, true, true), new(0, false, false, true), new(0, false, false, false), Quiet], 0 },
        // Pressed and released between two polls: raylib never shows it.
        { "click within a frame", [new(1, false, false, false), Quiet], 1 },
        // The server's report comes a frame before raylib's press: no tap while it is held, none after.
        { "server first", [new(1, true, false, false), new(0, true, true, true), new(0, false, false, false), Quiet], 0 },
        // raylib shows the press a frame before the server's report arrives.
        { "raylib first", [new(0, false, true, true), new(1, false, false, false), Quiet, Quiet], 0 },
        // Two quick clicks in one frame come out one a frame.
        { "double click within a frame", [new(2, false, false, false), Quiet, Quiet], 2 },
        // A quick click while another press is held waits until it is let go.
        { "quick click under a held press", [new(0, true, true, true), new(1, true, false, true), new(0, false, false, false), Quiet], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPressIsPlayedOnce(string name, Accounts[] frames, int taps)
    {
        var matcher = new ShortClickMatcher();
        int played = frames.Count(f => matcher.Frame(f.Presses, f.ServerDown, f.Began, f.Down));
        Assert.True(taps == played, $"{name}: {played} taps played, {taps} expected");
    }

    [Fact]
    public void APressRaylibShowedWhoseReportNeverComesDoesNotHideALaterClick()
    {
        var matcher = new ShortClickMatcher();
        // Begun off the window, so the server's report of it was not counted.
        matcher.Frame(0, false, began: true, down: true);
        matcher.Frame(0, false, began: false, down: false);
        for (int i = 0; i < ShortClickMatcher.ReportWaitFrames; i++) matcher.Frame(0, false, false, false);
        Assert.True(matcher.Frame(1, false, false, false), "the quick click after it was lost");
    }
}
