using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// The emulator's files under one folder: the local player account, the leaderboards and one file
/// per saved-game slot. Every write is atomic, so a kill at any moment leaves each file whole.
/// Slot names are checked before they come near a path: only letters, digits, blanks, '-', '_' and
/// '.', never a leading dot, so a name can only ever mean a file inside the slots folder.
/// </summary>
public sealed class LocalServicesStore
{
    public const int MAX_SLOT_NAME = ServiceNames.MAX_SLOT_NAME;

    /// <summary>
    /// The largest file of the store that is read: a slot holds one record (a few KB, base64), the
    /// leaderboards one row per player of this machine. A larger file is taken as damaged.
    /// </summary>
    public const long MAX_FILE_BYTES = 1L << 20;

    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private readonly string slotsFolder;
    private readonly string root;

    /// <summary>
    /// A store in <paramref name="folder"/>, which must really lie inside <paramref name="dataFolder"/>
    /// (by default the folder that holds it): a link that leads elsewhere is refused before any write.
    /// </summary>
    public LocalServicesStore(string folder, string? dataFolder = null)
    {
        Folder = Path.GetFullPath(folder);
        slotsFolder = Path.Combine(Folder, "slots");
        root = Path.GetFullPath(dataFolder ?? Path.GetDirectoryName(Folder) ?? Folder);
    }

    public string Folder { get; }

    /// <summary>What the store last had to repair (a damaged file kept aside); null when nothing. Cleared when read.</summary>
    public string? TakeRepairNote()
    {
        var note = repairNote;
        repairNote = null;
        return note;
    }

    private string? repairNote;

    /// <summary>Removes the temporary files of writes that a killed game never finished; returns how many.</summary>
    public int RemoveStaleTemporaries() =>
        DataFiles.RemoveStaleTemporaries(AccountPath)
        + DataFiles.RemoveStaleTemporaries(LeaderboardsPath)
        + DataFiles.RemoveStaleTemporaries(slotsFolder, "*.slot.json", static name => name.EndsWith(".slot.json", StringComparison.Ordinal));

    // The services folder and the slots folder must not lead out of the data folder (a planted link).
    private bool FolderStaysInside(string folder, out string? error)
    {
        if (RealPaths.StaysInside(folder, root))
        {
            error = null;
            return true;
        }

        error = $"the folder '{folder}' leads outside the data folder '{root}' (a link?); nothing is read or written there";
        return false;
    }

    public string AccountPath => Path.Combine(Folder, "account.json");

    public string LeaderboardsPath => Path.Combine(Folder, "leaderboards.json");

    /// <summary>A slot name the emulator accepts (see the class summary).</summary>
    public static bool IsValidSlotName(string? name) => ServiceNames.IsValidSlotName(name);

