using Engine.Core;
using Engine.Storage;

namespace BossIsland.Data;

/// <summary>
/// The scene's save store: holds the live progress record, reads the save file when the scene is
/// built, writes it on request and every 30 s of game time, and exposes the record's fields.
/// Properties and the small operations never save; callers call <see cref="Save"/> themselves.
/// </summary>
public sealed class SaveManger : Component
{
    public const float AUTO_SAVE_INTERVAL = 30f;

    public static SaveManger? instance;

    private PlayerData playerData = new();

    /// <summary>The text last written by <see cref="Save"/> or read by <see cref="Load"/>.</summary>
    public string? saveString;

    public bool mobilePlatformChecker;

    public string currentFilePath = string.Empty;

    // Set when the file on disk held something the record could not take in whole: it is moved
    // aside before the next write replaces it, so nothing the player had is ever lost.
    private bool keepAsideBeforeWrite;

    private readonly List<string> readNotes = new();

    public int Coin { get => playerData.coin; set => playerData.coin = value; }

    public int Gem { get => playerData.gem; set => playerData.gem = value; }

    public int StrengthLV { get => playerData.strengthLV; set => playerData.strengthLV = value; }

    public int SpeedLV { get => playerData.speedLV; set => playerData.speedLV = value; }

    public int LuckLV { get => playerData.luckLV; set => playerData.luckLV = value; }

    public int IntelligenceLV { get => playerData.intelligenceLV; set => playerData.intelligenceLV = value; }

    public int TotalDeath { get => playerData.totalDeath; set => playerData.totalDeath = value; }

    public int TotalHits { get => playerData.totalHits; set => playerData.totalHits = value; }

    public int TotalVictories { get => playerData.totalVictory; set => playerData.totalVictory = value; }

    public int TotalStars { get => playerData.totalStars; set => playerData.totalStars = value; }

    public int TotalTime { get => playerData.totalTime; set => playerData.totalTime = value; }

    public int CurrentWeaponIndex { get => playerData.currentWeaponIndex; set => playerData.currentWeaponIndex = value; }

    public int HighestStage { get => playerData.highestStage; set => playerData.highestStage = value; }

    public int CurrentStage { get => playerData.currentStage; set => playerData.currentStage = value; }

    public int LastStage { get => playerData.lastStage; set => playerData.lastStage = value; }

    public int NumberOfWeapon => playerData.weaponList.Count;

    public List<WeaponData> WeaponList { get => playerData.weaponList; set => playerData.weaponList = value; }

    public List<EnemyData> EnemyList { get => playerData.enemyList; set => playerData.enemyList = value; }

    public List<SkillData> SkillList { get => playerData.skillList; set => playerData.skillList = value; }

    public int TotalHitQuestLv { get => playerData.totalHitQuestLv; set => playerData.totalHitQuestLv = value; }

    public int TotalPlayTimeQuestLv { get => playerData.totalPlayTimeQuestLv; set => playerData.totalPlayTimeQuestLv = value; }

    public int TotalStrengthQuestLv { get => playerData.totalStrengthQuestLv; set => playerData.totalStrengthQuestLv = value; }

    public int StageClearQuestLv { get => playerData.stageClearQuestLv; set => playerData.stageClearQuestLv = value; }

    /// <summary>Runs while the scene is built, so the record is loaded before anything of the scene first runs.</summary>
    protected override void OnCreated()
    {
        if (!ClaimSingleton(ref instance))
        {
            return;
        }

        mobilePlatformChecker = Loop.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        currentFilePath = BuildFilePath();
        bool exists = DataFiles.Exists(currentFilePath);
        if (exists)
        {
            Load();
        }

        // Also when the file could not be read: the stage chosen in this run still holds.
        TakeStageChoice();
        if (!exists)
        {
            Save();
        }
    }

    protected override void OnFirstRun() => StartRoutine(SaveContinuously(AUTO_SAVE_INTERVAL));

    /// <summary>Writes the record to the save file, replacing it, and logs "GAME SAVED ".</summary>
    public void Save()
    {
        var text = PlayerDataJson.Write(playerData);
        saveString = text;
        if (WriteFile(BuildFilePath(), text))
        {
            Log.Write("GAME SAVED ");
        }
    }

