using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// The player's account on a game-services server, kept in "server-account.json" beside the
/// emulator's files: {"url", "playerId", "displayName", "token"}, readable by its owner only (the
/// token is the account's only key).
/// </summary>
public sealed record ServerAccount(string Url, string PlayerId, string DisplayName, string Token)
{
    public const string FILE_NAME = "server-account.json";

    /// <summary>The account file in <paramref name="folder"/>, or null (with what was wrong, when something was) when there is none to use.</summary>
    public static ServerAccount? Load(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FILE_NAME);
        if (!DataFiles.Exists(path) && !DataFiles.IsLink(path))
        {
            return null;
        }

        var text = DataFiles.TryRead(path, new ReadLimits(16 * 1024), out var error, out _);
        ServerAccount? account = null;
        if (text != null)
        {
            try
            {
                if (JsonNode.Parse(text) is JsonObject o
                    && Field(o, "url") is { } url && Field(o, "playerId") is { } id && Field(o, "displayName") is { } name && Field(o, "token") is { } token)
                {
                    account = new ServerAccount(url, id, name, token);
                }
            }
            catch (JsonException)
            {
            }
        }

        if (account == null)
        {
            var aside = DataFiles.KeepAside(path);
            problem = $"the server account file could not be read ({error ?? "not an account"}); {(aside != null ? "kept aside as " + Path.GetFileName(aside) + ", " : string.Empty)}a new account is made";
            return null;
        }

        if (!DataFiles.MakeOwnerOnly(path))
        {
            problem = "the server account file was readable by others; it is now its owner's only";
        }

        return account;
    }

    /// <summary>Writes the account file, owner-only; false with the reason.</summary>
    public bool TrySave(string folder, out string? error)
    {
        var json = new JsonObject { ["url"] = Url, ["playerId"] = PlayerId, ["displayName"] = DisplayName, ["token"] = Token };
        return DataFiles.TryWriteAtomicOwnerOnly(Path.Combine(folder, FILE_NAME), json.ToJsonString(), out error);
    }

    /// <summary>Moves the account file aside as "server-account.json.previous-N" (its token still opens the old account); the new path, or null.</summary>
    public static string? KeepAside(string folder) => DataFiles.KeepAside(Path.Combine(folder, FILE_NAME), "previous");

    /// <summary>Never the token: an account is shown by its id and name only.</summary>
    public override string ToString() => $"{DisplayName} ({PlayerId}) at {Url}";

    private static string? Field(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 and <= 1024 } s ? s : null;
}
