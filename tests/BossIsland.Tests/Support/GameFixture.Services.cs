using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Services;
using Engine.Services;
using Engine.UI;

namespace BossIsland.Tests.Support;

/// <summary>The fixture's view of sign-in, leaderboards and the cloud slot (see <see cref="Services"/>).</summary>
internal sealed partial class GameFixture
{
    private static readonly string[] Passing =
    {
        GooglePlayCloudSaveManager.SAVE_STARTED, GooglePlayCloudSaveManager.LOAD_STARTED,
        GooglePlayCloudSaveManager.SLOT_OPENED_FOR_SAVING, GooglePlayCloudSaveManager.SLOT_OPENED_FOR_LOADING,
    };

    public LocalGameServices Client => (LocalGameServices)Loop.GetService<IGameServicesClient>()!;

    public GooglePlayCloudSaveManager Cloud => GooglePlayCloudSaveManager.instance!;

    private TitleSceneUIManager Ui => Loop.Scene.FindComponent<TitleSceneUIManager>()!;

    /// <summary>The title's button that opens the cloud panel.</summary>
    public UIButton CloudButton => Ui.cloudSaveBtn!;

    public UIButton SaveButton => Ui.cloudSaveToCloudBtn!;

    public UIButton LoadButton => Ui.cloudLoadFromCloudBtn!;

    public UIButton LeaderboardButton => Ui.rankingsBtn!;

    public string SlotPath => Client.Store.SlotPath("SavedGame")!;

    public string Status => Cloud.currentStatusTxt!.Text;

    public static void Press(UIButton? button) => button!.Click();

    /// <summary>Starts at the logo scene and runs until the title scene has been loaded and has run one frame.</summary>
    public GameFixture ThroughLogoToTitle()
    {
        Loop.LoadSceneNow(GameScenes.Logo);
        for (int i = 0; i < 60 * 20 && Loop.ActiveSceneName != GameScenes.Title; i++)
        {
            Step();
        }

        Assert.Equal(GameScenes.Title, Loop.ActiveSceneName);
        Frames(2);
        return this;
    }

    /// <summary>Runs until a title scene other than the current one has been loaded (the reload after a transfer).</summary>
    public bool RunUntilTitleReloads(float seconds = 3f)
    {
        var scene = Loop.Scene;
        for (int i = 0; i < (int)(seconds / FrameTime); i++)
        {
            Step();
            if (Loop.Scene != scene)
            {
                Frames(2);
                return Loop.ActiveSceneName == GameScenes.Title;
            }
        }

        return false;
    }

    /// <summary>The cloud panel's status line after each frame, consecutive repeats dropped, until it shows a final text (or <paramref name="seconds"/> have passed).</summary>
    public List<string> WatchStatus(float seconds)
    {
        var seen = new List<string> { Status };
        var scene = Loop.Scene;
        for (int i = 0; i < (int)(seconds / FrameTime) && Loop.Scene == scene && Array.IndexOf(Passing, seen[^1]) >= 0; i++)
        {
            var text = Cloud.currentStatusTxt;
            Step();
            if (text != null && text.IsAlive && text.Text != seen[^1])
            {
                seen.Add(text.Text);
            }
        }

        return seen;
    }
}
