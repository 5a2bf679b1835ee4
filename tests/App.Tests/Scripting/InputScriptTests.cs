/*
 * Checks how InputScript turns text into events and how it reports text it cannot read. Parse
 * takes the text and a file name used only for messages here, so most cases need no file on disk;
 * Load is tried with a path that does not exist. Both report failure as a ScriptException whose
 * message starts with the file name.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Tests;

public sealed class InputScriptTests
{
    [Fact]
    public void EveryEventKindParsesWithItsLine()
    {
        var script = InputScript.Parse("""
            # a comment line

            wait 0.5   # a comment after an event
            POINTER 10 20.5
            press
            release
            tap 540 960
            key space
            key Digit3
            screenshot after-tap
            """, "s.txt");
        Assert.Equal(
        [
            new ScriptEvent(ScriptEventKind.Wait, 3, Seconds: 0.5),
            new ScriptEvent(ScriptEventKind.Pointer, 4, Position: new Vector2(10, 20.5f)),
            new ScriptEvent(ScriptEventKind.Press, 5),
            new ScriptEvent(ScriptEventKind.Release, 6),
            new ScriptEvent(ScriptEventKind.Tap, 7, Position: new Vector2(540, 960)),
            new ScriptEvent(ScriptEventKind.Key, 8, Key: Key.Space),
            new ScriptEvent(ScriptEventKind.Key, 9, Key: Key.Digit3),
            new ScriptEvent(ScriptEventKind.Screenshot, 10, Name: "after-tap"),
        ], script.Events);
    }

    [Theory]
    [InlineData("jump", "s.txt:1: unknown event 'jump'")]
    [InlineData("wait", "s.txt:1: wait needs SECONDS")]
    [InlineData("wait soon", "s.txt:1: wait needs a number of seconds of 0 or more, not 'soon'")]
    [InlineData("wait -1", "s.txt:1: wait needs a number of seconds of 0 or more, not '-1'")]
    [InlineData("\n\ntap 10", "s.txt:3: tap needs X Y")]
    [InlineData("pointer 10 20 30", "s.txt:1: pointer needs X Y")]
    [InlineData("pointer x 20", "s.txt:1: x must be a number, not 'x'")]
    [InlineData("tap 541 10", "s.txt:1: x 541 is outside the 540 x 960 reference view")]
    [InlineData("tap 10 -1", "s.txt:1: y -1 is outside")]
    [InlineData("press now", "s.txt:1: press takes no value")]
    [InlineData("key Hyper", "s.txt:1: unknown key 'Hyper'")]
    [InlineData("key 5", "s.txt:1: unknown key '5'")]
    [InlineData("key None", "s.txt:1: unknown key 'None'")]
    [InlineData("key A,B", "s.txt:1: unknown key 'A,B'")]
    [InlineData("key Space,Enter", "s.txt:1: unknown key 'Space,Enter'")]
    [InlineData("key +5", "s.txt:1: unknown key '+5'")]
    [InlineData("key A B", "s.txt:1: key needs NAME")]
    [InlineData("screenshot", "s.txt:1: screenshot needs NAME")]
    public void BadLinesNameTheFileAndLine(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "s.txt"));
        // Only the start is compared, so a row may leave out the end of a message, as the one for
        // y -1 does.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void AMissingFileIsAScriptError()
    {
        // The read failure must arrive as a ScriptException, so a caller handles it like a bad
        // line.
        var e = Assert.Throws<ScriptException>(() => InputScript.Load("/no/such/file.txt"));
        Assert.StartsWith("/no/such/file.txt: cannot be read", e.Message);
    }
}
