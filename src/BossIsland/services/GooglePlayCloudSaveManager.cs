using System.Text;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Localization;
using Engine.Core;
using Engine.Services;
using Engine.UI;

namespace BossIsland.Services;

/// <summary>
/// The cloud-save panel's transfers: copies the whole record to the saved-game slot, or replaces the
/// local record with the slot's copy, as a chain of requests (open the slot, then write or read it),
/// with one status line per step. A transfer that succeeds reloads the title scene.
/// </summary>
public sealed class GooglePlayCloudSaveManager : Component
{
    public const string NOT_SIGNED_IN = "Check your google play connection";
    public const string SAVE_STARTED = "Saving progress to the cloud";
    public const string LOAD_STARTED = "Loading game progress from the cloud";
    public const string SLOT_OPENED_FOR_SAVING = "Saving";
    public const string SLOT_OPENED_FOR_LOADING = "Loading";
    public const string OPEN_FAILED = "Error opening game:";
    public const string READ_SUCCEEDED = "Succesfully Loaded";
    public const string READ_FAILED = "Error reading game:";
    public const string SLOT_EMPTY = "No data saved to the cloud yet...";
    public const string SLOT_TEXT_EMPTY = "Loaded Save Doesn't have any Content";
    public const string WRITE_SUCCEEDED = "Succesfully Saved";
    public const string WRITE_FAILED = "Error saving game:";

    /// <summary>Shown when the slot holds something that is not a saved game: nothing is changed.</summary>
    public const string NOT_A_SAVE = "The cloud copy is not a saved game; nothing was changed";

    public static GooglePlayCloudSaveManager? instance;

    public UIText? currentStatusTxt;

    /// <summary>Direction of the running transfer: true saves to the cloud, false loads from it.</summary>
    public bool isSaving;

    public string saveFileName = "SavedGame";

    public SceneObject? exitButtonObject;

    public SceneObject? etcPanel;

    public SaveManger? saveManger;

    public SceneTransition? sceneTransition;

    // Set when the slot's text was refused by the record reader, so the title is not reloaded as if it had been taken.
    private bool cloudCopyRefused;

    private readonly List<string> readNotes = new();

    /// <summary>Whether the client's local user is signed in.</summary>
    public bool Authenticated => PlayGames.LocalUserAuthenticated(Loop);

    protected override void OnCreated() => ClaimSingleton(ref instance);

    public void OnClickSaveToCloud()
    {
        exitButtonObject?.SetActive(false);
        etcPanel?.SetActive(false);
        if (!Authenticated)
        {
            SetStatus(NOT_SIGNED_IN);
            Log.Write("Not authenticated!");
            exitButtonObject?.SetActive(true);
            return;
        }

        SetStatus(SAVE_STARTED);
        Log.Write("Saving progress to the cloud... filename: " + saveFileName);
        isSaving = true;
        OpenSavedGame();
    }

    public void OnClickLoadFromCloud()
    {
        exitButtonObject?.SetActive(false);
        etcPanel?.SetActive(false);
        if (!Authenticated)
        {
            SetStatus(NOT_SIGNED_IN);
            exitButtonObject?.SetActive(true);
            return;
        }

        SetStatus(LOAD_STARTED);
        Log.Write("Loading game progress from the cloud.");
        isSaving = false;
        OpenSavedGame();
    }

    public void SavedGameOpened(RequestStatus status, SavedSlot? game)
    {
        if (!StillHere())
        {
            return;
        }

        if (status == RequestStatus.Success && game != null)
        {
            var client = PlayGames.Active(Loop)!;
            if (isSaving)
            {
                SetStatus(SLOT_OPENED_FOR_SAVING);
                Log.Write("Saving");
                Store?.Save();
                client.CommitSlot(game, SlotMetadataUpdate.Empty, ToBytes(), SavedGameWritten);
            }
            else
            {
                SetStatus(SLOT_OPENED_FOR_LOADING);
                client.ReadSlot(game, SavedGameLoaded);
            }

            return;
        }

        SetStatus(OPEN_FAILED);
        Log.Write("Error opening game: " + status);
        exitButtonObject?.SetActive(true);
    }

