using BossIsland.Data;
using BossIsland.Frontend;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// The built-in player in the title scene. At a person's pace it passes the touch-to-start screen,
/// raises the stats it can pay for with coins (the cheapest level first), buys or equips the
/// strongest weapon it can have with gems, collects every finished quest (and shops again with the
/// gems they paid), then enters the highest open stage from the stage list. Every press goes through
/// a button a finger could reach.
/// </summary>
public sealed partial class TitleAutoPilot : Component
{
    /// <summary>Time between two presses, like a person reading the screen.</summary>
    public const float PressGap = 0.45f;

    /// <summary>Time for a panel to slide into place before its buttons are pressed.</summary>
    public const float SlideWait = 0.75f;

    private const int MaxPressesPerList = 120;
    private TitleSceneUIManager? ui;

    /// <summary>What it is doing (for tests and the window's debugging).</summary>
    public string Step { get; private set; } = "looking";

    /// <summary>The stage it entered, or 0.</summary>
    public int StageChosen { get; private set; }

    protected override void OnFirstRun() => StartRoutine(Play());

    private static SaveManger? Store => SceneServices.Live(SaveManger.instance);

    private IEnumerator<Wait> Play()
    {
        // The steps' own routines are made as this one starts, not in a later (otherwise quiet) frame.
        var services = ServicesRound();
        var shop = Shop();
        var quests = Quests();
        var shopAgain = Shop();
        yield return Wait.ForSeconds(1f);
        ui = Scene.FindComponent<TitleSceneUIManager>();
        if (ui == null || Store == null)
        {
            Step = "no menus";
            yield break;
        }

        if (ui.touchToStartBtn != null && ui.touchToStartBtn.IsActiveAndEnabled)
        {
            Step = "touch to start";
            MenuFinger.Press(ui.touchToStartBtn);
            yield return Wait.ForSeconds(1.2f);
        }

        // With a services server: the scores and the record go up after every battle (a successful
        // cloud save reloads the title, and the pilot starts over with nothing left to send).
        while (services.MoveNext())
        {
            yield return services.Current;
        }

        while (shop.MoveNext())
        {
            yield return shop.Current;
        }

        int gemsBefore = Store?.Gem ?? 0;
        while (quests.MoveNext())
        {
            yield return quests.Current;
        }

        if ((Store?.Gem ?? 0) > gemsBefore)
        {
            while (shopAgain.MoveNext())
            {
                yield return shopAgain.Current;
            }
        }

        Step = "play";
        if (!MenuFinger.Press(ui.playBtn))
        {
            yield break;
        }

        yield return Wait.ForSeconds(SlideWait);
        for (int i = ui.playStageBtn.Length - 1; i >= 0; i--)
        {
            if (MenuFinger.Press(ui.playStageBtn[i]))
            {
                StageChosen = i + 1;
                Step = $"stage {i + 1}";
                ReportChoice();
                yield break;
            }
        }

        Step = "no stage open";
    }

