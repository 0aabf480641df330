using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>A file that holds one flat JSON object: read member by member, written whole and atomically.</summary>
internal static class JsonObjectFile
{
    /// <summary>Hands every member of the file's object to <paramref name="take"/>; a missing, unreadable or malformed file gives none.</summary>
    public static void Read(string? path, Action<JsonProperty> take)
    {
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
                take(p);
            }
        }
        catch (JsonException)
        {
            // A malformed file parses to nothing before any member is handed out.
        }
    }

    /// <summary>Replaces the file with an object whose members <paramref name="writeMembers"/> writes; nothing happens without a path.</summary>
    public static void Write(string? path, Action<Utf8JsonWriter> writeMembers)
    {
        if (path == null)
        {
            return;
        }

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            writeMembers(w);
            w.WriteEndObject();
        }

        DataFiles.TryWriteAtomic(path, Encoding.UTF8.GetString(ms.ToArray()), out _);
    }
}
