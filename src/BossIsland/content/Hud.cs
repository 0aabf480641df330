using System.Numerics;
using BossIsland.Battle;
using BossIsland.Frontend;
using BossIsland.Input;
using BossIsland.Player;
using Engine.Core;
using Engine.Input;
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

    /// <summary>The first-fight hint under the countdown (empty unless the battle director fills it).</summary>
    public UIText? FirstFightHint { get; private set; }

    /// <summary>The assist line of the victory and game-over panels (empty unless the battle had an assist).</summary>
    public UIText[] AssistNotes { get; private set; } = Array.Empty<UIText>();
    public UIText? Coins { get; private set; }

    /// <summary>The purse's coin icon, the left end of the top row's right-hand group.</summary>
    public SceneObject? PurseIcon { get; private set; }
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
    public CameraRotationUIManager? CameraDragArea { get; private set; }
    public UIButton? MenuButton { get; private set; }
    public UIButton? ViewPointButton { get; private set; }
    public UIText? ViewPointText { get; private set; }
    public SceneObject? MenuPanel { get; private set; }
    public UIButton? MenuHomeButton { get; private set; }
    public UIButton? MenuResumeButton { get; private set; }
    public UIButton? VictoryHomeButton { get; private set; }
    public UIButton? VictoryNextStageButton { get; private set; }
    public UIButton? FinalVictoryOkButton { get; private set; }
    public UIButton? GameOverHomeButton { get; private set; }
    public UIButton? GameOverRetryButton { get; private set; }
    public SceneObject? RedPanel { get; private set; }
    public RectTransform? AnchorTop { get; private set; }
    public RectTransform? AnchorCenter { get; private set; }
    public RectTransform? AnchorTopCenter { get; private set; }

    /// <summary>The shade over the battle while the pause menu is open (the quit dialog's).</summary>
    public static readonly Color PauseDim = new(0, 0, 0, 0.55f);

    /// <summary>Off-screen height of the top anchor: panels wait up there until they drop down.</summary>
    public const float OffscreenY = 760f;

    /// <summary>Size of the victory panel, and of the final-victory panel that stands above it after the last stage.</summary>
    public static readonly Vector2 VictorySize = new(640, 440);
    public static readonly Vector2 FinalSize = new(760, 230);

    /// <summary>Centres of the two panels while both are up: together they fill the 720-unit height with a small gap between them.</summary>
    public const float FinalRestY = 232f;
    public const float VictoryLowerY = -128f;

    /// <summary>
    /// The camera drag area behind everything, the joystick bottom left, the attack button large in the
    /// bottom right corner with roll, skill 1 and skill 2 on an arc around it. Each action button is a
    /// dimmed disc whose bright "Cooldown" fill empties when the action starts and sweeps back round as
    /// it cools down.
    /// </summary>
    private static void BuildControls(Hud hud, SceneObject canvas, bool showKeys)
    {
        // First child of the canvas, so every control drawn after it is hit before it.
        var dragObj = canvas.Scene.CreateObject("CameraDragArea", canvas);
        var dragRect = dragObj.AddComponent<RectTransform>().Stretch();
        dragRect.SizeDelta = new Vector2(0, -DragAreaTopGap);
        dragRect.AnchoredPosition = new Vector2(0, -DragAreaTopGap / 2);
        var dragImage = dragObj.AddComponent<UIImage>();
        dragImage.Color = Color.Clear;
        hud.CameraDragArea = dragObj.AddComponent<CameraRotationUIManager>();

        var rim = UiKit.Image(canvas, "JoystickRim", UiKit.BottomLeft, JoystickCentre, new Vector2(252, 252), new Color(1, 1, 1, 0.4f), ImageShape.Ring, centered: true);
        rim.RaycastTarget = false;
        var pad = UiKit.Image(canvas, "Joystick", UiKit.BottomLeft, JoystickCentre, new Vector2(240, 240), new Color(0.05f, 0.07f, 0.14f, 0.35f), ImageShape.Circle, centered: true);
        var knob = UiKit.Image(pad.SceneObject, "Knob", UiKit.Middle, Vector2.Zero, new Vector2(104, 104), new Color(0.92f, 0.95f, 1f, 0.85f), ImageShape.Circle, centered: true);
        knob.RaycastTarget = false;
        var cap = UiKit.Image(knob.SceneObject, "Cap", UiKit.Middle, new Vector2(0, 4), new Vector2(70, 70), new Color(1, 1, 1, 0.95f), ImageShape.Circle, centered: true);
        cap.RaycastTarget = false;
        hud.Joystick = pad.SceneObject.AddComponent<JoystickManager>();
        hud.Cooltime = canvas.AddComponent<ButtonCooltimeManager>();

        hud.AttackButton = ActionButton(hud, canvas, "AttackButton", AttackCentre, 160, Palette.HeartRed, 0, showKeys ? GameAction.Attack : null, SwordIcon);
        hud.RollButton = ActionButton(hud, canvas, "RollButton", new Vector2(-335, 82), 110, Palette.ButtonGreen, 1, showKeys ? GameAction.Roll : null, RollIcon);
        hud.Skill1Button = ActionButton(hud, canvas, "Skill1Button", new Vector2(-312, 262), 110, Palette.ButtonBlue, 2, showKeys ? GameAction.Skill1 : null, BulletIcon);
        hud.Skill2Button = ActionButton(hud, canvas, "Skill2Button", new Vector2(-158, 348), 110, Palette.Purple, 3, showKeys ? GameAction.Skill2 : null, DashIcon);
    }

    /// <summary>Canvas units at the top of the screen that the camera drag area leaves to the HUD's buttons and labels.</summary>
    public const float DragAreaTopGap = 130f;

    private static readonly Vector2 JoystickCentre = new(200, 180);
    private static readonly Vector2 AttackCentre = new(-160, 158);

    /// <summary>
    /// One action button: a light outline, a dimmed disc (what shows of a cooling button), its bright
    /// "Cooldown" fill (the slot's image for the cooldown display), the icon on top, and on desktop a
    /// key badge on the rim.
    /// </summary>
    private static UIButton ActionButton(Hud hud, SceneObject canvas, string name, Vector2 pos, float size, Color color, int slot,
        GameAction? action, Action<SceneObject, float> icon)
    {
        var face = UiKit.Image(canvas, name, UiKit.BottomRight, pos, new Vector2(size, size), new Color(1, 1, 1, 0.6f), ImageShape.Circle, centered: true);
        var back = UiKit.Image(face.SceneObject, "Back", UiKit.Middle, Vector2.Zero, new Vector2(size - 6, size - 6), Dim(color), ImageShape.Circle, centered: true);
        back.RaycastTarget = false;
        var fill = UiKit.Image(face.SceneObject, "Cooldown", UiKit.Middle, Vector2.Zero, new Vector2(size - 12, size - 12), color, ImageShape.Circle, centered: true);
        fill.FillMethod = FillMethod.Radial360;
        fill.RaycastTarget = false;
        var art = UiKit.CenteredRect(face.SceneObject, "Icon", UiKit.Middle, Vector2.Zero, new Vector2(size, size));
        icon(art, size / 110f);
        if (action is { } bound)
        {
            float r = size * 0.5f * 0.72f;
            KeyBadge(face.SceneObject, new Vector2(r, r), bound);
        }

        hud.Cooltime!.btnImg[slot] = fill;
        var button = face.SceneObject.AddComponent<UIButton>();
        button.Navigable = false;
        // The bright fill is what the eye reads: it darkens while pressed and fades while cooling down.
        button.TargetImage = fill;
        button.DisabledTint = new Color(0.8f, 0.8f, 0.8f, 0.8f);
        return button;
    }

    /// <summary>The dimmed backdrop of a button: the empty part of its cooldown sweep.</summary>
    private static Color Dim(Color c) => new(c.R * 0.3f, c.G * 0.3f, c.B * 0.3f, 0.88f);

    /// <summary>A shape of an icon, in units of a 110-wide button scaled by <paramref name="k"/>.</summary>
    private static void Shape(SceneObject icon, string name, Vector2 pos, Vector2 size, Color color, ImageShape shape, float k)
    {
        var img = UiKit.Image(icon, name, UiKit.Middle, pos * k, size * k, color, shape, centered: true);
        img.RaycastTarget = false;
    }

    private static void Caption(SceneObject icon, string text, float k)
    {
        UiKit.Label(icon, "Caption", UiKit.Middle, new Vector2(0, -30) * k, new Vector2(100, 22) * k, text, 17 * k, Color.White, centered: true);
    }

    /// <summary>A sword, point up.</summary>
    private static void SwordIcon(SceneObject icon, float k)
    {
        var blade = new Color(0.93f, 0.96f, 1f);
        Shape(icon, "Blade", new Vector2(0, 10), new Vector2(13, 46), blade, ImageShape.Rectangle, k);
        Shape(icon, "Tip", new Vector2(0, 40), new Vector2(13, 14), blade, ImageShape.Triangle, k);
        Shape(icon, "Guard", new Vector2(0, -14), new Vector2(42, 9), Palette.Gold, ImageShape.Rectangle, k);
        Shape(icon, "Grip", new Vector2(0, -26), new Vector2(9, 16), Palette.Wood, ImageShape.Rectangle, k);
        Shape(icon, "Pommel", new Vector2(0, -37), new Vector2(13, 13), Palette.Gold, ImageShape.Circle, k);
    }

    /// <summary>A ring with an arrow head on its left side: a turn.</summary>
    private static void RollIcon(SceneObject icon, float k)
    {
        Shape(icon, "Loop", new Vector2(0, 10), new Vector2(46, 46), Color.White, ImageShape.Ring, k);
        Shape(icon, "Arrow", new Vector2(-20, 14), new Vector2(18, 14), Color.White, ImageShape.Triangle, k);
        Caption(icon, "ROLL", k);
    }

    /// <summary>A glowing orb with its trail.</summary>
    private static void BulletIcon(SceneObject icon, float k)
    {
        var glow = new Color(0.75f, 0.95f, 1f, 0.9f);
        Shape(icon, "Trail2", new Vector2(-22, 0), new Vector2(10, 10), glow.WithAlpha(0.6f), ImageShape.Circle, k);
        Shape(icon, "Trail1", new Vector2(-11, 6), new Vector2(16, 16), glow.WithAlpha(0.8f), ImageShape.Circle, k);
        Shape(icon, "Orb", new Vector2(7, 14), new Vector2(30, 30), glow, ImageShape.Circle, k);
        Shape(icon, "Core", new Vector2(7, 14), new Vector2(14, 14), Color.White, ImageShape.Circle, k);
        Caption(icon, "BULLET", k);
    }

    /// <summary>Two chevrons rushing forward.</summary>
    private static void DashIcon(SceneObject icon, float k)
    {
        Shape(icon, "Chevron1", new Vector2(0, 4), new Vector2(38, 20), new Color(1, 1, 1, 0.7f), ImageShape.Triangle, k);
        Shape(icon, "Chevron2", new Vector2(0, 22), new Vector2(38, 20), Color.White, ImageShape.Triangle, k);
        Caption(icon, "DASH", k);
    }

    /// <summary>A small dark square button in the top right corner of the HUD.</summary>
    private static UIButton CornerButton(SceneObject canvas, string name, Vector2 pos, out SceneObject face)
    {
        var img = UiKit.Image(canvas, name, UiKit.TopRight, pos, new Vector2(64, 64), new Color(0.05f, 0.07f, 0.14f, 0.7f), ImageShape.RoundedRectangle);
        face = img.SceneObject;
        var button = face.AddComponent<UIButton>();
        // In play the arrow keys steer the hero; the focus belongs to the menus.
        button.Navigable = false;
        return button;
    }

    private static void BuildCornerButtons(Hud hud, SceneObject canvas, bool showKeys)
    {
        hud.MenuButton = CornerButton(canvas, "MenuButton", new Vector2(-16, -16), out var menu);
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = UiKit.Image(menu, side < 0 ? "BarL" : "BarR", UiKit.Middle, new Vector2(side * 9, 0), new Vector2(10, 30), Color.White, ImageShape.Rectangle, centered: true);
            bar.RaycastTarget = false;
        }

        hud.ViewPointButton = CornerButton(canvas, "ViewPointButton", new Vector2(-92, -16), out var view);
        var orbit = UiKit.Image(view, "Orbit", UiKit.Middle, Vector2.Zero, new Vector2(48, 48), new Color(1, 1, 1, 0.75f), ImageShape.Ring, centered: true);
        orbit.RaycastTarget = false;
        hud.ViewPointText = UiKit.FillLabel(view, "Label", "1", 26, Color.White);
        if (showKeys)
        {
            KeyBadge(view, new Vector2(24, -24), GameAction.ViewPoint);
        }
    }

    /// <summary>A small dark disc on a button's rim naming its key (or pad button while a pad is in use).</summary>
    private static void KeyBadge(SceneObject face, Vector2 at, GameAction action)
    {
        var badge = UiKit.Image(face, "Key", UiKit.Middle, at, new Vector2(34, 34), new Color(0.05f, 0.06f, 0.12f, 0.85f), ImageShape.Circle, centered: true);
        badge.RaycastTarget = false;
        string key = GameBindings.Of(face.Scene.Loop).HintFor(action, InputDevice.KeyboardAndMouse);
        var label = UiKit.FillLabel(badge.SceneObject, "Label", key, key.Length > 1 ? 13 : 20, Color.White);
        label.Outline = false;
        var hint = badge.SceneObject.AddComponent<InputHintLabel>();
        hint.label = label;
        hint.action = action;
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

    public static Hud Build(Scene s, PlayerHealth health, int heartCount = Data.GameOptions.DefaultHearts)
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
        // Three hearts in a row; the extra hearts of the assist make a second row under them.
        var hearts = new SceneObject[Math.Clamp(heartCount, 1, Data.GameOptions.MaxHearts)];
        for (int i = 0; i < hearts.Length; i++)
        {
            var at = new Vector2(116 + i % 3 * 52, -32 - i / 3 * 46);
            hearts[i] = UiKit.Image(canvas, $"Heart{i}", UiKit.TopLeft, at, new Vector2(46, 42), Palette.HeartRed, ImageShape.Heart).SceneObject;
        }

        hud.Hearts = hearts;
        float heartTextY = hearts.Length > 3 ? -124 : -78;
        hud.HeartText = UiKit.Label(canvas, "HeartText", UiKit.TopLeft, new Vector2(116, heartTextY), new Vector2(160, 30), string.Empty, 24, Color.White, TextAlign.Left);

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
        var reflow = canvas.AddComponent<HudReflow>();
        reflow.canvas = canvas.GetComponent<Canvas>();
        reflow.bossBlock = new[] { bossName.GetComponent<RectTransform>()!, bar.GetComponent<RectTransform>()! };

        // Purse and clock, top right; a count has room for 2147483647 between its icon and the corner buttons.
        hud.PurseIcon = UiKit.Image(canvas, "CoinIcon", UiKit.TopRight, new Vector2(-322, -22), new Vector2(34, 34), Palette.Gold, ImageShape.Circle).SceneObject;
        hud.Coins = UiKit.Label(canvas, "CoinText", UiKit.TopRight, new Vector2(-164, -22), new Vector2(150, 34), "0", 28, Color.White, TextAlign.Left);
        UiKit.Image(canvas, "GemIcon", UiKit.TopRight, new Vector2(-322, -64), new Vector2(34, 34), Palette.Gem, ImageShape.Diamond);
        hud.Gems = UiKit.Label(canvas, "GemText", UiKit.TopRight, new Vector2(-164, -64), new Vector2(150, 34), "0", 28, Color.White, TextAlign.Left);
        var time = UiKit.Label(canvas, "TimeText", UiKit.TopRight, new Vector2(-172, -104), new Vector2(184, 34), "0:00", 28, Palette.StarGold, TextAlign.Left);

        // The countdown and the first-fight hint over it are on a canvas of their own, so a large interface
        // cannot push them into the buttons (it grows only while the layout still fits; see UiScaling).
        var hintCanvas = UiKit.Canvas(s, "HintCanvas", 2);
        hud.CountDown = UiKit.Label(hintCanvas, "CountDown", UiKit.Middle, new Vector2(0, 80), new Vector2(900, 120), string.Empty, 96, Color.White, centered: true);
        hud.FirstFightHint = UiKit.Label(hintCanvas, "FirstFightHint", UiKit.Middle, new Vector2(0, 150), new Vector2(900, 48), string.Empty, 36, Palette.StarGold, centered: true);
        reflow.countDown = hud.CountDown.GetComponent<RectTransform>();
        reflow.hint = hud.FirstFightHint.GetComponent<RectTransform>();

        // The touch controls live on their own canvas, hidden when the fight is decided.
        hud.ControllerCanvas = UiKit.Canvas(s, "ControllerCanvas", 1);
        BuildControls(hud, hud.ControllerCanvas, showKeys: s.Loop.Platform == RuntimePlatform.Other);
        BuildCornerButtons(hud, canvas, showKeys: s.Loop.Platform == RuntimePlatform.Other);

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

        var victory = UiKit.Panel(panels, "VictoryPanel", UiKit.Middle, new Vector2(0, OffscreenY), VictorySize);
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
        UiKit.Label(victory, "TimeLabel", UiKit.Middle, new Vector2(-92, -90), new Vector2(160, 36), "Time", 28, Color.White, TextAlign.Right, centered: true);
        var victoryTime = UiKit.Label(victory, "TimeText", UiKit.Middle, new Vector2(92, -90), new Vector2(160, 36), "0:00", 28, Palette.StarGold, TextAlign.Left, centered: true);
        hud.VictoryHomeButton = UiKit.ButtonFace(victory, "HomeButton", UiKit.Bottom, new Vector2(0, 56), new Vector2(200, 64), "Home", Palette.ButtonBlue).AddComponent<UIButton>();
        var victoryAssist = UiKit.Label(victory, "AssistNote", UiKit.Middle, new Vector2(0, -120), new Vector2(600, 30), string.Empty, 22, Color.FromBytes(170, 210, 255), centered: true);
        var next = UiKit.ButtonFace(victory, "NextStageButton", UiKit.Bottom, new Vector2(120, 56), new Vector2(200, 64), "Next stage", Palette.ButtonGreen);
        hud.VictoryNextStageButton = next.AddComponent<UIButton>();
        var offer = victory.AddComponent<NextStageOffer>();
        offer.nextStageButton = next;
        offer.homeButton = hud.VictoryHomeButton.GetComponent<RectTransform>();
        victory.SetActive(false);
        hud.VictoryPanel = victory;

        // After the last stage both panels come in: the final one above, the victory panel below it.
        var final = UiKit.Panel(panels, "FinalVictoryPanel", UiKit.Middle, new Vector2(0, OffscreenY), new Vector2(FinalSize.X, FinalSize.Y));
        UiKit.Label(final, "Title", UiKit.Top, new Vector2(0, -14), new Vector2(700, 60), "Congratulations!", 52, Palette.StarGold);
        UiKit.Label(final, "Body", UiKit.Middle, new Vector2(0, -4), new Vector2(700, 72), "Every boss is beaten. The seventh weapon is yours!", 28, Color.White, centered: true);
        hud.FinalVictoryOkButton = UiKit.ButtonFace(final, "OkButton", UiKit.Bottom, new Vector2(0, 38), new Vector2(180, 52), "OK", Palette.ButtonGreen).AddComponent<UIButton>();
        var upper = UiKit.CenteredRect(panels, "FinalUpper", UiKit.Middle, new Vector2(0, FinalRestY), new Vector2(10, 10)).GetComponent<RectTransform>();
        var lower = UiKit.CenteredRect(panels, "VictoryLower", UiKit.Middle, new Vector2(0, VictoryLowerY), new Vector2(10, 10)).GetComponent<RectTransform>();
        final.AddComponent<PanelLanding>().anchor = upper;
        var layout = final.AddComponent<FinalVictoryLayout>();
        layout.victoryPanel = victory;
        layout.lower = lower;
        layout.center = hud.AnchorCenter;
        layout.upper = upper;
        final.SetActive(false);
        hud.FinalVictoryPanel = final;

        var over = UiKit.Panel(panels, "GameOverPanel", UiKit.Middle, new Vector2(0, OffscreenY), new Vector2(640, 420));
        UiKit.Label(over, "Title", UiKit.Top, new Vector2(0, -24), new Vector2(600, 70), "GAME OVER", 64, Palette.HeartRed);
        UiKit.Image(over, "CoinIcon", UiKit.Middle, new Vector2(-90, 40), new Vector2(44, 44), Palette.Gold, ImageShape.Circle, centered: true);
        hud.GameOverCoins = UiKit.Label(over, "Coins", UiKit.Middle, new Vector2(40, 40), new Vector2(160, 44), "0", 36, Color.White, TextAlign.Left, centered: true);
        UiKit.Image(over, "GemIcon", UiKit.Middle, new Vector2(-90, -20), new Vector2(44, 44), Palette.Gem, ImageShape.Diamond, centered: true);
        hud.GameOverGems = UiKit.Label(over, "Gems", UiKit.Middle, new Vector2(40, -20), new Vector2(160, 44), "0", 36, Color.White, TextAlign.Left, centered: true);
        hud.GameOverHomeButton = UiKit.ButtonFace(over, "HomeButton", UiKit.Bottom, new Vector2(-120, 56), new Vector2(200, 64), "Home", Palette.ButtonBlue).AddComponent<UIButton>();
        hud.GameOverRetryButton = UiKit.ButtonFace(over, "RetryButton", UiKit.Bottom, new Vector2(120, 56), new Vector2(200, 64), "Retry", Palette.ButtonGreen).AddComponent<UIButton>();
        var overAssist = UiKit.Label(over, "AssistNote", UiKit.Middle, new Vector2(0, -70), new Vector2(600, 30), string.Empty, 22, Color.FromBytes(170, 210, 255), centered: true);
        hud.AssistNotes = new[] { victoryAssist, overAssist };
        over.SetActive(false);
        hud.GameOverPanel = over;

        // The pause menu opens in place, over everything else, and dims the frozen battle behind it as the
        // quit dialog does. The dim takes no clicks, so the HUD's corner buttons act as they did.
        var pauseMenu = s.CreateObject("PauseMenu", panels);
        pauseMenu.AddComponent<RectTransform>().Stretch();
        var pauseDim = pauseMenu.AddComponent<UIImage>();
        pauseDim.Color = PauseDim;
        pauseDim.RaycastTarget = false;
        var menuPanel = UiKit.Panel(pauseMenu, "MenuPanel", UiKit.Middle, Vector2.Zero, new Vector2(520, 280));
        UiKit.Label(menuPanel, "Title", UiKit.Top, new Vector2(0, -28), new Vector2(480, 70), "PAUSE", 60, Color.White);
        hud.MenuResumeButton = UiKit.ButtonFace(menuPanel, "ResumeButton", UiKit.Bottom, new Vector2(-120, 64), new Vector2(200, 64), "Resume", Palette.ButtonGreen).AddComponent<UIButton>();
        hud.MenuHomeButton = UiKit.ButtonFace(menuPanel, "HomeButton", UiKit.Bottom, new Vector2(120, 64), new Vector2(200, 64), "Home", Palette.ButtonBlue).AddComponent<UIButton>();
        pauseMenu.SetActive(false);
        hud.MenuPanel = pauseMenu;

        hud.BossNames = new[] { bossName, victoryName };
        hud.Times = new[] { time, victoryTime };
        return hud;
    }
}
