/*
 * Checks the three outcomes of trying to lock a data folder: owned, busy while another holder
 * lives, and unavailable when no lock file can be made there.
 */
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void OneOwnerAtATimeAndTheLockIsFreedOnDispose()
    {
        using var temp = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(temp.Path))
        {
            Assert.Equal(DataFolderLockState.Owned, first.State);
            // The first lock is still held here, so even a second attempt from the same process
            // must be refused.
            using var second = DataFolderLock.TryAcquire(temp.Path);
            Assert.Equal(DataFolderLockState.Busy, second.State);
            Assert.Contains("another copy", second.Problem);
        }

        using var again = DataFolderLock.TryAcquire(temp.Path);
        Assert.Equal(DataFolderLockState.Owned, again.State);
    }

    [Fact]
    public void AFolderThatCannotHoldTheLockFileIsUnavailableNotBusy()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain"), "x");

        // The path names a regular file, so nothing can be created inside it.
        using var taken = DataFolderLock.TryAcquire(Path.Combine(temp.Path, "plain"));

        Assert.Equal(DataFolderLockState.Unavailable, taken.State);
        Assert.NotNull(taken.Problem);
    }
}
