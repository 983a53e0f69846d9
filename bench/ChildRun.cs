using System.Diagnostics;
using System.Globalization;

namespace Relay.Bench;

/// <summary>A child process of a benchmark, run to its end within a time limit with both streams read.</summary>
internal sealed record ChildRun(int ExitCode, string Output, string Errors)
{
    /// <summary>
    /// This benchmark program run again with <paramref name="command"/> (through <c>dotnet</c> when it was started
    /// that way): the number it printed after <paramref name="prefix"/>, or null when it failed or printed none.
    /// </summary>
    public static double? NumberFromSelf(string command, string prefix) => NumbersFromSelf(command, prefix)[0];

    /// <summary>As <see cref="NumberFromSelf"/>, one run: the number after each of <paramref name="prefixes"/>, null where none was printed.</summary>
    public static double?[] NumbersFromSelf(string command, params string[] prefixes)
    {
        var numbers = new double?[prefixes.Length];
        var self = Environment.ProcessPath;
        if (self == null)
        {
            return numbers;
        }

        var start = new ProcessStartInfo(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        }

        start.ArgumentList.Add(command);
        var run = Of(start, TimeSpan.FromMinutes(1), out _);
        foreach (var line in run?.Output.Split('\n') ?? [])
        {
            for (var i = 0; i < prefixes.Length; i++)
            {
                if (line.StartsWith(prefixes[i], StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(prefixes[i].Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                {
                    numbers[i] = number;
                }
            }
        }

        return numbers;
    }

    /// <summary>The finished run, or null with <paramref name="failure"/> saying why (not started, or over the limit and killed).</summary>
    public static ChildRun? Of(ProcessStartInfo info, TimeSpan limit, out string failure)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        failure = "it could not be started";
        using var child = Process.Start(info);
        if (child == null)
        {
            return null;
        }

        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(limit))
        {
            child.Kill();
            failure = "it ran for more than " + limit.TotalSeconds + " s";
            return null;
        }

        child.WaitForExit();
        failure = "";
        return new ChildRun(child.ExitCode, output, errors.Result);
    }
}
