using System.Numerics;
using BossIsland.Audio;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Services;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The title scene's cloud-save panel (status line, save and load buttons, exit button), the
/// buttons that open it and the leaderboards, and the components behind them.
/// </summary>
public static class CloudSavePanel
{
    public static readonly Color StatusColor = Color.FromBytes(255, 236, 170);

    /// <summary>Builds the panel under <paramref name="panelCanvas"/> and the two opening buttons under <paramref name="buttonCanvas"/>.</summary>
    public static CloudSaveButtons Build(Scene s, SceneObject buttonCanvas, SceneObject panelCanvas, SaveManger store, CommonUi common,
        UITweenManager tweens, AudioManager? audio, SceneObject? etcPanel = null)
    {
        var cloudBtn = UiKit.ButtonFace(buttonCanvas, "CloudSaveButton", UiKit.BottomRight, new Vector2(-140, 110), new Vector2(200, 70), "Cloud", Palette.ButtonBlue).AddComponent<UIButton>();
        var rankBtn = UiKit.ButtonFace(buttonCanvas, "LeaderboardButton", UiKit.BottomRight, new Vector2(-140, 200), new Vector2(200, 70), "Rankings", Palette.ButtonBlue).AddComponent<UIButton>();

        var panel = UiKit.Panel(panelCanvas, "CloudSavePanel", UiKit.Middle, new Vector2(0, Hud.OffscreenY), new Vector2(860, 440));
        UiKit.Label(panel, "Heading", UiKit.Top, new Vector2(0, -24), new Vector2(700, 60), "Cloud Save", 50, Palette.StarGold);
        UiKit.Label(panel, "Hint", UiKit.Top, new Vector2(0, -92), new Vector2(780, 36), "Copy your progress to the cloud slot, or take the cloud copy back.", 24, new Color(1, 1, 1, 0.8f));
        var status = UiKit.Label(panel, "StatusText", UiKit.Middle, new Vector2(0, 30), new Vector2(800, 50), string.Empty, 32, StatusColor, centered: true);
        var save = UiKit.ButtonFace(panel, "SaveToCloudButton", UiKit.Bottom, new Vector2(-190, 80), new Vector2(320, 80), "Save to cloud", Palette.ButtonGreen).AddComponent<UIButton>();
        var load = UiKit.ButtonFace(panel, "LoadFromCloudButton", UiKit.Bottom, new Vector2(190, 80), new Vector2(320, 80), "Load from cloud", Palette.ButtonBlue).AddComponent<UIButton>();
        var exit = UiKit.ButtonFace(panel, "ExitButton", UiKit.TopRight, new Vector2(-40, -40), new Vector2(56, 56), "X", Palette.HeartRed);
        panel.SetActive(false);

        var (playGames, cloud) = AddManagers(s, status, exit, etcPanel, store, common);
        var managers = cloud.SceneObject;

        var buttons = managers.AddComponent<CloudSaveButtons>();
        buttons.uITweenManager = tweens;
        buttons.audioManager = audio;
        buttons.googlePlayCloudSaveManager = cloud;
        buttons.googlePlayManager = playGames;
        buttons.cloudSavePanel = panel;
        buttons.cloudSaveBtn = cloudBtn;
        buttons.cloudSaveToCloudBtn = save;
        buttons.cloudLoadFromCloudBtn = load;
        buttons.cloudSaveExitBtn = exit.AddComponent<UIButton>();
        buttons.leaderboardBtn = rankBtn;
        return buttons;
    }

    /// <summary>
    /// The sign-in and cloud-save components of a title scene, wired to a cloud panel's status line,
    /// its exit button and the etc panel (any of which may be missing).
    /// </summary>
    public static (GooglePlayManager PlayGames, GooglePlayCloudSaveManager Cloud) AddManagers(Scene s, UIText? status, SceneObject? exitButton,
        SceneObject? etcPanel, SaveManger store, CommonUi common)
    {
        var managers = s.CreateObject("GooglePlayManagers");
        var playGames = managers.AddComponent<GooglePlayManager>();
        var cloud = managers.AddComponent<GooglePlayCloudSaveManager>();
        cloud.currentStatusTxt = status;
        cloud.exitButtonObject = exitButton;
        cloud.etcPanel = etcPanel;
        cloud.saveManger = store;
        cloud.sceneTransition = common.Transition;
        return (playGames, cloud);
    }
}
