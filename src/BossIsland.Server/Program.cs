/*
 * Turns the command line into an exit code: 2 with the error and usage on standard error when
 * parsing fails, 0 after printing help, otherwise what ServicesServer.RunAsync returns.
 */
namespace BossIsland.Server;

/// <summary>The server's command line: parse the options, then run until SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out var error, out var help))
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(ServerOptions.USAGE);
            return 2;
        }

        // Help goes to standard output and returns before any server is started.
        if (help)
        {
            Console.WriteLine(ServerOptions.USAGE);
            Console.WriteLine();
            Console.WriteLine("  --urls URL         where to listen (default: " + ServerOptions.DEFAULT_URL + ")");
            Console.WriteLine("  --data DIR         folder of the SQLite store, DIR/services.db (default: " + ServerOptions.DEFAULT_DATA + ")");
            Console.WriteLine("  --database CONN    keep the data in PostgreSQL instead (an Npgsql connection string)");
            return 0;
        }

        // Standard output is handed over as the server's writer.
        return await ServicesServer.RunAsync(options, Console.Out);
    }
}
