using BoxedBuilds.Content;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class ShippedLevelTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(LevelLibrary.DefaultFolder, "*" + LevelFile.Extension)) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_level_loads_and_builds_one_place_per_piece(string file)
    {
        var level = LevelFile.Load(Path.Combine(LevelLibrary.DefaultFolder, file));
        var root = LevelModelBuilder.Build(new Scene(), level);
        Assert.Equal(level.Pieces.Count, root.Transform.ChildCount);
        Assert.InRange(level.Bounds.Min.Y, -1e-4f, 1e-4f);
        if (level.Mode == LevelMode.Grid) Assert.True(level.Kinds.Count <= level.GridWidth * level.GridLength);
        Assert.InRange(level.Pieces.Count, 6, 60);
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_level_model_rests_within_the_tray_and_stays_low_enough_for_the_construction_view(string file)
    {
        var level = LevelFile.Load(Path.Combine(LevelLibrary.DefaultFolder, file));
        var size = level.Bounds.Size * level.Scale;
        // The model is centred on the rest point, which sits near the tray's +x edge.
        float trayMaxX = GameScene.TrayCenter.X + GameScene.TraySize.X / 2f;
        float trayMinZ = GameScene.TrayCenter.Z - GameScene.TraySize.Z / 2f;
        float trayMaxZ = GameScene.TrayCenter.Z + GameScene.TraySize.Z / 2f;
        Assert.True(GameScene.LevelRestPoint.X + size.X / 2f <= trayMaxX, $"{file}: {size.X:0.000} wide overhangs the tray");
        Assert.True(GameScene.LevelRestPoint.Z - size.Z / 2f >= trayMinZ && GameScene.LevelRestPoint.Z + size.Z / 2f <= trayMaxZ, $"{file}: {size.Z:0.000} deep overhangs the tray");
        Assert.True(size.Y <= 0.21f, $"{file}: {size.Y:0.000} tall rises out of the construction view");
    }

    [Fact]
    public void The_library_holds_every_shipped_file_in_name_order()
    {
        var library = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        var ids = Directory.GetFiles(LevelLibrary.DefaultFolder, "*" + LevelFile.Extension)
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(ids, library.Levels.Select(l => l.Id));
        Assert.Contains(library.Levels, l => l.Mode == LevelMode.Grid);
        Assert.Contains(library.Levels, l => l.Mode == LevelMode.Pile);
    }
}
