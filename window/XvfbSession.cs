using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Relay.Window;

/// <summary>
/// A private virtual X display for tests and benchmarks on machines without a desktop: started only when
/// no display is set and the Xvfb server is installed, stopped (by its process id) when disposed. The
/// display is set for this process, native libraries included.
/// </summary>
public sealed partial class XvfbSession : IDisposable
{
    private readonly Process _server;
    private readonly string? _previousDisplay;
    private bool _disposed;

    private XvfbSession(Process server, string display, string? previousDisplay)
    {
        _server = server;
        Display = display;
        _previousDisplay = previousDisplay;
    }

    /// <summary>The display name, e.g. ":99".</summary>
    public string Display { get; }

    /// <summary>
    /// Makes sure a display is there: returns null with <paramref name="reason"/> null when one already is,
    /// a new session when one had to be started, or null with a reason when none can be had.
    /// </summary>
    public static XvfbSession? EnsureDisplay(out string? reason)
    {
        reason = null;
        if (WindowHost.DisplayAvailable)
        {
            return null;
        }

        var server = FindServer();
        if (server == null)
        {
            reason = "no DISPLAY is set and no Xvfb server is installed (apt-get install xvfb xauth libgl1-mesa-dri)";
            return null;
        }

        var info = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x2048x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e)
        {
            reason = $"Xvfb could not be started: {e.Message}";
            return null;
        }

        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();

        // The server writes its display number once it accepts clients.
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(process);
            reason = "Xvfb did not report a display within 15 s";
            return null;
        }

        var display = ":" + line.Result.Trim();
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display);
        return new XvfbSession(process, display, previous);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        SetDisplay(_previousDisplay);
        Stop(_server);
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }

    private static string? FindServer()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (var folder in path.Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static void SetDisplay(string? display)
    {
        // .NET keeps its own copy of the environment; the window library reads the C library's.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (display == null)
        {
            _ = UnsetEnv("DISPLAY");
        }
        else
        {
            _ = SetEnv("DISPLAY", display, 1);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
