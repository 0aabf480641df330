using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Preferences a player should not edit by hand: each value is stored encoded and sealed with an
/// HMAC over its key and value. A value that was changed outside the game (or sealed with another
/// key) reads as absent. The sealing key comes from the host, never from the source code.
/// </summary>
public sealed class ObscuredPreferenceStore
{
    private readonly JsonObjectFile file;
    private readonly byte[] key;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>A store kept in <paramref name="filePath"/>; damaged entries of the file are dropped and reported to <paramref name="log"/>.</summary>
    public ObscuredPreferenceStore(string? filePath, byte[] sealingKey, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(sealingKey);
        if (sealingKey.Length < 16)
        {
            throw new ArgumentException("The sealing key needs at least 16 bytes.", nameof(sealingKey));
        }

        file = new JsonObjectFile(filePath, log);
        key = sealingKey;
        Load();
    }

    public bool HasKey(string name) => Read(name) != null;

    public bool GetBool(string name, bool fallback = false) => Read(name) switch
    {
        "1" => true,
        "0" => false,
        _ => fallback,
    };

    public void SetBool(string name, bool value) => Write(name, value ? "1" : "0");

    public int GetInt(string name, int fallback = 0) =>
        int.TryParse(Read(name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public void SetInt(string name, int value) => Write(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void DeleteKey(string name)
    {
        if (values.Remove(name))
        {
            Persist();
        }
    }

    /// <summary>Makes a random sealing key (for a new installation).</summary>
    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(32);

    private string? Read(string name)
    {
        if (!values.TryGetValue(name, out var stored))
        {
            return null;
        }

        var dot = stored.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
        {
            return null;
        }

        try
        {
            var body = Convert.FromBase64String(stored[..dot]);
            var seal = Convert.FromBase64String(stored[(dot + 1)..]);
            var plain = Mask(name, body);
            if (!CryptographicOperations.FixedTimeEquals(seal, Seal(name, plain)))
            {
                return null;
            }

            return Encoding.UTF8.GetString(plain);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private void Write(string name, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        values[name] = Convert.ToBase64String(Mask(name, plain)) + "." + Convert.ToBase64String(Seal(name, plain));
        Persist();
    }

    private byte[] Seal(string name, byte[] plain)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var data = new byte[nameBytes.Length + 1 + plain.Length];
        nameBytes.CopyTo(data, 0);
        plain.CopyTo(data, nameBytes.Length + 1);
        return HMACSHA256.HashData(key, data);
    }

    /// <summary>XOR with a keystream derived from the key and the name, so stored values do not read as plain text.</summary>
    private byte[] Mask(string name, byte[] input)
    {
        var stream = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("mask:" + name));
        var output = new byte[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            output[i] = (byte)(input[i] ^ stream[i % stream.Length]);
        }

        return output;
    }

    private void Load() => file.Read((name, value) =>
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        values[name] = value.GetString()!;
        return true;
    });

    private void Persist() => file.Write(w =>
    {
        foreach (var kv in values)
        {
            w.WriteString(kv.Key, kv.Value);
        }
    });
}
