/*
 * Plants damaged, oversized or linked files in a data folder, starts the game on that folder and
 * checks what the game made of them. Each entry of the Cases table pairs a planting step with one
 * check: a Game check runs on the default fixture, a Cloud check on an Android one that has been
 * taken through the logo to the title. The theory passes entry names and looks the entry up again.
 * Most planted saves are the default record's text with one piece swapped. The shared checks at
 * the end drive a load or a start, then compare the log, the values in the store and the ".bad-1"
 * copy that keeps the refused or repaired file.
 */
using System.Text;
using System.Text.Json;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Effects;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using M = BossIsland.Services.GooglePlayCloudSaveManager;

namespace BossIsland.Tests.Data;

/// <summary>
/// Files the game did not write itself, planted in its data folder: links, damaged and huge files, the
/// leftovers of killed games. None of them may crash a start, hang a request or cost saved progress.
/// </summary>
public class HostileFileTests
{
    /// <summary>
    /// Relative to the data folder. It has to name the folder GameFixture.SavePath points into,
    /// because Repaired reads the planted bytes back through that path.
    /// </summary>
    private const string Saves = "Saves";

    /// <summary>One planted folder: what is put there, and what the game must do with it.</summary>
    private sealed record Case(Action<string> Plant, Action<GameFixture>? Game = null, Action<GameFixture>? Cloud = null);

