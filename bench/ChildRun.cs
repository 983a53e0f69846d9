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
    public static double? NumberFromSelf(string command, string prefix)
    {
        var self = Environment.ProcessPath;
        if (self == null)
        {
            return null;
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
            if (line.StartsWith(prefix, StringComparison.Ordinal)
                && double.TryParse(line.AsSpan(prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                return number;
            }
        }

        return null;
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
