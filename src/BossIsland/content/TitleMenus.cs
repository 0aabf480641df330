/*
 * Builds the title scene's objects in one pass and connects them by writing references into public
 * fields of the manager components. Build creates the managers first, then the title canvas, then
 * a second canvas for the panels, whose builders write their own buttons and labels into the
 * managers they are handed. Coin, gem and crown displays gather in three shared lists along the
 * way, and gm gets them as arrays at the very end, so whatever adds to a list has to run before
 * that. PanelBuilder gives the panels a common frame and holds the same coin and gem lists.
 * Nothing here reacts to input beyond binding the leaderboard listener; the managers are given the
 * finished controls.
 */
using System.Numerics;
using BossIsland.Audio;
using BossIsland.Data;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The title scene's menus: the title artwork, the touch-to-start screen, the bottom buttons with the
/// purse, and every panel (play, store, statistics, settings, quests, developer, reward, controls,
/// cloud save), wired to the title components. Layout in canvas units of a 1280×720 screen.
/// </summary>
public static class TitleMenus
{
    /// <summary>
    /// Both Korean strings are written into the Korean artwork as they stand, so a wording change
    /// here shows without touching any translation table.
    /// </summary>
    public const string KoreanTitle = "보스 아일랜드";
    public const string KoreanSubtitle = "떠 있는 섬의 보스를 물리쳐라";

    /// <summary>Where the title texts come to rest: their centre, in the title canvas's units down from the top of the screen.</summary>
    public const float TitleRestFromTop = 160f;

    /// <summary>Where the title texts wait on the touch-to-start screen: their centre, down from the top (110 above the middle of 720).</summary>
    public const float TitleStartFromTop = 250f;

    /// <summary>
    /// White at 7% opacity, so a card filled with it only lightens the panel behind; the stage
    /// cards and the weapon card use it.
    /// </summary>
    public static readonly Color Panel2 = new(1f, 1f, 1f, 0.07f);

    /// <summary>The settings panel's size, and that of every panel it opens over itself, so theirs is the only exit button in sight.</summary>
    public static readonly Vector2 SettingsSize = new(940, 560);

    /// <summary>The developer panel's credit line.</summary>
    public const string MadeBy = "Made by the " + GameInfo.DisplayName + " team";
    /// <summary>
    /// Shared by each Shell's exit button and by the ring, bar and text of the music button's off
    /// mark, so a change recolours them together.
    /// </summary>
    public static readonly Color ExitRed = Color.FromBytes(215, 70, 70);
    public static readonly Color ButtonOrange = Color.FromBytes(235, 140, 50);
    public static readonly Color ButtonPurple = Color.FromBytes(140, 90, 210);

