/*
 * Presses the title's save and load buttons against a local services client and follows a transfer
 * through its status texts, the log, the save file and the cloud slot. Title brings a fixture to
 * the title scene, Save and Load press a button and collect the statuses shown, and WriteSlot and
 * ReadSlotBytes reach the slot directly. A transfer that ends well, or finds an empty slot,
 * reloads the title, so tests wait for that reload before they look at the record. Failed
 * transfers stay on the scene with the exit button back.
 */
using System.Text;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Services;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Services;
using M = BossIsland.Services.GooglePlayCloudSaveManager;

namespace BossIsland.Tests.Services;

public class CloudSaveTests
{
    /// <summary>
    /// The record is set before the logo and title run, so the title starts with it. The default
    /// mode is a signed-in player.
    /// </summary>
    private static GameFixture Title(LocalServicesMode mode = LocalServicesMode.SignedIn, Action<SaveManger>? record = null)
    {
        var w = GameFixture.Services(mode);
        if (record != null)
        {
            w.WithRecord(record);
        }

        return w.ThroughLogoToTitle();
    }

    /// <summary>
    /// Watches for 4 seconds and returns the status texts in the order they appeared, so tests can
    /// compare the whole course of a transfer, not just its end.
    /// </summary>
    private static List<string> Save(GameFixture w)
    {
        GameFixture.Press(w.SaveButton);
        return w.WatchStatus(4f);
    }

    private static List<string> Load(GameFixture w)
    {
        GameFixture.Press(w.LoadButton);
        return w.WatchStatus(4f);
    }

    /// <summary>
    /// Writes to the client's store without a request, so no status appears and no fault set up for
    /// a request is used up. Null data and an empty array are different slot contents.
    /// </summary>
    private static void WriteSlot(GameFixture w, byte[]? data) =>
        Assert.True(w.Client.Store.TryWriteSlot("SavedGame", new SlotRecord(string.Empty, TimeSpan.Zero, null, data), out _));

    [Fact]
    public void Saving_writes_the_local_file_first_so_the_slot_equals_the_file_then_the_title_reloads()
    {
        using var w = Title(record: s => s.Coin = 321);
        w.Store.Gem = 77; // changed in the scene, not yet saved: the transfer saves it first
        var seen = Save(w);
        Assert.Equal(new[] { M.SAVE_STARTED, M.SLOT_OPENED_FOR_SAVING, M.WRITE_SUCCEEDED }, seen);
        Assert.True(w.RunUntilTitleReloads());
        // Compared as bytes, so even a difference in formatting or encoding between file and slot
        // would fail.
        Assert.Equal(File.ReadAllBytes(w.SavePath), ReadSlotBytes(w));
        Assert.Contains("\"gem\":77", File.ReadAllText(w.SavePath), StringComparison.Ordinal);
        Assert.True(w.Logged("Saving progress to the cloud... filename: SavedGame"));
        Assert.True(w.Logged("Saving"));
        Assert.True(w.Logged("Game  written"));
    }

