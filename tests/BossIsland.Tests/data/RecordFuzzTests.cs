/*
 * Damages a good save record a few thousand times and checks the reader and writer of
 * PlayerDataJson against each other. Damage makes one to three random edits. A text that TryRead
 * refuses is skipped; an accepted one is written, read back without a single repair, and written
 * again to the same text. The closing count keeps the test from passing when almost nothing got
 * past the first read.
 */
using System.Text;
using BossIsland.Data;

namespace BossIsland.Tests.Data;

/// <summary>Seeded damage to a saved record: whatever the reader makes of it, it never throws and writes back a clean record.</summary>
public class RecordFuzzTests
{
    private const int Cases = 3000;

    private static readonly string[] Splices =
    {
        "\\ud800", "\\udc00x", "\"coin\":3,", "\"coin\":-5,", "\"gem\":1e400,", "\"luckLV\":2147483647,", "\"currentWeaponIndex\":99,",
        "\"weaponList\":[],", "\"enemyList\":{},", "\"stringAppDismissTime\":\"" + new string('9', 300) + "\",", "null", "[", "}", "\"", "\\",
    };

    [Fact]
    public void A_damaged_record_never_throws_and_what_it_writes_back_reads_without_a_repair()
    {
        // The fixed seed gives the same texts on each run, so a failure can be repeated. Adding or
        // reordering a random call in Damage changes the cases that follow.
        var random = new Random(20);
        var rich = PlayerDataJsonTests.DefaultJson
            .Replace("\"coin\":0", "\"coin\":1234", StringComparison.Ordinal)
            .Replace("\"stringAppDismissTime\":\"\"", "\"stringAppDismissTime\":\"2026-12-26 10:00\"", StringComparison.Ordinal);
        int records = 0;
        for (int i = 0; i < Cases; i++)
        {
            var text = Damage(rich, random);
            var repairs = new List<string>();
            if (!PlayerDataJson.TryRead(text, out var record, repairs))
            {
                continue;
            }

            records++;
            var written = PlayerDataJson.Write(record);
            var again = new List<string>();
            Assert.True(PlayerDataJson.TryRead(written, out var reread, again), text);
            Assert.True(again.Count == 0, $"{text}\n → {string.Join("; ", again)}");
            Assert.Equal(written, PlayerDataJson.Write(reread));
        }

        Assert.True(records > Cases / 10, $"only {records} of {Cases} damaged texts were still records");
    }

    private static string Damage(string text, Random random)
    {
        var sb = new StringBuilder(text);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(5))
            {
                case 0:
                    sb[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    // The cut is capped at the end of the text. It takes at most 11 characters, so
                    // three edits cannot empty the record and leave no index to pick.
                    sb.Remove(at, Math.Min(sb.Length - at, random.Next(1, 12)));
                    break;
                case 2:
                    // A whole key and value again, just after a comma: a key given twice.
                    int comma = text.IndexOf(',', random.Next(text.Length - 1));
                    // With no earlier comma the search gives -1, so start is 0. With no comma
                    // found at all, comma is -1 and the insert is skipped.
                    int start = text.LastIndexOf(',', Math.Max(0, comma - 1)) + 1;
                    if (comma > start)
                    {
                        sb.Insert(Math.Min(at, sb.Length), text[start..(comma + 1)]);
                    }

                    break;
                // Takes 3 and 4, so a splice comes up twice as often as each other edit.
                default:
                    sb.Insert(at, Splices[random.Next(Splices.Length)]);
                    break;
            }
        }

        return sb.ToString();
    }
}
