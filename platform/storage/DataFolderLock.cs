namespace Relay.Platform.Storage;

/// <summary>What <see cref="DataFolderLock.TryAcquire"/> found.</summary>
public enum DataFolderLockState
{
    /// <summary>This process owns the folder until the lock is disposed or the process ends.</summary>
    Owned,

    /// <summary>Another running process owns the folder.</summary>
    Busy,

    /// <summary>The lock file could not be made or opened (read-only folder); nothing is locked.</summary>
    Unavailable,
}

/// <summary>
/// One process per data folder: an exclusive OS lock on "instance.lock", held for the life of the process. Two
/// copies writing the same settings and queue files would overwrite each other's progress and events. The OS drops
/// the lock when the process dies, so a kill never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream, DataFolderLockState state, string? problem)
    {
        _stream = stream;
        State = state;
        Problem = problem;
    }

    public DataFolderLockState State { get; }

    /// <summary>Why the lock is not owned; null when it is.</summary>
    public string? Problem { get; }

    public static DataFolderLock TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on Unix (flock) and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, DataFolderLockState.Owned, null);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new DataFolderLock(null, DataFolderLockState.Busy, "another copy of the game is using it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadOnlyLock(path, e.Message);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // A read-only folder or file still takes the lock through a read-only handle, so two copies that cannot
    // write are kept apart too.
    private static DataFolderLock ReadOnlyLock(string path, string problem)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return new DataFolderLock(stream, DataFolderLockState.Owned, null);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return new DataFolderLock(null, DataFolderLockState.Busy, "another copy of the game is using it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, DataFolderLockState.Unavailable, problem);
        }
    }

    // A lock held elsewhere surfaces as a plain IOException: EWOULDBLOCK (11) on Unix, a sharing violation
    // (0x80070020) on Windows.
    private static bool IsHeld(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) == 32;
}
