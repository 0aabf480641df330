using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Services;
using Engine.Core;
using Engine.Services;
using Engine.UI;

namespace BossIsland.Tests.Services;

/// <summary>The real scenes on a headless loop with a private data folder, a chosen platform and a chosen emulator mode.</summary>
internal sealed class ServicesWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public ServicesWorld(LocalServicesMode mode = LocalServicesMode.SignedIn, RuntimePlatform platform = RuntimePlatform.Android, bool editor = false)
    {
        DataDir = Directory.CreateTempSubdirectory("bossisland-services-").FullName;
        Loop = GameBoot.CreateLoop(new BootSettings { Seed = 5, DataDir = DataDir, Platform = platform, Editor = editor, Services = mode });
        Loop.RegisterScene("Boot", s => s.CreateObject("SaveManager").AddComponent<SaveManger>());
        GooglePlayManager.isAuthenticated = false;
    }

    public FrameLoop Loop { get; }

    public string DataDir { get; }

    public LocalGameServices Client => (LocalGameServices)Loop.GetService<IGameServicesClient>()!;

    public SaveManger Store => SaveManger.instance!;

    public GooglePlayCloudSaveManager Cloud => GooglePlayCloudSaveManager.instance!;

    private TitleSceneUIManager Ui => Loop.Scene.FindComponent<TitleSceneUIManager>()!;

    /// <summary>The title's button that opens the cloud panel.</summary>
    public UIButton CloudButton => Ui.cloudSaveBtn!;

    public UIButton SaveButton => Ui.cloudSaveToCloudBtn!;

    public UIButton LoadButton => Ui.cloudLoadFromCloudBtn!;

    public UIButton LeaderboardButton => Ui.rankingsBtn!;

    public string SavePath => Loop.Platform == RuntimePlatform.Other
        ? Path.Combine(DataDir, "Saves", "data.json")
        : Loop.PersistentDataPath + "data.text";

    public string SlotPath => Client.Store.SlotPath("SavedGame")!;

    public string Status => Cloud.currentStatusTxt!.Text;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.Step(Dt);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    /// <summary>Edits the saved record through a store of its own, then saves it.</summary>
    public ServicesWorld WithRecord(Action<SaveManger> edit)
    {
        Loop.LoadSceneNow("Boot");
        edit(SaveManger.instance!);
        SaveManger.instance!.Save();
        return this;
    }

    /// <summary>Starts at the logo scene and runs until the title scene has been loaded and has run one frame.</summary>
    public ServicesWorld ThroughLogoToTitle()
    {
        Loop.LoadSceneNow(GameScenes.Logo);
        for (int i = 0; i < 60 * 20 && Loop.ActiveSceneName != GameScenes.Title; i++)
        {
            Loop.Step(Dt);
        }

        Assert.Equal(GameScenes.Title, Loop.ActiveSceneName);
        Frames(2);
        return this;
    }

    /// <summary>Runs until a title scene other than the current one has been loaded (the reload after a transfer).</summary>
    public bool RunUntilTitleReloads(float seconds = 3f)
    {
        var scene = Loop.Scene;
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            Loop.Step(Dt);
            if (Loop.Scene != scene)
            {
                Frames(2);
                return Loop.ActiveSceneName == GameScenes.Title;
            }
        }

        return false;
    }

    private static readonly string[] Passing =
    {
        GooglePlayCloudSaveManager.SAVE_STARTED, GooglePlayCloudSaveManager.LOAD_STARTED,
        GooglePlayCloudSaveManager.SLOT_OPENED_FOR_SAVING, GooglePlayCloudSaveManager.SLOT_OPENED_FOR_LOADING,
    };

    /// <summary>The cloud panel's status line after each frame, consecutive repeats dropped, until it shows a final text (or <paramref name="seconds"/> have passed).</summary>
    public List<string> WatchStatus(float seconds)
    {
        var seen = new List<string> { Status };
        var scene = Loop.Scene;
        for (int i = 0; i < (int)(seconds / Dt) && Loop.Scene == scene && Array.IndexOf(Passing, seen[^1]) >= 0; i++)
        {
            var text = Cloud.currentStatusTxt;
            Loop.Step(Dt);
            if (text != null && text.IsAlive && text.Text != seen[^1])
            {
                seen.Add(text.Text);
            }
        }

        return seen;
    }

    public bool Logged(string line) => Loop.Log.Lines.Contains(line);

    public static void Press(UIButton? button) => button!.Click();

    public void Dispose()
    {
        Loop.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
