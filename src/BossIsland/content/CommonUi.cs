/*
 * Builds the objects and components that a scene needs for fading, time scaling, menu keys and
 * quitting, and returns them bundled in one CommonUi. Build creates a "SceneSystems" object for
 * the components and two canvases for the overlays and the quit dialog, then wires the parts to
 * each other. The overlays and the dialog are left inactive, so the components that receive them
 * are what can show them.
 */
using System.Numerics;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Input;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>What every scene carries: the scene transition with its two overlays, the time switch and the quit dialog.</summary>
public sealed class CommonUi
{
    /// <summary>
    /// Build fills these properties before it returns. The null! only quiets the compiler: an
    /// instance made with new alone holds nulls.
    /// </summary>
    public SceneTransition Transition { get; private set; } = null!;
    public TimeScaler TimeScaler { get; private set; } = null!;
    public SceneObject QuitDialog { get; private set; } = null!;
    public UIButton QuitYes { get; private set; } = null!;
    public UIButton QuitNo { get; private set; } = null!;
    public Localization.LocalizationManager Localization { get; private set; } = null!;
    public MenuKeys MenuKeys { get; private set; } = null!;

    /// <summary>
    /// The store may be null; it is passed on to GlobalUIManager as it is, without a check here.
    /// </summary>
    public static CommonUi Build(Scene s, SaveManger? store)
    {
        var ui = new CommonUi();
        ui.Localization = LocalizedTexts.BuildManager(s);
        var system = s.CreateObject("SceneSystems");
        ui.TimeScaler = system.AddComponent<TimeScaler>();

        var overlays = UiKit.Canvas(s, "FadeCanvas", 20);
        // The fade-in runs from opaque to clear in 1.2 s, the fade-out from clear to opaque in
        // 0.45 s.
        var fadeIn = Overlay(overlays, "FadeIn", 1f, 0f, 1.2f);
        var fadeOut = Overlay(overlays, "FadeOut", 0f, 1f, 0.45f);
        fadeOut.SetActive(false);
        // The fade-in's image starts fully opaque, so leaving it active would cover the scene from
        // the start.
        fadeIn.SetActive(false);

        ui.Transition = system.AddComponent<SceneTransition>();
        ui.Transition.fadeIn = fadeIn;
        ui.Transition.fadeOut = fadeOut;
        system.AddComponent<TransitionHelper>();

        var dialogCanvas = UiKit.Canvas(s, "QuitCanvas", 30);
        var dialog = s.CreateObject("QuitDialog", dialogCanvas);
        dialog.AddComponent<RectTransform>().Stretch();
        var dim = dialog.AddComponent<UIImage>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        var box = UiKit.Panel(dialog, "Box", UiKit.Middle, Vector2.Zero, new Vector2(560, 260));
        UiKit.Label(box, "Question", UiKit.Top, new Vector2(0, -40), new Vector2(520, 60), "Quit the game?", 44, Color.White);
        var yes = UiKit.ButtonFace(box, "YesButton", UiKit.Bottom, new Vector2(-120, 60), new Vector2(180, 64), "Yes", Palette.HeartRed);
        var no = UiKit.ButtonFace(box, "NoButton", UiKit.Bottom, new Vector2(120, 60), new Vector2(180, 64), "No", Palette.ButtonGreen);
        ui.QuitYes = yes.AddComponent<UIButton>();
        ui.QuitNo = no.AddComponent<UIButton>();
        // Enter pressed twice by habit must not quit: the keys start on "No".
        ui.QuitNo.FocusFirst = true;
        // Hidden only after its contents are built. EndApp and GlobalUIManager below get this same
        // object, so both act on one dialog.
        dialog.SetActive(false);
        ui.QuitDialog = dialog;

        ui.MenuKeys = system.AddComponent<MenuKeys>();
        var endApp = system.AddComponent<EndApp>();
        endApp.EndAppPanel = dialog;
        var global = system.AddComponent<GlobalUIManager>();
        global.saveManger = store;
        global.timeScaler = ui.TimeScaler;
        global.endAppPanel = dialog;
        global.endAppYesBtn = ui.QuitYes;
        global.endAppNoBtn = ui.QuitNo;
        return ui;
    }

    /// <summary>
    /// Makes a full-screen image whose alpha starts at the fade's first value, so the overlay
    /// doesn't jump when its ScreenFade begins. The comparison of the two alphas tells a closing
    /// overlay from an opening one.
    /// </summary>
    private static SceneObject Overlay(SceneObject canvas, string name, float from, float to, float duration)
    {
        var o = canvas.Scene.CreateObject(name, canvas);
        o.AddComponent<RectTransform>().Stretch();
        var img = o.AddComponent<UIImage>();
        img.Color = new Color(0.02f, 0.02f, 0.05f, from);
        // The closing overlay also stops clicks from reaching the scene being left.
        img.RaycastTarget = to > from;
        var fade = o.AddComponent<ScreenFade>();
        fade.fromAlpha = from;
        fade.toAlpha = to;
        fade.duration = duration;
        return o;
    }
}
