using BossIsland.Replays;
using Microsoft.AspNetCore.Mvc;

namespace BossIsland.Server.Api;

/// <summary>
/// POST /api/v1/replays: a replay file in, played by the game's own simulation, and only a victory it
/// reproduces enters its time on the stage's fastest board. The file is bounded before it is read (its
/// size) and before it is played (frames and length, in its header and its body); one replay is played
/// at a time, and a short queue waits for its turn.
/// </summary>
public static class ReplaysApi
{
    /// <summary>Uploads waiting for the simulation beyond this are asked to come back.</summary>
    public const int MAX_WAITING = 8;

    private static readonly SemaphoreSlim Simulation = new(1, 1);
    private static int waiting;

    public static void MapReplays(RouteGroupBuilder api) =>
        api.MapPost("/replays", Verify).RequireWriter().WithMetadata(new BodyLimit(ReplayLimits.MaxFileBytes));

    private static async Task<IResult> Verify(HttpContext ctx, [FromServices] ServerContext server)
    {
        var bytes = await BodyLimit.ReadAsync(ctx, ReplayLimits.MaxFileBytes);
        if (bytes == null)
        {
            return ApiResults.TooLarge(ReplayLimits.MaxFileBytes);
        }

        if (Interlocked.Increment(ref waiting) > MAX_WAITING)
        {
            Interlocked.Decrement(ref waiting);
            ctx.Response.Headers.RetryAfter = "2";
            return ApiResults.Error(StatusCodes.Status503ServiceUnavailable, "replays are being verified; try again shortly");
        }

        ReplayVerdict verdict;
        try
        {
            await Simulation.WaitAsync(ctx.RequestAborted);
            try
            {
                verdict = await Task.Run(() => ReplayVerifier.Verify(bytes), ctx.RequestAborted);
            }
            finally
            {
                Simulation.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }

        if (!verdict.Verified)
        {
            return Results.Json(new { verified = false, error = verdict.Reason }, statusCode: StatusCodes.Status422UnprocessableEntity);
        }

        var board = Boards.FastestStage(verdict.Stage);
        var (outcome, standing) = await server.Leaderboards.ReportVerifiedAsync(board, ctx.Player().PlayerId, verdict.Milliseconds, ctx.RequestAborted);
        if (outcome != ReportOutcome.Kept)
        {
            return Results.Json(new { verified = false, error = $"the board {board} does not hold {verdict.Milliseconds} ms" }, statusCode: StatusCodes.Status422UnprocessableEntity);
        }

        return Results.Json(
            new { verified = true, stage = verdict.Stage, timer = verdict.Timer, ms = verdict.Milliseconds, board, rank = standing.Rank, best = standing.Best },
            statusCode: StatusCodes.Status201Created);
    }
}
