using System.Data.Common;
using BossIsland.Server.Api;
using BossIsland.Server.Page;
using BossIsland.Server.Storage;

namespace BossIsland.Server;

/// <summary>
/// The game-services server: opens the store (SQLite, or PostgreSQL by connection string),
/// upgrades its schema, and serves the API, the leaderboard page and the health check.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServicesServer(WebApplication app, IServicesStore store, IReadOnlyList<string> urls)
    {
        this.app = app;
        Store = store;
        Urls = urls;
    }

    public IServicesStore Store { get; }

    /// <summary>What the request handlers share (the boards, the store, the limiter).</summary>
    public ServerContext Context => app.Services.GetRequiredService<ServerContext>();

    /// <summary>Where the server answers (with the real port when it was asked for port 0).</summary>
    public IReadOnlyList<string> Urls { get; }

    /// <summary>Runs until SIGTERM or Ctrl+C; the exit code of the process.</summary>
    public static async Task<int> RunAsync(ServerOptions options, TextWriter output)
    {
        ServicesServer server;
        try
        {
            server = await StartAsync(options, output, CancellationToken.None);
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or TimeoutException)
        {
            output.WriteLine("error: the server could not start: " + e.Message);
            return 1;
        }

        await using (server)
        {
            await server.app.WaitForShutdownAsync();
        }

        output.WriteLine("stopped");
        return 0;
    }

    /// <summary>Opens the store, upgrades it and starts listening; prints one "listening: URL" line per address.</summary>
    public static async Task<ServicesServer> StartAsync(ServerOptions options, TextWriter output, CancellationToken ct, TimeProvider? clock = null)
    {
        IServicesStore store = options.Database != null ? new PostgresServicesStore(options.Database) : new SqliteServicesStore(options.DataDir);
        try
        {
            await store.MigrateAsync(ct);
            output.WriteLine("storage: " + store.Describe);
            var app = Build(options, store, clock ?? TimeProvider.System, output);
            await app.StartAsync(ct);
            var urls = app.Urls.ToList();
            foreach (var url in urls)
            {
                output.WriteLine("listening: " + url);
            }

            output.Flush();
            return new ServicesServer(app, store, urls);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, IServicesStore store, TimeProvider clock, TextWriter output)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = Array.Empty<string>() });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The endpoints set their own, smaller limits; this is the ceiling for any of them.
            k.Limits.MaxRequestBodySize = 1024 * 1024;
        });
        builder.Host.ConfigureHostOptions(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));

        // Warnings and errors only, one line each; the server never logs a header, a body or a token.
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new LineLoggerProvider(output));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Error);

        builder.Services.AddSingleton(new ServerContext(store, options, clock));
        var app = builder.Build();

        app.Use(CatchStoreFaults);
        app.UseRouting();
        app.Use(BodyLimit.Enforce);

        ServicesApi.Map(app);
        app.MapGet("/", ServePage);
        app.MapGet("/healthz", async (HttpContext ctx, ServerContext server) =>
            await server.Store.PingAsync(ctx.RequestAborted)
                ? Results.Text("ok\n", "text/plain")
                : Results.Text("the database is not answering\n", "text/plain", statusCode: StatusCodes.Status503ServiceUnavailable));
        return app;
    }

    private static async Task ServePage(HttpContext ctx)
    {
        var server = ctx.RequestServices.GetRequiredService<ServerContext>();
        var language = PageLanguage.Pick(ctx.Request.Headers.AcceptLanguage);
        var html = await LeaderboardPage.RenderAsync(server, language, ctx.RequestAborted);
        var h = ctx.Response.Headers;
        h.ContentLanguage = language;
        h.Vary = "Accept-Language";
        h.CacheControl = "no-cache";
        h["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
        h["X-Content-Type-Options"] = "nosniff";
        ctx.Response.ContentType = "text/html; charset=utf-8";
        await ctx.Response.WriteAsync(html, ctx.RequestAborted);
    }

    // A database that stops answering costs the request a 503, never the process; the log line
    // names the fault, not the request.
    private static async Task CatchStoreFaults(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException && !ctx.Response.HasStarted)
        {
            ctx.RequestServices.GetRequiredService<ILogger<ServicesServer>>().LogError("request failed: {Kind}: {Message}", e.GetType().Name, e.Message);
            ctx.Response.Clear();
            await ApiResults.Error(StatusCodes.Status503ServiceUnavailable, "the database is not answering; try again").ExecuteAsync(ctx);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await Store.DisposeAsync();
    }
}
