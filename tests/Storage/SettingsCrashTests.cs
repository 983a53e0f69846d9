/*
 * Checks that settings survive a process being killed in the middle of saving. Each round starts
 * this test assembly as a child whose startup hook saves rising numbers and prints each one once
 * saved, kills it after a chosen number has been read, then reopens the settings in this process.
 * The highest number printed is the lower bound for what must be on disk.
 */
using System.Diagnostics;
using System.Globalization;
using Relay.Platform;
using Relay.Platform.Storage;

namespace Relay.Tests.Storage;

// Kills a process that is saving settings as fast as it can, at an arbitrary moment, and restarts from its files.
public class SettingsCrashTests
{
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(8);

    [Fact]
    public async Task KilledWhileSavingKeepsEveryAcknowledgedValue()
    {
        using var temp = new TempFolder();
        var log = new Log();
        // The rounds share one folder and the child resumes from the stored COIN, so these are
        // values to reach, not counts of saves. If the first round stored 9, the second prints 10
        // onwards until 37 is read.
        foreach (var killAfter in new[] { 5, 37, 120 })
        {
            var acknowledged = await RunAndKillAsync(temp.Path, killAfter);

            var store = FileSettingsStore.OpenInFolder(temp.Path, log);
            var coin = store.GetInt("COIN");

            // Every SetInt that returned is on disk; at most the one in flight may also have landed.
            Assert.InRange(coin, acknowledged, acknowledged + 1);
            // The child saves COIN before Level, so a kill between the two leaves, say, COIN 8
            // with Level 7, never the reverse.
            Assert.InRange(store.GetInt("Level"), coin - 1, coin);
        }

        Assert.Empty(log.Snapshot());
    }

    private static async Task<int> RunAndKillAsync(string folder, int killAfter)
    {
        var assembly = typeof(StartupHook).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), [assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The runtime runs the hook before the entry point, and with the folder variable set the
        // hook ends the process itself.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[StartupHook.FolderVariable] = folder;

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
            // Being in the finally block, this also stops the child when a read times out or
            // fails. Its exit is awaited so that nothing is still writing when the files are
            // reopened.
            child.Kill();
            await child.WaitForExitAsync(new CancellationTokenSource(ChildTimeout).Token);
        }

        // Lines printed between the last one read and the kill were acknowledged too.
        var rest = await child.StandardOutput.ReadToEndAsync();
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                // The kill can cut the last line short, but a torn 123 read as 12 is smaller and
                // leaves the maximum alone.
                acknowledged = Math.Max(acknowledged, n);
            }
        }

        return acknowledged;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        // When tests run under a host that is not dotnet itself, the bare name leaves the lookup
        // to PATH.
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
