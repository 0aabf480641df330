/*
 * Builds the store's shell, its two tab buttons, a stats list and a weapon list in the same place,
 * and a result box made after both. The list builders hand buttons to the title UI manager and
 * labels, images and objects to the store manager, matched by index. Those managers work through
 * these references later, so each array position has to keep meaning the same stat or weapon.
 * Prices, levels and stats start as filler text; no real values are read here.
 */
using System.Numerics;
using BossIsland.Data;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The store panel: a tab for the three stats bought with coins and one for the seven weapons bought with gems.</summary>
public static class StorePanel
{
    /// <summary>
    /// Also the colour of the rows in QuestPanel, so a change here shows there too.
    /// </summary>
    public static readonly Color RowColor = Color.FromBytes(40, 50, 86);
    public static readonly Color EquippedRowColor = Color.FromBytes(46, 120, 70);

    public static SceneObject Build(PanelBuilder b, TitleSceneUIManager ui, StoreManager shop)
    {
        var panel = b.Shell("StorePanel", new Vector2(1200, 600), "Store", out var exit, purse: false);
        ui.storeExitBtn = exit;
        var (coin, gem) = b.SharedPurse(panel);
        shop.coinTxt = coin;
        shop.gemTxt = gem;
        ui.basicStatStoreBtn = TitleMenus.MenuButton(panel, "StatsTab", UiKit.Top, new Vector2(-120, -106), new Vector2(220, 58), "Stats", TitleMenus.ButtonOrange, 30);
        ui.weaponStoreBtn = TitleMenus.MenuButton(panel, "WeaponsTab", UiKit.Top, new Vector2(120, -106), new Vector2(220, 58), "Weapons", Palette.ButtonBlue, 30);

        ui.statsStoreList = BuildStatsList(panel, ui, shop);
        ui.weaponStoreList = BuildWeaponList(panel, ui, shop);
        // Both lists cover the same area, so only one may show; the store starts on the stats tab.
        ui.weaponStoreList.SetActive(false);

        // The message box sits over both lists.
        var box = UiKit.Panel(panel, "ResultBox", UiKit.Middle, new Vector2(0, -40), new Vector2(560, 120));
        // The label is not stored in any field; code that sets the message has to find it through
        // the box kept in resultTxtGameObj.
        UiKit.Label(box, "Message", UiKit.Middle, Vector2.Zero, new Vector2(520, 60), string.Empty, 40, Color.White, centered: true);
        box.SetActive(false);
        shop.resultTxtGameObj = box;
        // Index 0 is the plain colour and 1 the equipped one. Cards are built in the plain colour,
        // so they start out looking unequipped.
        shop.colorArray = new[] { RowColor, EquippedRowColor };
        return panel;
    }