    /// <summary>
    /// Expects to run once per scene, since it creates a fresh set of managers, canvases and panels
    /// on each call. The store, audio and common arguments are only wired in, not created here.
    /// </summary>
    public static void Build(Scene s, SaveManger store, AudioManager audio, CommonUi common)
    {
        // The managers come before any layout because the panel builders below write into their
        // fields. They also refer to each other (gm to ui and ui back to gm), so they must all
        // exist before the wiring starts.
        var gm = s.CreateObject("TitleSceneGM").AddComponent<TitleSceneGM>();
        var ui = s.CreateObject("TitleSceneUIManager").AddComponent<TitleSceneUIManager>();
        var shop = s.CreateObject("StoreManager").AddComponent<StoreManager>();
        var quests = s.CreateObject("QuestManager").AddComponent<QuestManager>();
        var stages = s.CreateObject("StageList").AddComponent<StageSelectingManager>();
        gm.titleSceneUIManager = ui;
        ui.titleSceneGM = gm;
        ui.storeManager = shop;
        ui.questManager = quests;
        ui.sceneTransition = common.Transition;
        ui.localizationManager = common.Localization;
        ui.audioManager = audio;
        shop.savedData = store;
        shop.titleSceneGameManager = gm;
        shop.audioManager = audio;
        quests.audioManager = audio;
        quests.titleSceneGameManager = gm;

        // These lists grow while the screens are built: the main purse and the title crown go in
        // first, then those of the panels. PanelBuilder is given the coin and gem lists
        // themselves, so its additions land here.
        var coins = new List<UIText?>();
        var gems = new List<UIText?>();
        var crowns = new List<SceneObject?>();

        // ---- the main screen ---------------------------------------------------------------
        var canvas = UiKit.Canvas(s, "TitleCanvas", 0);
        // Placed from the top, as its resting anchor is: the slide then ends at the same canvas units at
        // every interface size, so a size changed in the options leaves it in place (clear of the purse).
        var titleTexts = UiKit.CenteredRect(canvas, "TitleTexts", UiKit.Top, new Vector2(0, -TitleStartFromTop), new Vector2(1000, 230));
        // Both artworks fill the same rectangle and would overprint each other if shown together.
        // The Korean one therefore starts inactive, and gm receives both.
        var eng = TitleArt(titleTexts, "EngVerTitle", GameInfo.DisplayName, "Beat the bosses of the floating islands", out var subEng);
        var kor = TitleArt(titleTexts, "KorVerTitle", KoreanTitle, KoreanSubtitle, out var subKor);
        // TitleArt gives both languages the same default face, so the Korean font has to be put in
        // afterwards.
        RoundFace(kor);
        kor.SetActive(false);
        // The text area is 230 high, so its upper edge lies 115 above its middle; a centre at 118
        // puts the crown astride that edge, above the ribbon. It starts hidden and is reached
        // later through the crowns list.
        var titleCrown = MenuArt.Crown(titleTexts, "Crown", UiKit.Middle, new Vector2(0, 118), new Vector2(80, 60));
        titleCrown.SetActive(false);
        crowns.Add(titleCrown);
        gm.engVerTitle = eng;
        gm.korVerTitle = kor;
        ui.titleTexts = titleTexts;
        ui.subTitleEng = subEng;
        ui.subTitleKor = subKor;

        // The menu fills the whole canvas (so its purse sits at the window's top-left and its buttons at
        // the bottom on any window shape) and waits far enough below it to be out of sight on any of them.
        var bottom = canvas.Scene.CreateObject("BottomButtons", canvas);
        // The buttons and purse below are children of this one rectangle, so moving it carries the
        // whole menu. Its offset of 2400 is more than three times the 720 layout height.
        var bottomRect = bottom.AddComponent<RectTransform>().Stretch();
        bottomRect.AnchoredPosition = new Vector2(0, -2400);
        var (mainCoin, mainGem) = MenuArt.Purse(bottom, "Purse", UiKit.TopLeft, new Vector2(14, -10));
        coins.Add(mainCoin);
        gems.Add(mainGem);
        // The row is symmetric about the centre: Play covers -150 to 150, its neighbours start at
        // 190 and the outer buttons at 370, which leaves gaps of 40 and 20. Widening a button eats
        // into those gaps, as nothing lays the row out automatically.
        ui.storeBtn = MenuButton(bottom, "StoreButton", UiKit.Bottom, new Vector2(-450, 70), new Vector2(160, 84), "Store", ButtonOrange);
        ui.statsBtn = MenuButton(bottom, "StatsButton", UiKit.Bottom, new Vector2(-270, 70), new Vector2(160, 84), "Stats", Palette.ButtonBlue);
        ui.playBtn = MenuButton(bottom, "PlayButton", UiKit.Bottom, new Vector2(0, 76), new Vector2(300, 110), "Play", Palette.ButtonGreen);
        ui.questBtn = MenuButton(bottom, "QuestButton", UiKit.Bottom, new Vector2(270, 70), new Vector2(160, 84), "Quest", ButtonPurple);
        ui.etcBtn = MenuButton(bottom, "EtcButton", UiKit.Bottom, new Vector2(450, 70), new Vector2(160, 84), "Etc", Color.FromBytes(100, 110, 130));
        ui.bottomBtns = bottom;

        // The whole screen is the touch-to-start button until it is passed.
        var touch = UiKit.Image(canvas, "TouchToStart", UiKit.Middle, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0), ImageShape.Rectangle, centered: true);
        // Stretching replaces the fixed 1280×720 size, so the touch area also covers windows of
        // another shape. The image is fully transparent but, unlike the decorations, keeps its
        // RaycastTarget setting because it has to take the touch.
        touch.GetComponent<RectTransform>()!.Stretch();
        // TextPulse looks for a UIText on its own object, so it must be added to the label's
        // object; on the parent image it would find none and do nothing.
        UiKit.Label(touch.SceneObject, "Label", UiKit.Bottom, new Vector2(0, 110), new Vector2(700, 60), "Touch to Start", 46, Color.White).SceneObject.AddComponent<TextPulse>();
        ui.touchToStartBtn = touch.SceneObject.AddComponent<UIButton>();

