/*
 * Exercises FileSettingsStore against real files: values surviving a restart, saves that fail or
 * are cut short, and recovery from damaged or missing files. A restart is played by opening a
 * second store on the same folder, which can know only what reached the disk. SetInt saves by
 * itself, so most tests never call Save, and the second change to a store is what gives it a
 * backup. Log lines are part of the contract and are counted, so a reopening that should not
 * affect the count gets its own Log.
 */
using System.Text;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

[Collection("AtomicFile")]
public class FileSettingsStoreTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty every
    /// time and its line counts cover one case only.
    /// </summary>
    private readonly Log _log = new();

    [Fact]
    public void ValuesSurviveARestart()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("Level", 4);
        store.SetInt("COIN", 1250);
        store.SetInt("tutorial12", 1);
        store.SetInt("Vibrations", 0);
        store.DeleteKey("tutorial12");

        // There was no call to Save, so whatever this store finds was written by the individual
        // changes.
        var reopened = FileSettingsStore.OpenInFolder(temp.Path, _log);

        Assert.Equal(4, reopened.GetInt("Level"));
        Assert.Equal(1250, reopened.GetInt("COIN", 0));
        // The stored value is 0, which GetInt alone could not tell from a missing key.
        Assert.True(reopened.HasKey("Vibrations"));
        Assert.False(reopened.HasKey("tutorial12"));
        Assert.Equal(7, reopened.GetInt("tutorial_launch", 7));
        Assert.Empty(_log.Snapshot());
    }

    // The game saves on every change (the level at the end screen, the coins on Continue): a save in the middle of
    // the game makes no garbage beyond the temporary file's handle, and each one still reaches the disk.
    [Fact]
    public void ASaveAllocatesNoMoreThanItsFileHandle()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("Level", 4);
        var coins = 1000;
        // The counter moves on with each run, so every measured save has a changed value to write.
        var bytes = Relay.Tests.Core.AllocationProbe.LeastOf(3, () => store.SetInt("COIN", coins++));

        Assert.InRange(bytes, 0, 128);
        // The post-increment leaves coins one above the last value stored: a run that saves 1000
        // leaves 1001. This holds however many runs the probe makes.
        Assert.Equal(coins - 1, FileSettingsStore.OpenInFolder(temp.Path, _log).GetInt("COIN"));
        Assert.Equal(["settings.json", "settings.json.bak"], temp.Names());
    }

    // A folder squatting on the backup's name costs the backup, never the save itself.
    [Fact]
    public void ABackupThatCannotBeWrittenNeverStopsTheSave()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("COIN", 10);
        // The first save had no earlier file to back up, so the backup's name is still free for
        // this folder.
        Directory.CreateDirectory(AtomicFile.BackupPath(store.FilePath));

        store.SetInt("COIN", 20);
        store.SetInt("COIN", 30);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(30, FileSettingsStore.OpenInFolder(temp.Path, new Log()).GetInt("COIN"));
        // Two saves went without a backup, yet only one line is expected: the problem is not
        // logged again for each save.
        var line = Assert.Single(_log.Snapshot());
        Assert.Contains("without one", line.Text);
    }

    // A folder the game cannot write still holds the player's progress: the session starts from it.
    [Fact]
    public void AReadOnlyStoreStartsFromTheStoredProgressAndNeverWrites()
    {
        using var temp = new TempFolder();
        // A single change leaves no backup, which is why the final listing holds the settings file
        // alone.
        FileSettingsStore.OpenInFolder(temp.Path, _log).SetInt("COIN", 40);
        var before = File.ReadAllBytes(temp.File(FileSettingsStore.DefaultFileName));

        var store = FileSettingsStore.OpenReadOnly(temp.Path, _log);
        store.SetInt("COIN", 45);
        // Both the automatic save in SetInt and this explicit one must leave the disk alone; the
        // change lives in memory and stays marked as unsaved.
        store.Save();

        Assert.Equal(45, store.GetInt("COIN"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(before, File.ReadAllBytes(temp.File(FileSettingsStore.DefaultFileName)));
        Assert.Equal([FileSettingsStore.DefaultFileName], temp.Names());
        Assert.Empty(_log.Snapshot());
    }

    [Fact]
    public void AFailedSaveIsReportedAsUnsaved()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("COIN", 10);
        Assert.False(store.HasUnsavedChanges);

        // The settings file's name taken by a folder: nothing can be renamed over it.
        File.Delete(store.FilePath);
        // The folder still accepts new files, so it is the final rename that fails, not the
        // writing of the temporary.
        Directory.CreateDirectory(store.FilePath);
        store.SetInt("COIN", 20);

        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("kept in memory", Assert.Single(_log.Snapshot()).Text);
    }

    // A crash in the middle of saving a change: the restarted game sees the old or the new value, never a broken file.
    [Theory]
    [InlineData("written", 1)]
    [InlineData("synced", 1)]
    [InlineData("renamed", 2)]
    public void CrashWhileSavingKeepsOldOrNewValue(string stage, int expected)
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("Level", 1);

        AtomicFile.StageReached = (s, p) =>
        {
            if (s == stage && p == store.FilePath)
            {
                // This exception has to pass out of SetInt to imitate a crash; an ordinary failed
                // write is instead logged and the value kept in memory.
                throw new OperationCanceledException("simulated crash");
            }
        };
        try
        {
            Assert.Throws<OperationCanceledException>(() => store.SetInt("Level", 2));
        }
        finally
        {
            AtomicFile.StageReached = null;
        }

        var restarted = FileSettingsStore.OpenInFolder(temp.Path, _log);
        // Level 2 becomes visible only once the rename has happened; a crash at "written" or
        // "synced" still reads 1.
        Assert.Equal(expected, restarted.GetInt("Level"));
        // An interrupted save is not damage, so the restart has nothing to report.
        Assert.Empty(_log.Snapshot());
    }

    // Damaged files with no backup: kept aside byte for byte, defaults, one clear log line.
    [Theory]
    [InlineData("")]
    [InlineData("{\"Level\": 3, \"COI")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Level\": \"three\"}")]
    [InlineData("{\"Level\": 1.5}")]
    [InlineData("{\"Level\": 99999999999}")]
    [InlineData("{\"Level\": 1} {}")]
    [InlineData("\u0000\u0001binary")]
    public void DamagedFileIsSetAsideAndDefaultsUsed(string content)
    {
        using var temp = new TempFolder();
        var path = temp.File(FileSettingsStore.DefaultFileName);
        // The rows cover empty, cut-off and binary content, a root that is not an object, values
        // that are text or fractions, a number above int's maximum of 2147483647, and a second
        // object after the first. One bad value condemns the whole file.
        File.WriteAllText(path, content);

        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        // This save creates a new settings file under the old name, so the damaged content checked
        // below must have been moved away, not copied over.
        store.SetInt("COIN", 5);

        Assert.Equal(0, store.GetInt("Level"));
        var lines = _log.Snapshot();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("damaged", line.Text, StringComparison.Ordinal);
        Assert.Contains("starting from defaults", line.Text, StringComparison.Ordinal);

        var kept = Directory.GetFiles(temp.Path, "settings.json.corrupt-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
        Assert.Contains(Path.GetFileName(kept[0]), line.Text, StringComparison.Ordinal);
        Assert.Equal(5, FileSettingsStore.OpenInFolder(temp.Path, new Log()).GetInt("COIN"));
    }

    // A damaged file that cannot be moved aside (here its new name would be too long) may be the only copy of the
    // player's progress: the store then runs from memory and never writes over it.
    [Fact]
    public void DamagedFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        using var temp = new TempFolder();
        // The name has 235 characters, which fits the usual limit of 255, but the set-aside name
        // adds ".corrupt-" and more to it and no longer fits.
        var path = temp.File(new string('s', 230) + ".json");
        File.WriteAllText(path, "{\"Level\": 12, \"CO");

        // The constructor takes the full path, which is needed here because the file does not have
        // the default name.
        var store = new FileSettingsStore(path, _log);
        store.SetInt("Level", 1);

        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("Level"));
        Assert.Equal("{\"Level\": 12, \"CO", File.ReadAllText(path));
        Assert.Contains("changes will not be saved", Assert.Single(_log.Snapshot()).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TruncatedFileWithGoodBackupRestoresTheProgress()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("Level", 7);
        store.SetInt("COIN", 300);
        var full = File.ReadAllBytes(store.FilePath);
        // Main held Level 7 and COIN 300, the backup only Level 7. Half of the bytes leave the
        // JSON object unclosed, so main cannot be parsed.
        File.WriteAllBytes(store.FilePath, full.AsSpan(0, full.Length / 2).ToArray());

        var restarted = FileSettingsStore.OpenInFolder(temp.Path, _log);

        // The backup holds the state before the last write.
        Assert.Equal(7, restarted.GetInt("Level"));
        // The coins were added by the last write, which the backup predates, so they fall back to
        // 0.
        Assert.Equal(0, restarted.GetInt("COIN"));
        var line = Assert.Single(_log.Snapshot());
        Assert.Contains("restored the player's progress from the backup", line.Text, StringComparison.Ordinal);

        // Saving afterwards must not replace the good backup with the damaged file.
        restarted.SetInt("COIN", 300);
        var again = FileSettingsStore.OpenInFolder(temp.Path, new Log());
        Assert.Equal(300, again.GetInt("COIN"));
        // Had the damaged file been rotated into the backup by that save, the complete Level entry
        // would be gone from it.
        Assert.Contains("\"Level\": 7", File.ReadAllText(AtomicFile.BackupPath(store.FilePath)), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(temp.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void MissingFileWithBackupRestoresTheProgress()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        store.SetInt("Level", 2);
        store.SetInt("Level", 3);
        // Main held 3 and the backup 2, so the restored progress is one change behind.
        File.Delete(store.FilePath);

        var restarted = FileSettingsStore.OpenInFolder(temp.Path, _log);

        Assert.Equal(2, restarted.GetInt("Level"));
        Assert.Contains("restored the player's progress from its backup", Assert.Single(_log.Snapshot()).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void FailedWriteKeepsTheValueLogsOnceAndSaveRetries()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        var store = FileSettingsStore.OpenInFolder(folder, _log);
        // With its folder gone the store cannot write at all, so both changes below fail to save.
        Directory.Delete(folder, recursive: true);

        store.SetInt("COIN", 10);
        store.SetInt("COIN", 20);

        Assert.Equal(20, store.GetInt("COIN"));
        // Two failed saves give one error line; repeating it on every change would flood the log.
        Assert.Single(_log.Snapshot(), l => l.Level == LogLevel.Error);

        Directory.CreateDirectory(folder);
        // No value changes here, so Save itself has to write out what the failed attempts left in
        // memory.
        store.Save();
        Assert.Equal(20, FileSettingsStore.OpenInFolder(folder, new Log()).GetInt("COIN"));
    }

    [Fact]
    public void FileIsAPlainJsonObject()
    {
        using var temp = new TempFolder();
        var store = FileSettingsStore.OpenInFolder(temp.Path, _log);
        // The keys are set in reverse order to show that the file lists them sorted, not in the
        // order of insertion.
        store.SetInt("b", -1);
        store.SetInt("a", 2);

        // Decoding the raw bytes keeps a byte order mark visible, where File.ReadAllText would
        // drop it. The comparison therefore also pins down that there is none, along with the "\n"
        // line ends on every platform.
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(store.FilePath));

        Assert.Equal("{\n  \"a\": 2,\n  \"b\": -1\n}\n", text);
    }
}
