using System.ComponentModel;
using System.Diagnostics;
using Relay.Platform.Logging;

namespace Relay.Platform.Review;

/// <summary>
/// Opens an http(s) address with the desktop's default handler (xdg-open on Linux). The address is passed as one
/// argument to that program, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public DesktopUrlOpener(Log log) => _log = log;

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>The desktop's opener program, or null where none is known.</summary>
    public static string? Handler() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
        : OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsWindows() ? "explorer.exe"
        : null;

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Info("Rate us: the store link \"" + url + "\" is not an http(s) address; nothing opened.");
            return false;
        }

        var handler = Handler();
        if (handler == null)
        {
            _log.Info("Rate us: this desktop has no known link handler; the store page was not opened.");
            return false;
        }

        var start = new ProcessStartInfo(handler) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error("Rate us: " + handler + " could not be started (" + e.Message + "); the store page was not opened.");
            return false;
        }
    }
}
