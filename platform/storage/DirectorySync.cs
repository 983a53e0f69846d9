using System.Runtime.InteropServices;

namespace Relay.Platform.Storage;

/// <summary>
/// Flushes a folder's entries to disk so a rename survives a power cut. .NET cannot open a directory
/// as a file, so on Linux this goes to libc's open/fsync/close; elsewhere it does nothing.
/// </summary>
internal static class DirectorySync
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int OpenFn([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int FdFn(int fd);

    private sealed record Libc(OpenFn Open, FdFn Fsync, FdFn Close);

    private static readonly Lazy<Libc?> s_libc = new(LoadLibc);

    /// <summary>True when the folder was flushed; false where that is unsupported or failed.</summary>
    public static bool TryFlush(string directory)
    {
        var libc = s_libc.Value;
        if (libc == null)
        {
            return false;
        }

        const int O_RDONLY = 0;
        var fd = libc.Open(directory, O_RDONLY);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return libc.Fsync(fd) == 0;
        }
        finally
        {
            libc.Close(fd);
        }
    }

    private static Libc? LoadLibc()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var handle) && !NativeLibrary.TryLoad("libc", out handle))
            {
                return null;
            }

            if (!NativeLibrary.TryGetExport(handle, "open", out var open)
                || !NativeLibrary.TryGetExport(handle, "fsync", out var fsync)
                || !NativeLibrary.TryGetExport(handle, "close", out var close))
            {
                return null;
            }

            return new Libc(
                Marshal.GetDelegateForFunctionPointer<OpenFn>(open),
                Marshal.GetDelegateForFunctionPointer<FdFn>(fsync),
                Marshal.GetDelegateForFunctionPointer<FdFn>(close));
        }
        catch (Exception)
        {
            return null;
        }
    }
}
