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
    public const int MAX_SLOT_NAME = 100;

    private readonly string slotsFolder;

    public LocalServicesStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        slotsFolder = Path.Combine(Folder, "slots");
    }

    public string Folder { get; }

    public string AccountPath => Path.Combine(Folder, "account.json");

    public string LeaderboardsPath => Path.Combine(Folder, "leaderboards.json");

    /// <summary>A slot name the emulator accepts (see the class summary).</summary>
    public static bool IsValidSlotName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MAX_SLOT_NAME || name[0] == '.' || name[0] == ' ' || name[^1] == ' ' || name[^1] == '.')
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ' '))
            {
                return false;
            }
        }

        return true;
    }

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
        error = null;
        if (TryReadObject(AccountPath, out var node, out _) && node != null
            && node["playerId"]?.GetValueKind() == JsonValueKind.String && node["displayName"]?.GetValueKind() == JsonValueKind.String)
        {
            return new LocalAccount(node["playerId"]!.GetValue<string>(), node["displayName"]!.GetValue<string>());
        }

        if (DataFiles.Exists(AccountPath))
        {
            DataFiles.KeepAside(AccountPath);
        }

        var account = new LocalAccount("local-" + Guid.NewGuid().ToString("N")[..12], "Local Player");
        var json = new JsonObject { ["playerId"] = account.PlayerId, ["displayName"] = account.DisplayName };
        return DataFiles.TryWriteAtomic(AccountPath, json.ToJsonString(), out error) ? account : null;
    }

    /// <summary>Every stored score of every board, by board id (an unreadable file is kept aside and reads as empty).</summary>
    public Dictionary<string, List<LeaderboardScore>> LoadScores()
    {
        var result = new Dictionary<string, List<LeaderboardScore>>(StringComparer.Ordinal);
        if (!DataFiles.Exists(LeaderboardsPath))
        {
            return result;
        }

        if (!TryReadObject(LeaderboardsPath, out var root, out _) || root?["boards"] is not JsonObject boards)
        {
            DataFiles.KeepAside(LeaderboardsPath);
            return result;
        }

        foreach (var (id, value) in boards)
        {
            var list = new List<LeaderboardScore>();
            if (value is JsonArray rows)
            {
                foreach (var row in rows)
                {
                    if (row is JsonObject r && r["playerId"]?.GetValueKind() == JsonValueKind.String
                        && r["displayName"]?.GetValueKind() == JsonValueKind.String && r["score"]?.GetValueKind() == JsonValueKind.Number
                        && r["score"]!.AsValue().TryGetValue<long>(out var score))
                    {
                        list.Add(new LeaderboardScore(r["playerId"]!.GetValue<string>(), r["displayName"]!.GetValue<string>(), score));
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

        if (!TryReadObject(path, out var node, out error) || node == null)
        {
            var aside = DataFiles.KeepAside(path);
            error = $"the slot file is damaged ({error ?? "no object"}); kept as '{aside}'";
            return false;
        }

        byte[]? data = null;
        var dataNode = node["data"];
        if (dataNode != null && dataNode.GetValueKind() == JsonValueKind.String)
        {
            try
            {
                data = Convert.FromBase64String(dataNode.GetValue<string>());
            }
            catch (FormatException)
            {
                var aside = DataFiles.KeepAside(path);
                error = $"the slot's data is damaged; kept as '{aside}'";
                return false;
            }
        }

        var description = node["description"]?.GetValueKind() == JsonValueKind.String ? node["description"]!.GetValue<string>() : string.Empty;
        long playedMs = node["playedTimeMs"]?.GetValueKind() == JsonValueKind.Number && node["playedTimeMs"]!.AsValue().TryGetValue<long>(out var ms) ? ms : 0;
        DateTime? modified = node["modifiedUtc"]?.GetValueKind() == JsonValueKind.String
            && DateTime.TryParse(node["modifiedUtc"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var m) ? m : null;
        record = new SlotRecord(description, TimeSpan.FromMilliseconds(Math.Max(0, playedMs)), modified, data);
        error = null;
        return true;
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

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool TryReadObject(string path, out JsonObject? node, out string? error)
    {
        node = null;
        var text = DataFiles.TryRead(path, out error);
        if (text == null)
        {
            return false;
        }

        try
        {
            node = JsonNode.Parse(text) as JsonObject;
            error = node == null ? "not a JSON object" : null;
            return node != null;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
