/*
 * Opens a second X connection, asks the server for raw button presses on the root window, and
 * counts the left ones whenever it is polled. TryOpen does the whole setup and is the only way to
 * get an instance; TakeLeftPresses then drains the queued events without waiting, and Dispose
 * closes the connection. The event buffer is unmanaged memory reused for each event, and fields
 * are read from it by byte offsets that match the 64-bit Xlib layout.
 */
using System.Runtime.InteropServices;

namespace Relay.Window;

/// <summary>
/// Counts presses of the left mouse button straight from the X server's raw input events, on a connection
/// of our own. The window library folds a press and release that arrive together into "nothing happened",
/// so a quick click or a touchpad tap would be lost; these counts let <see cref="RaylibInput"/> put it back.
/// Linux with X11 and the XInput2 extension only; elsewhere <see cref="TryOpen"/> gives null and nothing changes.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    /// <summary>
    /// Xlib's XEvent union is 24 longs, so 24 * 8 = 192 bytes on 64-bit; XNextEvent fills the whole
    /// union, so a smaller buffer would be overrun.
    /// </summary>
    private const int EventBytes = 192;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventBytes);
    private bool _disposed;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader of raw presses, or null where there is no X server with XInput2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int major = 2, minor = 0;
            // The opcode is assigned by the server at run time and later tells XInput events from
            // those of other extensions. XIQueryVersion returns 0 on success and must come before
            // other XInput2 requests.
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            var mask = new byte[4];
            // One bit per event type: 15 >> 3 = 1 and 15 & 7 = 7, so this sets the top bit of the
            // second byte.
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            // The native call gets a bare pointer to the array, so it must stay put until
            // XISelectEvents returns.
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
            }
            finally
            {
                handle.Free();
            }

            // Xlib buffers requests; flushing sends the selection now, so presses count from here
            // and not from the first poll.
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses seen since the last call.</summary>
    public int TakeLeftPresses()
    {
        if (_disposed)
        {
            return 0;
        }

        var presses = 0;
        // XNextEvent blocks on an empty queue, so XPending is asked before each read.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode)
            {
                continue;
            }

            // The cookie arrives without its payload; this fetches it, and only a successful fetch
            // has to be paired with XFreeEventData.
            if (XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            try
            {
                var data = Marshal.ReadIntPtr(_event, 48);
                // Offset 36 holds the event type within the extension, and offset 56 of the
                // payload the button number, where 1 is left.
                if (Marshal.ReadInt32(_event, 36) == RawButtonPress && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == 1)
                {
                    presses++;
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }

        return presses;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a repeated Dispose or a later TakeLeftPresses never touches the closed
        // connection or the freed buffer.
        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    /// <summary>
    /// Passed straight to native code, so field order and types must match the C struct; MaskLength
    /// counts bytes, not bits.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern UIntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr ev);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
}
