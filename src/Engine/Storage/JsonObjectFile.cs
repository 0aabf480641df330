using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// A file that holds one flat JSON object: read member by member, written whole and atomically. It is
/// outside input as far as the reader knows: a file over <see cref="MAX_BYTES"/> is not read, a member
/// that is not valid text (half of a surrogate pair in its name or value) is dropped with one log line
/// for the file, and a file that could not be taken in (too large, malformed, unreadable) is kept aside
/// as "name.bad-N" before the first write replaces it.
/// </summary>
internal sealed class JsonObjectFile
{
    /// <summary>Preference files are a few hundred bytes; anything near this is not the game's.</summary>
    public const long MAX_BYTES = 1L << 20;

    private readonly string? path;
    private readonly Action<string>? log;
    private bool keepAsideBeforeWrite;

    public JsonObjectFile(string? path, Action<string>? log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>
    /// Hands every valid member of the file's object to <paramref name="take"/>, which answers whether it
    /// took the value; a missing, unreadable or malformed file gives none.
    /// </summary>
    public void Read(Func<string, JsonElement, bool> take)
    {
        if (path == null || !(File.Exists(path) || DataFiles.IsLink(path)))
        {
            return;
        }

        var text = DataFiles.TryRead(path, new ReadLimits(MAX_BYTES), out var error, out _);
        if (text == null)
        {
            Refuse($"could not be read ({error})");
            return;
        }

        int dropped = 0;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Refuse("is not a JSON object");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!JsonText.TryName(p, out var name) || !JsonText.IsWholeText(p.Value) || !take(name, p.Value))
                {
                    dropped++;
                }
            }
        }
        catch (JsonException ex)
        {
            Refuse($"is not JSON ({ex.Message.Split('\n')[0].Trim()})");
            return;
        }

        if (dropped > 0)
        {
            log?.Invoke($"Preferences '{path}': {dropped} damaged {(dropped == 1 ? "entry" : "entries")} dropped; the others are kept.");
        }
    }

    /// <summary>Replaces the file with an object whose members <paramref name="writeMembers"/> writes; nothing happens without a path.</summary>
    public void Write(Action<Utf8JsonWriter> writeMembers)
    {
        if (path == null)
        {
            return;
        }

        if (keepAsideBeforeWrite)
        {
            keepAsideBeforeWrite = false;
            if (DataFiles.KeepAside(path) is { } aside)
            {
                log?.Invoke($"Preferences: kept the unreadable file as '{aside}'.");
            }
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

    private void Refuse(string why)
    {
        keepAsideBeforeWrite = true;
        log?.Invoke($"Preferences '{path}' {why}; the defaults are used and the file is kept aside at the next change.");
    }
}
