/*
 * Runs the save store inside a small game world and checks it through the file on disk, the log
 * lines and its own values. Start loads a scene that creates the store, which reads or creates the
 * file at once. The first frame after that saves again, and auto-saves follow on game time. Many
 * tests therefore check twice: after Start, when a bad file is still in place, and after Frame,
 * when it has been moved aside and a clean one written.
 */
using BossIsland.Data;
using BossIsland.Tests.Support;
using Engine.Core;

namespace BossIsland.Tests.Data;

public class SaveMangerTests
{
    /// <summary>
    /// The trailing space is part of the logged line, and the tests compare whole lines, so it must
    /// stay.
    /// </summary>
    private const string Saved = "GAME SAVED ";
    private const string Loaded = "GAME LOADED";

    /// <summary>
    /// Can be called again on the same world: the scene is registered and loaded anew, which stands
    /// for moving to the next scene with a new store. No frame has run when it returns, so the
    /// first-run save is still to come.
    /// </summary>
    private static SaveManger Start(GameFixture world)
    {
        world.Loop.RegisterScene("T", s =>
        {
            var o = s.CreateObject("Save");
            o.AddComponent<SaveManger>();
        });
        world.Loop.LoadSceneNow("T");
        return SaveManger.instance!;
    }

    private static string DesktopFile(GameFixture world) => Path.Combine(world.Folder, "Saves", "data.json");