    /// <summary>The file of slot <paramref name="name"/>, or null when the name is not valid or would leave the slots folder.</summary>
    public string? SlotPath(string name)
    {
        if (!IsValidSlotName(name))
        {
            return null;
        }

        var path = Path.GetFullPath(Path.Combine(slotsFolder, name + ".slot.json"));
        return path.StartsWith(slotsFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>The local player (made on the first sign-in and kept); null with the reason when the account file cannot be written.</summary>
    public LocalAccount? LoadOrCreateAccount(out string? error)
    {
        if (!FolderStaysInside(Folder, out error))
        {
            return null;
        }

        if (TryReadObject(AccountPath, out var node, out var damage) && node != null
            && TryString(node, "playerId", out var id) && TryString(node, "displayName", out var name))
        {
            return new LocalAccount(id, name);
        }

        if (DataFiles.Exists(AccountPath))
        {
            var aside = DataFiles.KeepAside(AccountPath);
            repairNote = $"the account file was damaged ({damage ?? "no player in it"}); kept as '{aside}' and a new local player made";
        }

        var account = new LocalAccount("local-" + Guid.NewGuid().ToString("N")[..12], "Local Player");
        var json = new JsonObject { ["playerId"] = account.PlayerId, ["displayName"] = account.DisplayName };
        return DataFiles.TryWriteAtomic(AccountPath, json.ToJsonString(), out error) ? account : null;
    }

    /// <summary>Every stored score of every board, by board id (an unreadable file is kept aside and reads as empty).</summary>
    public Dictionary<string, List<LeaderboardScore>> LoadScores()
    {
        var result = new Dictionary<string, List<LeaderboardScore>>(StringComparer.Ordinal);
        if (!FolderStaysInside(Folder, out _) || !DataFiles.Exists(LeaderboardsPath))
        {
            return result;
        }

        if (!TryReadObject(LeaderboardsPath, out var file, out var damage) || file?["boards"] is not JsonObject boards)
        {
            var aside = DataFiles.KeepAside(LeaderboardsPath);
            repairNote = $"the leaderboards file was damaged ({damage ?? "no boards in it"}); kept as '{aside}'";
            return result;
        }

        foreach (var (id, value) in boards)
        {
            var list = new List<LeaderboardScore>();
            if (value is JsonArray rows)
            {
                foreach (var row in rows)
                {
                    if (row is JsonObject r && TryString(r, "playerId", out var player) && TryString(r, "displayName", out var shown)
                        && r["score"]?.GetValueKind() == JsonValueKind.Number && r["score"]!.AsValue().TryGetValue<long>(out var score))
                    {
                        list.Add(new LeaderboardScore(player, shown, score));
                    }
                }
            }

            result[id] = list;
        }

        return result;
    }

    /// <summary>Keeps the player's best score on the board (a lower report leaves it as it is).</summary>
    public bool TryReportScore(string boardId, LocalAccount player, long score, out string? error)
    {
        if (!FolderStaysInside(Folder, out error))
        {
            return false;
        }

        var all = LoadScores();
        if (!all.TryGetValue(boardId, out var list))
        {
            list = new List<LeaderboardScore>();
            all[boardId] = list;
        }

        int i = list.FindIndex(s => s.PlayerId == player.PlayerId);
        if (i < 0)
        {
            list.Add(new LeaderboardScore(player.PlayerId, player.DisplayName, score));
        }
        else if (score > list[i].Score)
        {
            list[i] = list[i] with { Score = score, DisplayName = player.DisplayName };
        }

        var boards = new JsonObject();
        foreach (var (id, rows) in all)
        {
            var array = new JsonArray();
            foreach (var s in rows)
            {
                array.Add(new JsonObject { ["playerId"] = s.PlayerId, ["displayName"] = s.DisplayName, ["score"] = s.Score });
            }

            boards[id] = array;
        }

        return DataFiles.TryWriteAtomic(LeaderboardsPath, new JsonObject { ["boards"] = boards }.ToJsonString(), out error);
    }

    /// <summary>
    /// Reads slot <paramref name="name"/>: false with the reason when its file cannot be read or is damaged
    /// (the damaged file is kept aside); true with a null record for a slot that was never written.
    /// </summary>
    public bool TryReadSlot(string name, out SlotRecord? record, out string? error)
    {
        record = null;
        var path = SlotPath(name);
        if (path == null)
        {
            error = "the slot name is not valid";
            return false;
        }

        if (!FolderStaysInside(slotsFolder, out error))
        {
            return false;
        }

        if (!File.Exists(path) && !IsLink(path))
        {
            error = null;
            return true;
        }

        if (IsLink(path))
        {
            error = "the slot file is a link, not a regular file";
            return false;
        }

        if (!TryReadObject(path, out var node, out error) || node == null || !TryTakeSlot(node, out record, out error))
        {
            var aside = DataFiles.KeepAside(path);
            error = $"the slot file is damaged ({error ?? "no object"}); kept as '{aside}'";
            record = null;
            return false;
        }

        error = null;
        return true;
    }

    // The slot's fields, each checked: a value of the wrong kind, text that is not valid or a time no
    // time span holds makes the whole file damaged rather than a record half made up.
    private static bool TryTakeSlot(JsonObject node, out SlotRecord? record, out string? error)
    {
        record = null;
        byte[]? data = null;
        if (node["data"] is { } dataNode && dataNode.GetValueKind() != JsonValueKind.Null)
        {
            if (!TryString(node, "data", out var encoded))
            {
                error = "its data is not text";
                return false;
            }

            try
            {
                data = Convert.FromBase64String(encoded);
            }
            catch (FormatException)
            {
                error = "its data is not base64";
                return false;
            }
        }

        string description = string.Empty;
        if (node["description"] is { } d && d.GetValueKind() != JsonValueKind.Null && !TryString(node, "description", out description))
        {
            error = "its description is not text";
            return false;
        }

        long playedMs = 0;
        if (node["playedTimeMs"] is { } t && t.GetValueKind() != JsonValueKind.Null
            && (t.GetValueKind() != JsonValueKind.Number || !t.AsValue().TryGetValue(out playedMs) || playedMs > MaxPlayedMs))
        {
            error = "its played time is not a time span";
            return false;
        }

        DateTime? modified = null;
        if (TryString(node, "modifiedUtc", out var stamp)
            && DateTime.TryParse(stamp, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var m))
        {
            modified = m;
        }

        record = new SlotRecord(description, TimeSpan.FromMilliseconds(Math.Max(0, playedMs)), modified, data);
        error = null;
        return true;
    }

    // The most milliseconds a time span holds, whole.
    private static readonly long MaxPlayedMs = (long)TimeSpan.MaxValue.TotalMilliseconds - 1;

    // A string member whose text is whole (an escaped half of a surrogate pair is not).
    private static bool TryString(JsonObject node, string name, out string value)
    {
        value = string.Empty;
        if (node[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            value = v.GetValue<string>();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Replaces slot <paramref name="name"/> whole (data and metadata in one atomic write).</summary>
    public bool TryWriteSlot(string name, SlotRecord record, out string? error)
    {
        var path = SlotPath(name);
        if (path == null)
        {
            error = "the slot name is not valid";
            return false;
        }

        if (!FolderStaysInside(slotsFolder, out error))
        {
            return false;
        }

        if (IsLink(path))
        {
            error = "the slot file is a link, not a regular file";
            return false;
        }

        var json = new JsonObject
        {
            ["name"] = name,
            ["description"] = record.Description,
            ["playedTimeMs"] = (long)record.PlayedTime.TotalMilliseconds,
            ["modifiedUtc"] = record.LastModifiedUtc?.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["data"] = record.Data == null ? null : Convert.ToBase64String(record.Data),
        };
        return DataFiles.TryWriteAtomic(path, json.ToJsonString(), out error);
    }

    private static bool IsLink(string path) => DataFiles.IsLink(path);

    // The file's object, read within the size bound and strictly: duplicate keys make it damaged, and
    // so does any text in it that is not valid (checked once here, so no later look-up throws).
    private static bool TryReadObject(string path, out JsonObject? node, out string? error)
    {
        node = null;
        var text = DataFiles.TryRead(path, new ReadLimits(MAX_FILE_BYTES), out error, out _);
        if (text == null)
        {
            return false;
        }

        try
        {
            using (var doc = JsonDocument.Parse(text, StrictJson))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = "not a JSON object";
                    return false;
                }

                if (!JsonText.IsWholeText(doc.RootElement))
                {
                    error = "text that is not valid (half of a surrogate pair)";
                    return false;
                }
            }

            node = JsonNode.Parse(text) as JsonObject;
            error = node == null ? "not a JSON object" : null;
            return node != null;
        }
        catch (JsonException ex)
        {
            error = ex.Message.Split('\n')[0].Trim();
            return false;
        }
        catch (InvalidOperationException)
        {
            // The duplicate check compares keys as text: a key that is half a surrogate pair is none.
            error = "a key that is not valid text (half of a surrogate pair)";
            return false;
        }
    }
}
