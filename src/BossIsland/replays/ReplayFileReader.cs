/*
 * Checks the bytes of a replay from the outside in and builds a ReplayFile only when every check
 * passes. Read cuts the format, header and checksum lines off the front, compares the body's
 * length and hash, then gives the parsed header to ReadHeader, which tests its fields and last has
 * CheckBody walk the frames. A refusal is null or false with a reason; some wrongly typed values
 * throw instead, and ReplayFile.TryRead turns those into a reason. Nothing is kept between calls,
 * and the JSON document lives only as long as Read.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using BossIsland.Data;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Replays;

/// <summary>The checks a replay passes before it is played: every refusal is one line naming what is wrong.</summary>
internal static class ReplayFileReader
{
    /// <summary>
    /// The steps run in file order, each on what the one before left in rest. On success reason
    /// comes back empty, set by ReadHeader.
    /// </summary>
    public static ReplayFile? Read(ReadOnlySpan<byte> bytes, out string reason)
    {
        if (bytes.Length > ReplayLimits.MaxFileBytes)
        {
            reason = $"oversized: {bytes.Length} bytes, at most {ReplayLimits.MaxFileBytes}";
            return null;
        }

        var magic = Encoding.ASCII.GetBytes(ReplayFile.Magic + " ");
        if (!bytes.StartsWith(magic))
        {
            // A file shorter than the magic that matches it so far counts as cut short, and so
            // does an empty one, since an empty span is a prefix of anything.
            reason = bytes.Length < magic.Length && magic.AsSpan().StartsWith(bytes) ? "truncated: the file ends in its first line" : "not a replay file";
            return null;
        }

        var rest = bytes[magic.Length..];
        if (!TryLine(ref rest, 16, out var formatLine))
        {
            reason = "truncated: the file ends in its first line";
            return null;
        }

        // Compared as text, so with format 1 only "1" passes; "01", or "1" with a carriage return
        // after it, is refused.
        if (Encoding.ASCII.GetString(formatLine) != ReplayFile.Format.ToString(CultureInfo.InvariantCulture))
        {
            reason = $"made in another replay format ({Printable(formatLine)}; this game reads {ReplayFile.Format})";
            return null;
        }

        if (!TryLine(ref rest, ReplayLimits.MaxHeaderBytes, out var header))
        {
            // TryLine leaves rest alone when it fails, so its length still tells the cases apart:
            // under 65536 bytes with no newline the file just stops, otherwise the line is too
            // long.
            reason = rest.Length < ReplayLimits.MaxHeaderBytes ? "truncated: the file ends in its header" : $"oversized: the header is longer than {ReplayLimits.MaxHeaderBytes} bytes";
            return null;
        }

        // The line ToBytes writes is 71 characters, "sha256 " and 64 hex digits, so it fits in 80.
        if (!TryLine(ref rest, 80, out var checkLine))
        {
            reason = "truncated: the file ends before its checksum";
            return null;
        }

        // The body is binary and may hold newline bytes, so it is taken whole and never searched
        // for a line end.
        var body = rest;
        // The document is disposed when Read returns, so whatever ReadHeader keeps from it has to
        // be cloned or copied out as text.
        using var doc = ParseHeader(header, out reason);
        if (doc == null)
        {
            return null;
        }

        var h = doc.RootElement;
        // The length is compared before the hash so that a file cut short is reported as
        // truncated, with its byte counts, and not as a checksum mismatch.
        if (!TryInt(h, "bodyBytes", 0, ReplayLimits.MaxFileBytes, out int bodyBytes))
        {
            reason = "damaged: the header has no body length";
            return null;
        }

        if (body.Length < bodyBytes)
        {
            reason = $"truncated: the body has {body.Length} of its {bodyBytes} bytes";
            return null;
        }

        if (body.Length > bodyBytes)
        {
            reason = $"damaged: {body.Length - bodyBytes} bytes past the end of the body";
            return null;
        }

        var check = Encoding.ASCII.GetString(checkLine);
        // The hash runs over the header without its newline, then the body, just as ToBytes
        // computes it. The hex must be lowercase, as the comparison is exact.
        var expected = "sha256 " + Convert.ToHexStringLower(ReplayFile.HashOf(header, body));
        if (check != expected)
        {
            reason = "damaged: the checksum does not match the contents";
            return null;
        }

        return ReadHeader(h, body, out reason);
    }

    /// <summary>
    /// Game and version come first, so a file from another version is named as such before any
    /// field it may lay out differently is looked at. The body comes last because checking it needs
    /// frames and seconds already in range.
    /// </summary>
    private static ReplayFile? ReadHeader(JsonElement h, ReadOnlySpan<byte> body, out string reason)
    {
        if (Str(h, "game") != GameInfo.Title)
        {
            reason = "not a replay of this game";
            return null;
        }

        var version = Str(h, "version");
        if (version != GameInfo.Version)
        {
            reason = $"recorded by game version {Printable(Encoding.UTF8.GetBytes(version ?? "?"))}; this is {GameInfo.Version}";
            return null;
        }

        // Seed takes the whole int range, negatives included. Frames starts at 1, so a replay with
        // no frames is refused, and timer may reach 1201, one above the 1200 seconds allowed for
        // the length.
        if (!TryInt(h, "stage", 1, Battle.StageRules.StageCount, out int stage)
            || !TryInt(h, "seed", int.MinValue, int.MaxValue, out int seed)
            || !TryInt(h, "timer", 0, (int)ReplayLimits.MaxSeconds + 1, out int timer)
            || !TryInt(h, "frames", 1, ReplayLimits.MaxFrames, out int frames)
            || !TryDouble(h, "seconds", 0, ReplayLimits.MaxSeconds, out double seconds))
        {
            reason = "damaged: stage, seed, timer, frames or length missing or out of range (at most "
                + $"{ReplayLimits.MaxFrames} frames and {ReplayLimits.MaxSeconds / 60:0} minutes)";
            return null;
        }

        var outcome = Str(h, "outcome");
        if (outcome is not (ReplayFile.Victory or ReplayFile.GameOver or ReplayFile.Unfinished))
        {
            reason = "damaged: the outcome is not victory, gameover or unfinished";
            return null;
        }

        // The reverse of ReplayFile.PlatformName. That writes "desktop" for whatever is neither
        // Android nor iPhone, so those all come back as Other; an unknown or missing name gives
        // null.
        var platform = Str(h, "platform") switch
        {
            "desktop" => RuntimePlatform.Other,
            "android" => RuntimePlatform.Android,
            "iphone" => RuntimePlatform.IPhone,
            _ => (RuntimePlatform?)null,
        };
        if (platform == null || !TryBool(h, "autoplay", out bool autoplay) || !TryBool(h, "campaign", out bool campaign) || !TryBool(h, "editor", out bool editor))
        {
            reason = "damaged: platform or play settings missing";
            return null;
        }

        // The quoted Z is only literal text to the parser, so AssumeUniversal is what makes the
        // time UTC and AdjustToUniversal keeps it from turning into local time. The text holds
        // whole seconds, so any milliseconds of the recording are not restored.
        if (!DateTime.TryParseExact(Str(h, "date"), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            reason = "damaged: the date does not read";
            return null;
        }

        // The chain stops at the first failure, so reason is the one set by the check that
        // refused.
        if (!TryChannels(h, out reason) || !TryPreferences(h, out var prefs, out reason) || !TryClock(h, out var clock, out reason) || !TryCarried(h, out var carried, out reason))
        {
            return null;
        }

        if (!h.TryGetProperty("summary", out var summary) || summary.ValueKind != JsonValueKind.Object
            || !h.TryGetProperty("record", out var record) || record.ValueKind != JsonValueKind.Object)
        {
            reason = "damaged: the summary or the starting record is missing";
            return null;
        }

        var recordText = record.GetRawText();
        var notes = new List<string>();
        // A record that reads but leaves even one note is refused as well, and the first note goes
        // into the reason.
        if (!PlayerDataJson.TryRead(recordText, out _, notes) || notes.Count > 0)
        {
            reason = "damaged: the starting record is not one the game writes (" + (notes.Count > 0 ? notes[0] : "unreadable") + ")";
            return null;
        }

        if (!CheckBody(body, frames, seconds, out reason))
        {
            return null;
        }

        reason = string.Empty;
        // Nothing here depends on the caller's bytes or the JSON document any more: the body is
        // copied, record and summary are strings, and the preferences were cloned.
        return new ReplayFile
        {
            GameVersion = version,
            Stage = stage,
            Seed = seed,
            Outcome = outcome,
            Timer = timer,
            Frames = frames,
            Seconds = seconds,
            RecordedUtc = DateTime.SpecifyKind(date, DateTimeKind.Utc),
            Platform = platform.Value,
            Autoplay = autoplay,
            Campaign = campaign,
            Editor = editor,
            Preferences = prefs,
            Clock = clock,
            CarriedInput = carried,
            Record = recordText,
            Summary = summary.GetRawText(),
            Body = body.ToArray(),
        };
    }

    /// <summary>Reads every frame once: the body must hold exactly its frames, each possible, within the length it claims.</summary>
    private static bool CheckBody(ReadOnlySpan<byte> body, int frames, double seconds, out string reason)
    {
        // Opened with the same channel list as ReplayFile.OpenBody, so the frames are decoded here
        // as they will be for playing.
        var reader = ReplayBodyReader.Open(body, frames, InputChannels.Frame, out var why);
        if (reader == null)
        {
            reason = why!;
            return false;
        }

        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            if (!reader.TryNext(out float step, out why))
            {
                reason = why!;
                return false;
            }

            total += step;
        }

        // The loop reads exactly the declared number of frames; anything still left means the
        // header's count is too low for this body.
        if (!reader.AtEnd)
        {
            reason = "damaged: the body holds more than its frames";
            return false;
        }

        // The steps are floats added up as a double, so a millisecond of difference is let
        // through: 90.0004 against 90 passes, 90.002 does not.
        if (Math.Abs(total - seconds) > 1e-3)
        {
            reason = "damaged: the frames do not add up to the length in the header";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. Nesting deeper than 8 levels
    /// makes the parser throw, which is reported like any other header that does not read.
    /// </summary>
    private static JsonDocument? ParseHeader(ReadOnlySpan<byte> header, out string reason)
    {
        try
        {
            var doc = JsonDocument.Parse(header.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // No caller will receive this document, so it is disposed here.
                doc.Dispose();
                reason = "damaged: the header is not an object";
                return null;
            }

            reason = string.Empty;
            return doc;
        }
        catch (JsonException)
        {
            reason = "damaged: the header does not read";
            return null;
        }
    }

    /// <summary>
    /// The names must match InputChannels.Frame in number and order, because the body is decoded
    /// with that list and not with the one in the file.
    /// </summary>
    private static bool TryChannels(JsonElement h, out string reason)
    {
        reason = "recorded with input this game does not take";
        if (!h.TryGetProperty("input", out var names) || names.ValueKind != JsonValueKind.Array || names.GetArrayLength() != InputChannels.Frame.Count)
        {
            return false;
        }

        int i = 0;
        foreach (var n in names.EnumerateArray())
        {
            // The count was compared above, so the index cannot run past the list.
            if (n.ValueKind != JsonValueKind.String || n.GetString() != InputChannels.Frame[i++].Name)
            {
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// On failure prefs may already hold some entries; the caller drops them.
    /// </summary>
    private static bool TryPreferences(JsonElement h, out Dictionary<string, JsonElement> prefs, out string reason)
    {
        prefs = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!h.TryGetProperty("preferences", out var p) || p.ValueKind != JsonValueKind.Object)
        {
            reason = "damaged: the preferences are missing";
            return false;
        }

        foreach (var kv in p.EnumerateObject())
        {
            // Refuses unknown names, nulls, arrays and objects. EnumerateObject also yields
            // repeated names, so a second entry for the same preference is caught here and does
            // not overwrite the first.
            if (ReplayPreferences.Find(kv.Name) == null || kv.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String or JsonValueKind.True or JsonValueKind.False)
                || prefs.ContainsKey(kv.Name))
            {
                reason = $"damaged: '{Printable(Encoding.UTF8.GetBytes(kv.Name))}' is not a preference a battle takes";
                return false;
            }

            // Without the clone the value would still point into the document and throw once Read
            // has disposed it.
            prefs[kv.Name] = kv.Value.Clone();
        }

        reason = string.Empty;
        return true;
    }

    private static bool TryClock(JsonElement h, out ClockState clock, out string reason)
    {
        clock = default;
        reason = "damaged: the clock it began with is missing or impossible";
        if (!h.TryGetProperty("clock", out var c) || c.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        // A run of a year at most; the game never runs faster than real time (so no more physics steps
        // per frame than a normal one), and the step left over is under one physics step.
        const double Far = 366 * 24 * 3600;
        // The frame limit is 1000 frames for each second of Far, 31,622,400,000, which is beyond
        // an int, hence the long. TryGetInt64 throws when the value is not a number, and
        // ReplayFile.TryRead catches that.
        if (!TryDouble(c, "time", 0, Far, out double time) || !TryDouble(c, "unscaledTime", 0, Far, out double unscaled)
            || !c.TryGetProperty("frame", out var f) || !f.TryGetInt64(out long frame) || frame < 0 || frame > (long)Far * 1000
            || !TryDouble(c, "physicsLeft", 0, 0.1, out double left) || !TryDouble(c, "timeScale", 0, 1, out double scale)
            || !TryDouble(c, "delta", 0, GameClock.MaxFrameDelta, out double delta) || !TryDouble(c, "unscaledDelta", 0, GameClock.MaxFrameDelta, out double unscaledDelta))
        {
            return false;
        }

        clock = new ClockState(time, unscaled, frame, left, (float)scale, (float)delta, (float)unscaledDelta);
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Values are looked up by name but stored in the order of InputChannels.Carried, the order in
    /// which HeaderJson reads CarriedInput. Every channel must be present; extra names are ignored.
    /// </summary>
    private static bool TryCarried(JsonElement h, out ulong[] carried, out string reason)
    {
        carried = new ulong[InputChannels.Carried.Count];
        reason = "damaged: the input it began with is missing or impossible";
        if (!h.TryGetProperty("carried", out var c) || c.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        for (int i = 0; i < carried.Length; i++)
        {
            var channel = InputChannels.Carried[i];
            // Negative or fractional numbers fail TryGetUInt64, and the channel itself then judges
            // whether the value is possible.
            if (!c.TryGetProperty(channel.Name, out var v) || !v.TryGetUInt64(out carried[i]) || !channel.IsValid(carried[i]))
            {
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Cuts one line off the front of rest, without its newline. On failure rest is unchanged,
    /// which Read relies on for its header message.
    /// </summary>
    private static bool TryLine(ref ReadOnlySpan<byte> rest, int max, out ReadOnlySpan<byte> line)
    {
        // One byte more than max is searched, to leave room for the newline: with max 16, a
        // newline at index 16 ends a line of exactly 16 bytes. Looking no further keeps the search
        // short on a large file.
        int end = rest[..Math.Min(rest.Length, max + 1)].IndexOf((byte)'\n');
        if (end < 0)
        {
            line = default;
            return false;
        }

        line = rest[..end];
        rest = rest[(end + 1)..];
        return true;
    }

    /// <summary>
    /// A missing field and one of another type both give null, so the callers' comparisons simply
    /// fail.
    /// </summary>
    private static string? Str(JsonElement h, string name) =>
        h.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Both bounds are inclusive. The kind is tested first because TryGetInt32 throws on anything
    /// but a number; 1.5 or a number too big for an int gives false. After a false result value may
    /// hold the out-of-range number, so it must not be used.
    /// </summary>
    private static bool TryInt(JsonElement h, string name, int min, int max, out int value)
    {
        value = 0;
        return h.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max;
    }

    /// <summary>
    /// Works like TryInt, and also refuses infinity, which a huge literal such as 1e999 can read
    /// as.
    /// </summary>
    private static bool TryDouble(JsonElement h, string name, double min, double max, out double value)
    {
        value = 0;
        return h.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && double.IsFinite(value) && value >= min && value <= max;
    }

    /// <summary>
    /// Only JSON true and false count; 1 or the text "true" is refused.
    /// </summary>
    private static bool TryBool(JsonElement h, string name, out bool value)
    {
        value = false;
        if (!h.TryGetProperty(name, out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        value = v.GetBoolean();
        return true;
    }

    /// <summary>At most 24 characters of letters, digits and a few marks, so a hostile name cannot break the line.</summary>
    private static string Printable(ReadOnlySpan<byte> bytes)
    {
        var sb = new StringBuilder();
        foreach (char ch in Encoding.UTF8.GetString(bytes))
        {
            // Tested before adding, so a text of 24 characters stays whole and a 25th is replaced
            // by the ellipsis.
            if (sb.Length >= 24)
            {
                sb.Append('…');
                break;
            }

            // Spaces, line breaks and other marks become question marks: "1.2 beta" turns into
            // "1.2?beta".
            sb.Append(char.IsLetterOrDigit(ch) || ch is '.' or '-' or '_' ? ch : '?');
        }

        return sb.ToString();
    }
}
