using System.Numerics;
using BossIsland.Data;
using BossIsland.Effects;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The title scene with its stage list.</summary>
public static class TitleScreens
{
    public static void BuildTitle(Scene s)
    {
        var cam = Backdrop(s, Color.FromBytes(120, 180, 235));
        cam.Transform.Position = new Vector3(0, 16, -56);
        cam.Transform.LookAt(new Vector3(0, -1, 0));
        var sun = s.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50, 30, 0));

        // A slowly turning island behind the menus.
        var island = s.CreateObject("TitleIsland");
        island.Transform.Position = new Vector3(0, -4, 0);
        island.AddComponent<MeshRenderer>().Mesh = IslandModels.Build(1);
        var turn = island.AddComponent<AmbientDrift>();
        turn.degreesPerSecond = 5f;
        turn.bobHeight = 0.5f;

        var store = s.CreateObject("SaveManager").AddComponent<SaveManger>();
        var audio = SceneAudio.Build(s);
        var common = CommonUi.Build(s, store);

        var canvas = UiKit.Canvas(s, "TitleCanvas", 0);
        UiKit.Label(canvas, "Title", UiKit.Top, new Vector2(0, -60), new Vector2(900, 130), GameInfo.Title, 120, Palette.StarGold);
        var play = UiKit.ButtonFace(canvas, "PlayButton", UiKit.Bottom, new Vector2(0, 110), new Vector2(280, 90), "Play", Palette.ButtonGreen).AddComponent<UIButton>();

        var panels = UiKit.Canvas(s, "PanelCanvas", 5);
        var top = UiKit.CenteredRect(panels, "Top", UiKit.Middle, new Vector2(0, Hud.OffscreenY), new Vector2(10, 10)).GetComponent<RectTransform>();
        var center = UiKit.CenteredRect(panels, "Center", UiKit.Middle, Vector2.Zero, new Vector2(10, 10)).GetComponent<RectTransform>();
        var topCenter = UiKit.CenteredRect(panels, "TopCenter", UiKit.Middle, new Vector2(0, 200), new Vector2(10, 10)).GetComponent<RectTransform>();
        var tweens = s.CreateObject("UITweenManager").AddComponent<UITweenManager>();
        tweens.top = top;
        tweens.center = center;
        tweens.topCenter = topCenter;

        var playPanel = UiKit.Panel(panels, "PlayPanel", UiKit.Middle, new Vector2(0, Hud.OffscreenY), new Vector2(1160, 560));
        UiKit.Label(playPanel, "Heading", UiKit.Top, new Vector2(0, -20), new Vector2(800, 60), "Choose a stage", 48, Color.White);
        var exit = UiKit.ButtonFace(playPanel, "ExitButton", UiKit.TopRight, new Vector2(-40, -40), new Vector2(56, 56), "X", Palette.HeartRed).AddComponent<UIButton>();

        var stages = s.CreateObject("StageList").AddComponent<StageSelectingManager>();
        int n = BattleScene.BossNames.Length;
        stages.stageBtn = new UIButton?[n];
        stages.stageText = new UIText?[n];
        stages.stageBtnImg = new UIImage?[n];
        stages.clearTxtObj = new SceneObject?[n];
        stages.perfectClearTxt = new SceneObject?[n];
        stages.threeStars = new SceneObject?[n];
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * 218f;
            var card = UiKit.Image(playPanel, $"Stage{i + 1}", UiKit.Middle, new Vector2(x, -20), new Vector2(200, 400), new Color(1, 1, 1, 0.08f), ImageShape.RoundedRectangle, centered: true);
            UiKit.Label(card.SceneObject, "Number", UiKit.Top, new Vector2(0, -14), new Vector2(190, 40), $"Stage {i + 1}", 32, Palette.StarGold);
            UiKit.Label(card.SceneObject, "Boss", UiKit.Top, new Vector2(0, -58), new Vector2(190, 34), BattleScene.BossNames[i], 24, Color.White);
            var clear = UiKit.Label(card.SceneObject, "Cleared", UiKit.Middle, new Vector2(0, 40), new Vector2(190, 40), "CLEAR", 30, Palette.ButtonGreen, centered: true);
            clear.SceneObject.SetActive(false);
            var stars = UiKit.Rect(card.SceneObject, "ThreeStars", UiKit.Middle, new Vector2(0, -20), new Vector2(180, 50));
            stars.GetComponent<RectTransform>()!.Pivot = UiKit.Middle;
            for (int k = 0; k < 3; k++)
            {
                UiKit.Image(stars, $"Star{k}", UiKit.Middle, new Vector2((k - 1) * 52, 0), new Vector2(46, 46), Palette.StarGold, ImageShape.Star, centered: true);
            }

            stars.SetActive(false);
            var perfect = UiKit.Label(card.SceneObject, "Perfect", UiKit.Middle, new Vector2(0, -64), new Vector2(190, 30), "PERFECT", 24, Palette.StarGold, centered: true);
            perfect.SceneObject.SetActive(false);
            var face = UiKit.ButtonFace(card.SceneObject, "EnterButton", UiKit.Bottom, new Vector2(0, 50), new Vector2(170, 60), "Enter", Palette.ButtonBlue);
            stages.stageBtn[i] = face.AddComponent<UIButton>();
            stages.stageBtnImg[i] = face.GetComponent<UIImage>();
            stages.stageText[i] = face.GetComponentInChildren<UIText>();
            stages.clearTxtObj[i] = clear.SceneObject;
            stages.perfectClearTxt[i] = perfect.SceneObject;
            stages.threeStars[i] = stars;
        }

        stages.colorArray = new[] { Color.FromBytes(90, 90, 104), Palette.ButtonBlue };
        playPanel.SetActive(false);

        var ui = s.CreateObject("TitleSceneUIManager").AddComponent<TitleSceneUIManager>();
        ui.uITweenManager = tweens;
        ui.sceneTransition = common.Transition;
        ui.audioManager = audio;
        ui.playPanel = playPanel;
        ui.playBtn = play;
        ui.playExitBtn = exit;
        ui.playStageBtn = stages.stageBtn;
        CloudSavePanel.Build(s, canvas, panels, store, common, tweens, audio);
    }

    private static SceneObject Backdrop(Scene s, Color sky)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.Background = sky;
        c.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }
}
