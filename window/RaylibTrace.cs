using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Relay.Platform.Logging;

namespace Relay.Window;

/// <summary>
/// The window library's warnings, written into the game's log instead of straight to the console. One of them is
/// fatal: when the window system cannot be started after all (an X server that stopped answering between our own
/// check and the library's), the library would go on and crash the process, so the start-up ends here with one
/// line and exit code 1.
/// </summary>
internal static unsafe class RaylibTrace
{
    public const int WindowSystemFailed = 1;

    private static Log? s_log;

    public static void Install(Log log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || format == null)
        {
            return;
        }

        var pattern = new string(format);

        // A few accented capitals of the game's font overhang its nominal size; every atlas reports them.
        if (pattern.StartsWith("FONT: Character [", StringComparison.Ordinal))
        {
            return;
        }
        if (pattern.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            var line = $"Cannot open the display '{display}': the window system did not start; check DISPLAY, or run under xvfb-run.";
            if (s_log != null)
            {
                s_log.Error(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }

            Environment.Exit(WindowSystemFailed);
        }

        string text;
        try
        {
            text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            text = pattern;
        }

        s_log?.Info("Window library: " + text);
    }
}
