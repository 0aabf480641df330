using System.Numerics;
using BossIsland.Player;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The battle HUD and its panels.</summary>
public sealed class Hud
{
    public SceneObject[] Hearts { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject? FaceAlive { get; private set; }
    public SceneObject? FaceDead { get; private set; }
    public UIText? HeartText { get; private set; }
    public UIText? CountDown { get; private set; }
    public UIText? Coins { get; private set; }
    public UIText? Gems { get; private set; }
    public UIText[] BossNames { get; private set; } = Array.Empty<UIText>();
    public UIText[] Times { get; private set; } = Array.Empty<UIText>();
    public SceneObject? BossBar { get; private set; }
    public UIImage? BossBarFill { get; private set; }
    public UIText? BossBarLabel { get; private set; }
    public SceneObject?[] Stars { get; private set; } = Array.Empty<SceneObject?>();
    public SceneObject? VictoryPanel { get; private set; }
    public SceneObject? FinalVictoryPanel { get; private set; }
    public SceneObject? GameOverPanel { get; private set; }
    public UIText? GameOverCoins { get; private set; }
    public UIText? GameOverGems { get; private set; }
    public SceneObject? ControllerCanvas { get; private set; }
    public JoystickManager? Joystick { get; private set; }
    public ButtonCooltimeManager? Cooltime { get; private set; }
    public UIButton? AttackButton { get; private set; }
    public UIButton? RollButton { get; private set; }
    public UIButton? Skill1Button { get; private set; }
    public UIButton? Skill2Button { get; private set; }
    public SceneObject? RedPanel { get; private set; }
    public RectTransform? AnchorTop { get; private set; }
    public RectTransform? AnchorCenter { get; private set; }
    public RectTransform? AnchorTopCenter { get; private set; }

    /// <summary>Off-screen height of the top anchor: panels wait up there until they drop down.</summary>
    public const float OffscreenY = 760f;

    /// <summary>The joystick bottom left, the four action buttons bottom right, each with its cooldown fill.</summary>
    private static void BuildControls(Hud hud, SceneObject canvas)
    {
        var pad = UiKit.Image(canvas, "Joystick", UiKit.BottomLeft, new Vector2(200, 180), new Vector2(240, 240), new Color(1, 1, 1, 0.25f), ImageShape.Circle, centered: true);
        UiKit.Image(pad.SceneObject, "Knob", UiKit.Middle, Vector2.Zero, new Vector2(100, 100), new Color(1, 1, 1, 0.8f), ImageShape.Circle, centered: true);
        hud.Joystick = pad.SceneObject.AddComponent<JoystickManager>();
        hud.Cooltime = canvas.AddComponent<ButtonCooltimeManager>();

        UIButton Action(string name, Vector2 pos, float size, Color color, string label, int slot)
        {
            var face = UiKit.Image(canvas, name, UiKit.BottomRight, pos, new Vector2(size, size), color, ImageShape.Circle, centered: true);
            var fill = UiKit.Image(face.SceneObject, "Cooldown", UiKit.Middle, Vector2.Zero, new Vector2(size, size), new Color(1, 1, 1, 0.35f), ImageShape.Circle, centered: true);
            fill.FillMethod = FillMethod.Radial360;
            fill.RaycastTarget = false;
            UiKit.FillLabel(face.SceneObject, "Label", label, size * 0.24f, Color.White);
            hud.Cooltime!.btnImg[slot] = fill;
            return face.SceneObject.AddComponent<UIButton>();
        }

        hud.AttackButton = Action("AttackButton", new Vector2(-150, 150), 150, Palette.HeartRed, "J", 0);
        hud.RollButton = Action("RollButton", new Vector2(-330, 90), 100, Palette.ButtonGreen, "Space", 1);
        hud.Skill1Button = Action("Skill1Button", new Vector2(-300, 230), 100, Palette.ButtonBlue, "K", 2);
        hud.Skill2Button = Action("Skill2Button", new Vector2(-170, 330), 100, Palette.Purple, "L", 3);
    }

    /// <summary>Eyes (and a mouth) drawn over a face icon: round and open, or shut lines when dead.</summary>
    private static void Eyes(SceneObject face, bool dead)
    {
        var ink = Color.FromBytes(40, 30, 30);
        for (int side = -1; side <= 1; side += 2)
        {
            var size = dead ? new Vector2(16, 4) : new Vector2(9, 12);
            UiKit.Image(face, side < 0 ? "EyeL" : "EyeR", UiKit.Middle, new Vector2(side * 13, 6), size, ink, dead ? ImageShape.Rectangle : ImageShape.Circle, centered: true);
        }

        UiKit.Image(face, "Mouth", UiKit.Middle, new Vector2(0, -14), dead ? new Vector2(14, 3) : new Vector2(16, 6), ink, ImageShape.RoundedRectangle, centered: true);
        UiKit.Image(face, "Hair", UiKit.Middle, new Vector2(0, 26), new Vector2(56, 18), Palette.HeroHair, ImageShape.RoundedRectangle, centered: true);
    }

    public static Hud Build(Scene s, PlayerHealth health)
    {
        var hud = new Hud();
        var canvas = UiKit.Canvas(s, "HUD", 0);

        // Hero: face and hearts, top left.
        var faceBack = UiKit.Image(canvas, "Face", UiKit.TopLeft, new Vector2(20, -16), new Vector2(84, 84), Palette.PanelBack, ImageShape.Circle);
        var alive = UiKit.Image(faceBack.SceneObject, "FaceAlive", UiKit.Middle, Vector2.Zero, new Vector2(70, 70), Palette.Skin, ImageShape.Circle, centered: true);
        Eyes(alive.SceneObject, dead: false);
        var dead = UiKit.Image(faceBack.SceneObject, "FaceDead", UiKit.Middle, Vector2.Zero, new Vector2(70, 70), Color.FromBytes(170, 170, 180), ImageShape.Circle, centered: true);
        Eyes(dead.SceneObject, dead: true);
        dead.SceneObject.SetActive(false);
        hud.FaceAlive = alive.SceneObject;
        hud.FaceDead = dead.SceneObject;
        var hearts = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            hearts[i] = UiKit.Image(canvas, $"Heart{i}", UiKit.TopLeft, new Vector2(116 + i * 52, -32), new Vector2(46, 42), Palette.HeartRed, ImageShape.Heart).SceneObject;
        }

        hud.Hearts = hearts;
        hud.HeartText = UiKit.Label(canvas, "HeartText", UiKit.TopLeft, new Vector2(116, -78), new Vector2(160, 30), string.Empty, 24, Color.White, TextAlign.Left);

        // Boss: name and health bar, top centre.
        var bossName = UiKit.Label(canvas, "BossName", UiKit.Top, new Vector2(0, -12), new Vector2(520, 40), string.Empty, 32, Color.White);
        var bar = UiKit.Image(canvas, "BossHealthBar", UiKit.Top, new Vector2(0, -56), new Vector2(520, 26), new Color(0, 0, 0, 0.6f), ImageShape.RoundedRectangle);
        bar.SceneObject.Tag = "EnemyHealthSlider";
        var fillObj = s.CreateObject("Fill", bar.SceneObject);
        fillObj.AddComponent<RectTransform>().Stretch(3);
        var fill = fillObj.AddComponent<UIImage>();
        fill.Color = Palette.BossBar;
        fill.Shape = ImageShape.RoundedRectangle;
        hud.BossBarFill = fill;
        hud.BossBarLabel = UiKit.FillLabel(bar.SceneObject, "Label", string.Empty, 20, Color.White);
        var barSlider = bar.SceneObject.AddComponent<UISlider>();
        barSlider.Interactable = false;
        barSlider.FillRect = fillObj.GetComponent<RectTransform>();
        bar.SceneObject.SetActive(false);
        hud.BossBar = bar.SceneObject;

        // Purse and clock, top right.
        UiKit.Image(canvas, "CoinIcon", UiKit.TopRight, new Vector2(-190, -22), new Vector2(34, 34), Palette.Gold, ImageShape.Circle);
        hud.Coins = UiKit.Label(canvas, "CoinText", UiKit.TopRight, new Vector2(-40, -22), new Vector2(140, 34), "0", 28, Color.White, TextAlign.Left);
        UiKit.Image(canvas, "GemIcon", UiKit.TopRight, new Vector2(-190, -64), new Vector2(34, 34), Palette.Gem, ImageShape.Diamond);
        hud.Gems = UiKit.Label(canvas, "GemText", UiKit.TopRight, new Vector2(-40, -64), new Vector2(140, 34), "0", 28, Color.White, TextAlign.Left);
        var time = UiKit.Label(canvas, "TimeText", UiKit.TopRight, new Vector2(-40, -104), new Vector2(184, 34), "0:00", 28, Palette.StarGold, TextAlign.Left);

        hud.CountDown = UiKit.Label(canvas, "CountDown", UiKit.Middle, new Vector2(0, 80), new Vector2(900, 120), string.Empty, 96, Color.White, centered: true);

        // The touch controls live on their own canvas, hidden when the fight is decided.
        hud.ControllerCanvas = UiKit.Canvas(s, "ControllerCanvas", 1);
        BuildControls(hud, hud.ControllerCanvas);

        var red = UiKit.Canvas(s, "RedFlash", 4);
        var redImage = red.AddComponent<UIImage>();
        redImage.Color = Color.Clear;
        redImage.RaycastTarget = false;
        red.SetActive(false);
        hud.RedPanel = red;

        // Panels: they wait above the screen and drop to the centre anchor.
        var panels = UiKit.Canvas(s, "PanelCanvas", 5);
        hud.AnchorTop = UiKit.CenteredRect(panels, "Top", UiKit.Middle, new Vector2(0, OffscreenY), new Vector2(10, 10)).GetComponent<RectTransform>();
        hud.AnchorCenter = UiKit.CenteredRect(panels, "Center", UiKit.Middle, Vector2.Zero, new Vector2(10, 10)).GetComponent<RectTransform>();
        hud.AnchorTopCenter = UiKit.CenteredRect(panels, "TopCenter", UiKit.Middle, new Vector2(0, 200), new Vector2(10, 10)).GetComponent<RectTransform>();

        var victory = UiKit.Panel(panels, "VictoryPanel", UiKit.Middle, new Vector2(0, OffscreenY), new Vector2(640, 440));
        UiKit.Label(victory, "Title", UiKit.Top, new Vector2(0, -24), new Vector2(600, 70), "VICTORY!", 64, Palette.StarGold, centered: false);
        var victoryName = UiKit.Label(victory, "BossName", UiKit.Top, new Vector2(0, -96), new Vector2(600, 40), string.Empty, 30, Color.White);
        var stars = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Image(victory, $"StarSlot{i}", UiKit.Middle, new Vector2((i - 1) * 130, 20 + (i == 1 ? 16 : 0)), new Vector2(110, 110), Palette.StarEmpty, ImageShape.Star, centered: true);
            var star = UiKit.Image(slot.SceneObject, "Star", UiKit.Middle, Vector2.Zero, new Vector2(110, 110), Palette.StarGold, ImageShape.Star, centered: true);
            star.SceneObject.SetActive(false);
            stars[i] = star.SceneObject;
        }

