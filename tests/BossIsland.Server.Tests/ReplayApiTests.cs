/*
 * Plays one stage-1 battle headless, driving it with a simulated gamepad, then uploads the
 * recorded replay and altered copies of it to a test server. The battle runs in the fixture's
 * constructor, and xUnit hands that one instance to the tests of the class, so they share the
 * replay and must not change it. Each test starts its own server on a new SQLite backend, which
 * keeps a ranking made by one test off the board another reads. Altered copies go first and the
 * honest bytes second, so the board can be seen empty in between.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Player;
using BossIsland.Replays;
using Engine.Input;

namespace BossIsland.Server.Tests;

/// <summary>
/// A stage-1 victory won through the input alone: the game headless, a record at the store's caps, the
/// pad's stick tilted towards the boss and its attack button pressed when close.
/// </summary>
public sealed class HonestReplay : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bossisland-server-replay-").FullName;

    public HonestReplay()
    {
        // The loop lives only as long as this constructor; what the tests need later is copied
        // into Replay and Bytes before it is disposed.
        using var loop = GameBoot.CreateLoop(new BootSettings { Seed = 6, DataDir = folder, PreferenceKey = new byte[16] });
        GameBoot.ChooseStage(loop, 1);
        var store = SaveManger.instance!;
        store.StrengthLV = 50;
        store.SpeedLV = 25;
        store.IntelligenceLV = 30;
        store.CurrentWeaponIndex = 5;
        store.WeaponPurchase(5);
        store.Save();
        loop.LoadSceneNow(GameScenes.Battle);
        var input = loop.Input;
        // At 60 frames a second the cap is 300 seconds, or 18,000 frames. The two end flags are
        // static, so they are not consulted until one step of this battle has run; a value left by
        // an earlier battle would otherwise end the loop at once.
        for (int frame = 0; frame < 60 * 300 && !(frame > 0 && (GameSceneGM.victory || GameSceneGM.gameover)); frame++)
        {
            // Steer dereferences the hero, the boss and the camera, so the first frame runs
            // without input to let the scene start.
            if (frame > 0)
            {
                Steer(loop.Scene, input, frame);
            }

            loop.Step(1f / 60);
        }

        // If no replay was kept, this throws and the fixture fails before any test body runs.
        var kept = loop.GetSystem<ReplayRecorder>()!.LastKept!.Value;
        Replay = kept.Replay;
        Bytes = kept.Bytes;
    }

    public ReplayFile Replay { get; }

    public byte[] Bytes { get; }

    /// <summary>
    /// Turns the world offset from hero to boss into stick axes relative to the camera, then sets
    /// the pad state that the following Step reads.
    /// </summary>
    private static void Steer(Engine.Core.Scene scene, InputState input, int frame)
    {
        input.GamepadConnected = true;
        var hero = scene.FindComponent<PlayerMovement>()!.Transform.Position;
        var boss = GameSceneGM.instance!.EnemySpawned!.Transform.Position;
        var camera = scene.FindComponent<Engine.Rendering.Camera>()!.Transform;
        var to = boss - hero;
        to.Y = 0;
        // Heights are flattened out so that camera pitch does not shrink the axes. With the boss
        // 10 units straight ahead of the camera the stick is (0, 10), which is normalized to (0,
        // 1) below.
        var stick = new Vector2(Vector3.Dot(to, Vector3.Normalize(camera.Right with { Y = 0 })), Vector3.Dot(to, Vector3.Normalize(camera.Forward with { Y = 0 })));
        bool close = to.Length() < 3.5f;
        // Normalizing a zero vector gives NaN, hence the length test. Within 3.5 units the tilt
        // falls to 0.3.
        input.LeftStick = stick.LengthSquared() > 0 ? Vector2.Normalize(stick) * (close ? 0.3f : 1f) : Vector2.Zero;
        // Held for two frames out of 16 and released for the other 14, so that the button is
        // pressed afresh each time instead of staying down.
        input.SetPadButton(PadButton.South, close && frame % 16 < 2);
    }

    public void Dispose()
    {
        // A file still in use leaves the folder behind in the temporary directory instead of
        // failing the test run.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>POST /api/v1/replays: verified by playing it, ranked on the stage's fastest board, refused otherwise.</summary>
public sealed class ReplayApiTests : IClassFixture<HonestReplay>
{
    private readonly HonestReplay honest;

    public ReplayApiTests(HonestReplay honest) => this.honest = honest;

    /// <summary>
    /// A null token sends no Authorization header. The caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> Upload(TestServer server, string? token, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await server.SendAsync(HttpMethod.Post, "/api/v1/replays", token, content);
    }

    [Fact]
    public async Task An_honest_victory_is_verified_and_ranked_and_a_tampered_one_is_refused_and_ranks_nothing()
    {
        // The battle loop can also end on a game over or at its frame cap, so the victory is
        // checked before anything is built on it.
        Assert.Equal(ReplayFile.Victory, honest.Replay.Outcome);
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend);
        var (_, cheat) = await server.SignUpAsync("Cheat");
        var r = honest.Replay;
        // Each entry breaks one thing: the time, the hero's record, the outcome, the length, or
        // the format itself. The record edit relies on the exact text "strengthLV":50, which
        // matches the level set in the fixture; if that text were not found, the copy would stay
        // honest and the refusal check would fail.
        var tampered = new[]
        {
            (r with { Timer = r.Timer - 10 }).ToBytes(),
            (r with { Record = r.Record.Replace("\"strengthLV\":50", "\"strengthLV\":49", StringComparison.Ordinal) }).ToBytes(),
            (r with { Outcome = ReplayFile.GameOver }).ToBytes(),
            honest.Bytes.AsSpan(0, honest.Bytes.Length - 7).ToArray(),
            "not a replay"u8.ToArray(),
        };
        foreach (var bytes in tampered)
        {
            using var refused = await Upload(server, cheat, bytes);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
            var why = await refused.Content.ReadFromJsonAsync<JsonElement>();
            Assert.False(why.GetProperty("verified").GetBoolean());
            Assert.False(string.IsNullOrEmpty(why.GetProperty("error").GetString()));
        }

        Assert.Empty((await server.TopAsync(Boards.FastestStage(1))).GetProperty("entries").EnumerateArray());

        var (_, token) = await server.SignUpAsync("Honest");
        using var answer = await Upload(server, token, honest.Bytes);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.Equal(1, body.GetProperty("stage").GetInt32());
        Assert.Equal(r.Timer, body.GetProperty("timer").GetInt32());
        Assert.Equal(1, body.GetProperty("rank").GetInt64());
        long ms = body.GetProperty("ms").GetInt64();
        // The replay's timer counts whole seconds while the board ranks milliseconds, so a timer
        // of 42 allows 42,000 to 43,000.
        Assert.InRange(ms, r.Timer * 1000L, (r.Timer + 1) * 1000L);

        var entry = Assert.Single((await server.TopAsync(Boards.FastestStage(1))).GetProperty("entries").EnumerateArray());
        Assert.Equal(("Honest", ms), (entry.GetProperty("displayName").GetString(), entry.GetProperty("score").GetInt64()));
    }

    [Fact]
    public async Task An_upload_needs_a_token_and_a_body_inside_its_limit()
    {
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend);
        // The bytes are the honest ones, so the missing token is the only reason left for a
        // refusal.
        using (var anonymous = await Upload(server, null, honest.Bytes))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        }

        var (_, token) = await server.SignUpAsync();
        // Refused by its declared length before any of it is read (the client waits for the go-ahead, so never sends it).
        using var request = TestServer.Request(HttpMethod.Post, "/api/v1/replays", token, new ByteArrayContent(new byte[ReplayLimits.MaxFileBytes + 1]));
        request.Headers.ExpectContinue = true;
        using var huge = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
    }
}
