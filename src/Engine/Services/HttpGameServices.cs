using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The game-services client for a services server over HTTP (http:// or https://): sign-in with an
/// account kept in "server-account.json", the leaderboards and the saved-game slots on the server.
/// Requests run off the main thread one after another, in the order they were made; their answers
/// wait in a queue and are delivered on the main thread at the start of a frame, never inside the
/// call. A request that gets no answer in <see cref="TimeOut"/> seconds, or cannot reach the server,
/// answers a time-out, as the emulator does when offline; the server's refusals map onto the other
/// request statuses.
/// </summary>
public sealed partial class HttpGameServices : EngineSystem, IGameServicesClient, IDisposable
{
    /// <summary>How long a request may take before it answers a time-out: the emulator's time-out.</summary>
    public const float TIME_OUT = LocalGameServices.TIME_OUT;

    /// <summary>Rows fetched per board for the display.</summary>
    public const int DISPLAY_ROWS = LeaderboardDisplay.ROWS;

    private readonly ConcurrentQueue<Action> answers = new();
    private readonly IReadOnlyList<LeaderboardInfo> boards;
    private readonly Dictionary<SavedSlot, SlotCopy> openSlots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, (long Rank, long Best)> standings = new(StringComparer.Ordinal);
    private readonly HttpClient http;
    private readonly string folder;
    private readonly string? chosenName;
    private GameServicesConfiguration? configuration;
    private ServerAccount? account;
    private bool activated;
    private bool authenticated;
    private bool debugLog;
    private Task tail = Task.CompletedTask;
    private int inFlight;

    /// <param name="server">The server's address (http:// or https://).</param>
    /// <param name="folder">Where the account file is kept (the data folder's "services").</param>
    /// <param name="boards">The boards the display shows.</param>
    /// <param name="chosenName">The name a new account takes; null or not a valid name gives "Player" and a number.</param>
    public HttpGameServices(Uri server, string folder, IReadOnlyList<LeaderboardInfo> boards, string? chosenName = null, HttpMessageHandler? handler = null)
    {
        if (server.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException("a services server is an http:// or https:// address", nameof(server));
        }

        ServerUrl = server.GetLeftPart(UriPartial.Path).TrimEnd('/');
        this.folder = folder;
        this.boards = boards;
        this.chosenName = chosenName;
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(TIME_OUT), PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            BaseAddress = new Uri(ServerUrl + "/"),
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The server's address as the account file keeps it (no trailing slash).</summary>
    public string ServerUrl { get; }

    /// <summary>Seconds a request may take before it answers a time-out.</summary>
    public float TimeOut { get; set; } = TIME_OUT;

    /// <summary>The signed-in account (never shown with its token), or null.</summary>
    public ServerAccount? Account => account;

    /// <summary>Requests made whose answers have not been delivered yet.</summary>
    public int PendingCount => Volatile.Read(ref inFlight) + answers.Count;

    /// <summary>The leaderboard display shown last, while its scene lasts.</summary>
    public LeaderboardDisplay? Display { get; private set; }

    /// <summary>How often the leaderboard display has been shown.</summary>
    public int DisplaysShown { get; private set; }

    public bool DebugLogEnabled
    {
        get => debugLog;
        set => debugLog = value;
    }

    public bool IsAuthenticated => activated && authenticated;

    public void Initialize(GameServicesConfiguration configuration)
    {
        this.configuration = configuration;
        Debug($"configured for {ServerUrl} (saved games {(configuration.SavedGames ? "on" : "off")})");
    }

    public void Activate()
    {
        if (configuration == null)
        {
            Loop.Log.Write("Game services: activated without a configuration; the defaults are used.");
            configuration = GameServicesConfiguration.Default;
        }

        activated = true;
        Debug($"activated ({ServerUrl})");
    }

    /// <summary>Step 1 of the frame: delivers the answers that have come, in the order they came.</summary>
    public override void PollInput()
    {
        while (answers.TryDequeue(out var deliver))
        {
            try
            {
                deliver();
            }
            catch (Exception ex) when (ex is not ComponentFaultException)
            {
                Loop.ReportError(ex, "a game-services answer");
            }
        }
    }

    public override void SceneUnloading(Scene scene) => Display = null;

    public void Dispose() => http.Dispose();

    /// <summary>Completes when every request made so far has its answer queued (tests wait on it between frames).</summary>
    public Task WhenIdle() => tail.ContinueWith(_ => { }, TaskScheduler.Default);

    // Runs one request after the ones before it, off the main thread, and queues its answer for
    // the main thread. A request that cannot reach the server or takes too long answers a time-out.
    private void Send<T>(string what, Func<CancellationToken, Task<(RequestStatus Status, T Value)>> work, Action<RequestStatus, T?> deliver)
    {
        Interlocked.Increment(ref inFlight);
        var before = tail;
        float seconds = TimeOut;
        tail = Task.Run(async () =>
        {
            try
            {
                await before;
            }
            catch (Exception)
            {
                // The request before this one has answered already, however it went.
            }

            RequestStatus status;
            T? value = default;
            string? note = null;
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            try
            {
                (status, value) = await work(cts.Token);
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
            {
                status = RequestStatus.TimeoutError;
                note = ex is OperationCanceledException ? "no answer in time" : "the server cannot be reached";
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                status = RequestStatus.InternalError;
                note = "the server's answer could not be read";
            }
            catch (Exception ex)
            {
                // Whatever else went wrong, the request still answers, so nothing waits on it for ever.
                status = RequestStatus.InternalError;
                note = "the request failed (" + ex.GetType().Name + ")";
            }

            answers.Enqueue(() =>
            {
                if (note != null)
                {
                    Loop.Log.Write($"Game services: {what}: {note}.");
                }

                deliver(status, value);
            });
            Interlocked.Decrement(ref inFlight);
        });
    }

    /// <summary>What a server's answer means to the game.</summary>
    public static RequestStatus StatusOf(HttpStatusCode code) => (int)code switch
    {
        >= 200 and <= 299 => RequestStatus.Success,
        401 or 403 => RequestStatus.AuthenticationError,
        400 or 404 or 413 or 422 => RequestStatus.BadInputError,
        _ => RequestStatus.InternalError,
    };

    private static HttpContent Json(string text) => new StringContent(text, Encoding.UTF8, "application/json");

    private static string Quote(string text) => JsonSerializer.Serialize(text);

    private RequestStatus Gate(bool needsSignIn)
    {
        if (!activated)
        {
            Loop.Log.Write("Game services: a request was made before the client was activated.");
            return RequestStatus.InternalError;
        }

        return needsSignIn && !authenticated ? RequestStatus.AuthenticationError : RequestStatus.Success;
    }

    private LeaderboardInfo? FindBoard(string id) => LeaderboardInfo.Find(boards, id);

    private void Debug(string line)
    {
        if (debugLog)
        {
            Loop.Log.Write("Game services: " + line);
        }
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    // The bytes and version of a slot as the server answered when it was opened.
    private sealed record SlotCopy(byte[]? Data, string? Version);
}
