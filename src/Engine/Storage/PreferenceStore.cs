using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The plain key-value preference store (integers, floats, strings), kept as one JSON file and written
/// through at every change. A missing or unreadable file reads as no preferences.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string? path;
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);

    /// <summary>A store kept in <paramref name="filePath"/>, or only in memory when it is null.</summary>
    public PreferenceStore(string? filePath)
    {
        path = filePath;
        if (path == null || !File.Exists(path))
        {
            return;
        }

        var text = DataFiles.TryRead(path, out _);
        if (text == null)
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.Clone();
            }
        }
        catch (JsonException)
        {
            values.Clear();
        }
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

    private void Persist()
    {
        if (path == null)
        {
            return;
        }

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values)
            {
                w.WritePropertyName(kv.Key);
                kv.Value.WriteTo(w);
            }

            w.WriteEndObject();
        }

        DataFiles.TryWriteAtomic(path, System.Text.Encoding.UTF8.GetString(ms.ToArray()), out _);
    }
}
