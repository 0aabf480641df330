using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Storage;

namespace BossIsland.Data;

/// <summary>
/// The save file's JSON layout: one compact object holding only the progress fields, in record
/// order; each list an array of objects that hold only the entry's progress flags. Reading lays the
/// file over a default record, so the fixed tables always come from the code.
/// </summary>
public static class PlayerDataJson
{
    /// <summary>The longest text the record's one text field holds; a longer one is cleared as a repair.</summary>
    public const int MAX_TEXT_LENGTH = 256;

    /// <summary>The largest save file that is read; nothing the game writes comes near it.</summary>
    public const long MAX_FILE_BYTES = 64L << 20;

    /// <summary>
    /// How a save file is read: at most <see cref="MAX_FILE_BYTES"/>, and any string longer than the text
    /// field may be (escapes included) is cut while it streams in, so a huge value never sits in memory.
    /// </summary>
    public static readonly ReadLimits FileLimits = new(MAX_FILE_BYTES, MAX_TEXT_LENGTH * 6 + 64);

    // Not an HTML context: keep '+', '<', non-ASCII letters and the like as they are.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonEncodedText Coin = JsonEncodedText.Encode("coin");
    private static readonly JsonEncodedText Gem = JsonEncodedText.Encode("gem");
    private static readonly JsonEncodedText TotalDeath = JsonEncodedText.Encode("totalDeath");
    private static readonly JsonEncodedText TotalHits = JsonEncodedText.Encode("totalHits");
    private static readonly JsonEncodedText TotalVictory = JsonEncodedText.Encode("totalVictory");
    private static readonly JsonEncodedText TotalStars = JsonEncodedText.Encode("totalStars");
    private static readonly JsonEncodedText TotalTime = JsonEncodedText.Encode("totalTime");
    private static readonly JsonEncodedText HighestStage = JsonEncodedText.Encode("highestStage");
    private static readonly JsonEncodedText CurrentStage = JsonEncodedText.Encode("currentStage");
    private static readonly JsonEncodedText CurrentWeaponIndex = JsonEncodedText.Encode("currentWeaponIndex");
    private static readonly JsonEncodedText StringAppDismissTime = JsonEncodedText.Encode("stringAppDismissTime");
    private static readonly JsonEncodedText StrengthLV = JsonEncodedText.Encode("strengthLV");
    private static readonly JsonEncodedText SpeedLV = JsonEncodedText.Encode("speedLV");
    private static readonly JsonEncodedText LuckLV = JsonEncodedText.Encode("luckLV");
    private static readonly JsonEncodedText IntelligenceLV = JsonEncodedText.Encode("intelligenceLV");
    private static readonly JsonEncodedText WeaponList = JsonEncodedText.Encode("weaponList");
    private static readonly JsonEncodedText EnemyList = JsonEncodedText.Encode("enemyList");
    private static readonly JsonEncodedText SkillList = JsonEncodedText.Encode("skillList");
    private static readonly JsonEncodedText TotalHitQuestLv = JsonEncodedText.Encode("totalHitQuestLv");
    private static readonly JsonEncodedText TotalPlayTimeQuestLv = JsonEncodedText.Encode("totalPlayTimeQuestLv");
    private static readonly JsonEncodedText TotalStrengthQuestLv = JsonEncodedText.Encode("totalStrengthQuestLv");
    private static readonly JsonEncodedText StageClearQuestLv = JsonEncodedText.Encode("stageClearQuestLv");
    private static readonly JsonEncodedText WeaponPurchase = JsonEncodedText.Encode("weaponPurchase");
    private static readonly JsonEncodedText IfStagedCleared = JsonEncodedText.Encode("ifStagedCleared");
    private static readonly JsonEncodedText IfPerfectCleared = JsonEncodedText.Encode("ifPerfectCleared");
    private static readonly JsonEncodedText SkillPurchase = JsonEncodedText.Encode("skillPurchase");

