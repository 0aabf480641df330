using BossIsland.Server.Storage;

namespace BossIsland.Server;

/// <summary>How a report to a board ended.</summary>
public enum ReportOutcome
{
    Kept,
    UnknownBoard,
    NotOpenToReports,
    OutOfRange,
}

/// <summary>
/// Feeding and reading the boards. The game's own reports go through <see cref="ReportFromGameAsync"/>,
/// which only the boards open to reports take; the fastest-stage boards are fed by
/// <see cref="ReportVerifiedAsync"/>, for results the server has checked itself.
/// </summary>
public readonly struct Leaderboards
{
    private readonly ServerContext server;

    public Leaderboards(ServerContext server) => this.server = server;

    public Task<(ReportOutcome Outcome, Standing Standing)> ReportFromGameAsync(string boardId, string playerId, long score, CancellationToken ct)
    {
        var board = Boards.Find(boardId);
        if (board is { OpenToReports: false })
        {
            return Task.FromResult((ReportOutcome.NotOpenToReports, default(Standing)));
        }

        return ReportAsync(board, playerId, score, ct);
    }

    /// <summary>Reports a value the server has verified (a replay it re-ran): every board takes these.</summary>
    public Task<(ReportOutcome Outcome, Standing Standing)> ReportVerifiedAsync(string boardId, string playerId, long score, CancellationToken ct) =>
        ReportAsync(Boards.Find(boardId), playerId, score, ct);

    public async Task<IReadOnlyList<BoardRow>?> TopAsync(string boardId, int top, CancellationToken ct)
    {
        var board = Boards.Find(boardId);
        return board == null ? null : await server.Store.TopAsync(board.Id, board.HigherIsBetter, top, ct);
    }

    private async Task<(ReportOutcome Outcome, Standing Standing)> ReportAsync(Board? board, string playerId, long score, CancellationToken ct)
    {
        if (board == null)
        {
            return (ReportOutcome.UnknownBoard, default);
        }

        if (!board.Holds(score))
        {
            return (ReportOutcome.OutOfRange, default);
        }

        var standing = await server.Store.ReportScoreAsync(board.Id, board.HigherIsBetter, playerId, score, server.NowMs, ct);
        server.BoardWritten(board.Id);
        return (ReportOutcome.Kept, standing);
    }
}
