using System.Runtime.InteropServices;

namespace Relay.Window;

/// <summary>
/// Whether a window can be opened, asked before the window library is: on Linux it gives up on an X server it
/// cannot reach by crashing the process, so the connection is tried here first and refused with a clear reason.
/// The trial connection is held until <see cref="Release"/>: an X server whose last client leaves resets itself,
/// and a window library connecting during the reset is turned away.
/// </summary>
public static class DisplayCheck
{
    private static IntPtr s_connection;
    private static IntPtr s_close;

    /// <summary>Null when a window can be opened, else one sentence saying why not.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    /// <summary>Closes the trial connection, once the window library has its own.</summary>
    public static unsafe void Release()
    {
        if (s_connection != IntPtr.Zero)
        {
            _ = ((delegate* unmanaged<IntPtr, int>)s_close)(s_connection);
            s_connection = IntPtr.Zero;
        }
    }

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

    // The same client library the window library uses, so this answers exactly as it would. The library stays
    // loaded: the window library uses it next.
    private static bool CanConnect(string display)
    {
        Release();
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            // Without it no window can be opened either; the window library says so itself, without a crash.
            return true;
        }

        s_close = close;
        s_connection = Connect(open, display);
        return s_connection != IntPtr.Zero;
    }

    private static unsafe IntPtr Connect(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
