using System.Runtime.InteropServices;

namespace Relay.Window;

/// <summary>
/// Whether a window can be opened, asked before the window library is: on Linux it gives up on an X server it
/// cannot reach by crashing the process, so the connection is tried here first and refused with a clear reason.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened, else one sentence saying why not.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    internal static string? Problem(Func<string, string?> getEnvironment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = getEnvironment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY"))
                ? "No display to open a window on (DISPLAY is not set); run it in a desktop session, or under xvfb-run."
                : "No X display to open a window on (DISPLAY is not set; the game needs X11 or XWayland).";
        }

        return CanConnect(display) ? null : $"Cannot open the display '{display}' (no X server answers there); check DISPLAY, or run under xvfb-run.";
    }

    // The same client library the window library uses, so this answers exactly as it would.
    private static bool CanConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // Without it no window can be opened either; the window library says so itself, without a crash.
            return true;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return true;
            }

            return Connect(open, close, display);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe bool Connect(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
