/*
 * Drives the title scene's store through button clicks and checks each outcome in several places:
 * the result message, the labels and colours on screen, the record in f.Store, the saved text and
 * the sounds played. A test builds its own scene with TitleSceneTests.Title, whose edit sets purse
 * and levels before the scene loads, then clicks buttons from TitleSceneTests.Ui and reads the
 * store component from Shop. Weapons cost gems and stat levels cost coins. The tests pass
 * firstVisit: false, so they begin on the main menu instead of the touch-to-start prompt.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.Audio;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class StoreTests
{
    private static StoreManager Shop(GameFixture f) => f.Loop.Scene.FindComponent<StoreManager>()!;

    /// <summary>
    /// Purchases, refusals and equips write to the same text, so read it straight after the click
    /// it belongs to.
    /// </summary>
    private static string Message(StoreManager shop) => shop.resultTxtGameObj!.GetComponentInChildren<UIText>()!.Text;

    /// <summary>
    /// Returns a copy of what was played since the last ClearHistory, so a test clears the history
    /// just before the click it wants to hear.
    /// </summary>
    private static List<string> Sounds(GameFixture f) => f.Loop.GetSystem<AudioSystem>()!.History.ToList();

    [Fact]
    public void A_weapon_with_too_few_gems_is_refused_and_nothing_changes()
    {
        // One gem short: the next test buys this weapon with 150 and ends at 0.
        using var f = TitleSceneTests.Title(r => r.Gem = 149, firstVisit: false);
        var shop = Shop(f);
        // Taken before the click, so that the comparison at the end shows the refusal left the
        // saved record as it was.
        var before = f.SavedText;
        f.Loop.GetSystem<AudioSystem>()!.ClearHistory();
        TitleSceneTests.Ui(f).weaponBuyBtn[1]!.Click();
        Assert.Equal("Not Enough Money", Message(shop));
        Assert.True(shop.resultTxtGameObj!.ActiveSelf);
        Assert.Equal(149, f.Store.Gem);
        Assert.False(f.Store.WeaponList[1].weaponPurchase);
        Assert.Equal(0, f.Store.CurrentWeaponIndex);
        Assert.Equal(before, f.SavedText);
        // The whole list is compared, so a click sound beside the refusal would fail the test too.
        Assert.Equal(new[] { "Fail" }, Sounds(f));
    }

    [Fact]
    public void Buying_equips_at_once_and_equipping_moves_the_equipped_colour()
    {
        // Exactly the price, the lowest purse that may still buy; the gems must end at 0.
        using var f = TitleSceneTests.Title(r => r.Gem = 150, firstVisit: false);
        var shop = Shop(f);
        var ui = TitleSceneTests.Ui(f);
        var gm = TitleSceneTests.Gm(f);
        // On the open weapons list, as a player buys: the equip button the purchase shows keeps its "EQUIPED" once it first runs.
        ui.storeBtn!.Click();
        ui.weaponStoreBtn!.Click();
        f.Frames(60);
        ui.weaponBuyBtn[1]!.Click();
        // Two frames give the equip button its first run, so the text checks below see what is
        // left after it.
        f.Frames(2);
        Assert.Equal("Successfully Purchased", Message(shop));
        Assert.Equal(0, f.Store.Gem);
        Assert.Equal(1, f.Store.CurrentWeaponIndex);
        // Looks in the saved text as well as the live record: buying saves by itself, without a
        // separate step.
        Assert.Contains("\"gem\":0,", f.SavedText, StringComparison.Ordinal);
        // colorArray[1] marks the equipped weapon and colorArray[0] the others, so a change of
        // weapon has to repaint two buttons.
        Assert.Equal(shop.colorArray[1], shop.btnImage[1]!.Color);
        Assert.Equal(shop.colorArray[0], shop.btnImage[0]!.Color);
        Assert.Equal("EQUIPED", shop.equipText[1]!.Text);
        Assert.True(shop.equipBtn[1]!.ActiveSelf);
        Assert.False(shop.buyBtn[1]!.ActiveSelf);
        Assert.True(gm.weaponImageList[1]!.ActiveSelf);
        // Every purse, the store's own among them, shows what the record holds.
        Assert.All(gm.gemText, t => Assert.Equal("0", t!.Text));
        Assert.Equal("0", shop.gemTxt!.Text);

        // The first weapon counts as owned from the start, so it can be equipped again with an
        // empty purse.
        ui.wepaonEquipBtn[0]!.Click();
        Assert.Equal("Weapon Equiped", Message(shop));
        Assert.Equal(0, f.Store.CurrentWeaponIndex);
        Assert.Equal(shop.colorArray[1], shop.btnImage[0]!.Color);
        Assert.Equal(shop.colorArray[0], shop.btnImage[1]!.Color);
        Assert.Equal("EQUIP", shop.equipText[1]!.Text);
        Assert.Equal(0, f.Store.Gem);
        Assert.Contains("\"currentWeaponIndex\":0,", f.SavedText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_seventh_weapon_is_locked_until_the_last_stage_is_won()
    {
        using var f = TitleSceneTests.Title(r => r.Gem = 5000, firstVisit: false);
        var shop = Shop(f);
        Assert.True(shop.no7QuestionMark!.ActiveSelf);
        Assert.Equal(MenuArt.Silhouette, shop.no7Image!.GetComponent<UIImage>()!.Color);
        TitleSceneTests.Ui(f).weaponBuyBtn[6]!.Click();
        // The answer is "Locked" and not "Not Enough Money", so it is the lock that refuses here,
        // and the gems stay at 5000.
        Assert.Equal("Locked", Message(shop));
        Assert.Equal(5000, f.Store.Gem);

        // A second scene is built because the record has to be edited before the title loads.
        // EnemyList[4] is the fifth and last stage; the purchase flag is set directly so that the
        // test can go straight to equipping.
        using var won = TitleSceneTests.Title(r =>
        {
            r.EnemyList[4].ifStagedCleared = true;
            r.WeaponList[6].weaponPurchase = true;
        }, firstVisit: false);
        var shop2 = Shop(won);
        Assert.False(shop2.no7QuestionMark!.ActiveSelf);
        Assert.False(shop2.no7InfoText!.ActiveSelf);
        Assert.Equal(Engine.Rendering.Color.White, shop2.no7Image!.GetComponent<UIImage>()!.Color);
        TitleSceneTests.Ui(won).wepaonEquipBtn[6]!.Click();
        Assert.Equal("Weapon Equiped", Message(shop2));
        Assert.Equal(6, won.Store.CurrentWeaponIndex);
    }

    /// <summary>
    /// Each row starts one level below the cap, which is 50, 25 and 30. The prices fit a fixed step
    /// times the next level: strength 100 × 50 = 5000, speed 200 × 25 = 5000, intelligence 150 × 30
    /// = 4500.
    /// </summary>
    [Theory]
    [InlineData(0, 49, 5000, "MAX Strength")]
    [InlineData(1, 24, 5000, "MAX Speed")]
    [InlineData(2, 29, 4500, "MAX Intelligence")]
    public void The_last_level_costs_its_price_then_the_stat_shows_MAX_and_refuses(int stat, int level, int price, string max)
    {
        using var f = TitleSceneTests.Title(r =>
        {
            // Seven coins too many, so that a remainder of exactly 7 proves the amount taken.
            r.Coin = price + 7;
            r.StrengthLV = stat == 0 ? level : 0;
            r.SpeedLV = stat == 1 ? level : 0;
            r.IntelligenceLV = stat == 2 ? level : 0;
        }, firstVisit: false);
        var shop = Shop(f);
        var ui = TitleSceneTests.Ui(f);
        var button = stat switch { 0 => ui.statsStrengthBtn, 1 => ui.statsSpeedBtn, _ => ui.statsIntelligenceBtn };
        var cost = stat switch { 0 => shop.strengthCostTxt, 1 => shop.speedCostTxt, _ => shop.intellgenceCostTxt };
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), cost!.Text);

        button!.Click();
        Assert.Equal("Successfully Purchased", Message(shop));
        Assert.Equal(7, f.Store.Coin);
        Assert.Equal("MAX", cost.Text);
        Assert.Equal("7", shop.coinTxt!.Text);
        var saved = f.SavedText;

        // Refills the purse so that only the cap can refuse the next click. The new sum is not
        // saved, so if the refused click wrote the record, the saved text would differ.
        f.Store.Coin = 100000;
        f.Loop.GetSystem<AudioSystem>()!.ClearHistory();
        button.Click();
        Assert.Equal(max, Message(shop));
        Assert.Equal(100000, f.Store.Coin);
        // A stat at its cap refuses without a sound, unlike a weapon that costs too much.
        Assert.Empty(Sounds(f));
        Assert.Equal(saved, f.SavedText);
    }

    [Fact]
    public void Upgrade_labels_and_a_message_that_a_second_press_keeps_for_two_more_seconds()
    {
        using var f = TitleSceneTests.Title(r =>
        {
            // The first strength level costs 100 and leaves 150, too little for the third speed
            // level at 200 × 3 = 600.
            r.Coin = 250;
            r.SpeedLV = 2;
        }, firstVisit: false);
        var shop = Shop(f);
        var ui = TitleSceneTests.Ui(f);
        Assert.Equal("LV: 2\nSpeed: 0.16", shop.speedTxt!.Text);
        Assert.Equal("LV: 0\nStrengh: 0", shop.strengthTxt!.Text);
        Assert.Equal("Strength: 25\nIntelligence: 5\nLuck: 5%\nWeight: 2KG", shop.weaponStrengthTxt[1]!.Text);
        ui.statsStrengthBtn!.Click();
        Assert.Equal("LV: 1\nStrengh: 2", shop.strengthTxt.Text);
        // The statistics line adds the equipped weapon: 10 from the first weapon plus 2 for one
        // strength level.
        Assert.Equal("Strength  :  12", TitleSceneTests.Gm(f).strengthLVText!.Text);
        f.Frames(60);
        ui.statsSpeedBtn!.Click();
        Assert.Equal("Not enough money", Message(shop));
        // This is 150 frames after the first message but only 90 after the second, and the text
        // still shows. At 125 frames after the second it is gone, so the time runs from the latest
        // press.
        f.Frames(90);
        Assert.True(shop.resultTxtGameObj!.ActiveSelf);
        f.Frames(35);
        Assert.False(shop.resultTxtGameObj.ActiveSelf);
    }
}
