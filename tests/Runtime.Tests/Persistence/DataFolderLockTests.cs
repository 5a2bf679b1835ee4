/*
 * Checks that DataFolderLock lets one holder at a time claim a data folder: null means it is
 * already held, and disposing the claim frees it.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_held_folder_is_refused_until_its_holder_lets_go()
    {
        var first = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path));

        first.Dispose();
        using var second = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_lock_file_left_by_an_earlier_run_blocks_nothing()
    {
        // The mere presence of the file is not the lock; only a live holder counts.
        File.WriteAllText(_folder.File(DataFolderLock.FileName), "left over");
        using var claim = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(claim);
    }

    [Fact]
    public void A_folder_where_the_lock_file_should_be_is_an_error_not_a_second_copy()
    {
        // A null here would wrongly read as "held by another copy", so the failure must surface as
        // an exception, of either type accepted below.
        Directory.CreateDirectory(_folder.File(DataFolderLock.FileName));
        var e = Record.Exception(() => DataFolderLock.TryAcquire(_folder.Path));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString() ?? "no exception");
    }
}
