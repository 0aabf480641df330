using System.Text.Json;

namespace Engine.Storage;

/// <summary>Values as stored, whatever their kind (a replay carries the preferences that shape its battle).</summary>
public sealed partial class PreferenceStore
{
    public bool TryGetRaw(string key, out JsonElement value) => values.TryGetValue(key, out value);

    public void SetRaw(string key, JsonElement value) => Set(key, value.Clone());
}
