using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The plain key-value preference store (integers, floats, strings), kept as one JSON file and written
/// through at every change. A missing or unreadable file reads as no preferences.
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly JsonObjectFile file;
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);

    /// <summary>
    /// A store kept in <paramref name="filePath"/>, or only in memory when it is null. Damaged entries of
    /// the file are dropped and reported to <paramref name="log"/>.
    /// </summary>
    public PreferenceStore(string? filePath, Action<string>? log = null)
    {
        file = new JsonObjectFile(filePath, log);
        file.Read((name, value) =>
        {
            values[name] = value.Clone();
            return true;
        });
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Persist();
        }
    }

    private void Set(string key, JsonElement value)
    {
        values[key] = value;
        Persist();
    }

    private void Persist() => file.Write(w =>
    {
        foreach (var kv in values)
        {
            w.WritePropertyName(kv.Key);
            kv.Value.WriteTo(w);
        }
    });
}