    /// <summary>One log line per visit: the stage entered and what the record holds after shopping.</summary>
    private void ReportChoice()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        Log.Write(FormattableString.Invariant(
            $"campaign: {Loop.Clock.UnscaledTimeExact:0} s enters stage {StageChosen}; strengthLV {store.StrengthLV} speedLV {store.SpeedLV} intelligenceLV {store.IntelligenceLV} weapon {store.CurrentWeaponIndex} coin {store.Coin} gem {store.Gem}"));
    }

    private IEnumerator<Wait> Shop()
    {
        Step = "store";
        if (!MenuFinger.Press(ui!.storeBtn))
        {
            yield break;
        }

        yield return Wait.ForSeconds(SlideWait);
        Step = "stats";
        MenuFinger.Press(ui.basicStatStoreBtn);
        yield return Wait.ForSeconds(PressGap);
        for (int n = 0; n < MaxPressesPerList; n++)
        {
            var button = CheapestStat();
            if (button == null || !MenuFinger.Press(button))
            {
                break;
            }

            yield return Wait.ForSeconds(PressGap);
        }

        Step = "weapons";
        MenuFinger.Press(ui.weaponStoreBtn);
        yield return Wait.ForSeconds(PressGap);
        var weapon = BestWeapon();
        if (weapon != null && MenuFinger.Press(weapon))
        {
            yield return Wait.ForSeconds(PressGap * 2);
        }

        MenuFinger.Press(ui.storeExitBtn);
        yield return Wait.ForSeconds(SlideWait);
    }

    private IEnumerator<Wait> Quests()
    {
        Step = "quests";
        if (!MenuFinger.Press(ui!.questBtn))
        {
            yield break;
        }

        yield return Wait.ForSeconds(SlideWait);
        var manager = ui.questManager;
        for (int n = 0; n < MaxPressesPerList && manager != null; n++)
        {
            int finished = -1;
            for (int q = 0; q < manager.listOfQuest.Count && q < CollectSteps.Length; q++)
            {
                if (manager.listOfQuest[q].Finished)
                {
                    finished = q;
                    break;
                }
            }

            if (finished < 0)
            {
                break;
            }

            // The reward box covers the list: close it before reaching for the next button.
            if (ui.rewardPanel != null && ui.rewardPanel.ActiveSelf)
            {
                MenuFinger.Press(ui.rewardExitBtn);
                yield return Wait.ForSeconds(PressGap);
            }

            if (!MenuFinger.Press(CollectButton(finished)))
            {
                break;
            }

            Step = CollectSteps[finished];
            yield return Wait.ForSeconds(PressGap * 2);
        }

        if (ui.rewardPanel != null && ui.rewardPanel.ActiveSelf)
        {
            MenuFinger.Press(ui.rewardExitBtn);
            yield return Wait.ForSeconds(PressGap);
        }

        MenuFinger.Press(ui.questExitBtn);
        yield return Wait.ForSeconds(SlideWait);
    }

    /// <summary>The steps' names, one per quest's collect button.</summary>
    private static readonly string[] CollectSteps = { "collect quest 1", "collect quest 2", "collect quest 3", "collect quest 4" };

    private UIButton? CollectButton(int quest) => quest switch
    {
        0 => ui!.questTotalHitBtn,
        1 => ui!.questTotalPlayTimeBtn,
        2 => ui!.questTotalStrength,
        _ => ui!.questStageClearedBtn,
    };

    /// <summary>The upgrade button of the cheapest level it can pay for now, or null.</summary>
    private UIButton? CheapestStat()
    {
        var store = Store;
        if (store == null)
        {
            return null;
        }

        UIButton? best = null;
        long bestPrice = long.MaxValue;
        void Consider(UIButton? button, int level, int max, int price)
        {
            if (level < max && price <= store.Coin && price < bestPrice)
            {
                best = button;
                bestPrice = price;
            }
        }

        Consider(ui!.statsStrengthBtn, store.StrengthLV, StoreManager.STRENGTH_MAX, StoreManager.StrengthPrice(store.StrengthLV));
        Consider(ui.statsIntelligenceBtn, store.IntelligenceLV, StoreManager.INTELLIGENCE_MAX, StoreManager.IntelligencePrice(store.IntelligenceLV));
        Consider(ui.statsSpeedBtn, store.SpeedLV, StoreManager.SPEED_MAX, StoreManager.SpeedPrice(store.SpeedLV));
        return best;
    }

    /// <summary>
    /// The button that gives the strongest weapon it can have: the buy button of the strongest one the
    /// gems pay for, or the equip button of a stronger one already owned; null when the equipped one is best.
    /// </summary>
    private UIButton? BestWeapon()
    {
        var store = Store;
        if (store == null)
        {
            return null;
        }

        var weapons = store.WeaponList;
        int current = store.CurrentWeaponIndex;
        int bestStrength = current >= 0 && current < weapons.Count ? weapons[current].weaponStrength : int.MinValue;
        UIButton? best = null;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            bool owned = w.weaponPurchase;
            bool buyable = !owned && i != StoreManager.SEVENTH_WEAPON && w.weaponCost <= store.Gem;
            if ((owned || buyable) && w.weaponStrength > bestStrength)
            {
                var buttons = owned ? ui!.wepaonEquipBtn : ui!.weaponBuyBtn;
                best = i < buttons.Length ? buttons[i] : null;
                bestStrength = w.weaponStrength;
            }
        }

        return best;
    }
}
