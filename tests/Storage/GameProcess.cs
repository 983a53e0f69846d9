/*
 * Locates the game's built program next to the test output and starts it through the dotnet host
 * with both output streams redirected. Start hands back the live process for tests that watch or
 * kill it, while RunAsync builds on Start, waits for the exit and returns the code with everything
 * printed.
 */
using System.Diagnostics;

namespace Relay.Tests.Storage;

/// <summary>Runs the built game as a child process, for what only a real start-up shows (exit codes, locks, log sinks).</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The game's program, built beside this test assembly's configuration (app/bin/CONFIG/TFM).</summary>
    public static string Program
    {
        get
        {
            // With tests running from ROOT/tests/bin/Debug/TFM, the last two names give TFM and
            // Debug, and four parents up is ROOT.
            var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = tests.Name;
            var configuration = tests.Parent!.Name;
            var root = tests.Parent.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "app", "bin", configuration, framework, "BalloonRelay.dll");
        }
    }

    public static Process Start(params string[] args)
    {
        if (!File.Exists(Program))
        {
            throw new FileNotFoundException("The game is not built beside the tests; build the solution first.", Program);
        }

        var start = new ProcessStartInfo(DotnetHost.Path, [Program, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's environment, so these are dropped to keep a
        // developer's own settings out of the run.
        start.Environment.Remove("BALLOON_RELAY_DATA");
        start.Environment.Remove("BALLOON_RELAY_REMOTE_CONFIG");
        start.Environment.Remove("BALLOON_RELAY_ANALYTICS_ENDPOINT");
        return Process.Start(start)!;
    }

    public static async Task<Result> RunAsync(params string[] args)
    {
        using var child = Start(args);
        // Both reads begin before the wait, because a child that fills an undrained pipe blocks
        // and would never exit.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            await child.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            // A run past the timeout is killed with its descendants, and the rethrown cancellation
            // fails the test.
            child.Kill(entireProcessTree: true);
            throw;
        }

        return new Result(child.ExitCode, await output, await errors);
    }
}
