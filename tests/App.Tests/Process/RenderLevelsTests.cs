namespace BoxedBuilds.App.Tests;

/// <summary><c>--render-levels</c> in a real window: one listing line and one picture of the built model per shipped level file.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderLevelsTests(XvfbDisplay display)
{
    [WindowFact]
    public void EveryLevelIsListedAndPicturedWithItsModelInView()
    {
        var dir = AppProcess.TempFolder("render-levels");
        var pictures = Path.Combine(dir, "pictures");
        var run = AppProcess.RunInWindow(["--render-levels", pictures, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        var ids = Directory.GetFiles(Path.Combine(AppProcess.AppFolder, "levels"), "*.level")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(ids);
        var lines = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ids, lines.Select(l => l.Split('\t')[0]).Order(StringComparer.Ordinal).ToArray());
        foreach (var line in lines)
            Assert.Matches(@"^\S+\t""[^""]+""\t(grid|pile)\t[1-9]\d* pieces\t\S+ \S+ x[1-9]\d*(, \S+ \S+ x[1-9]\d*)*$", line);

        Assert.Equal(ids.Select(id => id + ".png"), Directory.GetFiles(pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var id in ids)
        {
            var png = Png.Load(Path.Combine(pictures, id + ".png"));
            Assert.Equal((540, 960), (png.Width, png.Height));
            // The sky is in the top corner and the floor at the bottom; the model fills a fair part of the middle
            // in colours that are neither.
            var sky = png[5, 5];
            var floor = png[270, 950];
            Assert.True(Far(sky, floor), $"{id}: sky and floor look the same");
            int model = 0, total = 0;
            for (int y = 240; y < 720; y += 2)
                for (int x = 90; x < 450; x += 2, total++)
                    if (Far(png[x, y], sky) && Far(png[x, y], floor)) model++;
            Assert.True(model > total * 0.05, $"{id}: the model covers only {100.0 * model / total:F1}% of the picture's middle");
        }
    }

    [Fact]
    public void OneLevelIsPicturedWithAStripOfItsBuildOrder()
    {
        var dir = AppProcess.TempFolder("render-one");
        var pictures = Path.Combine(dir, "pictures");
        var run = AppProcess.RunInWindow(["--render-levels", pictures, "--only", "b1-l3-tractor", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.StartsWith("b1-l3-tractor\t\"Tractor\"\tpile\t14 pieces\t", Assert.Single(run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(["b1-l3-tractor-order.png", "b1-l3-tractor.png"], Directory.GetFiles(pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // 14 pieces, two a panel: seven panels of a third of the window, four a row.
        var strip = Png.Load(Path.Combine(pictures, "b1-l3-tractor-order.png"));
        Assert.Equal((4 * 180, 2 * 320), (strip.Width, strip.Height));
        // The first panel shows only the first pieces, the seventh the whole model: more of it differs from the floor.
        Assert.True(Coverage(strip, 360, 320) > Coverage(strip, 0, 0), "the last panel should show more of the model than the first");
    }

    /// <summary>The share of a panel's lower part whose colour is far from the floor's, sampled below its middle.</summary>
    private static double Coverage(Png png, int x0, int y0)
    {
        var floor = png[x0 + 90, y0 + 310];
        int model = 0, total = 0;
        for (int y = y0 + 60; y < y0 + 300; y += 2)
            for (int x = x0 + 10; x < x0 + 170; x += 2, total++)
                if (Far(png[x, y], floor)) model++;
        return (double)model / total;
    }

    private static bool Far((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 45;
}
