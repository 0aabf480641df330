/*
 * Feeds randomly damaged files to LocalServicesStore and checks that reading them always ends in
 * an answer. The store first writes a valid slot, leaderboard and account, whose texts serve as
 * clean samples. Each round writes freshly damaged copies over the three files and reads them
 * back, so damage does not build up between rounds. The fixed seed makes a failing round
 * repeatable.
 */
using System.Text;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>Seeded damage to the emulator's files: every read answers (a record, empty, or damaged), none throws.</summary>
public sealed class ServicesStoreFuzzTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("engine-services-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Fragments aimed at particular parsing steps: unpaired surrogate escapes, values of the wrong
    /// type, loose brackets and quotes, and numbers out of range. The large playedTimeMs, for
    /// instance, is more milliseconds than a TimeSpan can hold.
    /// </summary>
    private static readonly string[] Splices =
    {
        "\\ud800", "\\udfff", "\"playedTimeMs\":9223372036854775807,", "\"playedTimeMs\":-1,", "\"data\":\"***\",", "\"data\":7,",
        "\"description\":{},", "\"modifiedUtc\":\"yesterday\",", "\"score\":1e999,", "\"playerId\":null,", "[", "}", "\"", "\\", "null",
    };

    [Fact]
    public void A_damaged_slot_account_or_leaderboards_file_never_throws()
    {
        var store = new LocalServicesStore(Path.Combine(folder, "services"));
        var account = new LocalAccount("local-1", "Local Player");
        Assert.True(store.TryWriteSlot("SavedGame", new SlotRecord("desc", TimeSpan.FromSeconds(3), DateTime.UtcNow, Encoding.UTF8.GetBytes("{\"coin\":1}")), out _));
        Assert.True(store.TryReportScore("board", account, 5, out _));
        Assert.NotNull(store.LoadOrCreateAccount(out _));
        var slot = File.ReadAllText(store.SlotPath("SavedGame")!);
        var boards = File.ReadAllText(store.LeaderboardsPath);
        var player = File.ReadAllText(store.AccountPath);

        var random = new Random(9);
        int damaged = 0;
        for (int i = 0; i < 300; i++)
        {
            File.WriteAllText(store.SlotPath("SavedGame")!, Damage(slot, random));
            File.WriteAllText(store.LeaderboardsPath, Damage(boards, random));
            File.WriteAllText(store.AccountPath, Damage(player, random));

            // Three outcomes are possible: false with an error for damage, true with a record, or
            // true with null for an empty slot. A spliced playedTimeMs of -1 must never surface as
            // a negative time.
            if (!store.TryReadSlot("SavedGame", out var record, out var error))
            {
                Assert.NotNull(error);
                damaged++;
            }
            else if (record != null)
            {
                Assert.True(record.PlayedTime >= TimeSpan.Zero);
            }

            // No assertion is needed, as an exception would fail the test by itself.
            _ = store.LoadScores();
            Assert.NotNull(store.LoadOrCreateAccount(out _));
            _ = store.TakeRepairNote();
        }

        // Guards the test itself: if the edits hardly ever broke a slot, the rounds above would
        // prove little.
        Assert.True(damaged > 30);
    }

    /// <summary>
    /// Makes one to three edits: overwrite a character, cut up to nine, or, half of the time,
    /// insert a fragment. Two cuts remove at most 18 characters, so a text of 19 or more is never
    /// empty when the next edit picks its position.
    /// </summary>
    private static string Damage(string text, Random random)
    {
        var sb = new StringBuilder(text);
        for (int e = random.Next(1, 4); e > 0; e--)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(4))
            {
                case 0:
                    sb[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    sb.Remove(at, Math.Min(sb.Length - at, random.Next(1, 10)));
                    break;
                default:
                    sb.Insert(at, Splices[random.Next(Splices.Length)]);
                    break;
            }
        }

        return sb.ToString();
    }
}
