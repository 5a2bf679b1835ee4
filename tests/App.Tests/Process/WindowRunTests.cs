namespace BoxedBuilds.App.Tests;

/// <summary>The real app in a real window (under Xvfb when there is no display): it runs a script, clicks, saves pictures and a report.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRunTests(XvfbDisplay display)
{
    private const string Script = """
        # let the first frames settle, look, then click the showcase's button
        wait 1.2
        screenshot scene
        pointer 270 880
        wait 0.3
        tap 270 880
        wait 0.8
        screenshot clicked
        # the window's own screenshot key, pressed by the script as by a player
        key F12
        """;

    [WindowFact]
    public void ShowcaseRunsClicksAndSavesScreenshotsOfTheLitSceneAndTheUi()
    {
        var dir = AppProcess.TempFolder("window");
        var script = Path.Combine(dir, "click.txt");
        File.WriteAllText(script, Script);
        var shots = Path.Combine(dir, "shots");
        var report = Path.Combine(dir, "report.json");

        var run = AppProcess.RunInWindow(
            ["--showcase", "--seconds", "3.2", "--script", script, "--screenshots", shots, "--report", report, "--data-dir", Path.Combine(dir, "data"), "--seed", "7", "--shadows", "on"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotMatch(@"(?m)^\S+Z error ", run.StandardError);
        // Machines without sound (like CI) say so once; the game goes on.
        Assert.True(run.StandardError.Split('\n').Count(l => l.Contains("sound device", StringComparison.Ordinal)) <= 1, run.StandardError);

        var json = ReportFile.Load(report);
        Assert.Equal(ReportFile.Fields, ReportFile.FieldNames(json));
        Assert.Equal("window", json.GetProperty("mode").GetString());
        Assert.True(json.GetProperty("frames").GetInt64() > 30, "the window drew too few frames");
        Assert.True(json.GetProperty("gameSeconds").GetDouble() >= 3.2);
        var frameTime = json.GetProperty("frameTimeMs");
        double median = frameTime.GetProperty("median").GetDouble(), p99 = frameTime.GetProperty("p99").GetDouble(), max = frameTime.GetProperty("max").GetDouble();
        Assert.True(median > 0 && median <= p99 && p99 <= max, $"frame times median {median}, p99 {p99}, max {max}");
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
        Assert.Equal(1, json.GetProperty("counters").GetProperty("showcase.clicks").GetInt64());

        var files = Directory.GetFiles(shots, "*.png").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["001-scene.png", "002-click-1.png", "003-clicked.png", "004-screenshot.png", "005-exit.png"], files);

        var before = Png.Load(Path.Combine(shots, "001-scene.png"));
        var after = Png.Load(Path.Combine(shots, "003-clicked.png"));
        Assert.Equal((540, 960), (before.Width, before.Height));
        foreach (var shot in new[] { before, after })
        {
            // The lit scene: the middle of the picture varies a lot and holds bricks of clearly different colours.
            var scene = Region.Of(shot, 30, 220, 510, 800);
            Assert.True(scene.LuminanceSpread > 25, $"the scene area is nearly flat (spread {scene.LuminanceSpread:F1})");
            Assert.True(scene.Share(p => p.R > 150 && p.G < 90 && p.B < 90) > 0.005, "no red bricks in the scene area");
            Assert.True(scene.Share(p => p.B > 140 && p.R < 90) > 0.005, "no blue bricks in the scene area");
            Assert.True(scene.Share(p => p.R > 180 && p.G > 140 && p.B < 90) > 0.005, "no yellow bricks in the scene area");

            // The UI: a light panel with dark title text at the top, an orange button with white text at the bottom.
            var panel = Region.Of(shot, 40, 30, 500, 120);
            Assert.True(panel.Share(p => Lum(p) > 200) > 0.6, "the top panel is not light");
            Assert.True(panel.Share(p => Lum(p) < 90) > 0.02, "the top panel shows no dark text");
            var button = Region.Of(shot, 150, 850, 390, 910);
            Assert.True(button.Share(p => p.R > 190 && p.G is > 80 and < 170 && p.B < 90) > 0.5, "the button is not orange");
            Assert.True(button.Share(p => p.R > 235 && p.G > 235 && p.B > 235) > 0.03, "the button shows no white caption");
        }

        // The click changed what is shown: the panel's second line and the tower differ.
        Assert.True(Region.Difference(before, after, 60, 85, 480, 125) > 0.05, "the panel's text did not change after the click");
        Assert.True(Region.Difference(before, after, 150, 150, 390, 520) > 0.01, "the scene did not change after the click");
    }

    [WindowFact]
    public void TheGamesFirstPhasePictureShowsTheShelfNotTheBlackOfTheOpeningFade()
    {
        var dir = AppProcess.TempFolder("window-game");
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunInWindow(
            ["--seconds", "1.2", "--screenshots", shots, "--data-dir", Path.Combine(dir, "data"), "--seed", "7"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        // The shelf phase begins on the very first frame, under the fade; its picture waits until the fade is over.
        var shelf = Png.Load(Path.Combine(shots, "001-shelf.png"));
        var whole = Region.Of(shelf, 0, 0, shelf.Width, shelf.Height - 60);
        Assert.True(whole.Share(p => Lum(p) < 12) < 0.1, "the shelf picture is mostly black");
        // Box 1 stands printed in red at the top left of the bookcase.
        Assert.True(Region.Of(shelf, 90, 40, 250, 210).Share(p => p.R > 70 && p.R > 2.5 * p.G && p.R > 2.5 * p.B) > 0.2, "no red box 1 on the shelf");
    }

    // In the 540 x 960 reference view: the cog, then the panel's shadows control, which goes auto -> full -> off -> auto.
    private const string ShadowsRoundScript = """
        wait 1.5
        tap 498 48
        wait 0.5
        tap 270 478
        wait 0.3
        tap 270 478
        wait 1.5
        tap 270 478
        wait 2
        """;

    [WindowFact]
    public void ChoosingAutoShadowsAgainInThePanelMeasuresFramesAnewBeforeItDecides()
    {
        var dir = AppProcess.TempFolder("window-shadows");
        var script = Path.Combine(dir, "shadows.txt");
        File.WriteAllText(script, ShadowsRoundScript);
        var run = AppProcess.RunInWindow(
            ["--seconds", "6.5", "--script", script, "--data-dir", Path.Combine(dir, "data"), "--seed", "7"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("Shadows = Off", run.StandardError);
        // Once at the start and once more after auto is chosen again, each on frames it measured.
        var decisions = run.StandardError.Split('\n').Where(l => l.Contains(" Shadows: ", StringComparison.Ordinal)).ToList();
        Assert.True(decisions.Count == 2, $"{decisions.Count} shadow decisions:\n{run.StandardError}");
        Assert.All(decisions, d => Assert.DoesNotContain(" took 0.0 ms", d));
    }

    [WindowFact]
    public void ShadowsFromTheCommandLineAreInForceAndNotSavedWhenTheSettingsChangeOtherwise()
    {
        var dir = AppProcess.TempFolder("window-run-shadows");
        var script = Path.Combine(dir, "music.txt");
        // The cog, a look at the panel, then its music control.
        File.WriteAllText(script, "wait 1.5\ntap 498 48\nwait 0.5\nscreenshot panel\nwait 0.2\ntap 270 304\nwait 0.5\n");
        var data = Path.Combine(dir, "data");
        var shots = Path.Combine(dir, "shots");
        var run = AppProcess.RunInWindow(
            ["--seconds", "3", "--script", script, "--data-dir", data, "--screenshots", shots, "--seed", "7", "--shadows", "on"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("shadows were full at the end", run.StandardError);
        // The panel shows the full shadows in force (the green of FULL), not the saved choice (the blue of AUTO).
        var panel = Png.Load(Directory.GetFiles(shots, "*-panel.png").Single());
        var shadowsControl = Region.Of(panel, 100, 468, 140, 490);
        Assert.True(shadowsControl.Share(p => p.G > p.R + 60 && p.G > p.B + 60) > 0.6, "the shadows control is not the green of FULL");
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.False(saved.RootElement.GetProperty("music").GetBoolean());
        Assert.Equal("auto", saved.RootElement.GetProperty("shadows").GetString());
    }

    private static double Lum((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    private sealed class Region
    {
        private readonly List<(byte R, byte G, byte B)> _pixels = new();

        public static Region Of(Png png, int x0, int y0, int x1, int y1)
        {
            var r = new Region();
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) r._pixels.Add(png[x, y]);
            return r;
        }

        /// <summary>Share of the region's pixels that differ clearly between two pictures.</summary>
        public static double Difference(Png a, Png b, int x0, int y0, int x1, int y1)
        {
            int changed = 0, total = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = a[x, y];
                    var q = b[x, y];
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
                    total++;
                }
            return (double)changed / total;
        }

        public double Share(Func<(byte R, byte G, byte B), bool> test) => _pixels.Count(test) / (double)_pixels.Count;

        public double LuminanceSpread
        {
            get
            {
                var l = _pixels.Select(Lum).ToArray();
                double mean = l.Average();
                return Math.Sqrt(l.Select(v => (v - mean) * (v - mean)).Average());
            }
        }
    }
}