    public void SavedGameLoaded(RequestStatus status, byte[]? data)
    {
        if (!StillHere())
        {
            return;
        }

        if (status == RequestStatus.Success)
        {
            SetStatus(READ_SUCCEEDED);
            Log.Write("SaveGameLoaded, success=" + status);
            cloudCopyRefused = false;
            ProcessCloudData(data);
            if (cloudCopyRefused)
            {
                exitButtonObject?.SetActive(true);
                return;
            }

            sceneTransition?.TitleScene();
            return;
        }

        SetStatus(READ_FAILED);
        Log.Write("Error reading game: " + status);
        exitButtonObject?.SetActive(true);
    }

    public void ProcessCloudData(byte[]? cloudData)
    {
        if (cloudData == null)
        {
            SetStatus(SLOT_EMPTY);
            return;
        }

        Log.Write("Decoding cloud data from bytes.");
        if (!System.Text.Unicode.Utf8.IsValid(cloudData))
        {
            Log.Write("Cloud save repaired: the cloud copy held bytes that are not UTF-8 text; each became a replacement character.");
        }

        var text = FromBytes(cloudData);
        Log.Write("Merging with existing game progress.");
        MergeWith(text);
    }

    /// <summary>
    /// Takes the cloud copy through the save store's reader. A text that is no record at all is
    /// refused: the local record and file stay as they are and the player is told.
    /// </summary>
    public void MergeWith(string cloudData)
    {
        if (string.IsNullOrEmpty(cloudData))
        {
            SetStatus(SLOT_TEXT_EMPTY);
            Log.Write("Loaded save string doesn't have any content");
            return;
        }

        readNotes.Clear();
        if (!PlayerDataJson.TryRead(cloudData, out _, readNotes))
        {
            cloudCopyRefused = true;
            SetStatus(NOT_A_SAVE);
        }

        // The store's reader decides (and logs) what happens, as for the local file.
        Store?.LoadFromGooglePlayCloudAndSave(cloudData);
    }

    public void SavedGameWritten(RequestStatus status, SavedSlot? game)
    {
        if (!StillHere())
        {
            return;
        }

        if (status == RequestStatus.Success)
        {
            SetStatus(WRITE_SUCCEEDED);
            sceneTransition?.TitleScene();
            Log.Write("Game " + (game?.Description ?? string.Empty) + " written");
            return;
        }

        SetStatus(WRITE_FAILED);
        Log.Write("Error saving game: " + status);
        exitButtonObject?.SetActive(true);
    }

    /// <summary>The UTF-8 bytes of the save store's current save string.</summary>
    public byte[] ToBytes() => Encoding.UTF8.GetBytes(Store?.GetSaveString() ?? string.Empty);

    /// <summary>UTF-8 decoding (a leading byte-order mark is dropped).</summary>
    public static string FromBytes(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>Reloads the title scene.</summary>
    public void RestartGame() => sceneTransition?.TitleScene();

    private SaveManger? Store => SceneServices.Resolve(saveManger, SaveManger.instance);

    private void OpenSavedGame() =>
        PlayGames.Active(Loop)!.OpenSlot(saveFileName, SlotSource.CacheOrNetwork, SlotConflictRule.LongestPlayedTime, SavedGameOpened);

    // An answer that arrives after the title scene has been left has nothing to report to and must
    // not act on a record the next scene has already read.
    private bool StillHere()
    {
        if (IsAlive)
        {
            return true;
        }

        Loop.Log.Write("A cloud-save answer arrived after its scene was left; it is ignored.");
        return false;
    }

    private void SetStatus(string text)
    {
        if (currentStatusTxt != null && currentStatusTxt.IsAlive)
        {
            currentStatusTxt.Text = LocalizationManager.Localize(text);
        }
    }
}
