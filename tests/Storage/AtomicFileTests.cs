/*
 * Exercises AtomicFile on real files in a temporary folder: what a write leaves on disk, which
 * copy a read picks, what survives an interrupted write, and how a file is moved out of the way.
 * Most tests write twice, because a backup can only come from content that was already there.
 * Reads are judged by a content check that returns null for good data and a reason otherwise. The
 * crash test throws from the static StageReached hook, which has to be cleared again before
 * another test writes.
 */
using System.Text;
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

// Not parallel with other users of AtomicFile's stage hook.
[Collection("AtomicFile")]
public class AtomicFileTests
{
    /// <summary>
    /// Null means the content is accepted; the string comes back as the copy's reported problem.
    /// The length is tested first, so an empty file is refused instead of failing on data[0].
    /// </summary>
    private static readonly ContentCheck MustStartWithV = data => data.Length > 0 && data[0] == (byte)'v' ? null : "bad";

    [Fact]
    public void WriteKeepsThePreviousContentAsBackup()
    {
        using var temp = new TempFolder();
        var path = temp.File("data.txt");

        AtomicFile.WriteAllText(path, "v1");
        AtomicFile.WriteAllText(path, "v2");

        Assert.Equal("v2", File.ReadAllText(path));
        Assert.Equal("v1", File.ReadAllText(AtomicFile.BackupPath(path)));
        // The exact listing also proves that no temporary file stays behind after a finished
        // write.
        Assert.Equal(["data.txt", "data.txt.bak"], temp.Names());
    }

    [Fact]
    public void WriteWithoutBackupLeavesOnlyTheFile()
    {
        using var temp = new TempFolder();
        var path = temp.File("q.jsonl");

        AtomicFile.WriteAllText(path, "v1", keepBackup: false);
        // The first write has nothing to back up, so only this overwrite could reveal an unwanted
        // backup.
        AtomicFile.WriteAllText(path, "v2", keepBackup: false);

        Assert.Equal(["q.jsonl"], temp.Names());
    }

    [Theory]
    [InlineData("missing", MainFileState.Missing)]
    [InlineData("", MainFileState.Damaged)]
    [InlineData("x-garbage", MainFileState.Damaged)]
    [InlineData("v-but-too-long", MainFileState.Damaged)]
    public void ReadFallsBackToTheBackup(string main, MainFileState expectedState)
    {
        using var temp = new TempFolder();
        var path = temp.File("data.txt");
        AtomicFile.WriteAllText(path, "v-old");
        // Main now holds v-new and the backup v-old. Main is then deleted or spoiled, so a result
        // of v-old can only have come from the backup.
        AtomicFile.WriteAllText(path, "v-new");
        if (main == "missing")
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, main);
        }

        // With a limit of 8 bytes, the 14 bytes of "v-but-too-long" pass the first-letter check
        // and are refused for size alone, while the 5 bytes of "v-old" fit.
        var read = AtomicFile.Read(path, MustStartWithV, maxBytes: 8);

        Assert.Equal(StoredCopy.Backup, read.Source);
        Assert.Equal(expectedState, read.MainState);
        Assert.Equal("v-old", Encoding.UTF8.GetString(read.Data!));
    }

    [Fact]
    public void ReadWithNeitherCopyGoodReturnsNothingAndSaysWhy()
    {
        using var temp = new TempFolder();
        var path = temp.File("data.txt");
        File.WriteAllText(path, "x");
        File.WriteAllText(AtomicFile.BackupPath(path), "y");

        var read = AtomicFile.Read(path, MustStartWithV);

        Assert.Null(read.Data);
        Assert.Equal(StoredCopy.None, read.Source);
        Assert.Equal("bad", read.MainProblem);
        Assert.Equal("bad", read.BackupProblem);
    }

    // A crash at each step of a write leaves the old or the new content, and the leftover temporary is never read.
    [Theory]
    [InlineData("written", "v-old")]
    [InlineData("synced", "v-old")]
    [InlineData("renamed", "v-new")]
    public void CrashDuringWriteLeavesOldOrNewContent(string stage, string expected)
    {
        using var temp = new TempFolder();
        var path = temp.File("data.txt");
        AtomicFile.WriteAllText(path, "v-old");

        // Throwing from the hook abandons the write at the named stage. At "written" and "synced"
        // the main file is still untouched; at "renamed" the new content is already in place,
        // hence v-new in that row.
        AtomicFile.StageReached = (s, p) =>
        {
            if (s == stage && p == path)
            {
                throw new SimulatedCrash();
            }
        };
        try
        {
            Assert.Throws<SimulatedCrash>(() => AtomicFile.WriteAllText(path, "v-new"));
        }
        finally
        {
            // The hook is static, so leaving it set would carry the simulated crash into later
            // tests.
            AtomicFile.StageReached = null;
        }

        var read = AtomicFile.Read(path, MustStartWithV);
        Assert.Equal(StoredCopy.Main, read.Source);
        Assert.Equal(expected, Encoding.UTF8.GetString(read.Data!));

        // An old leftover temporary is cleaned up by the next read.
        foreach (var leftover in Directory.GetFiles(temp.Path, "data.txt.*.tmp"))
        {
            // Backdating by an hour makes the leftover count as old. If the crash left no
            // temporary, the loop has nothing to do and the final check still holds.
            File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));
        }

        AtomicFile.Read(path, MustStartWithV);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    [Fact]
    public void SetAsideKeepsTheFileUnderANewNameWithoutOverwriting()
    {
        using var temp = new TempFolder();
        var path = temp.File("s.json");
        File.WriteAllText(path, "first");
        var first = AtomicFile.SetAside(path);
        File.WriteAllText(path, "second");
        // Both calls come moments apart, and the names must still differ or the first copy would
        // be lost.
        var second = AtomicFile.SetAside(path);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
        Assert.False(File.Exists(path));
        Assert.StartsWith("s.json.corrupt-", Path.GetFileName(first!), StringComparison.Ordinal);
    }

    [Fact]
    public void FolderFlushWorksOnLinux()
    {
        using var temp = new TempFolder();
        Assert.Equal(OperatingSystem.IsLinux(), DirectorySync.TryFlush(temp.Path));
    }

    private sealed class SimulatedCrash : Exception
    {
    }
}
