namespace BossIsland.Server.Storage;

/// <summary>A player as the store keeps it (the token only as its hash, elsewhere).</summary>
public sealed record PlayerRow(string PlayerId, string DisplayName);

/// <summary>A player's standing on a board after a report: the best value kept and its rank.</summary>
public readonly record struct Standing(long Best, long Rank);

/// <summary>One row of a board's top list.</summary>
public sealed record BoardRow(long Rank, string DisplayName, long Score);

/// <summary>A saved-game slot's content and its version.</summary>
public sealed record SlotRow(byte[] Data, long PlayedTimeMs, long Version, long UpdatedMs);

/// <summary>
/// Where the server keeps players, boards and slots. Every write is one transaction; a report and
/// the rank it answers come from the same transaction, so concurrent reports never lose a score.
/// Implementations hold no state that another server process on the same database would need.
/// </summary>
public interface IServicesStore : IAsyncDisposable
{
    /// <summary>What the store is, for the start-up line (never a password).</summary>
    string Describe { get; }

    /// <summary>Creates the schema, or upgrades it to the current version.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Whether the database answers.</summary>
    Task<bool> PingAsync(CancellationToken ct);

    Task CreatePlayerAsync(PlayerRow player, byte[] tokenHash, long nowMs, CancellationToken ct);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    Task<PlayerRow?> FindPlayerAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>Keeps the better of the player's stored value and <paramref name="score"/>; answers the best and its rank (1 + players strictly ahead).</summary>
    Task<Standing> ReportScoreAsync(string board, bool higherIsBetter, string playerId, long score, long nowMs, CancellationToken ct);

    /// <summary>The board's best <paramref name="top"/> rows, ties ranked alike and ordered by who reached them first.</summary>
    Task<IReadOnlyList<BoardRow>> TopAsync(string board, bool higherIsBetter, int top, CancellationToken ct);

    /// <summary>
    /// Replaces the player's slot; with <paramref name="expectedVersion"/> only while the slot is at
    /// that version. Answers the new version, or null when the version has moved on.
    /// </summary>
    Task<long?> WriteSlotAsync(string playerId, string name, byte[] data, long playedTimeMs, long? expectedVersion, long nowMs, CancellationToken ct);

    Task<SlotRow?> ReadSlotAsync(string playerId, string name, CancellationToken ct);
}