    /// <summary>The record as compact JSON (a string without value is written as "").</summary>
    public static string Write(PlayerData data)
    {
        var buffer = new MemoryStream(1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(Coin, data.coin);
            w.WriteNumber(Gem, data.gem);
            w.WriteNumber(TotalDeath, data.totalDeath);
            w.WriteNumber(TotalHits, data.totalHits);
            w.WriteNumber(TotalVictory, data.totalVictory);
            w.WriteNumber(TotalStars, data.totalStars);
            w.WriteNumber(TotalTime, data.totalTime);
            w.WriteNumber(HighestStage, data.highestStage);
            w.WriteNumber(CurrentStage, data.currentStage);
            w.WriteNumber(CurrentWeaponIndex, data.currentWeaponIndex);
            w.WriteString(StringAppDismissTime, data.stringAppDismissTime ?? string.Empty);
            w.WriteNumber(StrengthLV, data.strengthLV);
            w.WriteNumber(SpeedLV, data.speedLV);
            w.WriteNumber(LuckLV, data.luckLV);
            w.WriteNumber(IntelligenceLV, data.intelligenceLV);

            w.WriteStartArray(WeaponList);
            foreach (var weapon in data.weaponList)
            {
                w.WriteStartObject();
                w.WriteBoolean(WeaponPurchase, weapon.weaponPurchase);
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartArray(EnemyList);
            foreach (var enemy in data.enemyList)
            {
                w.WriteStartObject();
                w.WriteBoolean(IfStagedCleared, enemy.ifStagedCleared);
                w.WriteBoolean(IfPerfectCleared, enemy.ifPerfectCleared);
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteStartArray(SkillList);
            foreach (var skill in data.skillList)
            {
                w.WriteStartObject();
                w.WriteBoolean(SkillPurchase, skill.skillPurchase);
                w.WriteEndObject();
            }

            w.WriteEndArray();

            w.WriteNumber(TotalHitQuestLv, data.totalHitQuestLv);
            w.WriteNumber(TotalPlayTimeQuestLv, data.totalPlayTimeQuestLv);
            w.WriteNumber(TotalStrengthQuestLv, data.totalStrengthQuestLv);
            w.WriteNumber(StageClearQuestLv, data.stageClearQuestLv);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // The saved top-level keys, in file order.
    private static readonly string[] SavedKeys =
    {
        "coin", "gem", "totalDeath", "totalHits", "totalVictory", "totalStars", "totalTime", "highestStage",
        "currentStage", "currentWeaponIndex", "stringAppDismissTime", "strengthLV", "speedLV", "luckLV",
        "intelligenceLV", "weaponList", "enemyList", "skillList", "totalHitQuestLv", "totalPlayTimeQuestLv",
        "totalStrengthQuestLv", "stageClearQuestLv",
    };

    private static readonly string[] WeaponKeys = { "weaponPurchase" };
    private static readonly string[] EnemyKeys = { "ifStagedCleared", "ifPerfectCleared" };
    private static readonly string[] SkillKeys = { "skillPurchase" };

    /// <summary>
    /// Lays <paramref name="text"/> over a default record. Never throws. Returns false when the text
    /// is not a JSON object at all; <paramref name="record"/> is then the default record. Otherwise
    /// every value that could not be taken as it stands (wrong type, list of the wrong length, a key
    /// missing or unknown, a value outside the game's range) is repaired and adds one line to
    /// <paramref name="repairs"/>; values inside their ranges are kept exactly as stored.
    /// </summary>
    public static bool TryRead(string? text, out PlayerData record, List<string> repairs)
    {
        record = new PlayerData();
        if (string.IsNullOrWhiteSpace(text))
        {
            repairs.Add("the text is empty");
            return false;
        }

        if (ReplaceBrokenCharacters(ref text))
        {
            repairs.Add("the text held a broken character (half of a surrogate pair); replaced");
        }

        JsonDocument doc;
        try
        {
            // A byte-order mark that survived as a character is not part of the JSON.
            doc = JsonDocument.Parse(text.AsMemory().TrimStart('\uFEFF'));
        }
        catch (JsonException ex)
        {
            repairs.Add("the text is not JSON (" + FirstLine(ex.Message) + ")");
            return false;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                repairs.Add("the text is a JSON " + KindName(root.ValueKind) + ", not an object");
                return false;
            }

            var keys = new KeyNotes();
            var seen = new bool[SavedKeys.Length];
            foreach (var property in root.EnumerateObject())
            {
                if (!JsonText.TryName(property, out var name))
                {
                    keys.Unknown.Add("(a key that is not valid text)");
                    continue;
                }

                int index = Array.IndexOf(SavedKeys, name);
                if (index < 0)
                {
                    // lastStage, the table values and anything else are not progress: never taken.
                    keys.Unknown.Add(name == DataFiles.CutString ? "(an over-long key)" : name);
                    continue;
                }

                if (seen[index])
                {
                    // The last one is taken, as every reader of such JSON does; the file still needed repair.
                    keys.Twice.Add(name);
                }

                seen[index] = true;
                Apply(record, name, property.Value, repairs, keys);
            }

            // Top-level keys first, then those missing inside list entries.
            int at = 0;
            for (int i = 0; i < seen.Length; i++)
            {
                if (!seen[i])
                {
                    keys.Missing.Insert(at++, SavedKeys[i]);
                }
            }

            keys.Report(repairs);
        }

        if (record.currentWeaponIndex < 0 || record.currentWeaponIndex >= record.weaponList.Count)
        {
            repairs.Add($"currentWeaponIndex {record.currentWeaponIndex} is outside 0 to {record.weaponList.Count - 1}; set to 0");
            record.currentWeaponIndex = 0;
        }

        PlayerDataLimits.Repair(record, repairs);
        return true;
    }

    // Keys the file lacks or the record does not know: a damaged key (a flipped bit turns "coin" into
    // "coio") shows up as one of each, so the file counts as repaired and is kept aside.
    private sealed class KeyNotes
    {
        public NameList Missing { get; } = new();

        public NameList Unknown { get; } = new();

        public NameList Twice { get; } = new();

        public void Report(List<string> repairs)
        {
            if (Twice.Count > 0)
            {
                repairs.Add("keys given more than once, the last value taken: " + Twice);
            }

            if (Unknown.Count > 0)
            {
                repairs.Add("unknown keys ignored: " + Unknown);
            }

            if (Missing.Count > 0)
            {
                repairs.Add("missing keys keep their defaults: " + Missing);
            }
        }
    }

    // The first few names and a count of the rest: a hostile file may hold millions of keys.
    private sealed class NameList
    {
        private const int Listed = 8;
        private readonly List<string> names = new();

        public int Count { get; private set; }

        public void Add(string name) => Insert(names.Count, name);

        public void Insert(int at, string name)
        {
            Count++;
            names.Insert(Math.Min(at, names.Count), name);
            if (names.Count > Listed)
            {
                names.RemoveAt(names.Count - 1);
            }
        }

        public override string ToString() => Count <= Listed
            ? string.Join(", ", names)
            : string.Join(", ", names) + $" and {Count - Listed} more";
    }

    // A string that is not valid UTF-16 (a lone surrogate) cannot be parsed: the broken characters
    // become U+FFFD so the rest of the record is still read.
    private static bool ReplaceBrokenCharacters(ref string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (IsBrokenAt(text, i))
            {
                first = i;
                break;
            }

            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }
        }

        if (first < 0)
        {
            return false;
        }

        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            if (IsBrokenAt(text, i))
            {
                sb.Append('\uFFFD');
            }
            else if (char.IsHighSurrogate(text[i]))
            {
                sb.Append(text[i]).Append(text[i + 1]);
                i++;
            }
            else
            {
                sb.Append(text[i]);
            }
        }

        text = sb.ToString();
        return true;
    }

