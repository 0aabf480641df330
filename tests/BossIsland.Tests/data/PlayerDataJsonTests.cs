/*
 * Checks how PlayerDataJson writes the player record to text and reads it back, from whole texts
 * to partial, damaged and out-of-range ones. The reading tests hand TryRead a list for its notes
 * and check the record, the notes or both: an intact text leaves the list empty, and a repair adds
 * a note. DefaultJson is the common base, in which DefaultWith swaps a single value;
 * HostileFileTests builds its planted saves from it too. RecordDump turns records into text so
 * that one comparison covers their fields. WithoutMissingKeys takes out the note that a partial
 * text always causes, leaving the one a test is about.
 */
using System.Reflection;
using System.Text;
using BossIsland.Data;

namespace BossIsland.Tests.Data;

public class PlayerDataJsonTests
{
    /// <summary>
    /// The record as written for a new player: seven weapons with the first owned, six enemies with
    /// none cleared, four skills all owned. Key order and the lack of spaces count, because tests
    /// compare the whole text and search it for exact pieces such as "coin":0.
    /// </summary>
    internal const string DefaultJson =
        "{\"coin\":0,\"gem\":0,\"totalDeath\":0,\"totalHits\":0,\"totalVictory\":0,\"totalStars\":0,\"totalTime\":0," +
        "\"highestStage\":0,\"currentStage\":0,\"currentWeaponIndex\":0,\"stringAppDismissTime\":\"\"," +
        "\"strengthLV\":0,\"speedLV\":0,\"luckLV\":0,\"intelligenceLV\":0," +
        "\"weaponList\":[{\"weaponPurchase\":true},{\"weaponPurchase\":false},{\"weaponPurchase\":false},{\"weaponPurchase\":false}," +
        "{\"weaponPurchase\":false},{\"weaponPurchase\":false},{\"weaponPurchase\":false}]," +
        "\"enemyList\":[{\"ifStagedCleared\":false,\"ifPerfectCleared\":false},{\"ifStagedCleared\":false,\"ifPerfectCleared\":false}," +
        "{\"ifStagedCleared\":false,\"ifPerfectCleared\":false},{\"ifStagedCleared\":false,\"ifPerfectCleared\":false}," +
        "{\"ifStagedCleared\":false,\"ifPerfectCleared\":false},{\"ifStagedCleared\":false,\"ifPerfectCleared\":false}]," +
        "\"skillList\":[{\"skillPurchase\":true},{\"skillPurchase\":true},{\"skillPurchase\":true},{\"skillPurchase\":true}]," +
        "\"totalHitQuestLv\":0,\"totalPlayTimeQuestLv\":0,\"totalStrengthQuestLv\":0,\"stageClearQuestLv\":0}";

    /// <summary>
    /// Compares the whole text, so a renamed, moved or added key fails here first. Such a change
    /// also reaches the tests that cut and replace pieces of this text.
    /// </summary>
    [Fact]
    public void Default_record_writes_the_exact_compact_layout()
    {
        Assert.Equal(DefaultJson, PlayerDataJson.Write(new PlayerData()));
    }

