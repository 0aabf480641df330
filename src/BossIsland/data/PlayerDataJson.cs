using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace BossIsland.Data;

/// <summary>
/// The save file's JSON layout: one compact object holding only the progress fields, in record
/// order; each list an array of objects that hold only the entry's progress flags. Reading lays the
/// file over a default record, so the fixed tables always come from the code.
/// </summary>
public static class PlayerDataJson
{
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

    /// <summary>
    /// Lays <paramref name="text"/> over a default record. Never throws. Returns false when the text
    /// is not a JSON object at all; <paramref name="record"/> is then the default record. Otherwise
    /// every value that could not be taken (wrong type, list of the wrong length, weapon index
    /// outside the table) keeps its default and adds one line to <paramref name="repairs"/>.
    /// </summary>
    public static bool TryRead(string? text, out PlayerData record, List<string> repairs)
    {
        record = new PlayerData();
        if (string.IsNullOrWhiteSpace(text))
        {
            repairs.Add("the text is empty");
            return false;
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

            foreach (var property in root.EnumerateObject())
            {
                Apply(record, property, repairs);
            }
        }

        if (record.currentWeaponIndex < 0 || record.currentWeaponIndex >= record.weaponList.Count)
        {
            repairs.Add($"currentWeaponIndex {record.currentWeaponIndex} is outside 0 to {record.weaponList.Count - 1}; set to 0");
            record.currentWeaponIndex = 0;
        }

        return true;
    }

    private static void Apply(PlayerData r, JsonProperty p, List<string> repairs)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "coin": ReadInt(v, p.Name, ref r.coin, repairs); break;
            case "gem": ReadInt(v, p.Name, ref r.gem, repairs); break;
            case "totalDeath": ReadInt(v, p.Name, ref r.totalDeath, repairs); break;
            case "totalHits": ReadInt(v, p.Name, ref r.totalHits, repairs); break;
            case "totalVictory": ReadInt(v, p.Name, ref r.totalVictory, repairs); break;
            case "totalStars": ReadInt(v, p.Name, ref r.totalStars, repairs); break;
            case "totalTime": ReadInt(v, p.Name, ref r.totalTime, repairs); break;
            case "highestStage": ReadInt(v, p.Name, ref r.highestStage, repairs); break;
            case "currentStage": ReadInt(v, p.Name, ref r.currentStage, repairs); break;
            case "currentWeaponIndex": ReadInt(v, p.Name, ref r.currentWeaponIndex, repairs); break;
            case "stringAppDismissTime": ReadString(v, p.Name, ref r.stringAppDismissTime, repairs); break;
            case "strengthLV": ReadInt(v, p.Name, ref r.strengthLV, repairs); break;
            case "speedLV": ReadInt(v, p.Name, ref r.speedLV, repairs); break;
            case "luckLV": ReadInt(v, p.Name, ref r.luckLV, repairs); break;
            case "intelligenceLV": ReadInt(v, p.Name, ref r.intelligenceLV, repairs); break;
            case "weaponList":
                ReadList(v, p.Name, r.weaponList, repairs, static (e, entry, where, rep) =>
                    ReadBool(e, where, "weaponPurchase", ref entry.weaponPurchase, rep));
                break;
            case "enemyList":
                ReadList(v, p.Name, r.enemyList, repairs, static (e, entry, where, rep) =>
                {
                    ReadBool(e, where, "ifStagedCleared", ref entry.ifStagedCleared, rep);
                    ReadBool(e, where, "ifPerfectCleared", ref entry.ifPerfectCleared, rep);
                });
                break;
            case "skillList":
                ReadList(v, p.Name, r.skillList, repairs, static (e, entry, where, rep) =>
                    ReadBool(e, where, "skillPurchase", ref entry.skillPurchase, rep));
                break;
            case "totalHitQuestLv": ReadInt(v, p.Name, ref r.totalHitQuestLv, repairs); break;
            case "totalPlayTimeQuestLv": ReadInt(v, p.Name, ref r.totalPlayTimeQuestLv, repairs); break;
            case "totalStrengthQuestLv": ReadInt(v, p.Name, ref r.totalStrengthQuestLv, repairs); break;
            case "stageClearQuestLv": ReadInt(v, p.Name, ref r.stageClearQuestLv, repairs); break;

                // Anything else (lastStage and the table values included) is not progress: ignored.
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

    private static void ReadBool(JsonElement element, string where, string name, ref bool field, List<string> repairs)
    {
        if (!element.TryGetProperty(name, out var v))
        {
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

    private static void ReadList<T>(JsonElement v, string name, List<T> entries, List<string> repairs, Action<JsonElement, T, string, List<string>> readEntry)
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
                readEntry(element, entries[i], where, repairs);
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
