using System.Text.Json;
using BossIsland.Data;
using Engine.Storage;

namespace BossIsland.Replays;

/// <summary>
/// A plain preference that shapes a battle: a replay carries its value and plays back on it. An assist
/// (a setting that makes the battle easier) also says which of its values count as help: a battle played
/// with help enters no fastest time.
/// </summary>
public sealed record ReplayPreference(string Key, Func<JsonElement, bool>? Helps = null)
{
    public bool IsAssist => Helps != null;
}

/// <summary>The one list of the preferences that shape a battle; a new one is one more entry.</summary>
public static class ReplayPreferences
{
    public static readonly IReadOnlyList<ReplayPreference> Shaping = new ReplayPreference[]
    {
        new("LanguageType"),

        // The assists: a slower battle or more hearts help, and enter no fastest time.
        new(GameOptions.GameSpeedKey, v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int speed) && GameOptions.IsValidGameSpeed(speed) && speed != GameOptions.MaxGameSpeed),
        new(GameOptions.StartHeartsKey, v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int hearts) && hearts > GameOptions.DefaultHearts && hearts <= GameOptions.MaxHearts),

        // Choices that change what the same input does: the roll's direction, the keys, the pad's buttons,
        // where the HUD's buttons sit, and the camera's shakes (they draw from the battle's random source).
        new(GameOptions.RollWherePointingKey),
        new(GameOptions.FewerFlashesKey),
        new(GameOptions.UiScaleKey),
        new(Input.GameBindings.KeysPreference),
        new(Input.GameBindings.PadPreference),
    };

    public static ReplayPreference? Find(string key)
    {
        foreach (var p in Shaping)
        {
            if (p.Key == key)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>The stored values of the shaping preferences (those set; an unset one plays its default).</summary>
    public static Dictionary<string, JsonElement> Read(PreferenceStore? store)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (store == null)
        {
            return values;
        }

        foreach (var p in Shaping)
        {
            if (store.TryGetRaw(p.Key, out var v))
            {
                values[p.Key] = v.Clone();
            }
        }

        return values;
    }

    /// <summary>True when any carried assist is set to a value that helps.</summary>
    public static bool Assisted(IReadOnlyDictionary<string, JsonElement> values)
    {
        foreach (var kv in values)
        {
            if (Find(kv.Key)?.Helps is { } helps && helps(kv.Value))
            {
                return true;
            }
        }

        return false;
    }
}