    /// <summary>
    /// Names, costs, strengths, healths and cooldowns are not in the saved text. A loaded record
    /// gets them from the constructor alone, so they are pinned here with literal numbers.
    /// </summary>
    [Fact]
    public void Default_record_holds_the_game_tables()
    {
        var d = new PlayerData();
        Assert.Equal(5, d.lastStage);
        Assert.Null(d.stringAppDismissTime);

        var weapons = new (string Name, bool Owned, int Cost, int Str, int Weight, int Int, int Luck)[]
        {
            ("No1", true, 0, 10, 1, 5, 0), ("No2", false, 150, 25, 2, 5, 5), ("No3", false, 300, 50, 2, 10, 10),
            ("No4", false, 400, 80, 3, 5, 10), ("No5", false, 500, 110, 2, 10, 15), ("No6", false, 600, 150, 3, 15, 10),
            ("No7", false, 0, 180, 2, 25, 20),
        };
        // The sequences are compared in order, which matters because the saved lists carry no
        // names: an entry belongs to a weapon only by its position. Swapping two table rows would
        // give a player's purchase to another weapon.
        Assert.Equal(weapons, d.weaponList.Select(w => (w.name, w.weaponPurchase, w.weaponCost, w.weaponStrength, w.weaponWeight, w.weaponIntelligence, w.weaponLuck)));

        var bosses = new (string Name, int Health, int Coin)[]
        {
            ("Red Golem", 2000, 15), ("Blue Golem", 4000, 20), ("Worm Queen", 10000, 25),
            ("Plant Monster", 20000, 30), ("Red Dragon", 30000, 35), ("xxxxxx", 4, 35),
        };
        Assert.Equal(bosses, d.enemyList.Select(e => (e.name, e.health, e.coinToDrop)));
        Assert.All(d.enemyList, e => Assert.False(e.ifStagedCleared || e.ifPerfectCleared));

        var skills = new (string Name, float Cool)[] { ("Basic Attack", 0.95f), ("Roll", 3.5f), ("Bullet Attack", 40f), ("Dash Attack", 60f) };
        Assert.Equal(skills, d.skillList.Select(s => (s.name, s.skillCooltime)));
        Assert.All(d.skillList, s => Assert.True(s.skillPurchase && s.skillDamage == 0));
    }

