using System.Globalization;

namespace BossIsland.ServerLoad;

/// <summary>The load tool's command line.</summary>
public sealed class LoadOptions
{
    public const string USAGE = "usage: BossIsland.ServerLoad --url URL [--players N] [--seconds S] [--rate R] [--warmup W] [--mode mixed|reads] [--fresh]";

    public Uri Url { get; private init; } = new("http://127.0.0.1:5230");

    /// <summary>Simulated players, each with its own account and token.</summary>
    public int Players { get; private init; } = 100;

    /// <summary>How long the measured part runs.</summary>
    public double Seconds { get; private init; } = 10;

    /// <summary>Score reports a second per player (the server allows 20 writes a second per token).</summary>
    public double Rate { get; private init; } = 10;

    /// <summary>Seconds of load before the measurement starts (the server's code gets warm).</summary>
    public double Warmup { get; private init; } = 5;

    /// <summary>"mixed": players report, save, load and read at their pace; "reads": after one report each, they read the boards' top 100 as fast as the server answers.</summary>
    public string Mode { get; private init; } = "mixed";

    /// <summary>Reads ask for a fresh answer (Cache-Control: no-cache), as the game does, instead of one made a moment ago.</summary>
    public bool Fresh { get; private init; }

    public static bool TryParse(string[] args, out LoadOptions options, out string? error)
    {
        options = new LoadOptions();
        error = null;
        Uri url = options.Url;
        int players = options.Players;
        double seconds = options.Seconds, rate = options.Rate, warmup = options.Warmup;
        bool hasUrl = false;
        string mode = "mixed";
        bool fresh = false;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--fresh")
            {
                fresh = true;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                error = $"{a} needs a value";
                return false;
            }

            var v = args[++i];
            bool ok = a switch
            {
                "--url" => (hasUrl = Uri.TryCreate(v, UriKind.Absolute, out url!) && url.Scheme is "http" or "https"),
                "--players" => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out players) && players is >= 1 and <= 100_000,
                "--seconds" => double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                "--rate" => double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out rate) && rate is > 0 and <= 18,
                "--warmup" => double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out warmup) && warmup >= 0,
                "--mode" => (mode = v) is "mixed" or "reads",
                _ => false,
            };
            if (!ok)
            {
                error = a is "--url" or "--players" or "--seconds" or "--rate" or "--warmup" or "--mode" ? $"bad value for {a}: '{v}'" : $"unknown option '{a}'";
                return false;
            }
        }

        if (!hasUrl)
        {
            error = "--url is needed (http:// or https://)";
            return false;
        }

        options = new LoadOptions { Url = url, Players = players, Seconds = seconds, Rate = rate, Warmup = warmup, Mode = mode, Fresh = fresh };
        return true;
    }
}