    private static SceneObject BuildStatsList(SceneObject panel, TitleSceneUIManager ui, StoreManager shop)
    {
        var list = UiKit.CenteredRect(panel, "StatsStoreList", UiKit.Middle, new Vector2(0, -56), new Vector2(1140, 440));
        string[] names = { "Strength", "Speed", "Intelligence" };
        string[] effects = { "More damage per hit", "Run faster", "Skills come back sooner" };
        var level = new UIText[3];
        var cost = new UIText[3];
        var buttons = new UIButton[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres the cards at -370, 0 and 370. At 350 wide they stand 20 apart and take up
            // 1090 of the list's 1140.
            float x = (i - 1) * 370f;
            var card = UiKit.Image(list, names[i] + "Card", UiKit.Middle, new Vector2(x, 0), new Vector2(350, 420), RowColor, ImageShape.RoundedRectangle, centered: true).SceneObject;
            UiKit.Label(card, "Name", UiKit.Top, new Vector2(0, -14), new Vector2(330, 44), names[i], 38, Palette.StarGold);
            StatIcon(card, i);
            UiKit.Label(card, "Effect", UiKit.Middle, new Vector2(0, 30), new Vector2(330, 30), effects[i], 22, new Color(0.8f, 0.85f, 1f, 1f), centered: true);
            level[i] = UiKit.Label(card, "Level", UiKit.Middle, new Vector2(0, -34), new Vector2(330, 76), "LV: 0", 30, Color.White, centered: true);
            MenuArt.Coin(card, "CoinIcon", UiKit.Middle, new Vector2(-50, -104), 32);
            cost[i] = UiKit.Label(card, "Cost", UiKit.Middle, new Vector2(44, -104), new Vector2(140, 36), "0", 30, Palette.StarGold, TextAlign.Left, centered: true);
            buttons[i] = TitleMenus.MenuButton(card, "UpgradeButton", UiKit.Bottom, new Vector2(0, 48), new Vector2(220, 64), "Upgrade", Palette.ButtonGreen, 30);
        }

        // The fields follow the order of the names array above: 0 strength, 1 speed, 2
        // intelligence. Reordering the names without these lines would connect a card to the wrong
        // stat.
        shop.strengthTxt = level[0];
        shop.speedTxt = level[1];
        shop.intellgenceTxt = level[2];
        shop.strengthCostTxt = cost[0];
        shop.speedCostTxt = cost[1];
        shop.intellgenceCostTxt = cost[2];
        ui.statsStrengthBtn = buttons[0];
        ui.statsSpeedBtn = buttons[1];
        ui.statsIntelligenceBtn = buttons[2];
        return list;
    }