    private static bool IsBrokenAt(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        }

        return char.IsLowSurrogate(c);
    }

    private static void Apply(PlayerData r, string name, JsonElement v, List<string> repairs, KeyNotes keys)
    {
        switch (name)
        {
            case "coin": ReadInt(v, name, ref r.coin, repairs); break;
            case "gem": ReadInt(v, name, ref r.gem, repairs); break;
            case "totalDeath": ReadInt(v, name, ref r.totalDeath, repairs); break;
            case "totalHits": ReadInt(v, name, ref r.totalHits, repairs); break;
            case "totalVictory": ReadInt(v, name, ref r.totalVictory, repairs); break;
            case "totalStars": ReadInt(v, name, ref r.totalStars, repairs); break;
            case "totalTime": ReadInt(v, name, ref r.totalTime, repairs); break;
            case "highestStage": ReadInt(v, name, ref r.highestStage, repairs); break;
            case "currentStage": ReadInt(v, name, ref r.currentStage, repairs); break;
            case "currentWeaponIndex": ReadInt(v, name, ref r.currentWeaponIndex, repairs); break;
            case "stringAppDismissTime": ReadString(v, name, ref r.stringAppDismissTime, repairs); break;
            case "strengthLV": ReadInt(v, name, ref r.strengthLV, repairs); break;
            case "speedLV": ReadInt(v, name, ref r.speedLV, repairs); break;
            case "luckLV": ReadInt(v, name, ref r.luckLV, repairs); break;
            case "intelligenceLV": ReadInt(v, name, ref r.intelligenceLV, repairs); break;
            case "weaponList":
                ReadList(v, name, r.weaponList, WeaponKeys, repairs, keys, static (e, entry, where, rep, k) =>
                    ReadBool(e[0], where, "weaponPurchase", ref entry.weaponPurchase, rep, k));
                break;
            case "enemyList":
                ReadList(v, name, r.enemyList, EnemyKeys, repairs, keys, static (e, entry, where, rep, k) =>
                {
                    ReadBool(e[0], where, "ifStagedCleared", ref entry.ifStagedCleared, rep, k);
                    ReadBool(e[1], where, "ifPerfectCleared", ref entry.ifPerfectCleared, rep, k);
                });
                break;
            case "skillList":
                ReadList(v, name, r.skillList, SkillKeys, repairs, keys, static (e, entry, where, rep, k) =>
                    ReadBool(e[0], where, "skillPurchase", ref entry.skillPurchase, rep, k));
                break;
            case "totalHitQuestLv": ReadInt(v, name, ref r.totalHitQuestLv, repairs); break;
            case "totalPlayTimeQuestLv": ReadInt(v, name, ref r.totalPlayTimeQuestLv, repairs); break;
            case "totalStrengthQuestLv": ReadInt(v, name, ref r.totalStrengthQuestLv, repairs); break;
            case "stageClearQuestLv": ReadInt(v, name, ref r.stageClearQuestLv, repairs); break;
        }
    }

    private static void ReadInt(JsonElement v, string name, ref int field, List<string> repairs)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var value))
        {
            field = value;
        }
        else
        {
            repairs.Add($"{name} is {Describe(v)}, not a whole number; kept {field}");
        }
    }

    private static void ReadString(JsonElement v, string name, ref string? field, List<string> repairs)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            field = null;
            return;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            try
            {
                // "" is how a record without a value writes it, so it reads back as no value.
                var text = v.GetString();
                if (text != null && (text.Length > MAX_TEXT_LENGTH || text == DataFiles.CutString))
                {
                    repairs.Add($"{name} is longer than the {MAX_TEXT_LENGTH} characters it may hold; cleared");
                    field = null;
                    return;
                }

                field = string.IsNullOrEmpty(text) ? null : text;
                return;
            }
            catch (InvalidOperationException)
            {
                // A broken escape such as a lone surrogate: treated as a value of the wrong kind.
            }
        }

        repairs.Add($"{name} is {Describe(v)}, not a string; kept it without value");
    }

    // v is the entry's member of that name, or undefined when the entry has none.
    private static void ReadBool(JsonElement v, string where, string name, ref bool field, List<string> repairs, KeyNotes keys)
    {
        if (v.ValueKind == JsonValueKind.Undefined)
        {
            keys.Missing.Add($"{where}.{name}");
            return;
        }

        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            field = v.GetBoolean();
        }
        else
        {
            repairs.Add($"{where}.{name} is {Describe(v)}, not true or false; kept {(field ? "true" : "false")}");
        }
    }

    private static void ReadList<T>(JsonElement v, string name, List<T> entries, string[] entryKeys, List<string> repairs, KeyNotes keys, Action<JsonElement[], T, string, List<string>, KeyNotes> readEntry)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            repairs.Add($"{name} is {Describe(v)}, not a list; kept the default entries");
            return;
        }

        int count = v.GetArrayLength();
        if (count != entries.Count)
        {
            repairs.Add(count > entries.Count
                ? $"{name} has {count} entries, the table {entries.Count}; the extra ones are ignored"
                : $"{name} has {count} entries, the table {entries.Count}; the missing ones keep their defaults");
        }

        int i = 0;
        foreach (var element in v.EnumerateArray())
        {
            if (i >= entries.Count)
            {
                break;
            }

            var where = $"{name}[{i}]";
            if (element.ValueKind == JsonValueKind.Object)
            {
                // The entry's members by key, taken while walking them: a look-up by name would unescape
                // every key on the way and throw on one that is half a surrogate pair.
                var values = new JsonElement[entryKeys.Length];
                int given = 0;
                foreach (var p in element.EnumerateObject())
                {
                    int k;
                    if (!JsonText.TryName(p, out var key))
                    {
                        keys.Unknown.Add($"{where}.(a key that is not valid text)");
                    }
                    else if ((k = Array.IndexOf(entryKeys, key)) < 0)
                    {
                        keys.Unknown.Add(key == DataFiles.CutString ? $"{where}.(an over-long key)" : $"{where}.{key}");
                    }
                    else
                    {
                        if ((given & (1 << k)) != 0)
                        {
                            keys.Twice.Add($"{where}.{key}");
                        }

                        // The last one is taken, as at the top level.
                        given |= 1 << k;
                        values[k] = p.Value;
                    }
                }

                readEntry(values, entries[i], where, repairs, keys);
            }
            else
            {
                repairs.Add($"{where} is {Describe(element)}, not an object; kept its defaults");
            }

            i++;
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => "the number " + Clip(v.GetRawText()),
        JsonValueKind.String => "a string",
        _ => KindName(v.ValueKind),
    };

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Clip(string raw) => raw.Length <= 24 ? raw : raw[..24] + "...";

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).Trim();
    }
}
