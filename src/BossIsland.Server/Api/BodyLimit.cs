using Microsoft.AspNetCore.Http.Features;

namespace BossIsland.Server.Api;

/// <summary>Endpoint metadata: the largest request body the endpoint takes, in bytes.</summary>
public sealed record BodyLimit(long Bytes)
{
    /// <summary>The limit of requests whose endpoint names none (a JSON object of a few fields).</summary>
    public const long DEFAULT = 4 * 1024;

    /// <summary>How much of a body sent without a length is drained after it has run over its limit.</summary>
    public const long DRAIN_CEILING = 1024 * 1024;

    /// <summary>
    /// Refuses a body over the endpoint's limit before any of it is read: at once by its declared
    /// length, and by the server cutting off a body sent without one.
    /// </summary>
    public static async Task Enforce(HttpContext ctx, RequestDelegate next)
    {
        long max = ctx.GetEndpoint()?.Metadata.GetMetadata<BodyLimit>()?.Bytes ?? DEFAULT;
        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false })
        {
            // A body without a declared length may run on to the drain ceiling: past its own limit it
            // is refused and only drained (never kept), so that the client hears the refusal instead
            // of a cut connection. Past the ceiling the server cuts it off.
            feature.MaxRequestBodySize = ctx.Request.ContentLength == null ? Math.Max(max, DRAIN_CEILING) : max;
        }

        if (ctx.Request.ContentLength > max)
        {
            // The body stays unread, so this connection cannot carry another request: say so, so
            // that the client does not send its next request down a connection about to close.
            ctx.Response.Headers.Connection = "close";
            await ApiResults.Error(StatusCodes.Status413PayloadTooLarge, $"the body is over its limit of {max} bytes").ExecuteAsync(ctx);
            return;
        }

        await next(ctx);
    }

    /// <summary>The whole body, or null when it runs past <paramref name="max"/> bytes.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContext ctx, long max)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            while (true)
            {
                int n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted);
                if (n == 0)
                {
                    return buffer.ToArray();
                }

                if (buffer.Length + n > max)
                {
                    await DrainAsync(ctx, chunk);
                    return null;
                }

                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
    }

    // Reads the rest of a refused body and throws it away, up to the server's cut-off.
    private static async Task DrainAsync(HttpContext ctx, byte[] chunk)
    {
        while (await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted) > 0)
        {
        }
    }
}