        // ---- panels: they wait above the screen and drop to the centre anchor -------------------
        var panels = UiKit.Canvas(s, "PanelCanvas", 5);
        // The three 10×10 rectangles hold no picture; they only mark positions for the tweens. Top
        // uses the same offset as the panels' starting place in Shell, so the two must change
        // together.
        var tweens = s.CreateObject("UITweenManager").AddComponent<UITweenManager>();
        tweens.top = UiKit.CenteredRect(panels, "Top", UiKit.Middle, new Vector2(0, Hud.OffscreenY), new Vector2(10, 10)).GetComponent<RectTransform>();
        tweens.center = UiKit.CenteredRect(panels, "Center", UiKit.Middle, Vector2.Zero, new Vector2(10, 10)).GetComponent<RectTransform>();
        // This anchor belongs to the title canvas, not the panel canvas, because the title texts
        // it serves live there. From 250 to 160 below the top, the texts have 90 units to rise.
        tweens.topCenter = UiKit.CenteredRect(canvas, "TopCenter", UiKit.Top, new Vector2(0, -TitleRestFromTop), new Vector2(10, 10)).GetComponent<RectTransform>();
        ui.uITweenManager = tweens;

        // From here on the order matters: the builder needs the lists, and the options panel needs
        // ui.etcPanel, which is null until the settings panel has been built.
        var builder = new PanelBuilder(panels, coins, gems);
        ui.playPanel = BuildPlayPanel(builder, ui, gm, stages);
        ui.storePanel = StorePanel.Build(builder, ui, shop);
        ui.statsPanel = BuildStatsPanel(builder, ui, gm, crowns);
        ui.etcPanel = BuildEtcPanel(builder, ui, audio);
        ui.questPanel = QuestPanel.Build(builder, ui, quests);
        ui.developerPanel = BuildDeveloperPanel(builder, ui);
        ui.controlPanel = ControlsPanel.Build(builder, ui, audio);
        ui.cloudSavePanel = BuildCloudSavePanel(builder, ui);
        ui.rewardPanel = QuestPanel.BuildRewardBox(builder, ui, quests);
        var optionsPanel = OptionsPanel.Build(builder, tweens, audio, ui.etcPanel);