    /// <summary>
    /// Replaces the live record with the one in the save file and logs "GAME LOADED". A file that
    /// cannot be read or is not a record leaves the live record as it is (one log line says why).
    /// </summary>
    public void Load()
    {
        var path = BuildFilePath();
        PlayerData record;
        string text;
        readNotes.Clear();
        if (SaveFileReadAhead.Of(Loop).TryTake(path, out var early))
        {
            // Read and taken in on the pool after the last save; the file still holds exactly those bytes.
            text = early.Text;
            record = early.Record;
            readNotes.AddRange(early.Notes);
        }
        else
        {
            var read = DataFiles.TryRead(path, PlayerDataJson.FileLimits, out var error, out var notes);
            if (read == null)
            {
                keepAsideBeforeWrite |= DataFiles.Exists(path);
                Log.Write($"Save file '{path}' could not be read ({error}); the current record stays in use.");
                return;
            }

            if (notes.InvalidUtf8)
            {
                readNotes.Add(InvalidUtf8Note);
            }

            if (!PlayerDataJson.TryRead(read, out record, readNotes))
            {
                keepAsideBeforeWrite = true;
                Log.Write($"Save file '{path}' holds no record ({readNotes[^1]}); the current record stays in use and the file is kept aside at the next save.");
                return;
            }

            text = read;
        }

        saveString = text;
        playerData = record;
        LogRepairs("Save file repaired: ");
        keepAsideBeforeWrite = readNotes.Count > 0;
        TakeStageChoice();
        Log.Write("GAME LOADED");
    }

    /// <summary>The repair note for a save file with bytes that are not UTF-8.</summary>
    internal const string InvalidUtf8Note = "the file held bytes that are not UTF-8 text; each became a replacement character";

    /// <summary>
    /// Chooses the stage of the next battle, as the stage list does: writes it into the record and
    /// saves. The choice is also kept in memory for the rest of the run, so the battle plays it even
    /// when the file cannot be written.
    /// </summary>
    public void ChooseStage(int stage)
    {
        var choice = Loop.GetService<StageChoice>();
        if (choice == null)
        {
            choice = new StageChoice();
            Loop.SetService(choice);
        }

        choice.Stage = stage;
        playerData.currentStage = stage;
        Save();
    }

    public void FirstTime() => Save();

    public string? GetSaveString() => saveString;

    /// <summary>The live record as the save file would hold it (a replay keeps the one its battle began with).</summary>
    public string RecordText() => PlayerDataJson.Write(playerData);

    /// <summary>
    /// Takes the cloud copy: the live record becomes the one read from <paramref name="cloudSavedString"/>
    /// and the text itself is written to the save file unchanged. A text that holds no record is
    /// refused whole: the live record and the file stay as they are.
    /// </summary>
    public void LoadFromGooglePlayCloudAndSave(string cloudSavedString)
    {
        readNotes.Clear();
        if (!PlayerDataJson.TryRead(cloudSavedString, out var record, readNotes))
        {
            Log.Write($"Cloud save refused ({readNotes[^1]}); the record and the save file are unchanged.");
            return;
        }

        playerData = record;
        LogRepairs("Cloud save repaired: ");
        WriteFile(BuildFilePath(), cloudSavedString);
    }

    public string ReturnEnemyName(int currentStage) => Enemy(currentStage, nameof(ReturnEnemyName)).name;

    public int ReturnCoinTodrop(int currentStage) => Enemy(currentStage, nameof(ReturnCoinTodrop)).coinToDrop;

    public bool ReturnWeaponPurchase(int index)
    {
        if (!IsWeaponIndex(index, nameof(ReturnWeaponPurchase)))
        {
            return false;
        }

        return playerData.weaponList[index].weaponPurchase;
    }

    public void ChangeWeaponIndex(int index)
    {
        if (IsWeaponIndex(index, nameof(ChangeWeaponIndex)))
        {
            playerData.currentWeaponIndex = index;
        }
    }

    public void WeaponPurchase(int index)
    {
        if (IsWeaponIndex(index, nameof(WeaponPurchase)))
        {
            playerData.weaponList[index].weaponPurchase = true;
        }
    }

