using System.Globalization;
using System.Net;
using System.Net.Sockets;
using BossIsland.Server;

namespace BossIsland.Tests.Support;

/// <summary>A game-services server on SQLite in a temporary folder, in the test process, on 127.0.0.1.</summary>
internal sealed class LocalServicesServer : IAsyncDisposable
{
    // The ports these tests' servers may take; the first free one is used.
    private const int FIRST_PORT = 5245;
    private const int LAST_PORT = 5249;
    private static int next = -1;

    private LocalServicesServer(ServicesServer server, string folder)
    {
        Server = server;
        Folder = folder;
        Url = new Uri(server.Urls[0]);
    }

    public ServicesServer Server { get; }

    public string Folder { get; }

    public Uri Url { get; }

    public static async Task<LocalServicesServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("bossisland-services-").FullName;
        for (int attempt = 0; attempt <= LAST_PORT - FIRST_PORT; attempt++)
        {
            try
            {
                var options = new ServerOptions { Urls = "http://127.0.0.1:" + NextPort().ToString(CultureInfo.InvariantCulture), DataDir = folder };
                return new LocalServicesServer(await ServicesServer.StartAsync(options, TextWriter.Null, CancellationToken.None), folder);
            }
            catch (IOException)
            {
                // Taken: try the next port.
            }
        }

        throw new InvalidOperationException($"no free port from {FIRST_PORT} to {LAST_PORT}");
    }

    /// <summary>A port in the range with nothing listening on it (for a server that cannot be reached).</summary>
    public static Uri Unreachable()
    {
        for (int attempt = 0; attempt <= LAST_PORT - FIRST_PORT; attempt++)
        {
            int port = NextPort();
            using var probe = new TcpListener(IPAddress.Loopback, port);
            try
            {
                probe.Start();
                probe.Stop();
                return new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
            }
            catch (SocketException)
            {
            }
        }

        throw new InvalidOperationException("no free port");
    }

    /// <summary>A listener that takes connections and never answers (a server that has stopped responding).</summary>
    public static TcpListener Silent(out Uri url)
    {
        for (int attempt = 0; attempt <= LAST_PORT - FIRST_PORT; attempt++)
        {
            int port = NextPort();
            var listener = new TcpListener(IPAddress.Loopback, port);
            try
            {
                listener.Start();
                url = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
                return listener;
            }
            catch (SocketException)
            {
                listener.Dispose();
            }
        }

        throw new InvalidOperationException("no free port");
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int NextPort() => FIRST_PORT + (int)((uint)Interlocked.Increment(ref next) % (LAST_PORT - FIRST_PORT + 1));
}
