/*
 * Checks that DataFolderLock admits one holder per folder, and that its two out values tell a
 * folder in use from one that cannot be locked.
 */
using Tuvix.Engine.Storage;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_dir.Path, out var error, out var held))
        {
            Assert.NotNull(first);
            Assert.Null(error);
            Assert.False(held);

            Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var second, out var heldElsewhere));
            Assert.True(heldElsewhere);
            Assert.Contains("already running", second);
        }
        // The using block has ended and released the first lock, so the folder can be taken again.
        using var again = DataFolderLock.TryAcquire(_dir.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_not_taken_for_another_game()
    {
        // A plain file stands where a parent folder is needed, so the path below it cannot be
        // created.
        File.WriteAllText(_dir.File("plain"), "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(_dir.File("plain"), "data"), out var error, out var held));
        Assert.False(held);
        Assert.Contains("cannot be locked", error);
    }
}
