using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BossIsland.Data;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Replays;

/// <summary>
/// One battle as a file: a line naming the format, a readable header line (JSON: game version, stage,
/// seed, outcome, timer, the starting record, the preferences and clock it began with, the summary it
/// reached), a checksum line over header and body, then the compressed body of frames.
/// </summary>
public sealed record ReplayFile
{
    public const string Magic = "BOSSISLAND REPLAY";

    /// <summary>The layout of the file itself (the game version says whether its battle plays the same).</summary>
    public const int Format = 1;

    public const string Victory = "victory";
    public const string GameOver = "gameover";
    public const string Unfinished = "unfinished";

    public string GameVersion { get; init; } = GameInfo.Version;

    public int Stage { get; init; }

    public int Seed { get; init; }

    public string Outcome { get; init; } = Unfinished;

    /// <summary>The battle's timer in whole seconds when the replay ends.</summary>
    public int Timer { get; init; }

    public int Frames { get; init; }

    /// <summary>Unscaled game time of all frames.</summary>
    public double Seconds { get; init; }

    public DateTime RecordedUtc { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    /// <summary>The built-in player fought it (its moves are not in the input; it plays again on playback).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The run had played the title scene first (the built-in player answers the end panel too).</summary>
    public bool Campaign { get; init; }

    public bool Editor { get; init; }

    public IReadOnlyDictionary<string, JsonElement> Preferences { get; init; } = new Dictionary<string, JsonElement>();

    public ClockState Clock { get; init; }

    /// <summary>The input's state carried from the frames before the battle (<see cref="InputChannels.Carried"/>).</summary>
    public IReadOnlyList<ulong> CarriedInput { get; init; } = Array.Empty<ulong>();

    /// <summary>The record the battle began with, as the save file holds it.</summary>
    public string Record { get; init; } = "{}";

    /// <summary>The summary the battle reached (the JSON object of the executable's summary line).</summary>
    public string Summary { get; init; } = "{}";

    /// <summary>The compressed frames.</summary>
    public byte[] Body { get; init; } = Array.Empty<byte>();

    public bool IsVictory => Outcome == Victory;

    /// <summary>Some assist helped (the fastest boards take no such time).</summary>
    public bool Assisted => ReplayPreferences.Assisted(Preferences);

    public byte[] ToBytes()
    {
        var header = HeaderJson();
        var hash = Hash(header, Body);
        using var ms = new MemoryStream(header.Length + Body.Length + 128);
        ms.Write(Encoding.ASCII.GetBytes($"{Magic} {Format}\n"));
        ms.Write(header);
        ms.WriteByte((byte)'\n');
        ms.Write(Encoding.ASCII.GetBytes($"sha256 {Convert.ToHexStringLower(hash)}\n"));
        ms.Write(Body);
        return ms.ToArray();
    }

    /// <summary>Opens the body for playing, from its first frame.</summary>
    internal ReplayBodyReader OpenBody() =>
        ReplayBodyReader.Open(Body, Frames, InputChannels.Frame, out var reason) ?? throw new InvalidDataException(reason);

    private byte[] HeaderJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("game", GameInfo.Title);
            w.WriteString("version", GameVersion);
            w.WriteNumber("stage", Stage);
            w.WriteNumber("seed", Seed);
            w.WriteString("outcome", Outcome);
            w.WriteNumber("timer", Timer);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Seconds);
            w.WriteString("date", RecordedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteString("platform", PlatformName(Platform));
            w.WriteBoolean("autoplay", Autoplay);
            w.WriteBoolean("campaign", Campaign);
            w.WriteBoolean("editor", Editor);
            w.WriteStartObject("preferences");
            foreach (var kv in Preferences)
            {
                w.WritePropertyName(kv.Key);
                kv.Value.WriteTo(w);
            }

            w.WriteEndObject();
            w.WriteStartObject("clock");
            w.WriteNumber("time", Clock.TimeExact);
            w.WriteNumber("unscaledTime", Clock.UnscaledTimeExact);
            w.WriteNumber("frame", Clock.FrameCount);
            w.WriteNumber("physicsLeft", Clock.PhysicsAccumulator);
            w.WriteNumber("timeScale", Clock.TimeScale);
            w.WriteNumber("delta", Clock.DeltaTime);
            w.WriteNumber("unscaledDelta", Clock.UnscaledDeltaTime);
            w.WriteEndObject();
            w.WriteStartObject("carried");
            for (int i = 0; i < InputChannels.Carried.Count; i++)
            {
                w.WriteNumber(InputChannels.Carried[i].Name, i < CarriedInput.Count ? CarriedInput[i] : 0);
            }

            w.WriteEndObject();
            w.WriteStartArray("input");
            foreach (var c in InputChannels.Frame)
            {
                w.WriteStringValue(c.Name);
            }

            w.WriteEndArray();
            w.WritePropertyName("summary");
            w.WriteRawValue(Summary);
            w.WritePropertyName("record");
            w.WriteRawValue(Record);
            w.WriteNumber("bodyBytes", Body.Length);
            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private static byte[] Hash(ReadOnlySpan<byte> header, ReadOnlySpan<byte> body)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(header);
        sha.AppendData(body);
        return sha.GetHashAndReset();
    }

    public static string PlatformName(RuntimePlatform p) => p switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhone => "iphone",
        _ => "desktop",
    };

    /// <summary>
    /// Reads and checks a whole file: its format, checksum, game version, every header field and every
    /// frame of the body. Null with a one-line <paramref name="reason"/> for anything else.
    /// </summary>
    public static ReplayFile? TryRead(ReadOnlySpan<byte> bytes, out string reason)
    {
        try
        {
            return ReplayFileReader.Read(bytes, out reason);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException or InvalidDataException or KeyNotFoundException)
        {
            reason = "damaged: " + ex.GetType().Name;
            return null;
        }
    }

    internal static byte[] HashOf(ReadOnlySpan<byte> header, ReadOnlySpan<byte> body) => Hash(header, body);
}
