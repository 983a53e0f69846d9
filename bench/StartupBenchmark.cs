/*
 * Starts the game as child processes and takes the startup time from a line the child prints, so
 * nothing is timed here. Run settles the display first, since the children need one, then calls
 * Report for the two ways of launching. Report repeats Once and sums up the seconds it collects.
 * Once returns null for a run without a usable line and leaves the explanation in said.
 */
using System.Diagnostics;
using System.Globalization;
using Relay.Window;

namespace Relay.Bench;

/// <summary>
/// Time from process start to the game's first frame on screen, as the game itself reports it, in fresh processes
/// of the game as a player starts it: the release build (tools/release.sh) and the same game through dotnet.
/// Each is started several times; min, median and max are printed.
/// </summary>
internal static class StartupBenchmark
{
    private const string Prefix = "First frame shown ";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>bench -- startup [RUNS] [RELEASE_EXECUTABLE]</summary>
    public static int Run(string[] args)
    {
        // NumberStyles.None accepts digits alone, so "-3", "+5", "0" and a missing argument all
        // end in the default of 9.
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, Inv, out var n) && n > 0 ? n : 9;
        var root = RepositoryRoot();
        var release = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(root, "release", "linux-x64", "balloon-relay", "BalloonRelay");
        var viaDotnet = Path.Combine(root, "app", "bin", "Release", "net10.0", "BalloonRelay.dll");

        using var display = XvfbSession.EnsureDisplay(out var reason);
        if (reason != null)
        {
            Console.Error.WriteLine("startup: " + reason);
            return 1;
        }

        Console.WriteLine(string.Format(Inv, "startup: first frame shown after process start, {0} fresh processes each{1}", runs, display != null ? ", private Xvfb" : ""));
        var failed = Report("release build", release, null, runs);
        // The non-short-circuit |= runs this report even when the first one failed.
        failed |= Report("through dotnet", "dotnet", viaDotnet, runs);
        return failed ? 1 : 0;
    }

    private static bool Report(string label, string program, string? assembly, int runs)
    {
        // With an assembly, program is a bare command name found through the search path, so the
        // assembly is the file to check. A missing build returns false, which does not count as a
        // failure.
        var file = assembly ?? program;
        if (!File.Exists(file))
        {
            Console.WriteLine($"  {label}: not built ({file} is missing; tools/release.sh builds the release)");
            return false;
        }

        var seconds = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var s = Once(program, assembly, out var said);
            if (s == null)
            {
                Console.WriteLine($"  {label}: run {i + 1} did not report its first frame ({said.Trim()})");
                continue;
            }

            seconds.Add(s.Value);
        }

        if (seconds.Count == 0)
        {
            return true;
        }

        seconds.Sort();
        // For an even count, index Count / 2 is the upper of the two middle values: 4 runs give
        // index 2, 9 runs give index 4.
        Console.WriteLine(string.Format(Inv, "  {0}: min {1:F3} s, median {2:F3} s, max {3:F3} s over {4} runs", label, seconds[0], seconds[seconds.Count / 2], seconds[^1], seconds.Count));
        return seconds.Count < runs;
    }

    private static double? Once(string program, string? assembly, out string said)
    {
        // A new folder per run keeps settings saved by one run from changing the start of the
        // next.
        var data = Path.Combine(Path.GetTempPath(), "relay-startup-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(program);
        if (assembly != null)
        {
            info.ArgumentList.Add(assembly);
        }

        foreach (var a in new[] { "--frames", "1", "--uncapped", "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            var run = ChildRun.Of(info, TimeSpan.FromMinutes(1), out said);
            if (run == null)
            {
                return null;
            }

            said = $"exit code {run.ExitCode}; {run.Errors}";
            foreach (var line in run.Output.Split('\n'))
            {
                if (line.StartsWith(Prefix, StringComparison.Ordinal))
                {
                    // The number ends at the next space: "First frame shown 0.412 s" gives 0.412.
                    // A line with no space after the number is passed over.
                    var number = line.AsSpan(Prefix.Length);
                    var end = number.IndexOf(' ');
                    if (end > 0 && double.TryParse(number[..end], NumberStyles.Float, Inv, out var s))
                    {
                        return s;
                    }
                }
            }

            return null;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the running program to the first one holding the solution
        // file, so the result does not depend on the current directory unless no such folder
        // exists.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BalloonRelay.slnx")))
            {
                return dir.FullName;
            }
        }

        return Environment.CurrentDirectory;
    }
}