    [Fact]
    public void Default_record_reads_back_equal_to_the_default()
    {
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(DefaultJson, out var read, notes));
        Assert.Empty(notes);
        Assert.Equal(RecordDump.Of(new PlayerData()), RecordDump.Of(read));
    }

    [Fact]
    public void Every_saved_field_survives_a_write_and_read()
    {
        // Each value set here differs from its default, so a field lost in writing or reading
        // shows in the dump. The numbers also stay inside the ranges TryRead enforces, or it would
        // repair them and add notes. The text mixes quotes, a backslash, Korean letters and angle
        // brackets to try the escaping.
        var d = new PlayerData
        {
            coin = 123456,
            gem = 98765,
            totalDeath = 4,
            totalHits = 2000000000,
            totalVictory = 6,
            totalStars = 17,
            totalTime = 3600,
            highestStage = 5,
            currentStage = 3,
            currentWeaponIndex = 6,
            stringAppDismissTime = "2024-05-01 12:00:00 +09:00 \"q\"\\ 한글 <b>",
            strengthLV = 11,
            speedLV = 12,
            luckLV = 13,
            intelligenceLV = 14,
            totalHitQuestLv = 1,
            totalPlayTimeQuestLv = 2,
            totalStrengthQuestLv = 3,
            stageClearQuestLv = 4,
        };
        // Each flag is turned against its default: weapon 0 and skill 1 start owned, weapon 6
        // starts unowned, and the two enemies start uncleared.
        d.weaponList[0].weaponPurchase = false;
        d.weaponList[6].weaponPurchase = true;
        d.enemyList[2].ifStagedCleared = true;
        d.enemyList[5].ifPerfectCleared = true;
        d.skillList[1].skillPurchase = false;

        var text = PlayerDataJson.Write(d);
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(text, out var read, notes));

        Assert.Empty(notes);
        Assert.Equal(RecordDump.Of(d), RecordDump.Of(read));
        // Writing the record that was read must give the same text again, so repeated saves and
        // loads do not drift.
        Assert.Equal(text, PlayerDataJson.Write(read));
    }

    [Fact]
    public void A_partial_file_leaves_missing_fields_at_their_defaults()
    {
        const string text = "{\"gem\":7,\"enemyList\":[{},{},{},{},{\"ifStagedCleared\":true},{}]}";
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(text, out var read, notes));

        // Missing keys lose nothing, but the file was not whole: it counts as repaired.
        var note = Assert.Single(notes);
        // Only the start of the list is checked. It follows the record's order and passes over
        // gem, which the text does have.
        Assert.StartsWith("missing keys keep their defaults: coin, totalDeath,", note, StringComparison.Ordinal);
        var expected = new PlayerData { gem = 7 };
        expected.enemyList[4].ifStagedCleared = true;
        Assert.Equal(RecordDump.Of(expected), RecordDump.Of(read));
        // Empty entries still count as positions, so the fifth one sets the flag of enemy 4, and
        // that enemy keeps its name, health and coins from the table.
        Assert.Equal(("Red Dragon", 30000, 35), (read.enemyList[4].name, read.enemyList[4].health, read.enemyList[4].coinToDrop));
    }

    [Fact]
    public void Table_values_and_lastStage_in_a_file_are_ignored_as_unknown_keys()
    {
        const string text = "{\"lastStage\":9,\"coin\":1,\"weaponList\":[{\"name\":\"X\",\"weaponCost\":1,\"weaponPurchase\":true}," +
            "{\"weaponStrength\":999,\"weaponPurchase\":true},{},{},{},{},{}],\"skillList\":[{\"skillCooltime\":0},{},{},{}],\"extra\":[1,2]}";
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(text, out var read, notes));

        // One note collects the unknown keys in the order of the text, with the list index for
        // those inside entries. The weaponPurchase beside them is still taken, so weapon 1 becomes
        // owned while its strength stays at the table's value and not 999.
        Assert.Equal(
            "unknown keys ignored: lastStage, weaponList[0].name, weaponList[0].weaponCost, weaponList[1].weaponStrength, skillList[0].skillCooltime, extra",
            Assert.Single(WithoutMissingKeys(notes)));
        var expected = new PlayerData { coin = 1 };
        expected.weaponList[1].weaponPurchase = true;
        Assert.Equal(RecordDump.Of(expected), RecordDump.Of(read));
    }

    [Theory]
    [InlineData(9, 7)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void Lists_of_another_length_keep_every_table_entry(int fileEntries, int takenFromFile)
    {
        // Every entry in the file says "owned"; the table itself owns only the first weapon.
        var elements = string.Join(",", Enumerable.Repeat("{\"weaponPurchase\":true}", fileEntries));
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead("{\"weaponList\":[" + elements + "]}", out var read, notes));

        Assert.Equal(PlayerData.WEAPON_COUNT, read.weaponList.Count);
        for (int i = 0; i < read.weaponList.Count; i++)
        {
            // With 9 entries, all seven weapons are owned and the last two entries are dropped.
            // With 2, weapons 0 and 1 take the file's value and the rest stay unowned. With 0,
            // only weapon 0 is owned, as the table has it.
            Assert.Equal(i < takenFromFile || i == 0, read.weaponList[i].weaponPurchase);
        }

        // The last weapon keeps its table strength even when the file has no entry for it.
        Assert.Equal(new PlayerData().weaponList[6].weaponStrength, read.weaponList[6].weaponStrength);
        var note = Assert.Single(WithoutMissingKeys(notes));
        Assert.Contains("weaponList", note, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers text, a fraction, a number past the int limit of 2147483647 and null for a whole
    /// number, then wrong kinds for the text field, a list, a list entry and a flag. None is
    /// converted, not even "12" or "false".
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":\"12\",\"gem\":5}", "coin")]
    [InlineData("{\"coin\":1.5,\"gem\":5}", "coin")]
    [InlineData("{\"coin\":3000000000,\"gem\":5}", "coin")]
    [InlineData("{\"coin\":null,\"gem\":5}", "coin")]
    [InlineData("{\"stringAppDismissTime\":5,\"gem\":5}", "stringAppDismissTime")]
    [InlineData("{\"stringAppDismissTime\":\"\\ud800\",\"gem\":5}", "stringAppDismissTime")]
    [InlineData("{\"weaponList\":{\"weaponPurchase\":true},\"gem\":5}", "weaponList")]
    [InlineData("{\"enemyList\":[true,{},{},{},{},{}],\"gem\":5}", "enemyList[0]")]
    [InlineData("{\"enemyList\":[{\"ifStagedCleared\":1},{},{},{},{},{}],\"gem\":5}", "enemyList[0].ifStagedCleared")]
    [InlineData("{\"skillList\":[{\"skillPurchase\":\"false\"},{},{},{}],\"gem\":5}", "skillList[0].skillPurchase")]
    public void A_value_of_the_wrong_type_keeps_its_default_and_the_rest_is_kept(string text, string repaired)
    {
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(text, out var read, notes));

        // The good gem value follows the bad one in each text, so the 5 shows that reading went on
        // after the damage.
        Assert.Equal(RecordDump.Of(new PlayerData { gem = 5 }), RecordDump.Of(read));
        var note = Assert.Single(WithoutMissingKeys(notes));
        // The added space ends the path. Without it, a note about enemyList[0].ifStagedCleared
        // would also pass as one about enemyList[0].
        Assert.StartsWith(repaired + " ", note, StringComparison.Ordinal);
    }

    /// <summary>
    /// False is the answer when the text as a whole is no JSON object: empty, cut off, followed by
    /// extra text, or valid JSON of another kind. The record handed out is still a complete default
    /// one, so a caller has something to play with, and a single note gives the reason.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("garbage")]
    [InlineData("{\"coin\":")]
    [InlineData("{\"coin\":1}}")]
    [InlineData("[{\"coin\":1}]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("\"{}\"")]
    [InlineData(null)]
    public void A_text_that_is_not_an_object_gives_the_default_record(string? text)
    {
        var notes = new List<string>();
        Assert.False(PlayerDataJson.TryRead(text, out var read, notes));

        Assert.Equal(RecordDump.Of(new PlayerData()), RecordDump.Of(read));
        Assert.Single(notes);
    }

    [Fact]
    public void Deeply_nested_text_is_refused_without_throwing()
    {
        // The brackets balance, so the text is well formed and only its depth of 500 arrays can be
        // the reason for refusing it.
        var text = "{\"coin\":" + new string('[', 500) + new string(']', 500) + "}";
        Assert.False(PlayerDataJson.TryRead(text, out _, new List<string>()));
    }

    /// <summary>
    /// Valid indexes run from 0 to 6, as the table has seven weapons. Both sides of that range go
    /// to 0 instead of the nearest end, so 7 becomes 0 and not 6.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(7, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    [InlineData(3, 3, false)] // not owned, but a valid index: kept
    [InlineData(6, 6, false)]
    public void A_weapon_index_outside_the_table_is_set_to_the_first_weapon(int inFile, int expected, bool repaired)
    {
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead($"{{\"currentWeaponIndex\":{inFile}}}", out var read, notes));

        Assert.Equal(expected, read.currentWeaponIndex);
        // The text has one key only, so the note on missing keys is taken out first. What is left
        // is one note for a repair and none for an index that was kept.
        Assert.Equal(repaired ? 1 : 0, WithoutMissingKeys(notes).Count);
    }

    [Theory]
    [InlineData("\"\"", null)] // the file's form of "no value"
    [InlineData("null", null)]
    [InlineData("\"1/2/2020 3:04:05 PM\"", "1/2/2020 3:04:05 PM")]
    public void The_dismiss_time_is_carried_as_it_stands(string inFile, string? expected)
    {
        Assert.True(PlayerDataJson.TryRead($"{{\"stringAppDismissTime\":{inFile}}}", out var read, new List<string>()));
        Assert.Equal(expected, read.stringAppDismissTime);
        // A null expectation adds nothing between the quotes, so the first two cases look for an
        // empty string: null is written in that form. The third shows that a date is kept as plain
        // text and not parsed or reformatted.
        Assert.Contains($"\"stringAppDismissTime\":\"{expected}\",", PlayerDataJson.Write(read), StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_with_a_leading_byte_order_mark_reads()
    {
        // Decoding the preamble gives the character U+FEFF at the front of the text. It is not
        // legal before a JSON value, so TryRead has to skip it itself.
        var text = Encoding.UTF8.GetString(Encoding.UTF8.GetPreamble()) + "{\"coin\":3}";
        Assert.True(PlayerDataJson.TryRead(text, out var read, new List<string>()));
        Assert.Equal(3, read.coin);
    }

    /// <summary>The notes other than the one that lists the keys a partial text lacks.</summary>
    internal static List<string> WithoutMissingKeys(List<string> notes) =>
        notes.Where(n => !n.StartsWith("missing keys", StringComparison.Ordinal)).ToList();

    /// <summary>The default record's text with one top-level value replaced.</summary>
    internal static string DefaultWith(string key, string value)
    {
        // The 3 covers the key's two quotes and the colon. For coin the match is at 1, so the
        // value starts at 1 + 4 + 3 = 8, and the next comma, at 9, ends it. The key must be in the
        // text, and its value must hold no comma or closing brace, which rules out the lists.
        var start = DefaultJson.IndexOf($"\"{key}\":", StringComparison.Ordinal) + key.Length + 3;
        var end = DefaultJson.IndexOfAny(new[] { ',', '}' }, start);
        return DefaultJson[..start] + value + DefaultJson[end..];
    }

    /// <summary>
    /// Values below zero go to 0. Above the range, highestStage and the levels go to their upper
    /// limit, such as strengthLV 51 to 50, but currentStage 99 goes to 0, not to the last stage.
    /// </summary>
    [Theory]
    [InlineData("coin", -5, 0)]
    [InlineData("gem", int.MinValue, 0)]
    [InlineData("totalDeath", -1, 0)]
    [InlineData("totalHits", -2, 0)]
    [InlineData("totalVictory", -3, 0)]
    [InlineData("totalStars", -4, 0)]
    [InlineData("totalTime", -60, 0)]
    [InlineData("highestStage", -1, 0)]
    [InlineData("highestStage", 6, 5)]
    [InlineData("currentStage", -1, 0)]
    [InlineData("currentStage", 99, 0)]
    [InlineData("strengthLV", -1000, 0)]
    [InlineData("strengthLV", 51, 50)]
    [InlineData("speedLV", 1000000, 25)]
    [InlineData("speedLV", -1, 0)]
    [InlineData("intelligenceLV", 31, 30)]
    [InlineData("luckLV", -7, 0)]
    [InlineData("totalHitQuestLv", -1, 0)]
    [InlineData("totalPlayTimeQuestLv", -1, 0)]
    [InlineData("totalStrengthQuestLv", -1, 0)]
    [InlineData("stageClearQuestLv", int.MinValue, 0)]
    public void A_value_that_would_break_play_is_brought_into_its_range(string key, int inFile, int repaired)
    {
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(DefaultWith(key, inFile.ToString(System.Globalization.CultureInfo.InvariantCulture)), out var read, notes));

        // The text has every key, so no note on missing keys arises and the single one must be
        // about the repaired value.
        var note = Assert.Single(notes);
        Assert.StartsWith($"{key} {inFile} is ", note, StringComparison.Ordinal);
        // Comparing the whole written text shows that the one value changed and that all the
        // others stayed as they were.
        Assert.Equal(DefaultWith(key, repaired.ToString(System.Globalization.CultureInfo.InvariantCulture)), PlayerDataJson.Write(read));
    }

    /// <summary>
    /// Takes the limits themselves, such as strengthLV 50, speedLV 25 and highestStage 5. With 51
    /// and 6 in the theory above, this fixes where the range ends: a limit is kept without a note.
    /// </summary>
    [Theory]
    [InlineData("coin", int.MaxValue)]
    [InlineData("gem", int.MaxValue)]
    [InlineData("totalTime", int.MaxValue)]
    [InlineData("highestStage", 5)]
    [InlineData("currentStage", 0)]
    [InlineData("currentStage", 5)]
    [InlineData("strengthLV", 50)]
    [InlineData("speedLV", 25)]
    [InlineData("intelligenceLV", 30)]
    [InlineData("luckLV", 1000)]
    [InlineData("totalHitQuestLv", 1000)]
    public void Values_inside_the_game_range_are_kept_exactly(string key, int inFile)
    {
        var text = DefaultWith(key, inFile.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(text, out var read, notes));

        Assert.Empty(notes);
        Assert.Equal(text, PlayerDataJson.Write(read));
    }

    [Fact]
    public void A_damaged_key_counts_as_repaired()
    {
        // One letter is changed in two keys. The closing bracket in the second search matches only
        // the last enemy, so the damage lands in enemyList[5] and the other enemies keep their
        // key.
        var text = DefaultWith("coin", "777").Replace("\"coin\"", "\"coio\"", StringComparison.Ordinal)
            .Replace("\"ifPerfectCleared\":false}]", "\"ifPerfectClearee\":false}]", StringComparison.Ordinal);
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(text, out var read, notes));

        Assert.Equal(0, read.coin);
        // A misspelt key is reported twice, once as unknown and once as missing, with the unknown
        // ones first. The 777 coins are not guessed back from the similar name.
        Assert.Equal(
            new[] { "unknown keys ignored: coio, enemyList[5].ifPerfectClearee", "missing keys keep their defaults: coin, enemyList[5].ifPerfectCleared" },
            notes);
    }

    [Fact]
    public void A_text_with_half_a_surrogate_pair_is_read_without_throwing()
    {
        // Not valid UTF-16: only text handed over in memory (a cloud copy) can hold this.
        var broken = DefaultWith("coin", "12").Replace("\"stringAppDismissTime\":\"\"", "\"stringAppDismissTime\":\"a\uD800b\"", StringComparison.Ordinal);
        var notes = new List<string>();
        Assert.True(PlayerDataJson.TryRead(broken, out var read, notes));
        Assert.Equal(12, read.coin);
        // A broken half standing raw in the text is replaced by U+FFFD and the field is kept. The
        // rest of the text, such as the 12 coins, reads as usual.
        Assert.Equal("a\uFFFDb", read.stringAppDismissTime);
        Assert.StartsWith("the text held a broken character", Assert.Single(notes), StringComparison.Ordinal);

        // The escaped form, in a key and in a value.
        notes.Clear();
        // As escapes, the halves are treated differently: the key is reported as unknown under a
        // fixed phrase, since it cannot be printed, and the gem between the two damaged places is
        // still read.
        Assert.True(PlayerDataJson.TryRead("{\"\\udc00\":1,\"gem\":4,\"stringAppDismissTime\":\"\\ud800\"}", out read, notes));
        Assert.Equal(4, read.gem);
        Assert.Contains("unknown keys ignored: (a key that is not valid text)", notes);
    }
}