    /// <summary>
    /// Draws the picture from plain shapes by stat index; whatever is neither 0 nor 1 gets the
    /// book, which from the loop above means 2. Each shape ignores raycasts, being decoration only.
    /// </summary>
    private static void StatIcon(SceneObject card, int stat)
    {
        var icon = MenuArt.Frame(card, "Icon", UiKit.Middle, new Vector2(0, 106), new Vector2(110, 90), Color.White);
        switch (stat)
        {
            case 0:
                MenuArt.Weapon(icon, "Sword", UiKit.Middle, Vector2.Zero, new Vector2(44, 90), 0);
                break;
            case 1:
                // A running boot with speed lines behind it.
                UiKit.Image(icon, "Leg", UiKit.Middle, new Vector2(10, 14), new Vector2(30, 50), Palette.Wood, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
                UiKit.Image(icon, "Foot", UiKit.Middle, new Vector2(22, -16), new Vector2(56, 24), Palette.Wood, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
                UiKit.Image(icon, "Cuff", UiKit.Middle, new Vector2(10, 36), new Vector2(36, 10), Palette.Gold, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
                // Each line sits 20 lower than the one before, starts from a centre 4 further
                // right and is 6 shorter: widths 34, 28 and 22.
                for (int k = 0; k < 3; k++)
                {
                    UiKit.Image(icon, $"Line{k}", UiKit.Middle, new Vector2(-34 + k * 4, 24 - k * 20), new Vector2(34 - k * 6, 7), Palette.Snow, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
                }
                break;
            default:
                // A book with a star.
                UiKit.Image(icon, "Cover", UiKit.Middle, Vector2.Zero, new Vector2(70, 84), Palette.Purple, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
                UiKit.Image(icon, "Pages", UiKit.Middle, new Vector2(6, -4), new Vector2(56, 72), Palette.Snow, ImageShape.Rectangle, centered: true).RaycastTarget = false;
                UiKit.Image(icon, "Star", UiKit.Middle, new Vector2(6, -2), new Vector2(40, 40), Palette.StarGold, ImageShape.Star, centered: true).RaycastTarget = false;
                break;
        }
    }

    private static SceneObject BuildWeaponList(SceneObject panel, TitleSceneUIManager ui, StoreManager shop)
    {
        var list = UiKit.CenteredRect(panel, "WeaponStoreList", UiKit.Middle, new Vector2(0, -56), new Vector2(1160, 440));
        // Sizes the arrays of both managers as well as the row of cards, so one weapon index is
        // valid in all of them.
        int n = PlayerData.WEAPON_COUNT;
        shop.buyBtn = new SceneObject?[n];
        shop.equipBtn = new SceneObject?[n];
        shop.btnImage = new UIImage?[n];
        shop.equipText = new UIText?[n];
        shop.weaponCostTxt = new UIText?[n];
        shop.weaponStrengthTxt = new UIText?[n];
        ui.weaponBuyBtn = new UIButton?[n];
        ui.wepaonEquipBtn = new UIButton?[n];
        for (int i = 0; i < n; i++)
        {
            // Centres the row for any count. With seven cards i - 3 runs from -3 to 3, giving x
            // from -486 to 486; cards 154 wide leave gaps of 8 and the row spans 1126 of the
            // list's 1160.
            float x = (i - (n - 1) / 2f) * 162f;
            var row = UiKit.Image(list, $"Weapon{i + 1}", UiKit.Middle, new Vector2(x, 0), new Vector2(154, 420), RowColor, ImageShape.RoundedRectangle, centered: true);
            // The card's background is kept so that it can be recoloured when the weapon is
            // equipped.
            shop.btnImage[i] = row;
            var card = row.SceneObject;
            UiKit.Label(card, "Name", UiKit.Top, new Vector2(0, -8), new Vector2(150, 30), $"Weapon {i + 1}", 24, Palette.StarGold);
            // Between the card's name and its price: the seventh weapon's blade, the longest, reaches past its frame.
            var picture = MenuArt.Weapon(card, "Picture", UiKit.Middle, new Vector2(0, 98), new Vector2(58, 116), i, i == StoreManager.SEVENTH_WEAPON ? MenuArt.Silhouette : null);
            MenuArt.Gem(card, "GemIcon", UiKit.Middle, new Vector2(-32, 20), 28);
            shop.weaponCostTxt[i] = UiKit.Label(card, "Cost", UiKit.Middle, new Vector2(32, 20), new Vector2(90, 32), "0", 28, Palette.Gem, TextAlign.Left, centered: true);
            shop.weaponStrengthTxt[i] = UiKit.Label(card, "Stats", UiKit.Middle, new Vector2(0, -56), new Vector2(150, 96), string.Empty, 18, Color.White, centered: true);
            // The buy and equip buttons take the same spot on the card, so just one of them should
            // show at a time. This method hides neither; buyBtn and equipBtn below are the handles
            // for that.
            var buy = TitleMenus.MenuButton(card, "BuyButton", UiKit.Bottom, new Vector2(0, 40), new Vector2(130, 52), "BUY", Palette.ButtonBlue, 26);
            var equip = TitleMenus.MenuButton(card, "EquipButton", UiKit.Bottom, new Vector2(0, 40), new Vector2(130, 52), "EQUIP", Palette.ButtonGreen, 22);
            ui.weaponBuyBtn[i] = buy;
            ui.wepaonEquipBtn[i] = equip;
            // The button's base (its parent) shows and hides with it.
            shop.buyBtn[i] = buy.SceneObject.Parent;
            shop.equipBtn[i] = equip.SceneObject.Parent;
            // Takes the first text found under the button, which is its caption, so the wording
            // can change later.
            shop.equipText[i] = equip.GetComponentInChildren<UIText>();
            // Compared with the zero-based card index. This card alone gets a silhouette, a
            // question mark over it and a hint; all three are kept on the shop so the weapon can
            // be revealed later.
            if (i == StoreManager.SEVENTH_WEAPON)
            {
                shop.no7Image = picture;
                shop.no7QuestionMark = UiKit.Label(card, "QuestionMark", UiKit.Middle, new Vector2(0, 106), new Vector2(80, 90), "?", 80, Color.White, centered: true).SceneObject;
                shop.no7InfoText = UiKit.Label(card, "Hint", UiKit.Middle, new Vector2(0, -120), new Vector2(150, 24), "Clear stage 5", 19, Palette.StarGold, centered: true).SceneObject;
            }
        }

        return list;
    }
}