        // A new panel has to be added here as well as built, or gm will not know it. The options
        // panel has no field on ui, so this array is the only place Build records it.
        gm.panels = new[] { ui.playPanel, ui.storePanel, ui.statsPanel, ui.etcPanel, ui.questPanel, ui.developerPanel, ui.controlPanel, ui.cloudSavePanel, ui.rewardPanel, optionsPanel };
        // ToArray copies the lists, so a purse or crown added after these three lines would never
        // reach gm. Keep them behind the last panel builder.
        gm.coinText = coins.ToArray();
        gm.gemText = gems.ToArray();
        gm.crownImage = crowns.ToArray();
    }

    /// <summary>A raised button: a darker base under a rounded face with its label; the button sits on the face.</summary>
    public static UIButton MenuButton(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, Color color, float? fontSize = null)
    {
        // The base sits 5 below the requested position and the face 5 above the base's centre, so
        // the face lands exactly on pos and a 5-unit dark rim shows beneath it. The base takes no
        // raycasts, leaving clicks to the face.
        var baseImage = UiKit.Image(parent, name, anchor, pos - new Vector2(0, 5), size, Color.Lerp(color, Color.Black, 0.45f), ImageShape.RoundedRectangle, centered: true);
        baseImage.RaycastTarget = false;
        var face = UiKit.Image(baseImage.SceneObject, "Face", UiKit.Middle, new Vector2(0, 5), size, color, ImageShape.RoundedRectangle, centered: true);
        // Small buttons such as the 60-wide exit go without the highlight. A 160×84 button gets
        // one of 136 by about 18.5.
        if (size.X >= 100)
        {
            var shine = UiKit.Image(face.SceneObject, "Shine", UiKit.Top, new Vector2(0, -6), new Vector2(size.X - 24, size.Y * 0.22f), new Color(1, 1, 1, 0.18f), ImageShape.RoundedRectangle, centered: false);
            shine.RaycastTarget = false;
        }
        // Without an explicit size the text follows the height, capped at 46: a height of 84 gives
        // about 35.3, while 110 would give 46.2 and is cut to 46.
        var label = UiKit.FillLabel(face.SceneObject, "Label", text, fontSize ?? MathF.Min(size.Y * 0.42f, 46f), Color.White);
        label.Outline = true;
        // The returned button lives on the "Face" child, not on the object that carries the given
        // name. Hiding or moving its SceneObject would leave the dark base behind, as that is its
        // parent.
        return face.SceneObject.AddComponent<UIButton>();
    }

    /// <summary>The Korean artwork's name draws in the round Korean face.</summary>
    private static void RoundFace(SceneObject art)
    {
        // These names must match the labels made in TitleArt; a renamed one is skipped silently
        // and keeps the default font. The subtitle is not listed, so it keeps that font too.
        foreach (var name in new[] { "Title", "Shadow" })
        {
            if (art.FindChild(name)?.GetComponent<UIText>() is { } text)
            {
                text.Font = GameFonts.Round;
            }
        }
    }

    /// <summary>
    /// Makes one language's artwork and hands its subtitle out separately, already hidden, so that
    /// the caller can reveal it apart from the name.
    /// </summary>
    private static SceneObject TitleArt(SceneObject parent, string name, string title, string subtitle, out SceneObject sub)
    {
        var art = parent.Scene.CreateObject(name, parent);
        art.AddComponent<RectTransform>().Stretch();
        // The ribbon reaches 380 to each side and the swords begin at 395, so a wider ribbon would
        // run into them. Its lower edge is at -53, and the subtitle starts just below that, at
        // -58.
        var ribbon = UiKit.Image(art, "Ribbon", UiKit.Middle, new Vector2(0, 22), new Vector2(760, 150), new Color(0.1f, 0.14f, 0.3f, 0.82f), ImageShape.RoundedRectangle, centered: true);
        ribbon.RaycastTarget = false;
        var edge = UiKit.Image(ribbon.SceneObject, "Edge", UiKit.Bottom, new Vector2(0, 10), new Vector2(700, 6), Palette.StarGold, ImageShape.RoundedRectangle, centered: true);
        edge.RaycastTarget = false;
        MenuArt.Weapon(art, "SwordLeft", UiKit.Middle, new Vector2(-430, 22), new Vector2(70, 150), 3);
        MenuArt.Weapon(art, "SwordRight", UiKit.Middle, new Vector2(430, 22), new Vector2(70, 150), 1);
        // The same text as the title, moved 5 right and 6 down (22 to 16). It is created before
        // the title because it belongs underneath, and a changed title size or position must be
        // repeated here.
        UiKit.Label(art, "Shadow", UiKit.Middle, new Vector2(5, 16), new Vector2(760, 130), title, 116, new Color(0.05f, 0.07f, 0.16f, 0.7f), centered: true).Outline = false;
        UiKit.Label(art, "Title", UiKit.Middle, new Vector2(0, 22), new Vector2(760, 130), title, 116, Palette.StarGold, centered: true);
        var subtitleLabel = UiKit.Label(art, "SubTitle", UiKit.Middle, new Vector2(0, -80), new Vector2(900, 44), subtitle, 34, Color.White, centered: true);
        sub = subtitleLabel.SceneObject;
        sub.SetActive(false);
        return art;
    }

    /// <summary>
    /// Lays out one card per boss name and fills parallel arrays in which index i means stage i +
    /// 1. The arrays go to stages, ui and gm, so all of them must keep the same length and order.
    /// </summary>
    private static SceneObject BuildPlayPanel(PanelBuilder b, TitleSceneUIManager ui, TitleSceneGM gm, StageSelectingManager stages)
    {
        var panel = b.Shell("PlayPanel", new Vector2(1180, 596), "Choose a Stage", out var exit, purse: true);
        ui.playExitBtn = exit;
        int n = BattleScene.BossNames.Length;
        stages.stageBtn = new UIButton?[n];
        stages.stageText = new UIText?[n];
        stages.stageBtnImg = new UIImage?[n];
        stages.clearTxtObj = new SceneObject?[n];
        stages.perfectClearTxt = new SceneObject?[n];
        stages.threeStars = new SceneObject?[n];
        var health = new UIText?[n];
        var treasures = new UIImage?[n];
        for (int i = 0; i < n; i++)
        {
            // Centres the row for any count. With five names the offsets are -448, -224, 0, 224
            // and 448, and the 212-wide cards span 1108 of the panel's 1180; six would need 1332
            // and overflow. Dividing by 2f keeps even counts centred: four start at -336.
            float x = (i - (n - 1) / 2f) * 224f;
            var card = UiKit.Image(panel, $"Stage{i + 1}", UiKit.Middle, new Vector2(x, -30), new Vector2(212, 464), Panel2, ImageShape.RoundedRectangle, centered: true).SceneObject;
            UiKit.Label(card, "Number", UiKit.Top, new Vector2(0, -10), new Vector2(200, 36), $"Stage {i + 1}", 32, Palette.StarGold);
            UiKit.Label(card, "Boss", UiKit.Top, new Vector2(0, -46), new Vector2(204, 30), BattleScene.BossNames[i], 24, Color.White);
            var portraitBack = UiKit.Image(card, "PortraitBack", UiKit.Middle, new Vector2(0, 88), new Vector2(180, 130), new Color(0.5f, 0.75f, 1f, 0.16f), ImageShape.RoundedRectangle, centered: true);
            portraitBack.RaycastTarget = false;
            // MenuArt.Boss is given the stage number counted from 1, while BossNames is indexed
            // from 0.
            MenuArt.Boss(card, "Portrait", UiKit.Middle, new Vector2(0, 88), new Vector2(150, 120), i + 1);
            health[i] = UiKit.Label(card, "Health", UiKit.Middle, new Vector2(0, 4), new Vector2(200, 30), "HP: ", 24, Color.FromBytes(255, 130, 130), centered: true);
            // Each treasure starts as a silhouette, and its image is kept so that gm can change it
            // later.
            treasures[i] = MenuArt.Treasure(card, "Treasure", UiKit.Middle, new Vector2(-62, -44), new Vector2(58, 46), MenuArt.Silhouette);
            var stars = UiKit.CenteredRect(card, "ThreeStars", UiKit.Middle, new Vector2(30, -44), new Vector2(116, 40));
            for (int k = 0; k < 3; k++)
            {
                // Offsets of -38, 0 and 38 leave 2 units between the 36-wide stars, 112 in all
                // inside the 116-wide group. The group is hidden as a whole, so a stage has either
                // all three or none.
                UiKit.Image(stars, $"Star{k}", UiKit.Middle, new Vector2((k - 1) * 38, 0), new Vector2(36, 36), Palette.StarGold, ImageShape.Star, centered: true).RaycastTarget = false;
            }

            stars.SetActive(false);
            var clear = UiKit.Label(card, "Cleared", UiKit.Middle, new Vector2(0, -94), new Vector2(200, 34), "CLEAR", 30, Color.FromBytes(120, 230, 130), centered: true);
            clear.SceneObject.SetActive(false);
            var perfect = UiKit.Label(card, "Perfect", UiKit.Middle, new Vector2(0, -126), new Vector2(200, 28), "PERFECT", 24, Palette.StarGold, centered: true);
            perfect.SceneObject.SetActive(false);
            var enter = MenuButton(card, "EnterButton", UiKit.Bottom, new Vector2(0, 50), new Vector2(172, 62), "Enter", Palette.ButtonBlue);
            // The first stage gets no hint and no LockHint component, so code looking for one on
            // its card must expect null.
            if (i > 0)
            {
                // Why a locked stage is locked, in the free space above its button (a locked stage shows no clear marks).
                var hint = UiKit.Label(card, "LockHint", UiKit.Middle, new Vector2(0, -112), new Vector2(200, 56), LockHint.TextFor(i + 1), 22, Color.FromBytes(200, 205, 220), centered: true);
                // The hint covers -140 to -84, the same band as the CLEAR and PERFECT labels, so
                // it must not be shown together with them. The component sits on the card rather
                // than on this hidden label.
                hint.SceneObject.SetActive(false);
                var lockHint = card.AddComponent<LockHint>();
                lockHint.button = enter;
                lockHint.hint = hint.SceneObject;
            }

            stages.stageBtn[i] = enter;
            // MenuButton returns the button on its face, so this finds the face's image and the
            // next line the caption below it, not the dark base.
            stages.stageBtnImg[i] = enter.GetComponent<UIImage>();
            stages.stageText[i] = enter.GetComponentInChildren<UIText>();
            stages.clearTxtObj[i] = clear.SceneObject;
            stages.perfectClearTxt[i] = perfect.SceneObject;
            stages.threeStars[i] = stars;
        }

        // The order counts, as the colours are picked by index: 0 is grey, and 1 is the blue the
        // Enter buttons are built with.
        stages.colorArray = new[] { Color.FromBytes(90, 90, 104), Palette.ButtonBlue };
        // Both managers share one array instance, so a replaced element is seen by both; assigning
        // a new array to one of them would split them.
        ui.playStageBtn = stages.stageBtn;
        gm.enemyHealthText = health;
        gm.treasureImg = treasures;
        return panel;
    }

    /// <summary>
    /// Fills the weapon card on the left and the figures on the right, and adds this panel's crown
    /// to the shared list, behind the title's own.
    /// </summary>
    private static SceneObject BuildStatsPanel(PanelBuilder b, TitleSceneUIManager ui, TitleSceneGM gm, List<SceneObject?> crowns)
    {
        var panel = b.Shell("StatsPanel", new Vector2(940, 580), "Statistics", out var exit, purse: true);
        ui.statsExitBtn = exit;
        var card = UiKit.Image(panel, "WeaponCard", UiKit.Middle, new Vector2(-250, -40), new Vector2(300, 400), Panel2, ImageShape.RoundedRectangle, centered: true).SceneObject;
        UiKit.Label(card, "Caption", UiKit.Top, new Vector2(0, -14), new Vector2(290, 34), "Equipped Weapon", 28, Palette.StarGold);
        // One picture per weapon, all at the same spot and all hidden, so only one should be
        // active at a time. The array index is the weapon index from 0, though the object names
        // count from 1.
        var pictures = new SceneObject?[PlayerData.WEAPON_COUNT];
        for (int i = 0; i < pictures.Length; i++)
        {
            pictures[i] = MenuArt.Weapon(card, $"Weapon{i + 1}", UiKit.Middle, new Vector2(0, -30), new Vector2(150, 300), i);
            pictures[i]!.SetActive(false);
        }

        var crown = MenuArt.Crown(card, "Crown", UiKit.TopRight, new Vector2(-44, -70), new Vector2(60, 46));
        crown.SetActive(false);
        crowns.Add(crown);
        gm.weaponImageList = pictures;

        // Places a left-aligned row from x -30 to 430, clear of the weapon card, which ends at
        // -100. The rows are 54 apart, with a wider gap of 78 between Luck and Death.
        UIText Line(string name, float y, string text, Color color) =>
            UiKit.Label(panel, name, UiKit.Middle, new Vector2(200, y), new Vector2(460, 44), text, 34, color, TextAlign.Left, centered: true);
        // The texts here are only captions with an open end; gm gets the labels so the values can
        // be filled in.
        gm.strengthLVText = Line("Strength", 120, "Strength  :  ", Color.White);
        gm.speedLVText = Line("Speed", 66, "Speed  :  ", Color.White);
        gm.intelligenceLVText = Line("Intelligence", 12, "Intelligence  :  ", Color.White);
        gm.luckLVText = Line("Luck", -42, "Luck  :  ", Color.White);
        gm.totalDeathText = Line("Death", -120, "Death : ", Color.FromBytes(255, 140, 140));
        gm.totalVictoryText = Line("Victory", -174, "Victory : ", Palette.StarGold);
        return panel;
    }

    /// <summary>
    /// Six buttons in a grid: columns at ±180 leave 30 between the 330-wide faces, and rows 120
    /// apart leave 28 between the 92-high ones.
    /// </summary>
    private static SceneObject BuildEtcPanel(PanelBuilder b, TitleSceneUIManager ui, AudioManager audio)
    {
        var panel = b.Shell("EtcPanel", SettingsSize, "Settings", out var exit, purse: true);
        ui.etcExitBtn = exit;
        var size = new Vector2(330, 92);
        var music = MenuButton(panel, "MusicButton", UiKit.Middle, new Vector2(-180, 110), size, "Music", Palette.ButtonGreen);
        var face = music.SceneObject;
        // The caption normally fills the face. Narrowed to 200 and moved 30 right it spans -70 to
        // 130, which frees the left side for an icon that ends at -75.
        var label = face.GetComponentInChildren<UIText>()!.GetComponent<RectTransform>()!;
        label.Place(UiKit.Middle, new Vector2(30, 0), new Vector2(200, 80));
        label.Pivot = UiKit.Middle;
        var note = UiKit.Rect(face, "OnIcon", UiKit.Middle, new Vector2(-110, 0), new Vector2(70, 70));
        note.GetComponent<RectTransform>()!.Pivot = UiKit.Middle;
        MenuArt.MusicNote(note, Vector2.Zero, 56, Color.White);
        // The off mark lies over the note at the same place and is switched as one object. Only
        // this one is given to audio, so the note itself stays visible beneath the ring and bar.
        var off = UiKit.Rect(face, "OffIcon", UiKit.Middle, new Vector2(-110, 0), new Vector2(70, 70));
        off.GetComponent<RectTransform>()!.Pivot = UiKit.Middle;
        // The struck-out note and its "OFF" stay inside the button's face (92 high).
        UiKit.Image(off, "Ring", UiKit.Middle, new Vector2(0, 9), new Vector2(54, 54), ExitRed, ImageShape.Ring, centered: true).RaycastTarget = false;
        UiKit.Image(off, "Bar", UiKit.Middle, new Vector2(0, 9), new Vector2(50, 8), ExitRed, ImageShape.Rectangle, centered: true).RaycastTarget = false;
        var offBadge = UiKit.Image(off, "OffBadge", UiKit.Middle, new Vector2(0, -29), new Vector2(64, 22), new Color(1, 1, 1, 0.92f), ImageShape.RoundedRectangle, centered: true);
        offBadge.RaycastTarget = false;
        UiKit.Label(offBadge.SceneObject, "Off", UiKit.Middle, Vector2.Zero, new Vector2(64, 22), "OFF", 18, ExitRed, centered: true).Outline = false;
        off.SetActive(false);
        // The icon starts hidden, which shows music as on until audio changes it.
        audio.musicOffIcon = off;
        ui.musicBtn = music;

        ui.languageBtn = MenuButton(panel, "LanguageButton", UiKit.Middle, new Vector2(180, 110), size, "Language", Palette.ButtonBlue);
        ui.controlBtn = MenuButton(panel, "ControlButton", UiKit.Middle, new Vector2(-180, -10), size, "Controls", ButtonOrange);
        ui.developerBtn = MenuButton(panel, "DeveloperButton", UiKit.Middle, new Vector2(180, -10), size, "Developer", ButtonPurple);
        ui.cloudSaveBtn = MenuButton(panel, "CloudSaveButton", UiKit.Middle, new Vector2(-180, -130), size, "Cloud Save", Color.FromBytes(70, 160, 190));
        ui.rankingsBtn = MenuButton(panel, "RankingsButton", UiKit.Middle, new Vector2(180, -130), size, "Rankings", Color.FromBytes(200, 160, 40));
        // The leaderboards are bound to the rankings button beside its own (empty) listener.
        ui.rankingsBtn.AddListener(ui.OnLeaderboardButton);
        return panel;
    }

    /// <summary>
    /// Shows fixed text only, so apart from its exit button nothing is handed to ui.
    /// </summary>
    private static SceneObject BuildDeveloperPanel(PanelBuilder b, TitleSceneUIManager ui)
    {
        // As large as the settings panel it opens over, so only its own X shows.
        var panel = b.Shell("DeveloperPanel", SettingsSize, "Developer", out var exit, purse: false);
        ui.developerExitBtn = exit;
        MenuArt.Weapon(panel, "Sword", UiKit.Middle, new Vector2(-270, -10), new Vector2(90, 200), 6);
        UiKit.Label(panel, "Made", UiKit.Middle, new Vector2(50, 60), new Vector2(560, 44), MadeBy, 32, Palette.StarGold, centered: true);
        UiKit.Label(panel, "Body", UiKit.Middle, new Vector2(50, -20), new Vector2(560, 110), "Every model, sound and menu\nis built in code.", 28, Color.White, centered: true);
        UiKit.Label(panel, "Thanks", UiKit.Middle, new Vector2(50, -120), new Vector2(560, 40), "Thank you for playing!", 30, Color.White, centered: true);
        return panel;
    }

    /// <summary>
    /// Lays out the two transfer buttons and hands them to ui; the copying itself is not done here.
    /// </summary>
    private static SceneObject BuildCloudSavePanel(PanelBuilder b, TitleSceneUIManager ui)
    {
        var panel = b.Shell("CloudSavePanel", SettingsSize, "Cloud Save", out var exit, purse: false);
        ui.cloudSaveExitBtn = exit;
        UiKit.Label(panel, "Body", UiKit.Middle, new Vector2(0, 70), new Vector2(700, 80), "Copy your progress to the cloud slot,\nor take it back from there.", 28, Color.White, centered: true);
        // The size is given because the height alone would yield about 35.3; 34 keeps the longer
        // captions of both buttons equal and slightly smaller.
        ui.cloudSaveToCloudBtn = MenuButton(panel, "SaveToCloudButton", UiKit.Middle, new Vector2(-180, -50), new Vector2(320, 84), "Save to Cloud", Palette.ButtonGreen, 34);
        ui.cloudLoadFromCloudBtn = MenuButton(panel, "LoadFromCloudButton", UiKit.Middle, new Vector2(180, -50), new Vector2(320, 84), "Load from Cloud", Palette.ButtonBlue, 34);
        UiKit.Label(panel, "Status", UiKit.Bottom, new Vector2(0, 34), new Vector2(700, 36), string.Empty, 26, Palette.StarGold);
        return panel;
    }
}