        hud.Stars = stars;
        UiKit.Label(victory, "TimeLabel", UiKit.Middle, new Vector2(-70, -90), new Vector2(160, 36), "Time", 28, Color.White, TextAlign.Right, centered: true);
        var victoryTime = UiKit.Label(victory, "TimeText", UiKit.Middle, new Vector2(70, -90), new Vector2(160, 36), "0:00", 28, Palette.StarGold, TextAlign.Left, centered: true);
        UiKit.ButtonFace(victory, "HomeButton", UiKit.Bottom, new Vector2(0, 56), new Vector2(200, 64), "Home", Palette.ButtonBlue);
        victory.SetActive(false);
        hud.VictoryPanel = victory;

        var final = UiKit.Panel(panels, "FinalVictoryPanel", UiKit.Middle, new Vector2(0, OffscreenY), new Vector2(700, 320));
        UiKit.Label(final, "Title", UiKit.Top, new Vector2(0, -26), new Vector2(660, 60), "Congratulations!", 52, Palette.StarGold);
        UiKit.Label(final, "Body", UiKit.Middle, new Vector2(0, 20), new Vector2(640, 80), "Every boss is beaten. The seventh weapon is yours!", 28, Color.White, centered: true);
        UiKit.ButtonFace(final, "OkButton", UiKit.Bottom, new Vector2(0, 54), new Vector2(180, 60), "OK", Palette.ButtonGreen);
        final.SetActive(false);
        hud.FinalVictoryPanel = final;