    /// <summary>The auto-save: saves at once, then again after every <paramref name="coolTime"/> seconds of game time.</summary>
    public IEnumerator<Wait> SaveContinuously(float coolTime)
    {
        while (true)
        {
            Save();
            yield return Wait.ForSeconds(coolTime);
        }
    }

    // Phones: the folder path with "data.text" appended as it stands (no separator), so the file
    // lies beside that folder. Elsewhere: a "Saves" folder inside the data folder.
    private string BuildFilePath() => FilePath(Loop, mobilePlatformChecker);

    private static string FilePath(FrameLoop loop, bool phone) => phone
        ? loop.PersistentDataPath + "data.text"
        : loop.DataPath + "/Saves/data.json";

    private bool WriteFile(string path, string text)
    {
        if (keepAsideBeforeWrite && DataFiles.Exists(path))
        {
            var aside = DataFiles.KeepAside(path);
            if (aside == null)
            {
                return NotSaved($"GAME NOT SAVED: the bad save file '{path}' could not be kept aside, so it is not overwritten.");
            }

            Log.Write($"Kept the bad save file as '{aside}'.");
        }

        keepAsideBeforeWrite = false;
        // A file that already holds exactly this record (the save at the start of a scene that has just
        // read it, say) is left as it is: nothing to write, and no flush to disk in the frame.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        if (!DataFiles.Holds(path, bytes) && !DataFiles.TryWriteAtomic(path, bytes, out var error))
        {
            return NotSaved($"GAME NOT SAVED: could not write '{path}' ({error}).");
        }

        // The next scene's save store reads this file: it is read and taken in on the pool meanwhile.
        SaveFileReadAhead.Of(Loop).Start(path);
        return Saved(path);
    }

    private bool Saved(string path)
    {
        var streak = Loop.GetService<SaveStreak>();
        if (streak is { Failures: > 0 })
        {
            Log.Write($"Saving works again: '{path}' written after {streak.Failures} failed {(streak.Failures == 1 ? "save" : "saves")}.");
            streak.Failures = 0;
        }

        return true;
    }

    // A folder that cannot be written fails every auto-save alike: the first failure of a streak is
    // told, the rest are counted, and the first save that works again says so.
    private bool NotSaved(string line)
    {
        var streak = Loop.GetService<SaveStreak>();
        if (streak == null)
        {
            streak = new SaveStreak();
            Loop.SetService(streak);
        }

        if (streak.Failures++ == 0)
        {
            Log.Write(line);
        }

        return false;
    }

    /// <summary>
    /// Removes the temporary files of saves that a killed game never finished (those of no running
    /// process) beside the save file of <paramref name="loop"/>'s platform; one log line when there were any.
    /// </summary>
    public static void RemoveStaleTemporaries(FrameLoop loop)
    {
        var path = FilePath(loop, loop.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone);
        int removed = DataFiles.RemoveStaleTemporaries(path);
        if (removed > 0)
        {
            loop.Log.Write($"Removed {removed} temporary {(removed == 1 ? "file" : "files")} of saves that never finished.");
        }
    }

    // The record read from the file may be older than the last choice if that save failed.
    private void TakeStageChoice()
    {
        if (Loop.GetService<StageChoice>()?.Stage is { } stage)
        {
            playerData.currentStage = stage;
        }
    }

    private void LogRepairs(string prefix)
    {
        for (int i = 0; i < readNotes.Count; i++)
        {
            Log.Write(prefix + readNotes[i]);
        }
    }

    private EnemyData Enemy(int stage, string caller)
    {
        var list = playerData.enemyList;
        int i = stage - 1;
        if ((uint)i >= (uint)list.Count)
        {
            Log.Write($"{caller}: there is no stage {stage}; stage 1 is used.");
            i = 0;
        }

        return list[i];
    }

    private bool IsWeaponIndex(int index, string caller)
    {
        if ((uint)index < (uint)playerData.weaponList.Count)
        {
            return true;
        }

        Log.Write($"{caller}: there is no weapon {index}.");
        return false;
    }
}