/// <summary>Builds the common frame of a title panel: edge, back, heading, exit button and, when asked, the purse.</summary>
public sealed class PanelBuilder
{
    /// <summary>
    /// The very lists created in TitleMenus.Build, not copies; additions made here count until
    /// Build turns them into arrays.
    /// </summary>
    private readonly List<UIText?> coins;
    private readonly List<UIText?> gems;

    /// <summary>
    /// The canvas becomes the parent of each Shell, and the two lists must be the ones the caller
    /// later reads.
    /// </summary>
    public PanelBuilder(SceneObject canvas, List<UIText?> coins, List<UIText?> gems)
    {
        Canvas = canvas;
        this.coins = coins;
        this.gems = gems;
    }

    /// <summary>
    /// Public so that builders elsewhere can place objects straight on the panel canvas.
    /// </summary>
    public SceneObject Canvas { get; }

    /// <summary>A panel waiting at the top anchor, with its heading and exit button; its purse joins the title's counters.</summary>
    public SceneObject Shell(string name, Vector2 size, string heading, out UIButton exit, bool purse)
    {
        // Starts at the same off-screen height as the tweens' top anchor, so a new panel is out of
        // view until it is moved.
        var panel = UiKit.Panel(Canvas, name, UiKit.Middle, new Vector2(0, Hud.OffscreenY), size);
        // Keeps 210 free on each side for the purse and the exit button: a 940-wide panel leaves
        // 520 for the heading. The panel must be wider than 420, or this width drops to zero or
        // below.
        UiKit.Label(panel, "Heading", UiKit.Top, new Vector2(0, -18), new Vector2(size.X - 420, 56), heading, 48, Palette.StarGold);
        // A centre 46 in from both edges leaves a margin of 16 around the 60-unit button. The
        // explicit 34 makes the X larger than the 25.2 its height would give.
        exit = TitleMenus.MenuButton(panel, "ExitButton", UiKit.TopRight, new Vector2(-46, -46), new Vector2(60, 60), "X", TitleMenus.ExitRed, 34);
        if (purse)
        {
            // Coin and gem are added together, so the same index in both lists belongs to the same
            // purse.
            var (coin, gem) = Purse(panel);
            coins.Add(coin);
            gems.Add(gem);
        }

        return panel;
    }

    /// <summary>A purse in the panel's top left corner.</summary>
    public static (UIText Coin, UIText Gem) Purse(SceneObject panel) => MenuArt.Purse(panel, "Purse", UiKit.TopLeft, new Vector2(18, -18));

    /// <summary>A purse of a panel's own that also joins the title's counters, so every refresh of them reaches it.</summary>
    public (UIText Coin, UIText Gem) SharedPurse(SceneObject panel)
    {
        // For a panel that needs the two labels itself, which Shell does not return. Build such a
        // panel with purse set to false, or two purses will lie on the same corner.
        var (coin, gem) = Purse(panel);
        coins.Add(coin);
        gems.Add(gem);
        return (coin, gem);
    }
}
