namespace BossIsland.Server;

/// <summary>The server's command line: where it listens and where it keeps its data.</summary>
public sealed class ServerOptions
{
    public const string DEFAULT_URL = "http://127.0.0.1:5230";
    public const string DEFAULT_DATA = "server-data";

    public const string USAGE = "usage: BossIsland.Server [--urls URL[;URL...]] [--data DIR] [--database CONNECTION-STRING]";

    /// <summary>The addresses to listen on (semicolon separated, as ASP.NET spells them).</summary>
    public string Urls { get; init; } = DEFAULT_URL;

    /// <summary>The folder of the SQLite store (DIR/services.db); unused with <see cref="Database"/>.</summary>
    public string DataDir { get; init; } = DEFAULT_DATA;

    /// <summary>A PostgreSQL connection string; null keeps the data in SQLite under <see cref="DataDir"/>.</summary>
    public string? Database { get; init; }

    /// <summary>The tightest per-token write rate (writes a second); tests may loosen it.</summary>
    public int WritesPerSecond { get; init; } = 20;

    public static bool TryParse(IReadOnlyList<string> args, out ServerOptions options, out string? error, out bool help)
    {
        options = new ServerOptions();
        error = null;
        help = false;
        string urls = DEFAULT_URL;
        string data = DEFAULT_DATA;
        string? database = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--help" or "-h")
            {
                help = true;
                return true;
            }

            if (a is not ("--urls" or "--data" or "--database"))
            {
                error = $"unknown option '{a}'";
                return false;
            }

            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{a} needs a value";
                return false;
            }

            var value = args[++i];
            switch (a)
            {
                case "--urls":
                    foreach (var url in value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                        {
                            error = "--urls needs http:// or https:// addresses, e.g. " + DEFAULT_URL;
                            return false;
                        }
                    }

                    urls = value;
                    break;
                case "--data":
                    data = value;
                    break;
                default:
                    database = value;
                    break;
            }
        }

        options = new ServerOptions { Urls = urls, DataDir = data, Database = database };
        return true;
    }
}
