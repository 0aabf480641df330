/*
 * Checks that a save file read in the background is used for the next scene only while it still
 * matches the disk. Saving starts such a read, and loading the scene again makes a new store that
 * takes the result or reads the file itself. Taken counts the results used, so each test compares
 * it with the values the new store holds. Tests call WaitForTest to let the read finish, or Begin
 * to put a task of their own in its place.
 */
using BossIsland.Data;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Data;

/// <summary>
/// The save file read on the pool after each save, for the next scene's save store: taken only while
/// the file holds exactly what was read, read in place otherwise.
/// </summary>
public class SaveFileReadAheadTests
{
    private static SaveManger Load(GameFixture world)
    {
        world.Loop.LoadSceneNow("Boot");
        return SaveManger.instance!;
    }

    private static SaveFileReadAhead Ahead(GameFixture world) => SaveFileReadAhead.Of(world.Loop);

    [Fact]
    public void The_next_store_takes_what_the_last_save_wrote_and_never_an_older_copy()
    {
        using var world = GameFixture.Bare();
        var store = Load(world);
        store.Coin = 42;
        store.Save();
        // Without this wait the scene could load before the read is done; the store would then
        // read in place and Taken would stay 0.
        Ahead(world).WaitForTest();

        store = Load(world);
        Assert.Equal(1, Ahead(world).Taken);
        Assert.Equal(42, store.Coin);
        Assert.Equal(File.ReadAllText(world.SavePath), store.GetSaveString());

        // A read finished before a later save (the same length: one digit differs) is never handed over.
        store.Coin = 43;
        store.Save();
        var older = SaveFileReadAhead.Read(world.SavePath);
        Assert.NotNull(older);
        store.Coin = 44;
        store.Save();
        // Replaces the read that the last save started with one that holds coin 43, while the file
        // holds 44. The lengths agree, so a size check alone would let it through. Taken stays at
        // 1 from the first load.
        Ahead(world).Begin(Task.FromResult<SaveFileReadAhead.Outcome?>(older));
        store = Load(world);
        Assert.Equal(1, Ahead(world).Taken);
        Assert.Equal(44, store.Coin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_outside_edit_after_the_read_is_seen_even_with_the_same_size_and_time(bool sameTime)
    {
        using var world = GameFixture.Bare();
        var store = Load(world);
        store.Coin = 42;
        store.Save();
        Ahead(world).WaitForTest();
        // Noted before the edit, so that the sameTime case can restore it and leave only the
        // content to tell the two files apart.
        var written = File.GetLastWriteTimeUtc(world.SavePath);

        // Another program changes one digit (same length); with sameTime it even puts the old time back.
        File.WriteAllText(world.SavePath, File.ReadAllText(world.SavePath).Replace("\"coin\":42", "\"coin\":97", StringComparison.Ordinal));
        if (sameTime)
        {
            File.SetLastWriteTimeUtc(world.SavePath, written);
        }

        store = Load(world);
        Assert.Equal(0, Ahead(world).Taken);
        Assert.Equal(97, store.Coin);
        Assert.Contains("GAME LOADED", world.LogLines);
    }

    [Fact]
    public void A_read_not_finished_or_failed_is_done_in_place_with_the_same_outcome()
    {
        using var world = GameFixture.Bare();
        var store = Load(world);
        store.Coin = 42;
        store.Save();
        Ahead(world).WaitForTest();

        // A task that stays pending through the load: the store has to read the file itself and
        // not wait, or this test would hang.
        var never = new TaskCompletionSource<SaveFileReadAhead.Outcome?>();
        Ahead(world).Begin(never.Task);
        store = Load(world);
        Assert.Equal(42, store.Coin);

        Ahead(world).Begin(Task.FromException<SaveFileReadAhead.Outcome?>(new IOException("disk gone")));
        store = Load(world);
        Assert.Equal(42, store.Coin);
        Assert.Equal(0, Ahead(world).Taken);
        never.SetResult(null);
    }

    [Fact]
    public void A_damaged_file_is_left_to_the_in_place_read_which_reports_it_as_before()
    {
        using var world = GameFixture.Bare();
        var store = Load(world);
        store.Save();
        File.WriteAllText(world.SavePath, "{\"coin\": [");
        Assert.Null(SaveFileReadAhead.Read(world.SavePath));
        // Sends the damaged file through the background path too, so the log line checked below
        // has to come from the read in place.
        Ahead(world).Start(world.SavePath);
        Ahead(world).WaitForTest();

        Load(world);
        Assert.Equal(0, Ahead(world).Taken);
        Assert.Contains(world.LogLines, l => l.Contains("holds no record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_of_the_record_the_file_already_holds_writes_nothing_and_any_other_is_written()
    {
        using var world = GameFixture.Bare();
        var store = Load(world);
        store.Coin = 42;
        store.Save();
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old time serves as a marker: a write would move it, so finding it unchanged shows
        // that the second save left the file alone. The log still reports a save.
        File.SetLastWriteTimeUtc(world.SavePath, old);

        store.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(world.SavePath));
        Assert.Equal("GAME SAVED ", world.LogLines[^1]);

        store.Coin = 43;
        store.Save();
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(world.SavePath));
        Assert.Contains("\"coin\":43", File.ReadAllText(world.SavePath), StringComparison.Ordinal);

        // Changed behind the game's back: the next save puts the record back.
        File.WriteAllText(world.SavePath, File.ReadAllText(world.SavePath).Replace("\"coin\":43", "\"coin\":99", StringComparison.Ordinal));
        // The store's record has not changed since its last save, so skipping the write has to
        // depend on what the file holds now, not on what was last written.
        store.Save();
        Assert.Contains("\"coin\":43", File.ReadAllText(world.SavePath), StringComparison.Ordinal);
    }
}
