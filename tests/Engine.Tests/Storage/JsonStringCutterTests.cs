/*
 * Runs JSON files through DataFiles.TryRead and checks that strings longer than a limit come back
 * as a fixed cut mark while the rest of the text is unchanged. Each test writes its own file into
 * a temporary folder, reads it under a ReadLimits of file size and string length, then checks the
 * returned text, the error and the notes. Unfinished JSON comes back without an error, so parsing
 * is a separate step for the caller.
 */
using System.Text;
using System.Text.Json;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class JsonStringCutterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed file names never meet a file
    /// from another case.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("engine-cutter-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// In the second case a\"b\\ is six characters with its backslashes, so limit 6 keeps it; in
    /// the third a\"bcdefgh is ten and is cut. The mark is eleven characters as written, longer
    /// than these limits, and still stays whole.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"short\",\"b\":\"" + "0123456789abcdef" + "\"}", 8, "{\"a\":\"short\",\"b\":\"\\u0000(cut)\"}", 1)]
    [InlineData("{\"k\":\"a\\\"b\\\\\"}", 6, "{\"k\":\"a\\\"b\\\\\"}", 0)]        // escapes count as written; a quote after a backslash does not end the string
    [InlineData("{\"k\":\"a\\\"bcdefgh\"}", 6, "{\"k\":\"\\u0000(cut)\"}", 1)]
    [InlineData("{\"0123456789\":1}", 4, "{\"\\u0000(cut)\":1}", 1)]                // keys are strings too
    [InlineData("[1, 2, \"ab\"]", 2, "[1, 2, \"ab\"]", 0)]                      // exactly at the limit stays
    [InlineData("{\"open\":\"never clo", 3, "{\"\\u0000(cut)\":\"\\u0000(cut)", 2)] // an unfinished file stays unfinished for the parser to refuse
    public void Strings_over_the_limit_are_cut_and_nothing_else_changes(string json, int limit, string expected, int cuts)
    {
        var path = Path.Combine(folder, "f.json");
        File.WriteAllText(path, json);
        Assert.Equal(expected, DataFiles.TryRead(path, new ReadLimits(1 << 20, limit), out var error, out var notes));
        Assert.Null(error);
        Assert.Equal(cuts, notes.CutStrings);
    }

    [Fact]
    public void Where_the_file_breaks_into_chunks_never_changes_what_is_read()
    {
        // Long enough to span several read chunks, with escapes and long strings on the chunk seams.
        var random = new Random(3);
        var sb = new StringBuilder("{");
        for (int i = 0; i < 4000; i++)
        {
            int length = random.Next(0, 40);
            var value = new string('x', length);
            // About a quarter of the values gain four raw characters, an escaped quote and an
            // escaped backslash. The index may be the very end, which puts the escaped backslash
            // right before the closing quote.
            if (random.Next(4) == 0)
            {
                value = value.Insert(random.Next(length + 1), "\\\"\\\\");
            }

            sb.Append($"\"k{i}\":\"{value}\",");
        }

        sb.Append("\"end\":0}");
        var json = sb.ToString();
        var path = Path.Combine(folder, "big.json");
        File.WriteAllText(path, json);

        var read = DataFiles.TryRead(path, new ReadLimits(1 << 20, 24), out _, out var notes)!;
        using var doc = JsonDocument.Parse(read);
        using var whole = JsonDocument.Parse(json);
        int cut = 0;
        foreach (var (a, b) in whole.RootElement.EnumerateObject().Zip(doc.RootElement.EnumerateObject()))
        {
            Assert.Equal(a.Name, b.Name);
            // The raw text includes both quotes, hence the 2. Escapes count as written: 21 letters
            // plus the four inserted characters make 25, one over the limit.
            var original = a.Value.ValueKind == JsonValueKind.String ? a.Value.GetRawText().Length - 2 : 0;
            if (original > 24)
            {
                Assert.Equal(DataFiles.CutString, b.Value.GetString());
                cut++;
            }
            else
            {
                Assert.Equal(a.Value.GetRawText(), b.Value.GetRawText());
            }
        }

        // Guards against data that cuts hardly anything: lengths 25 to 39 are 15 of the 40
        // possible, so over a thousand cuts are expected.
        Assert.True(cut > 100);
        Assert.Equal(cut, notes.CutStrings);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_unread_and_bytes_that_are_not_utf8_are_reported()
    {
        var path = Path.Combine(folder, "f.json");
        // 0xFF never occurs in UTF-8, and 0xC3 needs a continuation byte that the quote is not.
        // Each bad byte becomes one U+FFFD and the closing quote survives.
        File.WriteAllBytes(path, new byte[] { (byte)'"', 0xFF, 0xC3, (byte)'"' });
        Assert.Null(DataFiles.TryRead(path, new ReadLimits(3), out var error, out _));
        Assert.Contains("more than the 3", error, StringComparison.Ordinal);

        // Four bytes under a limit of four: a file exactly at the limit is read.
        Assert.Equal("\"\uFFFD\uFFFD\"", DataFiles.TryRead(path, new ReadLimits(4), out _, out var notes));
        Assert.True(notes.InvalidUtf8);
    }
}
