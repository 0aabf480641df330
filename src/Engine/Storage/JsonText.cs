using System.Text.Json;

namespace Engine.Storage;

/// <summary>Checks that JSON read from a file can become strings: an escaped half of a surrogate pair cannot.</summary>
public static class JsonText
{
    /// <summary>The member's name, or false when it cannot become a string.</summary>
    public static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair cannot become a string.
            name = string.Empty;
            return false;
        }
    }

    /// <summary>True when every string in the value (nested ones and member names too) can become a string and be written again.</summary>
    public static bool IsWholeText(JsonElement value)
    {
        try
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    _ = value.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in value.EnumerateObject())
                    {
                        if (!TryName(p, out _) || !IsWholeText(p.Value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (var e in value.EnumerateArray())
                    {
                        if (!IsWholeText(e))
                        {
                            return false;
                        }
                    }

                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
