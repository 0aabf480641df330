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

    /// <summary>How long a board's answer is served again to readers that do not ask for a fresh one.</summary>
    public static readonly TimeSpan BoardAnswerLifetime = TimeSpan.FromMilliseconds(250);

    // The last answer for each (board, top), with the board's write count when it was read from the
    // store: a report through this process makes every kept answer of its board stale at once, so a
    // player always reads its own report here; another process's report shows within the lifetime.
    private readonly ConcurrentDictionary<(string Board, int Top), (long Until, long Writes, ReadOnlyMemory<byte> Json)> boardAnswers = new();
    private readonly Dictionary<string, WriteCount> boardWrites = Boards.All.ToDictionary(b => b.Id, _ => new WriteCount(), StringComparer.Ordinal);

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

    /// <summary>The board's write count now: take it before reading the board, keep the answer with it.</summary>
    public long BoardWrites(string board) => boardWrites.TryGetValue(board, out var w) ? Volatile.Read(ref w.Value) : 0;

    /// <summary>Marks every kept answer of <paramref name="board"/> stale (this process took a report to it).</summary>
    public void BoardWritten(string board)
    {
        if (boardWrites.TryGetValue(board, out var w))
        {
            Interlocked.Increment(ref w.Value);
        }
    }

    /// <summary>A board's answer made less than <see cref="BoardAnswerLifetime"/> ago and since no report to it, if there is one.</summary>
    public bool TryRecentBoardAnswer(string board, int top, out ReadOnlyMemory<byte> json)
    {
        if (boardAnswers.TryGetValue((board, top), out var kept) && Clock.GetTimestamp() < kept.Until && kept.Writes == BoardWrites(board))
        {
            json = kept.Json;
            return true;
        }

        json = default;
        return false;
    }

    /// <summary>Keeps a board's answer, read from the store when the board's write count was <paramref name="writes"/>.</summary>
    public void KeepBoardAnswer(string board, int top, long writes, ReadOnlyMemory<byte> json)
    {
        if (boardWrites.ContainsKey(board))
        {
            boardAnswers[(board, top)] = (Clock.GetTimestamp() + (long)(BoardAnswerLifetime.TotalSeconds * Clock.TimestampFrequency), writes, json);
        }
    }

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

    private sealed class WriteCount
    {
        public long Value;
    }
}
