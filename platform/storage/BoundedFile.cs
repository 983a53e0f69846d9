using System.Globalization;

namespace Relay.Platform.Storage;

/// <summary>What <see cref="BoundedFile.Read"/> got: the bytes, or why there are none.</summary>
public readonly record struct BoundedRead(byte[]? Data, string? Problem, bool TooLarge = false);

/// <summary>
/// Reads a whole file the player named (a recording, a configuration source) within a size limit and a deadline,
/// whatever it turns out to be: a regular file, a pipe, a FIFO nobody writes to, or an endless device. Its length
/// is never trusted, since pipes and devices report none.
/// </summary>
public static class BoundedFile
{
    private const int ChunkBytes = 64 * 1024;

    public static BoundedRead Read(string path, long maxBytes, TimeSpan deadline)
    {
        using var stop = new CancellationTokenSource();

        // Opening a FIFO blocks until a writer comes, and no API bounds that; the read runs on its own thread
        // and is abandoned at the deadline (it ends itself once it gets data or reaches the limit).
        var read = Task.Factory.StartNew(
            () => ReadCore(path, maxBytes, stop.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (read.Wait(deadline))
        {
            return read.Result;
        }

        stop.Cancel();
        return new BoundedRead(null, "no data within " + deadline.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
    }

    private static BoundedRead ReadCore(string path, long maxBytes, CancellationToken stop)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return new BoundedRead(null, "a folder, not a file");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            using var buffer = new MemoryStream();
            var chunk = new byte[ChunkBytes];
            while (!stop.IsCancellationRequested)
            {
                var n = stream.Read(chunk, 0, chunk.Length);
                if (n == 0)
                {
                    return new BoundedRead(buffer.ToArray(), null);
                }

                if (buffer.Length + n > maxBytes)
                {
                    return new BoundedRead(null, "larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", TooLarge: true);
                }

                buffer.Write(chunk, 0, n);
            }

            return new BoundedRead(null, "stopped");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new BoundedRead(null, "file not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new BoundedRead(null, "unreadable: " + e.Message);
        }
    }
}