    [Fact]
    public void Loading_replaces_every_field_even_when_the_local_record_shows_more_progress()
    {
        using var w = Title(record: s =>
        {
            s.Coin = 50;
            s.Gem = 5;
            s.StrengthLV = 2;
            s.TotalVictories = 1;
        });
        Save(w);
        Assert.True(w.RunUntilTitleReloads());
        // The slot's text is taken now, before the local play below, as the reference for what
        // loading must bring back.
        var cloudText = Encoding.UTF8.GetString(ReadSlotBytes(w));

        // Play on: far more progress locally.
        w.Store.Coin = 9000;
        w.Store.Gem = 800;
        w.Store.StrengthLV = 20;
        w.Store.TotalVictories = 40;
        w.Store.HighestStage = 5;
        w.Store.WeaponPurchase(3);
        w.Store.EnemyList[0].ifStagedCleared = true;
        // The progress is written to disk too, so the load has to replace both the file and the
        // record in memory.
        w.Store.Save();

        var seen = Load(w);
        Assert.Equal(new[] { M.LOAD_STARTED, M.SLOT_OPENED_FOR_LOADING, M.READ_SUCCEEDED }, seen);
        Assert.True(w.RunUntilTitleReloads());
        // The values are those saved earlier: 50 coins replace 9000 and strength 2 replaces 20.
        // Taking the higher of the two would fail here.
        Assert.Equal(50, w.Store.Coin);
        Assert.Equal(5, w.Store.Gem);
        Assert.Equal(2, w.Store.StrengthLV);
        Assert.Equal(1, w.Store.TotalVictories);
        Assert.False(w.Store.ReturnWeaponPurchase(3));
        Assert.False(w.Store.EnemyList[0].ifStagedCleared);
        // The file is parsed and written again before comparing, so its content counts and not its
        // layout.
        Assert.Equal(cloudText, PlayerDataJson.Write(ReadRecord(w.SavePath)));
        Assert.True(w.Logged("Loading game progress from the cloud."));
        Assert.True(w.Logged("SaveGameLoaded, success=Success"));
        Assert.True(w.Logged("Decoding cloud data from bytes."));
        Assert.True(w.Logged("Merging with existing game progress."));
    }

    /// <summary>
    /// No slot has been written, so the open succeeds and the read finds nothing. That counts as a
    /// finished transfer: the title reloads just as after a real load.
    /// </summary>
    [Fact]
    public void An_empty_slot_leaves_the_record_unchanged_and_reloads_the_title()
    {
        using var w = Title(record: s => s.Coin = 42);
        var before = File.ReadAllText(w.SavePath);
        var seen = Load(w);
        Assert.Equal(new[] { M.LOAD_STARTED, M.SLOT_OPENED_FOR_LOADING, M.SLOT_EMPTY }, seen);
        Assert.True(w.RunUntilTitleReloads());
        Assert.Equal(42, w.Store.Coin);
        Assert.Equal(before, File.ReadAllText(w.SavePath));
    }

    [Fact]
    public void A_slot_with_empty_text_says_so_and_changes_nothing()
    {
        using var w = Title(record: s => s.Coin = 42);
        // A slot that exists with zero bytes gets a different status from one that was never
        // written.
        WriteSlot(w, Array.Empty<byte>());
        var before = File.ReadAllText(w.SavePath);
        Assert.Equal(M.SLOT_TEXT_EMPTY, Load(w)[^1]);
        Assert.True(w.Logged("Loaded save string doesn't have any content"));
        Assert.True(w.RunUntilTitleReloads());
        Assert.Equal(before, File.ReadAllText(w.SavePath));
    }

    /// <summary>
    /// The rows are text that is not JSON, a JSON array and a JSON string. The last two parse, so
    /// being valid JSON is not enough to count as a record.
    /// </summary>
    [Theory]
    [InlineData("not a saved game")]
    [InlineData("[1,2,3]")]
    [InlineData("\"coin\"")]
    public void A_slot_that_holds_no_record_is_refused_and_not_reported_as_loaded(string text)
    {
        using var w = Title(record: s => s.Coin = 42);
        WriteSlot(w, Encoding.UTF8.GetBytes(text));
        var before = File.ReadAllText(w.SavePath);
        Assert.Equal(M.NOT_A_SAVE, Load(w)[^1]);
        // No reload may come within 2 seconds; the player stays on the message, with the exit
        // button to leave by.
        Assert.False(w.RunUntilTitleReloads(2f));
        Assert.True(w.Cloud.exitButtonObject!.ActiveSelf);
        Assert.Equal(42, w.Store.Coin);
        Assert.Equal(before, File.ReadAllText(w.SavePath));
    }

