/*
 * Starts the built game against data folders that are missing, unwritable, blocked or already in
 * use, and checks the exit code and the messages on the error stream. Exit code 2 marks a refused
 * start, and 0 a run that finished despite the trouble. Faults are made with ordinary file system
 * objects, such as a file where a folder is needed or a folder where a file is needed.
 */
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

// The real game started as a child process on damaged or busy data folders.
public class StartupFaultTests
{
    /// <summary>
    /// A bounded run without a window, short enough to start once per case; each test appends its
    /// own data folder.
    /// </summary>
    private static readonly string[] Quick = ["--headless", "--frames", "30", "--seed", "3"];

    public static TheoryData<string, string> UnwritableFolders => new()
    {
        // An existing folder nothing can be created in (even for root).
        { "/proc", "cannot be written" },
    };

    // A data dir that is a plain file, or whose parent is one: nothing to read or keep, so the start stops.
    [Theory]
    [InlineData("plain")]
    [InlineData("plain/sub")]
    public async Task ADataFolderThatCannotBeMadeStopsTheStartWithOneLine(string folder)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain"), "x");

        var run = await GameProcess.RunAsync([.. Quick, "--data-dir", Path.Combine(temp.Path, folder)]);

        Assert.Equal(2, run.ExitCode);
        // Assert.Single returns the only element, so this checks both that one non-empty line was
        // printed and what it says.
        Assert.Contains("cannot be used", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("Unhandled", run.Errors);
    }

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public async Task AnUnwritableDataFolderRunsInMemoryAndSaysSoAtStartAndExit(string folder, string fragment)
    {
        // Rooted cases such as /proc exist only on Linux, so elsewhere the case passes without
        // starting the game.
        if (!OperatingSystem.IsLinux() && folder.StartsWith('/'))
        {
            return;
        }

        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain"), "x");
        var dataDir = Path.IsPathRooted(folder) ? folder : Path.Combine(temp.Path, folder);

        var run = await GameProcess.RunAsync([.. Quick, "--data-dir", dataDir]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Headless: 30 frames", run.Output);
        Assert.Contains(fragment, run.Errors);
        Assert.Contains("kept in memory", run.Errors);
        // The warning at start is not enough: the player must be told again at exit that this
        // session's progress is lost.
        Assert.Contains("Progress of this session was not saved", run.Errors);
        Assert.DoesNotContain("Unhandled", run.Errors);
    }

    // Something in the way of the log or the lock costs that alone, never the game or its progress.
    [Theory]
    [InlineData("game.log", "logging to the console only")]
    [InlineData(DataFolderLock.FileName, "could not take the lock")]
    public async Task AFolderInTheWayOfTheLogOrTheLockNeverStopsTheGame(string name, string fragment)
    {
        using var temp = new TempFolder();
        // A folder bearing the file's name makes opening that file fail while the rest of the data
        // folder stays writable.
        Directory.CreateDirectory(temp.File(name));

        var run = await GameProcess.RunAsync([.. Quick, "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(fragment, run.Errors);
        Assert.DoesNotContain("not saved", run.Errors);
        Assert.True(File.Exists(temp.File(FileSettingsStore.DefaultFileName)));
    }

    // Progress that could not be stored is never dropped in silence.
    [Fact]
    public async Task ASettingsFileThatCannotBeWrittenIsReportedAtExit()
    {
        using var temp = new TempFolder();
        // The data folder itself is usable here, so the game gets past its start and only the
        // saving of settings fails.
        Directory.CreateDirectory(temp.File(FileSettingsStore.DefaultFileName));

        var run = await GameProcess.RunAsync([.. Quick, "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("kept in memory and retried", run.Errors);
        Assert.Contains("could not be saved to " + temp.File(FileSettingsStore.DefaultFileName), run.Errors);
    }

    [Fact]
    public async Task ASecondCopyOnTheSameFolderIsRefusedAndAKilledOwnerLeavesNoStaleLock()
    {
        using var temp = new TempFolder();
        // This test process plays the first copy and holds the lock until the block ends, which
        // must come before the owner below is started.
        using (DataFolderLock.TryAcquire(temp.Path))
        {
            var refused = await GameProcess.RunAsync([.. Quick, "--data-dir", temp.Path]);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("in use by another copy", refused.Errors);
            // The refused copy must leave before touching the settings, or it could overwrite the
            // progress of the copy that holds the folder.
            Assert.False(File.Exists(temp.File(FileSettingsStore.DefaultFileName)));
        }

        // A long run owns the folder; killed, it gives the lock back with its process.
        using (var owner = GameProcess.Start("--headless", "--frames", "100000000", "--data-dir", temp.Path))
        {
            // A refused copy writes no settings file, so its appearance shows that the owner has
            // got past the lock. If it has not appeared after 30 seconds the loop simply ends, and
            // the checks below decide.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(temp.File(FileSettingsStore.DefaultFileName)) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }

            using (var busy = DataFolderLock.TryAcquire(temp.Path))
            {
                Assert.Equal(DataFolderLockState.Busy, busy.State);
            }

            // Killing gives the owner no chance to clean up, and the wait ensures it is gone
            // before the next start tries the lock.
            owner.Kill();
            await owner.WaitForExitAsync();
        }

        var after = await GameProcess.RunAsync([.. Quick, "--data-dir", temp.Path]);
        Assert.Equal(0, after.ExitCode);
    }

    [Fact]
    public async Task AReplayOfAnEndlessDeviceIsRefusedWithOneLine()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempFolder();
        // /dev/zero never reaches an end, so a reader without a size limit would not return; the
        // limit in the message is 64 * 1024 * 1024 bytes.
        var run = await GameProcess.RunAsync("--replay", "/dev/zero", "--data-dir", temp.Path);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("Recording '/dev/zero' cannot be read: larger than 67108864 bytes.", run.Errors.Trim());
    }
}
