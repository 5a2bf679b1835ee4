/*
 * Checks AppOptionsParser.Parse from both sides: command lines it must turn into an AppOptions,
 * and ones it must refuse with an OptionException. Most accepting tests compare the whole
 * AppOptions with an expected one, which relies on value equality and also catches an option that
 * changes a field it should leave alone. The refusing test is a table of argument lists, each with
 * a piece of the message the user must see. The tests share no state, so they can run in any
 * order.
 */
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App.Tests;

public sealed class AppOptionsParserTests
{
    [Fact]
    public void NoArgumentsMeansWindowPlayWithDefaults()
    {
        Assert.Equal(new AppOptions(), AppOptionsParser.Parse([]));
    }

    /// <summary>
    /// The expected options leave Autoplay unset, so --monkey must not switch it on as a side
    /// effect; giving both options is an error, tested below.
    /// </summary>
    [Fact]
    public void MonkeyIsItsOwnPlayer() =>
        Assert.Equal(new AppOptions { Headless = true, Monkey = true, Seed = 3 }, AppOptionsParser.Parse(["--headless", "--monkey", "--seed", "3"]));

    [Fact]
    public void EveryOptionLandsInItsField()
    {
        // The seed is 2^64 - 1, the largest ulong, so parsing through long or double would fail or
        // lose digits. OFF in capitals shows that the case of the value does not matter.
        var o = AppOptionsParser.Parse(["--headless", "--data-dir", "d", "--seconds", "2.5", "--seed", "18446744073709551615",
            "--script", "s.txt", "--screenshots", "shots", "--report", "r.json", "--shadows", "OFF"]);
        Assert.Equal(new AppOptions
        {
            Headless = true, DataDir = "d", Seconds = 2.5, Seed = ulong.MaxValue, ScriptPath = "s.txt",
            ScreenshotDir = "shots", ReportPath = "r.json", Shadows = ShadowQuality.Off,
        }, o);
    }

    [Fact]
    public void RenderLevelsTakesItsFolder() =>
        Assert.Equal(new AppOptions { RenderLevelsDir = "pics", Shadows = ShadowQuality.On }, AppOptionsParser.Parse(["--render-levels", "pics", "--shadows", "on"]));

    /// <summary>
    /// The .level suffix is dropped, so b2-l4-bus.level gives the id b2-l4-bus; a value with a
    /// folder in front is refused below.
    /// </summary>
    [Fact]
    public void A_designer_names_a_level_by_its_id_or_file_name() =>
        Assert.Equal(new AppOptions { Level = "b2-l4-bus", LevelsDir = "src/Content/levels", Autoplay = true },
            AppOptionsParser.Parse(["--level", "b2-l4-bus.level", "--levels", "src/Content/levels", "--autoplay"]));

    [Fact]
    public void RenderLevelsMayRenderOnlyOne() =>
        Assert.Equal(new AppOptions { RenderLevelsDir = "pics", RenderOnly = "b1-l1-duck" }, AppOptionsParser.Parse(["--render-levels", "pics", "--only=b1-l1-duck"]));

    /// <summary>
    /// The three numbers are exact in binary, so they can be compared without a tolerance; 1e1
    /// shows that exponents are accepted.
    /// </summary>
    [Theory]
    [InlineData("--seconds=4", 4.0)]
    [InlineData("--seconds=0.25", 0.25)]
    [InlineData("--seconds=1e1", 10.0)]
    public void ValuesMayFollowAnEqualsSign(string arg, double seconds) =>
        Assert.Equal(seconds, AppOptionsParser.Parse([arg]).Seconds);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpIsRecognised(string arg) => Assert.True(AppOptionsParser.Parse([arg]).Help);

    /// <summary>
    /// NaN and Infinity are valid doubles, so a plain parse is not enough to refuse them. The seed
    /// 18446744073709551616 is one past ulong.MaxValue and must give the ordinary message, not an
    /// overflow error. An empty value, as in --report=, is reported differently from a missing one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--nope" }, "unknown option --nope")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs a number of seconds above 0, not '-1'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a number of seconds above 0, not 'NaN'")]
    [InlineData(new[] { "--seconds", "Infinity" }, "--seconds needs a number of seconds above 0, not 'Infinity'")]
    [InlineData(new[] { "--seconds", "1,5" }, "--seconds needs a number of seconds above 0, not '1,5'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number of 0 or more, not '1.5'")]
    [InlineData(new[] { "--seed", "+4" }, "--seed needs a whole number of 0 or more, not '+4'")]
    [InlineData(new[] { "--seed", "18446744073709551616" }, "--seed needs a whole number of 0 or more")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a path")]
    [InlineData(new[] { "--report=" }, "--report needs a path")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--shadows", "high" }, "--shadows needs off, on or auto, not 'high'")]
    [InlineData(new[] { "--headless", "extra" }, "unexpected argument 'extra'")]
    [InlineData(new[] { "--" }, "unexpected argument '--'")]
    [InlineData(new[] { "--monkey", "--autoplay" }, "--autoplay and --monkey cannot be given together")]
    [InlineData(new[] { "--monkey=1" }, "--monkey takes no value")]
    [InlineData(new[] { "--render-levels" }, "--render-levels needs a value")]
    [InlineData(new[] { "--render-levels", "out", "--headless" }, "--render-levels draws in a window of its own")]
    [InlineData(new[] { "--showcase", "--render-levels=out" }, "--render-levels draws in a window of its own")]
    [InlineData(new[] { "--only", "b1-l1-duck" }, "--only picks the level --render-levels renders")]
    [InlineData(new[] { "--level", "b1-l1-duck", "--reset-progress" }, "--level plays one level and leaves saved progress alone")]
    [InlineData(new[] { "--level", "b1-l1-duck", "--render-levels", "out" }, "not with --render-levels")]
    [InlineData(new[] { "--level", "levels/b1-l1-duck.level" }, "--level needs a level id (its file name without .level)")]
    [InlineData(new[] { "--level=" }, "--level needs a level id")]
    public void BadCommandLinesSayWhatIsWrong(string[] args, string message)
    {
        // Assert.Throws accepts only this exact type, so an escaping FormatException or
        // OverflowException fails the test.
        var e = Assert.Throws<OptionException>(() => AppOptionsParser.Parse(args));
        // A substring match lets a row give just the telling part of a longer message.
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
