using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using QuorvelGames;
using Relay.Platform;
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

    private static async Task<int> RunAndKillAsync(string folder, int killAfter, string mode)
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