    /// <summary>
    /// Each entry sets exactly one of Game and Cloud. The test looks at Game first, so a Cloud
    /// check beside it would not run, and an entry with neither would fail on the call of Cloud.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the screenshot key's next file is a link to the save"] = new(
            dir =>
            {
                // The coin count of 77 marks this save: a picture written through the link would
                // replace it.
                WriteSave(dir, Record("\"coin\":0", "\"coin\":77"));
                File.CreateSymbolicLink(Path.Combine(dir, "Screenshot0.png"), Path.Combine(dir, Saves, "data.json"));
            },
            Game: f =>
            {
                f.Loop.SetService<IScreenCapture>(new CreatingCapture());
                // The counter is static and outlives a fixture. Starting it at 0 makes the planted
                // link, Screenshot0.png, the first name the key comes to.
                ScreenShotManager.counter = 0;
                f.Loop.LoadSceneNow(GameScenes.Title);
                f.Frames(1);
                f.Loop.Input.Tap(Key.Q);
                f.Frames(2);
                // Set back before the asserts, so that a failing one does not hand this test's
                // count to later tests.
                ScreenShotManager.counter = 0;

                // Three things must hold together: the save still has its 77 coins, name 0 is
                // still a link and was not replaced by a picture, and the picture went to the next
                // free name, 1.
                Assert.Contains("\"coin\":77,", f.SavedText, StringComparison.Ordinal);
                Assert.NotNull(new FileInfo(Path.Combine(f.DataDir, "Screenshot0.png")).LinkTarget);
                Assert.Equal(CreatingCapture.Png, File.ReadAllBytes(Path.Combine(f.DataDir, "Screenshot1.png")));
            }),
        ["game.lock is a link to the save"] = new(
            dir =>
            {
                WriteSave(dir, Record("\"coin\":0", "\"coin\":12"));
                File.CreateSymbolicLink(Path.Combine(dir, DataFolderLock.FILE_NAME), Path.Combine(dir, Saves, "data.json"));
            },
            Game: f =>
            {
                // The lock path leads to the save here, so opening it for writing could empty the
                // record. The 12 coins are looked for only after both attempts to start on the
                // folder.
                RefusedToStart(f.DataDir);
                Assert.Contains("\"coin\":12,", f.SavedText, StringComparison.Ordinal);
            }),
        ["game.lock is a folder"] = new(
            dir => Directory.CreateDirectory(Path.Combine(dir, DataFolderLock.FILE_NAME)),
            Game: f => RefusedToStart(f.DataDir)),
        ["the preferences hold half a surrogate pair"] = new(
            dir =>
            {
                // The escapes are legal JSON syntax, but each names one half of a surrogate pair,
                // which is no character by itself. This file has two such entries, one broken in
                // its key and one in its value, beside the good LanguageType; the other file has
                // one.
                File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"LanguageType\":1,\"\\ud800key\":3,\"Name\":\"a\\udc00\"}");
                File.WriteAllText(Path.Combine(dir, "obscured-prefs.json"), "{\"Music\":\"\\ud83d\"}");
            },
            Game: f =>
            {
                // One line comes from each store: two entries dropped from prefs.json and one from
                // obscured-prefs.json. Either wording is counted, so the total of 2 is the number
                // of files, not of entries.
                Assert.Equal(2, f.Loop.Log.Lines.Count(l => l.Contains("1 damaged entry dropped", StringComparison.Ordinal)
                    || l.Contains("2 damaged entries dropped", StringComparison.Ordinal)));
                var prefs = f.Loop.GetService<PreferenceStore>()!;
                Assert.Equal(1, prefs.GetInt("LanguageType"));
                // Setting a value in each store makes it write its file again, so the loop below
                // looks at what the game wrote and not at the planted text.
                prefs.SetInt("LanguageType", 0);
                f.Loop.GetService<ObscuredPreferenceStore>()!.SetBool("Music", false);
                foreach (var file in new[] { "prefs.json", "obscured-prefs.json" })
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, file)));
                    // U+FFFD is what a broken half turns into when text is encoded. Finding it
                    // would mean a damaged entry was written back in altered form instead of being
                    // dropped.
                    Assert.All(doc.RootElement.EnumerateObject(), p => Assert.DoesNotContain('\uFFFD', p.Name + p.Value.ToString()));
                }
            }),
        ["the preferences file is over its size limit"] = new(
            dir => File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"LanguageType\":1,\"pad\":\"" + new string('x', 2 << 20) + "\"}"),
            Game: f =>
            {
                Assert.Contains(f.Loop.Log.Lines, l => l.Contains("prefs.json' could not be read", StringComparison.Ordinal));
                var prefs = f.Loop.GetService<PreferenceStore>()!;
                // The planted value was 1, so 0 shows that nothing was taken from the refused
                // file.
                Assert.Equal(0, prefs.GetInt("LanguageType"));
                prefs.SetInt("LanguageType", 1);
                // The padding alone is 2 << 20 = 2097152 bytes and the JSON around it adds a few
                // more, so the copy is longer than that only if the whole file was kept.
                Assert.True(new FileInfo(Path.Combine(f.DataDir, "prefs.json.bad-1")).Length > 2 << 20);
                // A second store opened on the same path shows that the new value reached the disk
                // and not only the first store's memory.
                Assert.Equal(1, new PreferenceStore(Path.Combine(f.DataDir, "prefs.json")).GetInt("LanguageType"));
            }),
        ["the record gives a key twice"] = new(
            dir => WriteSave(dir, Record("\"coin\":0", "\"coin\":5,\"gem\":3,\"coin\":9")),
            Game: f => Repaired(f, "keys given more than once, the last value taken: coin, gem", s => Assert.Equal((9, 0), (s.Coin, s.Gem)))),
        ["a list entry of the record has half a surrogate pair for a key"] = new(
            dir => WriteSave(dir, Record("{\"ifStagedCleared\":false,", "{\"\\ud800\":1,\"ifStagedCleared\":true,")),
            Game: f => Repaired(f, "unknown keys ignored: enemyList[0].(a key that is not valid text)", s => Assert.True(s.EnemyList[0].ifStagedCleared))),
        ["the record holds bytes that are not UTF-8"] = new(
            dir => WriteSave(dir, Encoding.UTF8.GetBytes(Record("\"coin\":0", "\"coin\":6").Replace("\"stringAppDismissTime\":\"\"", "\"stringAppDismissTime\":\"~~\"", StringComparison.Ordinal))
                .Select(b => b == (byte)'~' ? (byte)0xFF : b).ToArray()),
            Game: f => Repaired(f, "bytes that are not UTF-8", s => Assert.Equal(6, s.Coin))),
        ["the record's text field holds 12 MB"] = new(
            dir => WriteSave(dir, Record("\"coin\":0", "\"coin\":31").Replace("\"stringAppDismissTime\":\"\"", "\"stringAppDismissTime\":\"" + new string('9', 12 << 20) + "\"", StringComparison.Ordinal)),
            Game: f =>
            {
                Repaired(f, "stringAppDismissTime is longer than the 256 characters it may hold; cleared", s => Assert.Equal(31, s.Coin));
                // Repaired has already run the frame that writes the save again. The new file is
                // small because the long text was cleared, while the copy beside it still holds
                // all of it.
                Assert.True(new FileInfo(f.SavePath).Length < 2048);
                Assert.True(new FileInfo(f.SavePath + ".bad-1").Length > 12 << 20);
            }),
        ["the record file is over its size limit"] = new(
            dir =>
            {
                WriteSave(dir, Record("\"coin\":0", "\"coin\":4"));
                using var fs = new FileStream(Path.Combine(dir, Saves, "data.json"), FileMode.Open);
                fs.SetLength(PlayerDataJson.MAX_FILE_BYTES + 1); // sparse: costs no disk
            },
            Game: f =>
            {
                f.Loop.LoadSceneNow("Boot");
                Assert.Contains(f.Loop.Log.Lines, l => l.Contains("could not be read (the file holds", StringComparison.Ordinal));
                // The planted record had 4 coins and still stands at the front of the file.
                // Getting 0 shows that a file over the limit is refused whole, not read up to the
                // limit.
                Assert.Equal(0, f.Store.Coin);
                // The set-aside copy and the fresh default save are looked for only after this
                // frame, as in Repaired.
                f.Frames(1);
                Assert.Equal(PlayerDataJson.MAX_FILE_BYTES + 1, new FileInfo(f.SavePath + ".bad-1").Length);
                Assert.Equal(PlayerDataJsonTests.DefaultJson, f.SavedText);
            }),
        ["luckLV is at the integer limit"] = new(
            dir => WriteSave(dir, Record("\"luckLV\":0", "\"luckLV\":2147483647")),
            Game: f =>
            {
                // The flag is static and keeps what an earlier test left in it, so it is set
                // before the title loads.
                LogoSceneGM.firstLogin = false;
                f.Loop.LoadSceneNow(GameScenes.Title);
                f.Frames(1);
                Assert.Equal(PlayerDataLimits.LUCK_LV_MAX, f.Store.LuckLV);
                Assert.Contains(f.Loop.Log.Lines, l => l.Contains("luckLV 2147483647 is outside 0 to", StringComparison.Ordinal));
                var luck = f.Loop.Scene.FindComponent<TitleSceneGM>()!.luckLVText!;
                // The title shows five percent for each level. With the level from the file, 5
                // times 2147483647 would not even fit an int, so the text depends on the level
                // having been brought down first.
                Assert.EndsWith($"  :  {5 * PlayerDataLimits.LUCK_LV_MAX}%", luck.Text, StringComparison.Ordinal);
                var screen = new System.Numerics.Vector2(1280, 720);
                // The font size is in canvas units. Multiplying it by the canvas scale for this
                // screen gives pixels, the unit of the rectangle the width is compared with below.
                float k = luck.SceneObject.GetComponentInParent<Engine.UI.Canvas>()!.ScaleFactor(screen);
                float width = new Localization.FontMetrics(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, "IslandGothic-Bold.ttf"))).Width(luck.Text, luck.FontSize * k);
                Assert.True(width <= luck.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen).Width, $"\"{luck.Text}\" is {width:0} px wide");
            }),
        ["killed saves left their temporary files"] = new(
            dir =>
            {
                // One leftover is planted for each kind of file: the save, the account and the
                // cloud slot. With the second one for the save below, that makes two for the save
                // and two for the services, which is why both log lines say 2.
                foreach (var path in new[] { Path.Combine(dir, Saves, "data.json"), Path.Combine(dir, "services", "account.json"), Path.Combine(dir, "services", "slots", "SavedGame.slot.json") })
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(Temporary(path, DeadProcess), "half a write");
                }

                File.WriteAllText(Temporary(Path.Combine(dir, Saves, "data.json"), DeadProcess), "another");
                // This name carries the id of the process running the test, so it stands for a
                // write still in progress and must not be removed.
                File.WriteAllText(Temporary(Path.Combine(dir, Saves, "data.json"), Environment.ProcessId), "this game's own");
                File.WriteAllText(Path.Combine(dir, Saves, "notes.tmp"), "not a save's");
            },
            Game: f =>
            {
                // Only the running game's own temporary file and a file that is no save's are left.
                var left = Directory.GetFiles(f.DataDir, "*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName).Order().ToArray();
                // Six .tmp files were planted and four belonged to the dead process. Sorting puts
                // the data.json name before notes.tmp, which fixes the two indexes used below.
                Assert.Equal(2, left.Length);
                Assert.StartsWith($"data.json.{Environment.ProcessId}-", left[0], StringComparison.Ordinal);
                Assert.Equal("notes.tmp", left[1]);
                Assert.Contains("Removed 2 temporary files of saves that never finished.", f.Loop.Log.Lines);
                Assert.Contains("Game services: removed 2 temporary files of writes that never finished.", f.Loop.Log.Lines);
            }),

        // The cloud slot, on a phone signed in to the services.
        ["the slot file gives a key twice"] = new(
            dir => WriteSlot(dir, "{\"name\":\"SavedGame\",\"playedTimeMs\":0,\"playedTimeMs\":5,\"data\":null}"),
            Cloud: w => LoadFails(w, M.OPEN_FAILED)),
        ["the slot file holds half a surrogate pair"] = new(
            dir => WriteSlot(dir, "{\"name\":\"SavedGame\",\"description\":\"\\ud800\",\"playedTimeMs\":0,\"data\":null}"),
            Cloud: w => LoadFails(w, M.OPEN_FAILED)),
        ["the slot's played time is more than a time span holds"] = new(
            dir => WriteSlot(dir, "{\"name\":\"SavedGame\",\"playedTimeMs\":9223372036854775807,\"data\":null}"),
            Cloud: w => LoadFails(w, M.OPEN_FAILED)),
        ["the slot file is over its size limit"] = new(
            dir => WriteSlot(dir, "{\"name\":\"SavedGame\",\"description\":\"" + new string('x', 2 << 20) + "\",\"data\":null}"),
            Cloud: w => LoadFails(w, M.OPEN_FAILED)),
        ["the slot's record gives a key twice and holds bytes that are not UTF-8"] = new(
            dir =>
            {
                // The tilde occurs nowhere else in the record, so just that one byte becomes 0xC3.
                // That byte opens a two-byte UTF-8 sequence, and the quote after it cannot
                // complete one.
                var record = Encoding.UTF8.GetBytes(Record("\"gem\":0", "\"gem\":4,\"gem\":12").Replace("\"stringAppDismissTime\":\"\"", "\"stringAppDismissTime\":\"~\"", StringComparison.Ordinal))
                    .Select(b => b == (byte)'~' ? (byte)0xC3 : b).ToArray();
                // Base64 keeps the slot file itself valid JSON. The slot therefore opens, and the
                // damage shows up only when the record inside is read.
                WriteSlot(dir, "{\"name\":\"SavedGame\",\"playedTimeMs\":0,\"data\":\"" + Convert.ToBase64String(record) + "\"}");
            },
            Cloud: w =>
            {
                GameFixture.Press(w.LoadButton);
                Assert.Equal(M.READ_SUCCEEDED, w.WatchStatus(4f)[^1]);
                // The store is checked after the title has reloaded, when the loaded record is in
                // use. Of the two gem values, 4 and 12, the last one counts.
                Assert.True(w.RunUntilTitleReloads());
                Assert.Equal(12, w.Store.Gem);
                Assert.Contains(w.Loop.Log.Lines, l => l.StartsWith("Cloud save repaired: the cloud copy held bytes that are not UTF-8", StringComparison.Ordinal));
                Assert.Contains("Cloud save repaired: keys given more than once, the last value taken: gem", w.Loop.Log.Lines);
            }),
        ["the account file gives a key twice"] = new(
            dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "services"));
                File.WriteAllText(Path.Combine(dir, "services", "account.json"), "{\"playerId\":\"a\",\"playerId\":\"b\",\"displayName\":\"x\"}");
            },
            Cloud: w =>
            {
                // A damaged account file does not block signing in: it is set aside and the player
                // is signed in all the same.
                Assert.True(w.Client.IsAuthenticated);
                Assert.True(File.Exists(Path.Combine(w.DataDir, "services", "account.json.bad-1")));
                Assert.Contains(w.Loop.Log.Lines, l => l.StartsWith("Game services: the account file was damaged", StringComparison.Ordinal));
            }),
        ["services/slots is a link out of the data folder"] = new(
            dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "services"));
                Directory.CreateSymbolicLink(Path.Combine(dir, "services", "slots"), Outside(dir));
            },
            Cloud: w =>
            {
                GameFixture.Press(w.SaveButton);
                // The save request must end with a failure status and show the exit button. The
                // listing below then proves that nothing was written through the link.
                Assert.Equal(M.OPEN_FAILED, w.WatchStatus(4f)[^1]);
                Assert.True(w.Cloud.exitButtonObject!.ActiveSelf);
                Assert.Empty(Directory.GetFileSystemEntries(Outside(w.DataDir)));
            }),
        ["services is a link out of the data folder"] = new(
            dir => Directory.CreateSymbolicLink(Path.Combine(dir, "services"), Outside(dir)),
            Cloud: w =>
            {
                // Here the link stands one level higher, so sign-in itself fails and the save
                // request stops at NOT_SIGNED_IN, before a slot is opened.
                Assert.False(w.Client.IsAuthenticated);
                GameFixture.Press(w.SaveButton);
                Assert.Equal(M.NOT_SIGNED_IN, w.WatchStatus(4f)[^1]);
                Assert.Empty(Directory.GetFileSystemEntries(Outside(w.DataDir)));
            }),
    };

    /// <summary>
    /// Only names go to the test runner; the delegates stay in the table and are found again by
    /// name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    /// <summary>
    /// Runs one entry. A Game check gets the fixture straight after its start and may load scenes
    /// itself, while a Cloud check begins at the title, where the load and save buttons it presses
    /// are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_planted_file_never_crashes_the_game_hangs_a_request_or_costs_saved_progress(string name)
    {
        var c = Cases[name];
        if (c.Game != null)
        {
            using var f = GameFixture.Planted(c.Plant);
            c.Game(f);
            return;
        }

        using var w = GameFixture.Planted(c.Plant, RuntimePlatform.Android);
        try
        {
            w.ThroughLogoToTitle();
            c.Cloud!(w);
        }
        finally
        {
            // The outside folder lies beside the data folder, not in it, so it is deleted
            // separately, and in the finally block so that a failed check does not leave it
            // behind.
            if (Directory.Exists(Outside(w.DataDir)))
            {
                Directory.Delete(Outside(w.DataDir), recursive: true);
            }
        }
    }

    // ---- planting ---------------------------------------------------------------------------

    private const int DeadProcess = int.MaxValue - 1;

    /// <summary>
    /// Swaps text in the default record. Inserted keys can clash with later ones: replacing
    /// "coin":0 by "coin":5,"gem":3,"coin":9 leaves the record's own "gem":0 behind them, so gem is
    /// doubled as well and the last values, 9 and 0, win.
    /// </summary>
    private static string Record(string from, string to)
    {
        var text = PlayerDataJsonTests.DefaultJson.Replace(from, to, StringComparison.Ordinal);
        // Fails when the searched text is not in the record. Without this a case would plant an
        // undamaged save.
        Assert.NotEqual(PlayerDataJsonTests.DefaultJson, text);
        return text;
    }

    private static void WriteSave(string dir, string text) => WriteSave(dir, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Takes raw bytes so that a case can plant a file that is not valid UTF-8, which a string
    /// could not carry.
    /// </summary>
    private static void WriteSave(string dir, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(dir, Saves));
        File.WriteAllBytes(Path.Combine(dir, Saves, "data.json"), bytes);
    }

    private static void WriteSlot(string dir, string text)
    {
        Directory.CreateDirectory(Path.Combine(dir, "services", "slots"));
        File.WriteAllText(Path.Combine(dir, "services", "slots", "SavedGame.slot.json"), text);
    }

    /// <summary>
    /// Follows the naming the game's clean-up looks for: the target's path, the writer's process
    /// id, a unique part and .tmp. The unique part lets two leftovers of one process stand beside
    /// the same file.
    /// </summary>
    private static string Temporary(string path, int pid) => $"{path}.{pid}-{Guid.NewGuid():N}.tmp";

    // A folder beside the data folder, where nothing of the game may ever be written.
    private static string Outside(string dir) => Directory.CreateDirectory(dir.TrimEnd('/') + "-outside").FullName;

    // ---- checks -----------------------------------------------------------------------------

    private static void Repaired(GameFixture f, string repair, Action<SaveManger> kept)
    {
        // Read before the load, because the frame further down replaces this file with the
        // repaired record.
        var planted = File.ReadAllBytes(f.SavePath);
        f.Loop.LoadSceneNow("Boot");
        Assert.Contains(f.Loop.Log.Lines, l => l.StartsWith("Save file repaired: ", StringComparison.Ordinal) && l.Contains(repair, StringComparison.Ordinal));
        kept(f.Store);
        f.Frames(1);
        // The copy must match the planted file byte for byte, so nothing the repair dropped is
        // lost. The values are then checked again, since writing the save must not change them.
        Assert.Equal(planted, File.ReadAllBytes(f.SavePath + ".bad-1"));
        kept(f.Store);
    }

    /// <summary>
    /// Tries the folder twice: by taking the lock directly, which yields the expected message, and
    /// by a whole headless run, which must exit with code 2, print nothing to the normal output and
    /// report that same message as its single error line.
    /// </summary>
    private static void RefusedToStart(string dir)
    {
        Assert.Null(DataFolderLock.TryAcquire(dir, out var error));
        var (code, output, errors) = GameMain.Run("--headless", "--stage", "1", "--seconds", "1", "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal("error: " + error, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// Expects a load to end in the given status within the watched time, with the exit button
    /// shown and the damaged slot file set aside. The w fixture must already be at the title.
    /// </summary>
    private static void LoadFails(GameFixture w, string status)
    {
        GameFixture.Press(w.LoadButton);
        Assert.Equal(status, w.WatchStatus(4f)[^1]);
        Assert.True(w.Cloud.exitButtonObject!.ActiveSelf);
        Assert.True(File.Exists(w.SlotPath + ".bad-1"));
        Assert.Contains(w.Loop.Log.Lines, l => l.Contains("could not be opened (the slot file is damaged", StringComparison.Ordinal));
    }

    /// <summary>A capture that keeps the window's rule: the file is created by the capture itself, never opened.</summary>
    private sealed class CreatingCapture : IScreenCapture
    {
        public static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G' };

        /// <summary>
        /// Passes the result on, so a name that cannot be created counts as a failed capture. The
        /// screenshot case relies on this to move from the link to the next name.
        /// </summary>
        public bool Capture(string path) => DataFiles.TryCreateNew(path, Png, out _);
    }
}
