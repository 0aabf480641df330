using System.Collections.Concurrent;
using BossIsland.Server.Api;
using BossIsland.Server.Storage;

namespace BossIsland.Server;

/// <summary>What every request handler shares: the store, the write limiter, the clock.</summary>
public sealed class ServerContext
{
    // Token hash to player, for the players this process has seen: a token never changes owner, so
    // the cache can only ever be right or missing. Cleared when it grows past its bound.
    private const int MAX_CACHED_PLAYERS = 100_000;
    private readonly ConcurrentDictionary<string, PlayerRow> players = new(StringComparer.Ordinal);

    public ServerContext(IServicesStore store, ServerOptions options, TimeProvider clock)
    {
        Store = store;
        Options = options;
        Clock = clock;
        Limiter = new WriteRateLimiter(options.WritesPerSecond, clock);
    }

    public IServicesStore Store { get; }

    public ServerOptions Options { get; }

    public TimeProvider Clock { get; }

    public WriteRateLimiter Limiter { get; }

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The leaderboard operations, for the endpoints that feed and read boards.</summary>
    public Leaderboards Leaderboards => new(this);

    /// <summary>The player that <paramref name="token"/> belongs to, or null for a token the server does not know.</summary>
    public async Task<PlayerRow?> PlayerOfAsync(string token, CancellationToken ct)
    {
        var hash = Tokens.Hash(token);
        var key = Convert.ToHexString(hash);
        if (players.TryGetValue(key, out var known))
        {
            return known;
        }

        var found = await Store.FindPlayerAsync(hash, ct);
        if (found != null)
        {
            if (players.Count >= MAX_CACHED_PLAYERS)
            {
                players.Clear();
            }

            players[key] = found;
        }

        return found;
    }
}
