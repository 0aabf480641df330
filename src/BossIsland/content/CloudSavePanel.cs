using System.Numerics;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Services;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The components behind the title scene's cloud-save panel and rankings button, wired to the panel the menus lay out.</summary>
public static class CloudSavePanel
{
    public static readonly Color StatusColor = Color.FromBytes(255, 236, 170);

    /// <summary>
    /// Puts the sign-in and cloud-save components into a title scene whose menus are built, and hands
    /// them to its <see cref="TitleSceneUIManager"/>: the cloud panel's "Status" label becomes the
    /// status line and its exit button the one hidden during a transfer.
    /// </summary>
    public static void Join(Scene s, SaveManger store, CommonUi common)
    {
        var ui = s.FindComponent<TitleSceneUIManager>();
        if (ui == null)
        {
            s.Loop.Log.Write("Cloud save: the title scene has no menu manager; the cloud panel stays without its components.");
            return;
        }

        var status = ui.cloudSavePanel?.FindChild("Status")?.GetComponent<UIText>();
        if (status != null)
        {
            status.Color = StatusColor;
        }

        // The exit button's face sits on its own base; the whole button is hidden and shown again.
        var exit = ui.cloudSaveExitBtn?.SceneObject;
        if (exit?.Parent is { } buttonBase && buttonBase != ui.cloudSavePanel)
        {
            exit = buttonBase;
        }

        var (playGames, cloud) = AddManagers(s, status, exit, ui.etcPanel, store, common);
        ui.googlePlayManager = playGames;
        ui.googlePlayCloudSaveManager = cloud;
        ui.signInNotice = AddSignInNotice(ui.etcPanel, playGames.SceneObject);
    }

    /// <summary>The settings panel's line under its buttons that tells a signed-out player why the rankings do not open.</summary>
    public static SignInNotice? AddSignInNotice(SceneObject? etcPanel, SceneObject holder)
    {
        if (etcPanel == null)
        {
            return null;
        }

        // In the free strip between the heading and the first row of buttons, on a dark box of its own.
        var notice = holder.AddComponent<SignInNotice>();
        var box = UiKit.Image(etcPanel, "SignInNotice", UiKit.Top, new Vector2(0, -76), new Vector2(760, 40), new Color(0.03f, 0.04f, 0.1f, 0.9f), ImageShape.RoundedRectangle);
        box.RaycastTarget = false;
        notice.box = box.SceneObject;
        notice.label = UiKit.Label(box.SceneObject, "Label", UiKit.Middle, Vector2.Zero, new Vector2(740, 36), string.Empty, 24, StatusColor, centered: true);
        return notice;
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
