using System.Globalization;
using BossIsland.Server.Storage;

namespace BossIsland.Server.Api;

/// <summary>
/// The checks in front of a player's own requests: a known token (401 otherwise), and for writes
/// the per-token rate (429 with Retry-After). The player is left in the request for the handler.
/// </summary>
public static class PlayerFilters
{
    private const string PLAYER = "bossisland.player";

    /// <summary>The player the request's token belongs to (set by the filter).</summary>
    public static PlayerRow Player(this HttpContext ctx) => (PlayerRow)ctx.Items[PLAYER]!;

    /// <summary>The request needs a player's token.</summary>
    public static TBuilder RequirePlayer<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.AddEndpointFilter((ic, next) => Check(ic, next, write: false));

    /// <summary>The request writes: a player's token, within the write rate.</summary>
    public static TBuilder RequireWriter<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.AddEndpointFilter((ic, next) => Check(ic, next, write: true));

    private static async ValueTask<object?> Check(EndpointFilterInvocationContext ic, EndpointFilterDelegate next, bool write)
    {
        var ctx = ic.HttpContext;
        var server = ctx.RequestServices.GetRequiredService<ServerContext>();
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        var player = token == null ? null : await server.PlayerOfAsync(token, ctx.RequestAborted);
        if (player == null)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            return ApiResults.Error(StatusCodes.Status401Unauthorized,
                token == null ? "this request needs 'Authorization: Bearer TOKEN'" : "the token is not known here");
        }

        if (write && !server.Limiter.TryAcquire(player.PlayerId, out int retry))
        {
            ctx.Response.Headers.RetryAfter = retry.ToString(CultureInfo.InvariantCulture);
            return ApiResults.Error(StatusCodes.Status429TooManyRequests, $"at most {server.Options.WritesPerSecond} writes a second");
        }

        ctx.Items[PLAYER] = player;
        return await next(ic);
    }
}
