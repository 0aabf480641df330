/*
 * Writes one good plain file and one good obscured file, then in each round damages a copy of
 * both, opens them with their stores and sets a value. Both files must then parse as strict JSON
 * objects, and the plain store must give its new value back when reopened. Log lines are gathered
 * over all rounds and checked once at the end.
 */
using System.Text;
using System.Text.Json;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Seeded damage to both preference files: opening never throws, and the next write leaves a file that reads whole.</summary>
public sealed class PreferenceFuzzTests : IDisposable
{
    private const int Cases = 300;

    private readonly string folder = Directory.CreateTempSubdirectory("engine-prefs-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Lone surrogate escapes, a second LanguageType with a number beyond the range of a double,
    /// and stray structural characters. Some break the syntax, others can leave a file that parses
    /// but holds bad content.
    /// </summary>
    private static readonly string[] Splices = { "\\ud800", "\\udc00", "\"x\":[\"\\ud83d\"],", "\"LanguageType\":1e400,", "{", "]", "\"", "\\", "null," };

    [Fact]
    public void A_damaged_preference_file_never_stops_a_start_or_a_write()
    {
        var key = ObscuredPreferenceStore.NewKey();
        var plain = Path.Combine(folder, "prefs.json");
        var sealedPath = Path.Combine(folder, "obscured-prefs.json");
        var p = new PreferenceStore(plain);
        p.SetInt("LanguageType", 1);
        p.SetString("Name", "player");
        new ObscuredPreferenceStore(sealedPath, key).SetBool("Music", true);
        // Read back with no save call between, so each setter must have written its file before it
        // returns.
        var plainText = File.ReadAllText(plain);
        var sealedText = File.ReadAllText(sealedPath);
        var random = new Random(11);
        var lines = new List<string>();
        for (int i = 0; i < Cases; i++)
        {
            // A folder of its own for each case, so the files kept aside do not pile up.
            var dir = Directory.CreateDirectory(Path.Combine(folder, i.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
            plain = Path.Combine(dir, "prefs.json");
            sealedPath = Path.Combine(dir, "obscured-prefs.json");
            File.WriteAllText(plain, Damage(plainText, random));
            File.WriteAllText(sealedPath, Damage(sealedText, random));

            var prefs = new PreferenceStore(plain, lines.Add);
            prefs.SetFloat("Volume", 0.5f);
            var music = new ObscuredPreferenceStore(sealedPath, key, lines.Add);
            // Reads before writing, so the damaged content also goes through the getter; true is
            // the fallback when the value is lost.
            music.SetBool("Music", music.GetBool("Music", true));

            foreach (var file in new[] { plain, sealedPath })
            {
                // Duplicates are refused here because a splice can repeat a key, and a store that
                // wrote both back would otherwise pass.
                using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowDuplicateProperties = false });
                Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            }

            Assert.Equal(0.5f, new PreferenceStore(plain).GetFloat("Volume"));
        }

        // Shows that the damage was bad enough, at least once in the run, to reach the reporting
        // and keep-aside paths.
        Assert.Contains(lines, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("kept aside", StringComparison.Ordinal));
    }

    private static string Damage(string text, Random random)
    {
        var sb = new StringBuilder(text);
        for (int e = random.Next(1, 3); e > 0; e--)
        {
            int at = random.Next(sb.Length);
            if (random.Next(3) == 0)
            {
                // The count is clipped to what is left: five characters asked for at two from the
                // end removes two.
                sb.Remove(at, Math.Min(sb.Length - at, random.Next(1, 6)));
            }
            else
            {
                sb.Insert(at, Splices[random.Next(Splices.Length)]);
            }
        }

        return sb.ToString();
    }
}