        var over = UiKit.Panel(panels, "GameOverPanel", UiKit.Middle, new Vector2(0, OffscreenY), new Vector2(640, 420));
        UiKit.Label(over, "Title", UiKit.Top, new Vector2(0, -24), new Vector2(600, 70), "GAME OVER", 64, Palette.HeartRed);
        UiKit.Image(over, "CoinIcon", UiKit.Middle, new Vector2(-90, 40), new Vector2(44, 44), Palette.Gold, ImageShape.Circle, centered: true);
        hud.GameOverCoins = UiKit.Label(over, "Coins", UiKit.Middle, new Vector2(40, 40), new Vector2(160, 44), "0", 36, Color.White, TextAlign.Left, centered: true);
        UiKit.Image(over, "GemIcon", UiKit.Middle, new Vector2(-90, -20), new Vector2(44, 44), Palette.Gem, ImageShape.Diamond, centered: true);
        hud.GameOverGems = UiKit.Label(over, "Gems", UiKit.Middle, new Vector2(40, -20), new Vector2(160, 44), "0", 36, Color.White, TextAlign.Left, centered: true);
        UiKit.ButtonFace(over, "HomeButton", UiKit.Bottom, new Vector2(-120, 56), new Vector2(200, 64), "Home", Palette.ButtonBlue);
        UiKit.ButtonFace(over, "RetryButton", UiKit.Bottom, new Vector2(120, 56), new Vector2(200, 64), "Retry", Palette.ButtonGreen);
        over.SetActive(false);
        hud.GameOverPanel = over;

        hud.BossNames = new[] { bossName, victoryName };
        hud.Times = new[] { time, victoryTime };
        return hud;
    }
}
