using System.Globalization;
using System.Net.Sockets;

namespace Relay.Tests.App;

/// <summary>
/// A display name that lets exactly one client through to a real X server (its connection is relayed) and refuses
/// every later one: what a busy or resetting server looks like to the second client of a process.
/// </summary>
internal sealed class OneConnectionDisplay : IDisposable
{
    private const string Folder = "/tmp/.X11-unix";

    private readonly Socket _listener;
    private readonly string _path;

    private OneConnectionDisplay(Socket listener, string path, int number, string realPath)
    {
        _listener = listener;
        _path = path;
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
        Done = Task.Run(() => Relay(realPath));
    }

    public string Display { get; }

    /// <summary>Ends when the one relayed connection has closed.</summary>
    public Task Done { get; }

    public static OneConnectionDisplay Start(string realDisplay)
    {
        var real = Path.Combine(Folder, "X" + realDisplay.TrimStart(':').Split('.')[0]);
        for (var n = 700; n < 800; n++)
        {
            var path = Path.Combine(Folder, "X" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(path) || File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
                listener.Listen(1);
                return new OneConnectionDisplay(listener, path, n, real);
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }

        throw new InvalidOperationException("no free display number from :700 to :799");
    }

    public void Dispose()
    {
        _listener.Dispose();
        File.Delete(_path);
    }

    private async Task Relay(string realPath)
    {
        using var client = await _listener.AcceptAsync().WaitAsync(TimeSpan.FromSeconds(60));

        // Nobody else gets in.
        _listener.Close();
        File.Delete(_path);
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await server.ConnectAsync(new UnixDomainSocketEndPoint(realPath));
        await Task.WhenAny(Pump(client, server), Pump(server, client));
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[16384];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer, SocketFlags.None)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
            }
        }
        catch (SocketException)
        {
            // Either side went away: the relay is over.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
