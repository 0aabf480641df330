/*
 * Bends one short recorded battle in many ways and checks that ReplayFile.TryRead refuses each
 * result with a null replay and a short reason. RecordedBattle is a class fixture, so xUnit builds
 * it once and the tests share its replay and bytes, which no case may change in place. Cases pairs
 * a name with the start of the expected reason, and Make turns that name into file bytes. Some
 * cases damage the finished bytes; others change a field or the header and write the file again,
 * so that the content itself has to be refused and not just a stale checksum.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BossIsland.Replays;
using BossIsland.Tests.Support;
using Engine.Input;

namespace BossIsland.Tests.Replays;

/// <summary>One short recorded battle that every refusal case bends.</summary>
public sealed class RecordedBattle
{
    public RecordedBattle()
    {
        using var f = new GameFixture(seed: 2, autoplay: true).StartBattle(1);
        // The stage, the seed and these 600 frames are asserted again in the test of the untouched
        // file, so change them together.
        f.Frames(600);
        (Replay, Bytes) = ReplayTests.Kept(f);
        f.Loop.Dispose();
    }

    internal ReplayFile Replay { get; }

    internal byte[] Bytes { get; }
}

public class ReplayRefusalTests : IClassFixture<RecordedBattle>
{
    private readonly RecordedBattle battle;

    public ReplayRefusalTests(RecordedBattle battle) => this.battle = battle;

    private static byte[] Cut(byte[] b, int length) => b.AsSpan(0, length).ToArray();

    /// <summary>
    /// Finds the second newline. A file is a format line, a header line, a checksum line and then
    /// the body, so this index is where the header stops, newline excluded.
    /// </summary>
    private static int HeaderEnd(byte[] b) => Array.IndexOf(b, (byte)'\n', Array.IndexOf(b, (byte)'\n') + 1);

    private static byte[] Body(Action<ReplayBodyWriter, InputState> frames)
    {
        // The callback gets one InputState for the whole body: what it sets between two Add calls
        // shows up from the next frame on, which is how the NaN case spoils only its second frame.
        var w = new ReplayBodyWriter(InputChannels.Frame);
        frames(w, new InputState());
        return w.Compress();
    }

    private static byte[] Brotli(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The inner block must close before ToArray, because the Brotli stream writes its last
        // bytes on disposal.
        using (var b = new BrotliStream(ms, CompressionLevel.Fastest, leaveOpen: true))
        {
            b.Write(raw);
        }

        return ms.ToArray();
    }

    /// <summary>
    /// The second value is only a prefix of the reason. A name added here needs an arm in Make,
    /// which throws for names it does not know.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "empty", "truncated" },
        { "text", "not a replay" },
        { "cut in the first line", "truncated" },
        { "cut in the header", "truncated" },
        { "cut before the checksum", "truncated" },
        { "cut in the body", "truncated" },
        { "a byte of the body changed", "damaged" },
        { "a byte of the header changed", "damaged" },
        { "bytes past the body", "damaged" },
        { "oversized", "oversized" },
        { "another format", "made in another replay format" },
        { "another game version", "recorded by game version 0.9.0" },
        { "another game", "not a replay of this game" },
        { "stage 9", "damaged" },
        { "a billion frames", "damaged" },
        { "an hour long", "damaged" },
        { "frames that do not add up", "damaged" },
        { "a pointer at NaN", "damaged: a frame's pointerX" },
        { "a stall longer than a frame can be", "damaged: a frame's time step" },
        { "a body that unpacks to a flood", "damaged" },
        { "a body that is not compressed", "damaged" },
        { "fewer frames than claimed", "truncated" },
        { "a record with a negative purse", "damaged: the starting record" },
        { "a preference a battle does not take", "damaged" },
        { "input channels of another build", "recorded with input" },
        { "a clock from before the start", "damaged" },
        { "a clock a hundred times faster", "damaged" },
        { "a header nested too deep", "damaged" },
    };

    private byte[] Make(string name)
    {
        var r = battle.Replay;
        var b = battle.Bytes;
        // Works on a clone since the bytes are shared. XOR with a non-zero mask changes the byte
        // whatever its value, for example 0x00 becomes 0x21.
        byte[] Flip(int at)
        {
            var c = (byte[])b.Clone();
            c[at] ^= 0x21;
            return c;
        }

        // The format line takes 20 bytes, so a cut at 10 falls inside it and offset 60 lies in the
        // header. The "with" copies leave the shared replay alone. Where a case supplies its own
        // frames, Frames and Seconds are set to fit them (2 frames, 2/60 s), leaving one thing
        // wrong. The Replace cases need the exact header text: if it is not found, the file stays
        // valid and the test fails.
        return name switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => Encoding.UTF8.GetBytes("{\"hello\": 1}\n"),
            "cut in the first line" => Cut(b, 10),
            "cut in the header" => Cut(b, 200),
            "cut before the checksum" => Cut(b, HeaderEnd(b) + 1),
            "cut in the body" => Cut(b, b.Length - 3),
            "a byte of the body changed" => Flip(b.Length - 2),
            "a byte of the header changed" => Flip(60),
            "bytes past the body" => b.Concat(new byte[] { 0 }).ToArray(),
            "oversized" => b.Concat(new byte[ReplayLimits.MaxFileBytes]).ToArray(),
            "another format" => Encoding.ASCII.GetBytes("BOSSISLAND REPLAY 7\n").Concat(b.Skip(Array.IndexOf(b, (byte)'\n') + 1)).ToArray(),
            "another game version" => (r with { GameVersion = "0.9.0" }).ToBytes(),
            "another game" => Rewrite(b, h => h.Replace("\"game\":\"BossIsland\"", "\"game\":\"Other\"", StringComparison.Ordinal)),
            "stage 9" => (r with { Stage = 9 }).ToBytes(),
            "a billion frames" => (r with { Frames = 1_000_000_000 }).ToBytes(),
            "an hour long" => (r with { Seconds = 3600 }).ToBytes(),
            "frames that do not add up" => (r with { Seconds = r.Seconds + 1 }).ToBytes(),
            "a pointer at NaN" => (r with { Frames = 2, Seconds = 2 / 60.0, Body = Body((w, s) => { w.Add(1 / 60f, s); s.PointerPosition = new Vector2(float.NaN, 3); w.Add(1 / 60f, s); }) }).ToBytes(),
            "a stall longer than a frame can be" => (r with { Frames = 1, Seconds = 5, Body = Body((w, s) => w.Add(5f, s)) }).ToBytes(),
            "a body that unpacks to a flood" => (r with { Frames = 10, Body = Brotli(new byte[20_000_000]) }).ToBytes(),
            "a body that is not compressed" => (r with { Body = new byte[] { 0xFF, 0x01, 0x02, 0x03, 0x04, 0x05 } }).ToBytes(),
            "fewer frames than claimed" => (r with { Frames = r.Frames + 5 }).ToBytes(),
            "a record with a negative purse" => (r with { Record = r.Record.Replace("\"coin\":", "\"coin\":-5,\"x\":", StringComparison.Ordinal) }).ToBytes(),
            "a preference a battle does not take" => (r with { Preferences = new Dictionary<string, JsonElement> { ["../../prefs"] = JsonDocument.Parse("1").RootElement } }).ToBytes(),
            "input channels of another build" => Rewrite(b, h => h.Replace("\"keyPresses\",", string.Empty, StringComparison.Ordinal)),
            "a clock from before the start" => (r with { Clock = r.Clock with { TimeExact = -1 } }).ToBytes(),
            "a clock a hundred times faster" => (r with { Clock = r.Clock with { TimeScale = 100 } }).ToBytes(),
            "a header nested too deep" => Rewrite(b, h => h.Replace("\"summary\":{", "\"summary\":{\"x\":" + new string('[', 40) + new string(']', 40) + ",", StringComparison.Ordinal)),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>Changes the header line and writes its checksum line again, as a forger would.</summary>
    internal static byte[] Rewrite(byte[] file, Func<string, string> change)
    {
        // Only the first three newlines divide the file; the body is compressed data and may hold
        // the same byte, so the search stops there.
        int first = Array.IndexOf(file, (byte)'\n');
        int second = Array.IndexOf(file, (byte)'\n', first + 1);
        int third = Array.IndexOf(file, (byte)'\n', second + 1);
        // With the first newline at 19, the header starts at 20, and the length second - first - 1
        // leaves out both newlines. The changed header may have another length, since the file is
        // put together anew below.
        var header = Encoding.UTF8.GetBytes(change(Encoding.UTF8.GetString(file, first + 1, second - first - 1)));
        var body = file.AsSpan(third + 1).ToArray();
        // The hash covers the new header without its newline, plus the unchanged body. The old
        // checksum line is dropped.
        var check = Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(ReplayFile.HashOf(header, body)) + "\n");
        return file.AsSpan(0, first + 1).ToArray().Concat(header).Concat(new[] { (byte)'\n' }).Concat(check).Concat(body).ToArray();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_replay_is_refused_in_one_line(string name, string reasonStart)
    {
        var bytes = Make(name);
        // A bad file must come back as null with a reason; an exception would fail the case.
        var replay = ReplayFile.TryRead(bytes, out var reason);
        Assert.Null(replay);
        Assert.StartsWith(reasonStart, reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', reason);
        Assert.True(reason.Length < 160, reason);
    }

    /// <summary>
    /// The control for the refusals: they prove something only if the same bytes, left unbent, are
    /// accepted.
    /// </summary>
    [Fact]
    public void The_untouched_file_reads_and_says_what_it_holds()
    {
        var replay = ReplayFile.TryRead(battle.Bytes, out var reason);
        Assert.True(replay != null, reason);
        Assert.Equal(1, replay!.Stage);
        Assert.Equal(2, replay.Seed);
        Assert.Equal(600, replay.Frames);
        Assert.Equal(battle.Replay.Summary, replay.Summary);
        var header = Encoding.UTF8.GetString(battle.Bytes, 0, HeaderEnd(battle.Bytes));
        Assert.StartsWith("BOSSISLAND REPLAY 1\n{\"game\":\"BossIsland\",\"version\":", header, StringComparison.Ordinal);
        // Recording stops after 600 frames with the battle still undecided, hence "unfinished".
        // Both header checks also pin the order of the fields.
        Assert.Contains("\"stage\":1,\"seed\":2,\"outcome\":\"unfinished\",\"timer\":", header, StringComparison.Ordinal);
    }
}
