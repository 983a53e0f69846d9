using System.Diagnostics;

namespace Relay.Bench;

/// <summary>A child process of a benchmark, run to its end within a time limit with both streams read.</summary>
internal sealed record ChildRun(int ExitCode, string Output, string Errors)
{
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
