using System.Diagnostics;
using System.Globalization;
using Relay.Tests.Storage;
using Xunit.Abstractions;

namespace Relay.Tests.Flow;

public class WholeRaceAllocationTests
{
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(120);

    private readonly ITestOutputHelper _out;

    public WholeRaceAllocationTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public async Task Whole_races_allocate_nothing_in_the_whole_process_outside_level_builds()
    {
        // Start screen, race, end screen, coin flights, the next start screen, and the analytics writer thread
        // queuing every event to disk: a process of its own, so other tests' threads do not count. Level
        // builds are left out by name (their frame and the next, in which the objects they made start).
        using var temp = new TempFolder();
        var assembly = typeof(WholeRaceAllocationChild).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost.Path, [assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[WholeRaceAllocationChild.FolderVariable] = temp.Path;

        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using (var deadline = new CancellationTokenSource(ChildTimeout))
        {
            try
            {
                await child.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                throw;
            }
        }

        var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(child.ExitCode == 0, $"the child ended with {child.ExitCode}: {await errors}");

        // The least of the weighed races: the runtime may allocate once (tiering a method up), whereas an
        // allocation by the game happens in every race.
        var least = long.MaxValue;
        var races = 0;
        var queued = 0;
        var frames = new List<string>();
        var cleanest = new List<string>();
        foreach (var line in lines)
        {
            if (line.StartsWith("queued ", StringComparison.Ordinal))
            {
                queued = int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                continue;
            }

            if (!line.StartsWith("race ", StringComparison.Ordinal))
            {
                frames.Add(line);
                continue;
            }

            var f = line.Split(' ');
            var bytes = long.Parse(f[1], CultureInfo.InvariantCulture);
            _out.WriteLine($"race {races}: {bytes} bytes over {f[2]} frames outside builds; level builds {f[3]} bytes over {f[4]} frames");
            if (bytes < least)
            {
                least = bytes;
                cleanest = frames;
            }

            frames = new List<string>();
            races++;
        }

        foreach (var line in cleanest)
        {
            _out.WriteLine(line);
        }

        Assert.Equal(WholeRaceAllocationChild.WeighedRaces, races);
        Assert.True(queued > 0, "the races' events went through the writer thread to the queue file");
        Assert.True(least == 0, $"{least} bytes outside level builds in the cleanest race: {string.Join("; ", cleanest)}");
    }
}
