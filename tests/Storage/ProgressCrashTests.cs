using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using QuorvelGames;
using Relay.Platform.Logging;
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

// Kills a process that is saving progress as fast as it can, at an arbitrary moment, and restarts from its files.
public class ProgressCrashTests
{
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(8);

    [Fact]
    public async Task KilledWhileSavingKeepsEveryAcknowledgedValue()
    {
        using var temp = new TempFolder();
        var log = new Log();
        foreach (var killAfter in new[] { 5, 37, 120 })
        {
            var acknowledged = await RunAndKillAsync(temp.Path, killAfter, "settings");

            var store = FileSettingsStore.OpenInFolder(temp.Path, log);
            var coin = store.GetInt("COIN");

            // Every SetInt that returned is on disk; at most the one in flight may also have landed.
            Assert.InRange(coin, acknowledged, acknowledged + 1);
            Assert.InRange(store.GetInt("Level"), coin - 1, coin);
        }

        Assert.Empty(log.Snapshot());
    }

    [Fact]
    public async Task KilledWhileSavingProgressAndAnalyticsKeepsBothAndTheyAgree()
    {
        using var temp = new TempFolder();
        foreach (var killAfter in new[] { 3, 11, 29, 47, 90, 131, 170, 200 })
        {
            var acknowledged = await RunAndKillAsync(temp.Path, killAfter, "progress");

            var log = new Log();
            var coin = FileSettingsStore.OpenInFolder(temp.Path, log).GetInt("COIN");
            Assert.InRange(coin, acknowledged, acknowledged + 1);

            // Each step queues its event before saving coins, so the queue holds every level up to the coins
            // saved, in order; a step cut off between the two is queued again by the restarted run.
            var levels = QueuedLevels(temp.Path, log);
            var expected = 1;
            foreach (var level in levels)
            {
                Assert.True(level == expected || level == expected - 1, $"level {level} queued after {expected - 1}");
                expected = level + 1;
            }

            Assert.InRange(expected - 1, coin, coin + 1);

            // Only a line torn by the kill may be reported, and it is gone once the queue is written out whole.
            Assert.All(log.Snapshot(), l => Assert.Contains("damaged line", l.Text));
            var again = new Log();
            Assert.Equal(levels.Count, QueuedLevels(temp.Path, again).Count);
            Assert.Empty(again.Snapshot());
        }
    }

    // The game's level-end step stores the level before queuing its completion, so whenever the kill lands the
    // queue never reports a level the store does not hold: a replayed level would send a second completion.
    [Fact]
    public async Task KilledAtRandomInstantsAtLevelEndNoQueuedCompletionIsAheadOfTheStoredLevel()
    {
        using var temp = new TempFolder();
        var random = new Random(15);
        for (var kill = 0; kill < 40; kill++)
        {
            await RunAndKillAsync(temp.Path, 1, "levels", TimeSpan.FromMilliseconds(random.Next(0, 60)));

            var log = new Log();
            var stored = FileSettingsStore.OpenInFolder(temp.Path, log).GetInt("Level");
            var levels = QueuedLevels(temp.Path, log);
            for (var i = 1; i < levels.Count; i++)
            {
                Assert.True(levels[i] > levels[i - 1], $"kill {kill}: level {levels[i]} reported again after {levels[i - 1]}");
            }

            // A kill between storing and queuing may lose that one completion, never add one.
            Assert.True(levels.Count == 0 || levels[^1] <= stored, $"kill {kill}: level {levels[^1]} queued, {stored} stored");
            Assert.InRange(stored - levels.Count, 0, kill + 1);
            Assert.All(log.Snapshot(), l => Assert.Contains("damaged line", l.Text));
        }
    }

    private static List<int> QueuedLevels(string folder, Log log)
    {
        using var queue = AnalyticsQueue.Open(Path.Combine(folder, TessalyOptions.QueueFileName), 1_000_000, log);
        var events = new List<QueuedEvent>();
        queue.PeekBatch(int.MaxValue, events);
        var levels = new List<int>(events.Count);
        foreach (var e in events)
        {
            using var json = JsonDocument.Parse(e.Json);
            levels.Add(json.RootElement.GetProperty("level").GetInt32());
        }

        return levels;
    }

    private static async Task<int> RunAndKillAsync(string folder, int killAfter, string mode, TimeSpan? thenWait = null)
    {
        var assembly = typeof(StartupHook).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost.Path, [assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[StartupHook.FolderVariable] = folder;
        start.Environment[StartupHook.ModeVariable] = mode;

        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var acknowledged = 0;
        using var deadline = new CancellationTokenSource(ChildTimeout);
        try
        {
            while (acknowledged < killAfter)
            {
                var line = await child.StandardOutput.ReadLineAsync(deadline.Token);
                if (line == null)
                {
                    Assert.Fail("the child stopped early: " + await errors);
                }

                acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
            }

            if (thenWait is { } wait)
            {
                await Task.Delay(wait);
            }
        }
        finally
        {
            child.Kill();
            await child.WaitForExitAsync(new CancellationTokenSource(ChildTimeout).Token);
        }

        // Lines printed between the last one read and the kill were acknowledged too.
        var rest = await child.StandardOutput.ReadToEndAsync();
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                acknowledged = Math.Max(acknowledged, n);
            }
        }

        return acknowledged;
    }
}