/// <summary>Every public field of a record and of its entries, as text, so two records compare field by field.</summary>
internal static class RecordDump
{
    /// <summary>
    /// Puts each list entry on a line of its own with a label, so a failed comparison shows which
    /// list differs. Entries are walked in list order, so two records with the same entries in
    /// another order are not equal.
    /// </summary>
    public static string Of(PlayerData d)
    {
        var sb = new StringBuilder();
        Append(sb, d);
        foreach (var w in d.weaponList)
        {
            Append(sb.Append("\nweapon "), w);
        }

        foreach (var e in d.enemyList)
        {
            Append(sb.Append("\nenemy "), e);
        }

        foreach (var s in d.skillList)
        {
            Append(sb.Append("\nskill "), s);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads the fields by reflection, so a new plain field on the record or an entry is compared
    /// without a change here.
    /// </summary>
    private static void Append(StringBuilder sb, object o)
    {
        foreach (var f in o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Skips the lists, whose own text would show just a type name. Of goes through their
            // entries instead, so a list added to the record must be added there too, or
            // differences in it go unnoticed.
            if (f.FieldType.IsGenericType)
            {
                continue;
            }

            // Null gets a text of its own, which keeps it apart from an empty string.
            sb.Append(f.Name).Append('=').Append(f.GetValue(o) ?? "<none>").Append(';');
        }
    }
}
