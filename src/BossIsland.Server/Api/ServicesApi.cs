/*
 * Answers the HTTP requests for players, leaderboards and saved-game slots, with Map as the entry
 * that hangs the routes on one prefix. Where a request has a name, query or header to check, that
 * comes first, then the body is read under a byte limit, and only then is the store or a
 * leaderboard operation called. Board answers pass through a short-lived cache in ServerContext,
 * where a write count decides whether a kept answer still holds. Slots carry version numbers, sent
 * as ETag and taken back as If-Match, so a writer can name the version it means to replace.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using BossIsland.Server.Storage;
using Engine.Services;
using Microsoft.AspNetCore.Mvc;

namespace BossIsland.Server.Api;

/// <summary>
/// The HTTP API under /api/v1: players, leaderboards, saved-game slots. Each group of endpoints maps
/// itself onto the group, so another (replays) adds one call in <see cref="Map"/>.
/// </summary>
public static class ServicesApi
{
    public const string PREFIX = "/api/v1";

    /// <summary>A saved game is the record's JSON: a few kilobytes; 64 KiB is the most a slot holds.</summary>
    public const long SLOT_LIMIT = 64 * 1024;

    /// <summary>
    /// Serves as both the default and the upper bound of the top query value; a larger number is
    /// refused, not cut down.
    /// </summary>
    public const int MAX_TOP = 100;

    /// <summary>The longest played time a slot may claim (about 100 years).</summary>
    public const long MAX_PLAYED_MS = 100L * 365 * 24 * 3600 * 1000;

    /// <summary>
    /// The returned group carries the prefix, so a convention the caller adds to it reaches every
    /// route mapped here.
    /// </summary>
    public static RouteGroupBuilder Map(IEndpointRouteBuilder app)
    {
        var api = app.MapGroup(PREFIX);
        MapPlayers(api);
        MapLeaderboards(api);
        MapSlots(api);
        ReplaysApi.MapReplays(api);
        return api;
    }

    public static void MapPlayers(RouteGroupBuilder api)
    {
        // Asks for no token, because this is the call that hands a new player its first one.
        api.MapPost("/players", CreatePlayer);
        api.MapGet("/players/me", (HttpContext ctx) =>
        {
            var p = ctx.Player();
            return Results.Json(new { playerId = p.PlayerId, displayName = p.DisplayName });
        }).RequirePlayer();
    }

    public static void MapLeaderboards(RouteGroupBuilder api)
    {
        // Reporting needs a writer, since the score is filed under ctx.Player(); reading a board
        // needs no token.
        api.MapPost("/leaderboards/{board}/scores", ReportScore).RequireWriter();
        api.MapGet("/leaderboards/{board}", TopOfBoard);
    }

    public static void MapSlots(RouteGroupBuilder api)
    {
        // The limit in the metadata is the one WriteSlot passes to BodyLimit.ReadAsync; change
        // both together.
        api.MapPut("/slots/{name}", WriteSlot).RequireWriter().WithMetadata(new BodyLimit(SLOT_LIMIT));
        api.MapGet("/slots/{name}", ReadSlot).RequirePlayer();
    }

    private static async Task<IResult> CreatePlayer(HttpContext ctx, [FromServices] ServerContext server)
    {
        var (body, refusal) = await ReadJsonObject(ctx, BodyLimit.DEFAULT);
        if (refusal != null)
        {
            return refusal;
        }

        using (body)
        {
            // TryGetProperty throws on anything but an object, which ReadJsonObject has already
            // ruled out. A missing or non-string name gives 400, a string that breaks the name
            // rule gives 422.
            if (!body!.RootElement.TryGetProperty("displayName", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
            {
                return ApiResults.Error(StatusCodes.Status400BadRequest, "the body needs {\"displayName\": NAME}");
            }

            var name = nameValue.GetString();
            if (!ServiceNames.IsValidDisplayName(name))
            {
                return ApiResults.Error(StatusCodes.Status422UnprocessableEntity,
                    $"a display name is 1 to {ServiceNames.MAX_DISPLAY_NAME} letters, digits, spaces, '_' or '-'");
            }

            // The plain token goes only into the response; the store receives its hash, so the
            // token cannot be read back from there later.
            var token = Tokens.NewToken();
            var player = new PlayerRow(Tokens.NewPlayerId(), name!);
            await server.Store.CreatePlayerAsync(player, Tokens.Hash(token), server.NowMs, ctx.RequestAborted);
            // The body carries the token, so no cache may keep it.
            ctx.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { playerId = player.PlayerId, token }, statusCode: StatusCodes.Status201Created);
        }
    }

    private static async Task<IResult> ReportScore(HttpContext ctx, string board, [FromServices] ServerContext server)
    {
        // Checked before the body is read, so a report to an unknown or closed board ends without
        // parsing anything.
        switch (Boards.Find(board))
        {
            case null:
                return UnknownBoard();
            case { OpenToReports: false }:
                return NotOpen();
        }

        var (body, refusal) = await ReadJsonObject(ctx, BodyLimit.DEFAULT);
        if (refusal != null)
        {
            return refusal;
        }

        long score;
        using (body)
        {
            if (!body!.RootElement.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number)
            {
                return ApiResults.Error(StatusCodes.Status400BadRequest, "the body needs {\"score\": N}");
            }

            // A number such as 1.5 or 1e30 is valid JSON but no long, so it gets the same 422 with
            // the board's range as a whole number out of bounds.
            if (!s.TryGetInt64(out score))
            {
                return Unholdable(board);
            }
        }

        var (outcome, standing) = await server.Leaderboards.ReportFromGameAsync(board, ctx.Player().PlayerId, score, ctx.RequestAborted);
        // The last arm takes OutOfRange: 1000001 on a count board is answered with the range 0 to
        // 1000000.
        return outcome switch
        {
            ReportOutcome.Kept => Results.Json(new { rank = standing.Rank, best = standing.Best }),
            ReportOutcome.UnknownBoard => UnknownBoard(),
            ReportOutcome.NotOpenToReports => NotOpen(),
            _ => Unholdable(board),
        };
    }

    private static async Task<IResult> TopOfBoard(HttpContext ctx, string board, [FromServices] ServerContext server)
    {
        int top = MAX_TOP;
        var asked = ctx.Request.Query["top"];
        // NumberStyles.None takes digits only, so "+5", "-1" and " 5" are refused, as are 0, 101
        // and a repeated top. Without the parameter, top stays 100.
        if (asked.Count > 0 && (asked.Count > 1 || !int.TryParse(asked[0], NumberStyles.None, CultureInfo.InvariantCulture, out top) || top < 1 || top > MAX_TOP))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, $"top is a number from 1 to {MAX_TOP}");
        }

        // The most read answer: a reader that does not ask for a fresh one ("Cache-Control: no-cache",
        // as the game sends) may get one made a moment ago, unless this process has taken a report
        // to the board since.
        bool fresh = ctx.Request.Headers.CacheControl.ToString().Contains("no-cache", StringComparison.OrdinalIgnoreCase)
            || ctx.Request.Headers.Pragma.ToString().Contains("no-cache", StringComparison.OrdinalIgnoreCase);
        // A fresh request skips only this look-up; its answer is still kept below for later
        // readers.
        if (!fresh && server.TryRecentBoardAnswer(board, top, out var recent))
        {
            return Results.Bytes(recent, "application/json; charset=utf-8");
        }

        // Must be taken before the rows are read. If the count is 7 here and a report raises it to
        // 8 during the read, the answer is kept under 7 and the next look-up passes it over;
        // counted afterwards, old rows could pass as current.
        long writes = server.BoardWrites(board);
        var rows = await server.Leaderboards.TopAsync(board, top, ctx.RequestAborted);
        // Null means there is no such board; a board without scores still answers, with an empty
        // entries array.
        if (rows == null)
        {
            return UnknownBoard();
        }

        // Written straight out rather than through reflection.
        var json = new ArrayBufferWriter<byte>(256 + rows.Count * 64);
        // Disposing the writer flushes its last bytes into the buffer, so the block has to end
        // before WrittenMemory is read.
        using (var w = new Utf8JsonWriter(json))
        {
            w.WriteStartObject();
            w.WriteString("board", board);
            w.WriteStartArray("entries");
            foreach (var row in rows)
            {
                w.WriteStartObject();
                w.WriteNumber("rank", row.Rank);
                w.WriteString("displayName", row.DisplayName);
                w.WriteNumber("score", row.Score);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        var answer = json.WrittenMemory.ToArray();
        server.KeepBoardAnswer(board, top, writes, answer);
        return Results.Bytes(answer, "application/json; charset=utf-8");
    }

    private static async Task<IResult> WriteSlot(HttpContext ctx, string name, [FromServices] ServerContext server)
    {
        if (!ServiceNames.IsValidSlotName(name))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, "a slot name is 1 to 100 letters, digits, spaces, '.', '_' or '-'");
        }

        // A missing header counts as zero played time.
        long played = 0;
        var playedHeader = ctx.Request.Headers["X-Played-Time-Ms"];
        // Digits only, so a negative time cannot get through; a repeated header is refused rather
        // than one value being picked.
        if (playedHeader.Count > 0 && (playedHeader.Count > 1 || !long.TryParse(playedHeader[0], NumberStyles.None, CultureInfo.InvariantCulture, out played) || played > MAX_PLAYED_MS))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, "X-Played-Time-Ms is a number of milliseconds");
        }

        // Stays null without If-Match, which gives the store no expected version to compare.
        long? expected = null;
        var ifMatch = ctx.Request.Headers.IfMatch;
        if (ifMatch.Count > 0)
        {
            // Takes exactly one version: "*" and a list such as "1", "2" do not parse and give
            // 400.
            if (ifMatch.Count > 1 || !TryParseVersion(ifMatch[0], out var v))
            {
                return ApiResults.Error(StatusCodes.Status400BadRequest, "If-Match is a slot version, as its ETag gave it");
            }

            expected = v;
        }

        var data = await BodyLimit.ReadAsync(ctx, SLOT_LIMIT);
        if (data == null)
        {
            return ApiResults.TooLarge(SLOT_LIMIT);
        }

        var player = ctx.Player();
        var version = await server.Store.WriteSlotAsync(player.PlayerId, name, data, played, expected, server.NowMs, ctx.RequestAborted);
        // The store returns the new version as a long, or null when it did not write.
        if (version is not long written)
        {
            // This read is a separate step after the refused write, so the ETag names the version
            // found now. Finding nothing means the client expected a version of a slot that is
            // absent.
            var now = await server.Store.ReadSlotAsync(player.PlayerId, name, ctx.RequestAborted);
            if (now != null)
            {
                ctx.Response.Headers.ETag = Quote(now.Version);
            }

            return ApiResults.Error(StatusCodes.Status409Conflict, now == null ? "the slot does not exist yet" : "the slot has moved on to another version");
        }

        // The client sends this value back as If-Match to make its next write depend on this one.
        ctx.Response.Headers.ETag = Quote(written);
        return Results.Json(new { version = written });
    }

    private static async Task<IResult> ReadSlot(HttpContext ctx, string name, [FromServices] ServerContext server)
    {
        if (!ServiceNames.IsValidSlotName(name))
        {
            return ApiResults.Error(StatusCodes.Status400BadRequest, "a slot name is 1 to 100 letters, digits, spaces, '.', '_' or '-'");
        }

        var slot = await server.Store.ReadSlotAsync(ctx.Player().PlayerId, name, ctx.RequestAborted);
        if (slot == null)
        {
            return ApiResults.Error(StatusCodes.Status404NotFound, "no such slot");
        }

        // Version and data come from the same row, so the ETag belongs to the bytes sent.
        ctx.Response.Headers.ETag = Quote(slot.Version);
        ctx.Response.Headers["X-Played-Time-Ms"] = slot.PlayedTimeMs.ToString(CultureInfo.InvariantCulture);
        ctx.Response.Headers.CacheControl = "no-store";
        // The "R" format is in GMT and whole seconds, so the milliseconds are dropped; use the
        // ETag to tell versions apart.
        ctx.Response.Headers.LastModified = DateTimeOffset.FromUnixTimeMilliseconds(slot.UpdatedMs).ToString("R", CultureInfo.InvariantCulture);
        return Results.Bytes(slot.Data, "application/octet-stream");
    }

    /// <summary>A version as an ETag or If-Match spells it: 3, "3" or W/"3".</summary>
    public static bool TryParseVersion(string? text, out long version)
    {
        // W/"3" loses its prefix, then its quotes, and parses as 3. Null, empty text and 0 give
        // false.
        var t = (text ?? string.Empty).Trim();
        if (t.StartsWith("W/", StringComparison.Ordinal))
        {
            t = t[2..];
        }

        // The length check keeps a lone quote mark from reaching the slice, which would throw on
        // it.
        if (t.Length >= 2 && t[0] == '"' && t[^1] == '"')
        {
            t = t[1..^1];
        }

        return long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out version) && version > 0;
    }

    /// <summary>
    /// Writes the quoted form that TryParseVersion reads back.
    /// </summary>
    public static string Quote(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    private static IResult NotOpen() => ApiResults.Error(StatusCodes.Status403Forbidden, "this board takes only verified replays");

    private static IResult UnknownBoard() => ApiResults.Error(StatusCodes.Status404NotFound, "no such board");

    /// <summary>
    /// Takes the range in the message from the board itself, so it follows any change to Min and
    /// Max.
    /// </summary>
    private static IResult Unholdable(string board)
    {
        var b = Boards.Find(board);
        return b == null
            ? UnknownBoard()
            : ApiResults.Error(StatusCodes.Status422UnprocessableEntity, string.Create(CultureInfo.InvariantCulture, $"this board holds whole numbers from {b.Min} to {b.Max}"));
    }

    /// <summary>
    /// Exactly one of the two results is non-null. With a Body, the caller owns the document and
    /// must dispose it, after copying out what it needs.
    /// </summary>
    private static async Task<(JsonDocument? Body, IResult? Refusal)> ReadJsonObject(HttpContext ctx, long max)
    {
        var bytes = await BodyLimit.ReadAsync(ctx, max);
        if (bytes == null)
        {
            return (null, ApiResults.TooLarge(max));
        }

        try
        {
            // Nesting deeper than 8 levels throws JsonException, as an empty body does, so both
            // end in the 400 below.
            var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never sees this document, so it is disposed here.
                doc.Dispose();
                return (null, ApiResults.Error(StatusCodes.Status400BadRequest, "the body is a JSON object"));
            }

            return (doc, null);
        }
        catch (JsonException)
        {
            return (null, ApiResults.Error(StatusCodes.Status400BadRequest, "the body is not JSON"));
        }
    }
}