    [Fact]
    public void A_slot_whose_record_needs_repairs_goes_through_the_store_reader_and_is_kept_aside_as_the_local_file()
    {
        using var w = Title();
        // The gem count is usable and is kept, while weapon index 99 is out of range and becomes
        // 0. The repair also leaves a copy with .bad- in its name beside the save file.
        WriteSlot(w, Encoding.UTF8.GetBytes("{\"gem\":12,\"currentWeaponIndex\":99}"));
        Load(w);
        Assert.True(w.RunUntilTitleReloads());
        Assert.Equal(12, w.Store.Gem);
        Assert.Equal(0, w.Store.CurrentWeaponIndex);
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(w.SavePath)!), f => f.Contains(".bad-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the mode, the request to fail with a timeout, whether to save or load, the
    /// statuses expected in order and the log line. A null request means the mode alone causes the
    /// failure. A null log line means that "Not authenticated!" must be absent, as for a guest who
    /// loads.
    /// </summary>
    public static TheoryData<LocalServicesMode, ServiceRequest?, bool, string[], string?> Failures => new()
    {
        { LocalServicesMode.Guest, null, true, new[] { M.NOT_SIGNED_IN }, "Not authenticated!" },
        { LocalServicesMode.Guest, null, false, new[] { M.NOT_SIGNED_IN }, null },
        { LocalServicesMode.Offline, null, true, new[] { M.NOT_SIGNED_IN }, "Not authenticated!" },
        { LocalServicesMode.Failing, null, true, new[] { M.SAVE_STARTED, M.SLOT_OPENED_FOR_SAVING, M.WRITE_FAILED }, "Error saving game: InternalError" },
        { LocalServicesMode.Failing, null, false, new[] { M.LOAD_STARTED, M.SLOT_OPENED_FOR_LOADING, M.READ_FAILED }, "Error reading game: InternalError" },
        { LocalServicesMode.SignedIn, ServiceRequest.OpenSlot, true, new[] { M.SAVE_STARTED, M.OPEN_FAILED }, "Error opening game: TimeoutError" },
        { LocalServicesMode.SignedIn, ServiceRequest.OpenSlot, false, new[] { M.LOAD_STARTED, M.OPEN_FAILED }, "Error opening game: TimeoutError" },
        { LocalServicesMode.SignedIn, ServiceRequest.ReadSlot, false, new[] { M.LOAD_STARTED, M.SLOT_OPENED_FOR_LOADING, M.READ_FAILED }, "Error reading game: TimeoutError" },
        { LocalServicesMode.SignedIn, ServiceRequest.CommitSlot, true, new[] { M.SAVE_STARTED, M.SLOT_OPENED_FOR_SAVING, M.WRITE_FAILED }, "Error saving game: TimeoutError" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_refused_request_shows_its_error_brings_the_exit_back_and_touches_neither_record_nor_file(
        LocalServicesMode mode, ServiceRequest? fault, bool saving, string[] expected, string? logLine)
    {
        using var w = Title(mode, s => s.Coin = 42);
        // For a load, the slot holds 7 coins against the local 42, so a load that wrongly went
        // through would show in the record.
        if (!saving)
        {
            WriteSlot(w, Encoding.UTF8.GetBytes("{\"coin\":7}"));
        }

        if (fault is { } kind)
        {
            // Armed after the title has been reached and just before the button press, so the
            // transfer's own request is the one that fails.
            w.Client.FailNext(kind, RequestStatus.TimeoutError);
        }

        var before = File.ReadAllText(w.SavePath);
        // Null stands for a slot file that does not exist, so the later comparison also catches a
        // failed save that creates one.
        var slotBefore = File.Exists(w.SlotPath) ? File.ReadAllText(w.SlotPath) : null;
        var seen = saving ? Save(w) : Load(w);
        Assert.Equal(expected, seen);
        Assert.True(w.Cloud.exitButtonObject!.ActiveSelf);
        // Both transfer buttons stay disabled after a failure; a reload of the title enables them
        // again.
        Assert.False(w.SaveButton.Interactable);
        Assert.False(w.LoadButton.Interactable);
        Assert.False(w.RunUntilTitleReloads(2f));
        Assert.Equal(42, w.Store.Coin);

        // A save writes the local file before it opens the slot; that is the record itself, unchanged by the failure.
        Assert.Equal(saving ? w.Store.GetSaveString() : before, File.ReadAllText(w.SavePath));
        Assert.Equal(slotBefore, File.Exists(w.SlotPath) ? File.ReadAllText(w.SlotPath) : null);
        if (logLine != null)
        {
            Assert.True(w.Logged(logLine), logLine);
        }
        else
        {
            Assert.False(w.Logged("Not authenticated!"));
        }
    }

    [Fact]
    public void In_failing_mode_the_next_transfer_fails_at_opening()
    {
        // The first transfer in this mode gets as far as writing before it fails. The title is
        // then loaded by hand, since a failure does not reload it, and the second transfer already
        // fails at opening.
        using var w = Title(LocalServicesMode.Failing);
        Save(w);
        w.Loop.LoadSceneNow(GameScenes.Title);
        w.Frames(2);
        Assert.Equal(new[] { M.SAVE_STARTED, M.OPEN_FAILED }, Save(w));
        Assert.True(w.Logged("Error opening game: InternalError"));
    }

    [Fact]
    public void A_transfer_hides_the_exit_button_and_the_etc_panel_and_the_reload_enables_the_buttons_again()
    {
        using var w = Title();
        var etc = w.Loop.Scene.CreateObject("EtcPanel");
        // The panel is created by the test and handed to the manager before the press, so that
        // there is something to hide.
        w.Cloud.etcPanel = etc;
        GameFixture.Press(w.SaveButton);
        // Checked straight after the press with no frame run in between, so the hiding must happen
        // within the click itself.
        Assert.False(etc.ActiveSelf);
        Assert.False(w.Cloud.exitButtonObject!.ActiveSelf);
        Assert.True(w.Cloud.isSaving);
        Assert.True(w.RunUntilTitleReloads(4f));
        Assert.True(w.SaveButton.Interactable);
        Assert.True(w.LoadButton.Interactable);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_title_was_left_is_ignored()
    {
        using var w = Title(record: s => s.Coin = 42);
        WriteSlot(w, Encoding.UTF8.GetBytes("{\"coin\":7}"));
        GameFixture.Press(w.LoadButton);
        // Leaves the scene while the request is still under way, by loading a new title over the
        // old one.
        w.Loop.LoadSceneNow(GameScenes.Title);
        w.Seconds(2);
        // Nothing pending shows that the answer did arrive, so the 42 below means it was ignored
        // and not merely late.
        Assert.Equal(0, w.Client.PendingCount);
        Assert.Equal(42, w.Store.Coin);
        Assert.Equal(42, ReadRecord(w.SavePath).coin);
        Assert.True(w.Logged("A cloud-save answer arrived after its scene was left; it is ignored."));
    }

    [Fact]
    public void Commits_never_set_a_played_time_or_a_description()
    {
        using var w = Title();
        Save(w);
        Assert.True(w.Client.Store.TryReadSlot("SavedGame", out var slot, out _));
        Assert.Equal(TimeSpan.Zero, slot!.PlayedTime);
        Assert.Equal(string.Empty, slot.Description);
    }

    /// <summary>
    /// Asserts that the slot can be read, then returns its bytes; a slot without data would give
    /// null here, so call it only after a save.
    /// </summary>
    private static byte[] ReadSlotBytes(GameFixture w)
    {
        Assert.True(w.Client.Store.TryReadSlot("SavedGame", out var slot, out _));
        return slot!.Data!;
    }

    /// <summary>
    /// Reads the file itself rather than the store in memory, to show what really reached the disk.
    /// </summary>
    private static PlayerData ReadRecord(string path)
    {
        Assert.True(PlayerDataJson.TryRead(File.ReadAllText(path), out var record, new List<string>()));
        return record;
    }
}