    /// <summary>
    /// Call it before Start, since the store reads the file as it is created. The folder has to be
    /// made here because a bare world has no Saves folder.
    /// </summary>
    private static void WriteSaveFile(GameFixture world, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DesktopFile(world))!);
        File.WriteAllText(DesktopFile(world), text);
    }

    [Fact]
    public void First_run_writes_the_default_record_at_creation_and_again_when_it_first_runs()
    {
        using var world = GameFixture.Bare();
        Assert.False(Directory.Exists(Path.Combine(world.Folder, "Saves")));

        var store = Start(world);
        Assert.Equal(new[] { Saved }, world.LogLines);
        Assert.Equal(PlayerDataJsonTests.DefaultJson, File.ReadAllText(DesktopFile(world)));

        world.Frame();
        Assert.Equal(new[] { Saved, Saved }, world.LogLines);
        Assert.Equal(PlayerDataJsonTests.DefaultJson, File.ReadAllText(DesktopFile(world)));
        Assert.Equal(PlayerDataJsonTests.DefaultJson, store.GetSaveString());
        Assert.False(store.mobilePlatformChecker);
        Assert.Equal(world.Folder + "/Saves/data.json", store.currentFilePath);
    }

    [Fact]
    public void An_existing_file_is_loaded_at_creation_and_rewritten_in_the_store_layout()
    {
        using var world = GameFixture.Bare();
        // Adds line breaks after the commas: the same values in another layout. It shows that
        // GetSaveString returns the text as it was read, until a save puts it into the store's own
        // layout.
        var text = PlayerDataJsonTests.DefaultJson.Replace("\"coin\":0", "\"coin\":42", StringComparison.Ordinal)
            .Replace(",", ",\n  ", StringComparison.Ordinal);
        WriteSaveFile(world, text);

        var store = Start(world);
        Assert.Equal(new[] { Loaded }, world.LogLines);
        Assert.Equal(42, store.Coin);
        Assert.Equal(text, store.GetSaveString());

        world.Frame();
        Assert.Equal(new[] { Loaded, Saved }, world.LogLines);
        Assert.Equal(PlayerDataJsonTests.DefaultJson.Replace("\"coin\":0", "\"coin\":42", StringComparison.Ordinal), File.ReadAllText(DesktopFile(world)));
        // Odd whitespace is not damage, so no copy is kept aside.
        Assert.Empty(Directory.GetFiles(Path.Combine(world.Folder, "Saves"), "*.bad-*"));
    }

    [Fact]
    public void Auto_save_runs_every_30_seconds_of_game_time_and_stops_while_time_is_frozen()
    {
        using var world = GameFixture.Bare();
        Start(world);
        world.Frame(); // first run: the auto-save's first save
        int Saves() => world.Loop.Log.Count(Saved);
        Assert.Equal(2, Saves());

        world.StepSeconds(29.9f);
        Assert.Equal(2, Saves());
        // 29.9 s and 0.2 s make 30.1 s, just past the wait. About 0.1 s of the next wait has then
        // gone by.
        world.StepSeconds(0.2f);
        Assert.Equal(3, Saves());

        // 10 s into the next wait, freeze time for 45 s: nothing is saved meanwhile.
        world.StepSeconds(10f);
        world.Loop.Clock.TimeScale = 0;
        world.StepSeconds(45f);
        Assert.Equal(3, Saves());

        // Back to normal speed: the remaining 20 s of the wait still have to pass.
        world.Loop.Clock.TimeScale = 1;
        // The wait now stands at about 0.1 + 10 + 19.8 = 29.9 s, still short of 30. The 0.4 s that
        // follow carry it over. The 45 frozen seconds count for nothing.
        world.StepSeconds(19.8f);
        Assert.Equal(3, Saves());
        world.StepSeconds(0.4f);
        Assert.Equal(4, Saves());
    }

    [Fact]
    public void A_cloud_copy_is_written_as_it_stands_and_does_not_change_the_save_string()
    {
        using var world = GameFixture.Bare();
        var store = Start(world);
        world.Frame();
        var before = store.GetSaveString();
        // Marks where the log stands, so that the check below looks just at lines written by the
        // cloud load and not at the earlier saves.
        int lines = world.LogLines.Length;

        // Same layout rules, other whitespace and key order: a valid record all the same.
        const string cloud = "{ \"gem\": 9,\n \"coin\": 7, \"enemyList\": [ {\"ifStagedCleared\": true} ] }";
        // The text goes to disk character for character and its values into the store, but the
        // save string keeps the last text the store itself loaded or saved. The next Save brings
        // file and string together again, with coin and gem back in the store's order.
        store.LoadFromGooglePlayCloudAndSave(cloud);

        Assert.Equal(cloud, File.ReadAllText(DesktopFile(world)));
        Assert.Equal(before, store.GetSaveString());
        Assert.Equal((7, 9, true), (store.Coin, store.Gem, store.EnemyList[0].ifStagedCleared));
        Assert.DoesNotContain(Saved, world.LogLines.Skip(lines));

        store.Save();
        var rewritten = File.ReadAllText(DesktopFile(world));
        Assert.StartsWith("{\"coin\":7,\"gem\":9,", rewritten, StringComparison.Ordinal);
        Assert.Equal(rewritten, store.GetSaveString());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void A_cloud_text_that_holds_no_record_changes_nothing(string cloud)
    {
        using var world = GameFixture.Bare();
        var store = Start(world);
        // A saved value other than the default makes a wrong reset visible both in memory and on
        // disk.
        store.Coin = 55;
        store.Save();
        var onDisk = File.ReadAllText(DesktopFile(world));
        int lines = world.LogLines.Length;

        store.LoadFromGooglePlayCloudAndSave(cloud);

        Assert.Equal(55, store.Coin);
        Assert.Equal(onDisk, File.ReadAllText(DesktopFile(world)));
        var line = Assert.Single(world.LogLines.Skip(lines));
        Assert.StartsWith("Cloud save refused", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage{")]
    [InlineData("")]
    [InlineData("[]")]
    public void A_file_that_holds_no_record_is_kept_aside_and_the_default_record_is_used(string content)
    {
        using var world = GameFixture.Bare();
        WriteSaveFile(world, content);

        var store = Start(world);
        var line = Assert.Single(world.LogLines);
        Assert.Contains("holds no record", line, StringComparison.Ordinal);
        Assert.Equal(0, store.Coin);
        // Nothing has been loaded or saved yet, so there is no save string, although the store
        // already works with default values.
        Assert.Null(store.GetSaveString());
        Assert.Equal(content, File.ReadAllText(DesktopFile(world))); // untouched until the next save

        // The first save moves the bad file to the .bad-1 name before it writes the default
        // record. The log shows the same order: the line about the kept file, then the saved line.
        world.Frame();
        Assert.Equal(content, File.ReadAllText(DesktopFile(world) + ".bad-1"));
        Assert.Equal(PlayerDataJsonTests.DefaultJson, File.ReadAllText(DesktopFile(world)));
        Assert.Equal(Saved, world.LogLines[^1]);
        Assert.StartsWith("Kept the bad save file as", world.LogLines[^2], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_file_is_not_lost()
    {
        using var world = GameFixture.Bare();
        var good = PlayerDataJsonTests.DefaultJson.Replace("\"gem\":0", "\"gem\":8", StringComparison.Ordinal);
        WriteSaveFile(world, good);

        SaveManger store;
        // The exclusive handle makes the read fail while the store is created. It is closed before
        // the frame runs, so that the save can then move the file. The content is a good record,
        // which a plain overwrite with defaults would have destroyed.
        using (new FileStream(DesktopFile(world), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = Start(world);
        }

        var line = Assert.Single(world.LogLines);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
        Assert.Equal(0, store.Gem);

        world.Frame();
        Assert.Equal(good, File.ReadAllText(DesktopFile(world) + ".bad-1"));
        Assert.Equal(PlayerDataJsonTests.DefaultJson, File.ReadAllText(DesktopFile(world)));
    }

    [Fact]
    public void A_repaired_file_is_loaded_with_one_line_per_repair_and_kept_aside()
    {
        using var world = GameFixture.Bare();
        const string content = "{\"coin\":5,\"gem\":\"lots\",\"currentWeaponIndex\":9}";
        WriteSaveFile(world, content);

        var store = Start(world);
        // Coin is sound and kept. Gem has the wrong type and weapon index 9 lies beyond the seven
        // weapons, so both become 0 without the whole record being refused.
        Assert.Equal((5, 0, 0), (store.Coin, store.Gem, store.CurrentWeaponIndex));
        var lines = world.LogLines;
        Assert.Equal(4, lines.Length); // the wrong type, the weapon index, the keys the file lacks
        Assert.All(lines[..3], l => Assert.StartsWith("Save file repaired: ", l, StringComparison.Ordinal));
        Assert.Equal(Loaded, lines[3]);

        world.Frame();
        Assert.Equal(content, File.ReadAllText(DesktopFile(world) + ".bad-1"));
        Assert.StartsWith("{\"coin\":5,\"gem\":0,", File.ReadAllText(DesktopFile(world)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_write_is_logged_and_not_reported_as_saved()
    {
        using var world = GameFixture.Bare();
        var blocker = Path.Combine(world.Folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // With a plain file as the data path, no Saves folder can be made below it, so each write
        // fails.
        world.Loop.DataPath = blocker;

        var store = Start(world);
        world.Frame();

        Assert.Equal(0, world.Loop.Log.Count(Saved));
        // Both the save at creation and the one in the first frame fail, but a run of failures is
        // told once. The save string is still set, because it follows the record and not the
        // write.
        var line = Assert.Single(world.LogLines);
        Assert.StartsWith("GAME NOT SAVED: could not write", line, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(blocker));
        Assert.Equal(PlayerDataJsonTests.DefaultJson, store.GetSaveString());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_once_per_streak_and_its_recovery_once()
    {
        using var world = GameFixture.Bare();
        var saves = Path.Combine(world.Folder, "Saves");
        File.WriteAllText(saves, "a file where the folder should be");
        Start(world);
        world.StepSeconds(95f); // the first-run save and three auto-saves, all failing
        Assert.Single(world.LogLines, l => l.StartsWith("GAME NOT SAVED", StringComparison.Ordinal));

        // Next scene, same streak: still quiet.
        Start(world);
        world.StepSeconds(1f);
        Assert.Single(world.LogLines, l => l.StartsWith("GAME NOT SAVED", StringComparison.Ordinal));

        File.Delete(saves);
        world.StepSeconds(30f);
        var recovered = Assert.Single(world.LogLines, l => l.StartsWith("Saving works again", StringComparison.Ordinal));
        // The first store fails five times: at creation, in its first frame and at 30, 60 and 90
        // s. The second fails at creation and in its first frame, which makes 7. The count
        // therefore carries over from one scene's store to the next.
        Assert.Contains("after 7 failed saves", recovered, StringComparison.Ordinal);
        Assert.Equal(Saved, world.LogLines[^1]);

        // A new failure starts a new streak, told again.
        Directory.Delete(saves, recursive: true);
        File.WriteAllText(saves, "x");
        // Long enough for one more auto-save, which fails and must be told although an earlier
        // streak was already reported.
        world.StepSeconds(30f);
        Assert.Equal(2, world.LogLines.Count(l => l.StartsWith("GAME NOT SAVED", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhone)]
    public void On_phones_the_file_name_is_appended_to_the_persistent_folder_path(RuntimePlatform platform)
    {
        using var world = GameFixture.Bare();
        world.Loop.Platform = platform;
        world.Loop.PersistentDataPath = Path.Combine(world.Folder, "files");

        var store = Start(world);

        Assert.True(store.mobilePlatformChecker);
        // The name is joined with no separator: a folder path ending in \"files\" gives
        // \"filesdata.text\" beside that folder, not a file inside it. Adding a separator would
        // make the game look for existing saves in another place.
        Assert.Equal(Path.Combine(world.Folder, "filesdata.text"), store.currentFilePath);
        Assert.Equal(PlayerDataJsonTests.DefaultJson, File.ReadAllText(store.currentFilePath));
        Assert.False(Directory.Exists(Path.Combine(world.Folder, "Saves")));
    }

    [Fact]
    public void A_second_store_in_a_scene_removes_itself_and_the_next_scene_takes_over()
    {
        using var world = GameFixture.Bare();
        SaveManger? second = null;
        world.Loop.RegisterScene("Two", s =>
        {
            s.CreateObject("Save").AddComponent<SaveManger>();
            // The first store is already the instance when this one is added, so this one removes
            // itself. It must not save either, which is why one saved line is expected below.
            second = s.CreateObject("Save again").AddComponent<SaveManger>();
        });
        world.Loop.LoadSceneNow("Two");
        var first = SaveManger.instance!;

        Assert.NotSame(second, first);
        Assert.False(second!.IsAlive);
        Assert.Equal(1, world.Loop.Log.Count(Saved));

        // Not saved: a value set only in memory is gone once the scene changes.
        first.Coin = 9;
        world.Loop.LoadSceneNow("Two");
        Assert.NotSame(first, SaveManger.instance);
        Assert.True(SaveManger.instance!.IsAlive);
        Assert.Equal(0, SaveManger.instance.Coin);

        SaveManger.instance.Coin = 9;
        SaveManger.instance.Save();
        world.Loop.LoadSceneNow("Two");
        Assert.Equal(9, SaveManger.instance.Coin);
    }

    [Fact]
    public void Boss_and_weapon_look_ups_follow_the_tables()
    {
        using var world = GameFixture.Bare();
        var store = Start(world);

        // Bosses are numbered from 1 to 5, in step with the stages, while weapons are numbered
        // from 0, so the seven weapons are 0 to 6.
        Assert.Equal("Red Golem", store.ReturnEnemyName(1));
        Assert.Equal("Red Dragon", store.ReturnEnemyName(5));
        Assert.Equal(35, store.ReturnCoinTodrop(5));
        Assert.Equal(7, store.NumberOfWeapon);
        Assert.Equal(5, store.LastStage);

        Assert.False(store.ReturnWeaponPurchase(3));
        store.WeaponPurchase(3);
        store.ChangeWeaponIndex(3);
        Assert.True(store.ReturnWeaponPurchase(3));
        Assert.Equal(3, store.CurrentWeaponIndex);
    }

    [Fact]
    public void Look_ups_outside_the_tables_fall_back_with_a_log_line()
    {
        using var world = GameFixture.Bare();
        var store = Start(world);
        int lines = world.LogLines.Length;

        // Number 0 is just below the first boss and gets the first boss's name. Weapon 7 is just
        // past the last weapon: it reads as not bought, and buying it is refused. Weapon index -1
        // leaves the current weapon at 0.
        Assert.Equal("Red Golem", store.ReturnEnemyName(0));
        Assert.Equal(15, store.ReturnCoinTodrop(99));
        Assert.False(store.ReturnWeaponPurchase(7));
        store.ChangeWeaponIndex(-1);
        store.WeaponPurchase(7);

        Assert.Equal(0, store.CurrentWeaponIndex);
        // Each of the five calls above adds exactly one line.
        Assert.Equal(5, world.LogLines.Length - lines);
    }

    /// <summary>
    /// The cases are a misspelt key, a level outside its range and an amount below zero. Each is
    /// mended rather than refused, and the copy kept aside has the text as it was, including what
    /// the repair dropped.
    /// </summary>
    [Theory]
    [InlineData("\"coin\":0", "\"coio\":777", "unknown keys ignored: coio")]
    [InlineData("\"strengthLV\":0", "\"strengthLV\":-1000", "strengthLV -1000 is outside 0 to 50; set to 0")]
    [InlineData("\"gem\":0", "\"gem\":-2147482404", "gem -2147482404 is below 0; set to 0")]
    public void A_record_that_needed_repair_is_logged_and_kept_aside_whole(string from, string to, string repair)
    {
        using var world = GameFixture.Bare();
        var content = PlayerDataJsonTests.DefaultJson.Replace(from, to, StringComparison.Ordinal);
        WriteSaveFile(world, content);

        Start(world);
        // Looks for the one line and not for a total, since a misspelt key also leaves the real
        // key missing and can bring a line of its own.
        Assert.Contains("Save file repaired: " + repair, world.LogLines);
        Assert.Equal(Loaded, world.LogLines[^1]);

        world.Frame();
        Assert.Equal(content, File.ReadAllText(DesktopFile(world) + ".bad-1"));
        Assert.Equal(Saved, world.LogLines[^1]);
    }

    [Fact]
    public void A_pipe_in_place_of_the_save_file_is_not_read_and_is_kept_aside()
    {
        using var world = GameFixture.Bare();
        Directory.CreateDirectory(Path.GetDirectoryName(DesktopFile(world))!);
        // Needs a system with the mkfifo command. Opening a pipe that has no writer blocks the
        // reader, so the store has to check the kind of file before it opens it; otherwise Start
        // would hang.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", DesktopFile(world)))
        {
            mk.WaitForExit();
        }

        var store = Start(world);
        Assert.Contains("could not be read (not a regular file)", Assert.Single(world.LogLines), StringComparison.Ordinal);

        world.Frame();
        // The pipe itself was moved aside. Its type is checked and not its content, since reading
        // it would block as well.
        Assert.False(Engine.Storage.DataFiles.IsRegularFile(DesktopFile(world) + ".bad-1"));
        Assert.Equal(PlayerDataJsonTests.DefaultJson, File.ReadAllText(DesktopFile(world)));
        Assert.Equal(0, store.Coin);
    }

    [Fact]
    public void A_chosen_stage_reaches_the_next_scene_even_when_it_could_not_be_saved()
    {
        using var world = GameFixture.Bare();
        File.WriteAllText(Path.Combine(world.Folder, "Saves"), "a file where the folder should be");

        Start(world).ChooseStage(4);
        Assert.Contains(world.LogLines, l => l.StartsWith("GAME NOT SAVED", StringComparison.Ordinal));

        // No file could be written, so stage 4 can only have reached the new store through memory
        // that outlives the scene.
        var next = Start(world);
        Assert.Equal(4, next.CurrentStage);

        next.ChooseStage(2);
        // A later choice replaces the one carried over, so an old stage does not come back.
        Assert.Equal(2, Start(world).CurrentStage);
    }
}
