/*
 * Wins a battle by steering the pad, then checks which replays may be uploaded and which the
 * verifier accepts. HonestVictory plays the battle once as a class fixture and shares its replay,
 * bytes and uploads with the tests, while UploadingClient stands in for the services and answers
 * at once. The tests never alter the shared replay: they derive changed copies with record
 * expressions, and Rewritten builds a new body frame by frame.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Player;
using BossIsland.Replays;
using BossIsland.Tests.Support;
using Engine.Input;
using Engine.Services;

namespace BossIsland.Tests.Replays;

/// <summary>A victory won through the input alone (a small steering script on the pad), as a player wins one.</summary>
public sealed class HonestVictory
{
    public HonestVictory()
    {
        using var f = ReplayTests.Maxed(new GameFixture(seed: 6));
        // A signed-in services client whose server takes replays: the victory goes up when it is kept.
        var server = new UploadingClient();
        // The client is registered and marked as activated before the battle starts, so it is in
        // place by the time the victory is kept and uploaded.
        f.Loop.SetService<IGameServicesClient>(server);
        BossIsland.Services.PlayGames.MarkActivated(f.Loop, server);
        f.StartBattle(1);
        var input = f.Loop.Input;
        // One frame runs before the steering starts, because Steer needs the spawned boss.
        f.Frames(1);
        int frame = 0;
        while (!GameSceneGM.victory && !GameSceneGM.gameover && f.Loop.Clock.Time < 300f)
        {
            Steer(f, input, frame++);
            f.Frames(1);
        }

        (Replay, Bytes) = ReplayTests.Kept(f);
        // The uploads and the matching log lines are taken out before the loop is disposed; ToList
        // runs the query now rather than when a test reads it.
        Uploads = server.Uploads;
        UploadLog = f.Loop.Log.Lines.Where(l => l.StartsWith("replay: verified", StringComparison.Ordinal)).ToList();
        f.Loop.Dispose();
    }

    internal ReplayFile Replay { get; }

    internal byte[] Bytes { get; }

    internal List<byte[]> Uploads { get; }

    internal List<string> UploadLog { get; }

    /// <summary>Tilts the stick towards the boss as the camera sees it and swings when close.</summary>
    internal static void Steer(GameFixture f, InputState input, int frame)
    {
        // Works from the live scene on each call, so it has to run before the frame it steers,
        // with the battle scene loaded and the boss spawned.
        input.GamepadConnected = true;
        var hero = f.Loop.Scene.FindComponent<PlayerMovement>()!.Transform.Position;
        var boss = f.Gm.EnemySpawned!.Transform.Position;
        var camera = f.Loop.Scene.FindComponent<Engine.Rendering.Camera>()!.Transform;
        var to = boss - hero;
        // Height is dropped here and from the camera axes below, so distance and direction are
        // measured on the ground and a tilted camera does not shorten the stick.
        to.Y = 0;
        var forward = camera.Forward with { Y = 0 };
        var right = camera.Right with { Y = 0 };
        // Projects the way to the boss onto the camera's right and forward axes. A boss 10 units
        // straight ahead gives (0, 10), which is normalized to (0, 1), a full push forward.
        var stick = new Vector2(Vector3.Dot(to, Vector3.Normalize(right)), Vector3.Dot(to, Vector3.Normalize(forward)));
        bool close = to.Length() < 3.5f;
        // Within 3.5 units the tilt drops to 0.3, so the hero keeps facing the boss without
        // running past it. The length check avoids normalizing a zero vector, which would give
        // NaN.
        input.LeftStick = stick.LengthSquared() > 0 ? Vector2.Normalize(stick) * (close ? 0.3f : 1f) : Vector2.Zero;
        // The button is down for 2 frames of every 16 and up for the other 14, so each swing is a
        // new press rather than one long hold.
        input.SetPadButton(PadButton.South, close && frame % 16 < 2);
    }
}

/// <summary>A signed-in client whose server verifies every upload as rank 1 (answering at once).</summary>
internal sealed class UploadingClient : IGameServicesClient, IReplayUploads
{
    public List<byte[]> Uploads { get; } = new();

    public bool DebugLogEnabled { get; set; }

    public bool IsAuthenticated => true;

    /// <summary>
    /// Stores the upload before answering, and the answer arrives before this call returns. The
    /// 12_340 given here is what the log shows as 0:12.34.
    /// </summary>
    public void UploadReplay(byte[] replay, Action<ReplayUploadAnswer> answered)
    {
        Uploads.Add(replay);
        answered(new ReplayUploadAnswer(RequestStatus.Success, true, 1, 12_340, "stage-1-fastest", 1, null));
    }

    public void Initialize(GameServicesConfiguration configuration) { }

    public void Activate() { }

    public void Authenticate(Action<bool> done) => done(true);

    public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(true);

    public void ShowLeaderboards() { }

    /// <summary>
    /// The slot calls report InternalError, so nothing in these tests can rest on a cloud save.
    /// </summary>
    public void OpenSlot(string name, SlotSource source, SlotConflictRule rule, Action<RequestStatus, SavedSlot?> done) => done(RequestStatus.InternalError, null);

    public void ReadSlot(SavedSlot slot, Action<RequestStatus, byte[]?> done) => done(RequestStatus.InternalError, null);

    public void CommitSlot(SavedSlot slot, SlotMetadataUpdate update, byte[] data, Action<RequestStatus, SavedSlot?> done) => done(RequestStatus.InternalError, null);
}

/// <summary>
/// The class fixture makes xUnit build HonestVictory once for the tests below, so the battle is
/// fought a single time.
/// </summary>
public class ReplayVerifierTests : IClassFixture<HonestVictory>
{
    private readonly HonestVictory won;

    public ReplayVerifierTests(HonestVictory won) => this.won = won;

    [Fact]
    public void An_honest_victory_is_verified_at_its_stage_and_timer()
    {
        Assert.Equal(ReplayFile.Victory, won.Replay.Outcome);
        Assert.False(won.Replay.Autoplay);
        var verdict = ReplayVerifier.Verify(won.Bytes);
        Assert.True(verdict.Verified, verdict.Reason);
        Assert.Equal(1, verdict.Stage);
        // The timer comes from the verifier's own verdict and must equal the one the replay
        // claims.
        Assert.Equal(won.Replay.Timer, verdict.Timer);
    }

    [Fact]
    public void With_a_server_that_takes_replays_the_victory_goes_up_once_when_it_is_kept()
    {
        // Single fails on no upload as well as on a second one, and the uploaded bytes must be the
        // very bytes that were kept.
        Assert.Equal(won.Bytes, Assert.Single(won.Uploads));
        Assert.Equal("replay: verified by the server, stage 1 in 0:12.34, rank 1 on stage-1-fastest", Assert.Single(won.UploadLog));
    }

    [Theory]
    [InlineData("victory", null)]
    [InlineData("gameover", "no victory")]
    [InlineData("unfinished", "no victory")]
    [InlineData("autoplay", "fought by the built-in player")]
    [InlineData("assist", "fought with an assist")]
    public void Only_a_victory_fought_by_the_player_without_help_goes_up(string kind, string? whyNot)
    {
        // Each case changes one property of a copy, so the reason returned can come only from that
        // property. The unchanged victory gives null, which means it may go up.
        var r = won.Replay;
        var replay = kind switch
        {
            "gameover" => r with { Outcome = ReplayFile.GameOver },
            "unfinished" => r with { Outcome = ReplayFile.Unfinished },
            "autoplay" => r with { Autoplay = true },
            "assist" => r with { Preferences = new Dictionary<string, System.Text.Json.JsonElement> { [BossIsland.Data.GameOptions.StartHeartsKey] = System.Text.Json.JsonDocument.Parse("5").RootElement } },
            _ => r,
        };
        Assert.Equal(whyNot, ReplayUpload.WhyNot(replay));
    }

    /// <summary>
    /// Pairs a way of tampering with the start of the reason expected for it. The names are the
    /// keys of the switch in the test below, where an unknown one throws.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "a faster timer", "does not reproduce its claim" },
        { "another stage", "does not reproduce" },
        { "a frame's input changed", "does not reproduce" },
        { "a weaker boss in the record", "does not reproduce" },
        { "a game over claimed as a victory", "claims no victory" },
        { "the built-in player", "fought by the built-in player" },
        { "a truncated file", "truncated" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_tampered_replay_is_refused(string how, string reasonStart)
    {
        var r = won.Replay;
        // All cases but the last write a well-formed file again through ToBytes, so it is the
        // check of the content that must refuse them; the last cuts one byte off the end. The
        // record case lowers strengthLV from the 50 that Maxed set to 49.
        var bytes = how switch
        {
            "a faster timer" => (r with { Timer = r.Timer - 5 }).ToBytes(),
            "another stage" => (r with { Stage = 2 }).ToBytes(),
            // A second of the stick pushed the other way: the same length, another battle.
            "a frame's input changed" => (r with { Body = Rewritten(r, (i, input) => { if (i is >= 400 and < 460) { input.LeftStick = -input.LeftStick; } }) }).ToBytes(),
            "a weaker boss in the record" => (r with { Record = r.Record.Replace("\"strengthLV\":50", "\"strengthLV\":49", StringComparison.Ordinal) }).ToBytes(),
            "a game over claimed as a victory" => (r with { Outcome = ReplayFile.GameOver }).ToBytes(),
            "the built-in player" => (r with { Autoplay = true }).ToBytes(),
            "a truncated file" => won.Bytes.AsSpan(0, won.Bytes.Length - 1).ToArray(),
            _ => throw new ArgumentException(how),
        };

        var verdict = ReplayVerifier.Verify(bytes);
        Assert.False(verdict.Verified);
        Assert.StartsWith(reasonStart, verdict.Reason, StringComparison.Ordinal);
    }

    /// <summary>The replay's frames played into a fresh body, each changed by <paramref name="change"/> first.</summary>
    private static byte[] Rewritten(ReplayFile r, Action<int, InputState> change)
    {
        // Step times are copied unchanged and the frame count stays the same, so only what the
        // callback does to the input can differ. The callback must run between Apply and Add to
        // see the recorded input and have its change written.
        var reader = r.OpenBody();
        var writer = new ReplayBodyWriter(InputChannels.Frame);
        var input = new InputState();
        for (int i = 0; i < r.Frames; i++)
        {
            Assert.True(reader.TryNext(out float step, out _));
            reader.Apply(input);
            change(i, input);
            writer.Add(step, input);
        }

        return writer.Compress();
    }
}
