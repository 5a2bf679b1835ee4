/*
 * Loads the level files in the default folder and checks that they build, rest on y = 0 and appear
 * in the library in order. The file list is read from disk, so a new level is covered without a
 * change here.
 */
using BoxedBuilds.Content;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

public class ShippedLevelTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // Only the file name is passed on, which keeps the test names short; the test joins it to
        // the folder again.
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
        // In a grid level each kind needs a cell of its own, so 2 x 3 cells allow at most six
        // kinds.
        if (level.Mode == LevelMode.Grid) Assert.True(level.Kinds.Count <= level.GridWidth * level.GridLength);
    }

    [Fact]
    public void The_library_holds_every_shipped_file_in_name_order()
    {
        var library = LevelLibrary.Load(LevelLibrary.DefaultFolder);
        // Ordinal order compares character codes, so the result does not depend on the machine's
        // culture.
        var ids = Directory.GetFiles(LevelLibrary.DefaultFolder, "*" + LevelFile.Extension)
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(ids, library.Levels.Select(l => l.Id));
        Assert.Contains(library.Levels, l => l.Mode == LevelMode.Grid);
        Assert.Contains(library.Levels, l => l.Mode == LevelMode.Pile);
    }
}
