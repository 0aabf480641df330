/*
 * Runs the store panel: weapons are bought with gems or equipped, and three stats are raised with
 * coins. PurchaseWeapon and Upgrade both reload the record, decide, change it, save, reload again
 * and then redraw the labels and the title's counters. UploadPurchaseList draws the weapon rows,
 * while UpdateText draws prices, stats and the store's own counters. Messages go through
 * ShowResult, which opens the box and starts the timer that hides it.
 */
using System.Globalization;
using BossIsland.Audio;
using BossIsland.Data;
using BossIsland.Localization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// The store: weapons bought with gems and equipped with the same button, and three stats raised one
/// level at a time with coins up to their caps. Every purchase works on the save store's record, is
/// saved at once and answered with a short message and a sound.
/// </summary>
public sealed class StoreManager : Component
{
    // The caps live with the record's ranges, so the store and the save repair never disagree.
    public const int STRENGTH_MAX = PlayerDataLimits.STRENGTH_LV_MAX;
    public const int SPEED_MAX = PlayerDataLimits.SPEED_LV_MAX;
    public const int INTELLIGENCE_MAX = PlayerDataLimits.INTELLIGENCE_LV_MAX;
    public const float RESULT_TIME = 2f;

    /// <summary>The weapon that cannot be bought: it is earned by beating the last stage.</summary>
    public const int SEVENTH_WEAPON = 6;

    public SaveManger? savedData;
    public TitleSceneGM? titleSceneGameManager;
    public AudioManager? audioManager;
    /// <summary>
    /// This array and the other row arrays are indexed by weapon number. They may be shorter than
    /// the weapon list or hold nulls, since they are read through At or within their length.
    /// </summary>
    public SceneObject?[] buyBtn = Array.Empty<SceneObject?>();
    public SceneObject?[] equipBtn = Array.Empty<SceneObject?>();
    public UIImage?[] btnImage = Array.Empty<UIImage?>();
    /// <summary>
    /// Index 0 tints an ordinary row, index 1 the equipped one.
    /// </summary>
    public Color[] colorArray = { new(0.16f, 0.2f, 0.32f), new(0.2f, 0.55f, 0.3f) };
    public UIText?[] equipText = Array.Empty<UIText?>();
    public UIText?[] weaponCostTxt = Array.Empty<UIText?>();
    public UIText?[] weaponStrengthTxt = Array.Empty<UIText?>();
    public UIText? strengthTxt;
    public UIText? speedTxt;
    public UIText? intellgenceTxt;
    public UIText? strengthCostTxt;
    public UIText? speedCostTxt;
    public UIText? intellgenceCostTxt;
    public SceneObject? resultTxtGameObj;
    public UIText? coinTxt;
    public UIText? gemTxt;
    public SceneObject? no7InfoText;
    public SceneObject? no7Image;
    public SceneObject? no7QuestionMark;

    /// <summary>The save store: the one set in the scene while it lives, otherwise the scene's singleton.</summary>
    private SaveManger? Store => SceneServices.Resolve(savedData, SaveManger.instance);

    protected override void OnFirstRun()
    {
        UploadPurchaseList();
        UpdateText();
    }

    /// <summary>
    /// The price of going from this level to the next: level 0 costs 100 and level 4 costs 500. The
    /// other two prices grow the same way from their own base.
    /// </summary>
    public static int StrengthPrice(int level) => 100 * (level + 1);

    public static int SpeedPrice(int level) => 200 * (level + 1);

    public static int IntelligencePrice(int level) => 150 * (level + 1);

    /// <summary>Buys weapon <paramref name="index"/> when it is not owned, or equips it when it is.</summary>
    public void PurchaseWeapon(int index)
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        if (index < 0 || index >= store.NumberOfWeapon)
        {
            Log.Write($"No weapon {index} in the store; nothing bought.");
            return;
        }

        // Ownership and gems are judged on the reloaded record, not on what was in memory when the
        // button was pressed.
        store.Load();
        // Ownership is tested first, so a seventh weapon that has been earned can be equipped like
        // the others; only an unowned one reaches the "Locked" branch.
        if (store.ReturnWeaponPurchase(index))
        {
            ShowResult(LocalizationManager.Localize("Weapon Equiped"));
            store.ChangeWeaponIndex(index);
            store.WeaponPurchase(index);
            audioManager?.SuccessBtnClickSound();
            store.Save();
            store.Load();
        }
        else if (index == SEVENTH_WEAPON)
        {
            ShowResult(LocalizationManager.Localize("Locked"));
            audioManager?.FailBtnClickSound();
            // Nothing was changed, so the rows and counters need no redraw.
            return;
        }
        else
        {
            var weapon = store.WeaponList[index];
            // Having exactly the price is enough: 50 gems buy a weapon that costs 50 and leave 0.
            if (store.Gem < weapon.weaponCost)
            {
                ShowResult(LocalizationManager.Localize("Not Enough Money"));
                audioManager?.FailBtnClickSound();
            }
            else
            {
                ShowResult(LocalizationManager.Localize("Successfully Purchased"));
                // Buying also equips the weapon, so one press moves the current index and marks it
                // as owned.
                store.ChangeWeaponIndex(index);
                store.WeaponPurchase(index);
                store.Gem -= weapon.weaponCost;
                // The save has to come before the reload, or the reload would bring back the
                // record without this purchase.
                store.Save();
                store.Load();
                titleSceneGameManager?.UpdateText();
                audioManager?.SuccessBtnClickSound();
            }
        }

        UploadPurchaseList();
        titleSceneGameManager?.UpdateText();
    }

    public void UpgradeStrength() => Upgrade(Stat.Strength);

    public void UpgradeSpeed() => Upgrade(Stat.Speed);

    public void UpgradeIntelligence() => Upgrade(Stat.Intelligence);

    /// <summary>The weapon rows: buy or equip button by ownership, the equipped row's colour and label, and the seventh weapon's reveal.</summary>
    public void UploadPurchaseList()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        // WeaponList is indexed directly below, so it must hold at least NumberOfWeapon entries;
        // the interface arrays need not.
        int n = store.NumberOfWeapon;
        for (int i = 0; i < n; i++)
        {
            At(equipBtn, i)?.SetActive(false);
            At(buyBtn, i)?.SetActive(false);
            // Each label goes back to "EQUIP" first, so the previously equipped weapon loses its
            // "EQUIPED" when another takes over.
            SetText(At(equipText, i), LocalizationManager.Localize("EQUIP"));
        }

        for (int i = 0; i < n; i++)
        {
            bool owned = store.WeaponList[i].weaponPurchase;
            At(equipBtn, i)?.SetActive(owned);
            At(buyBtn, i)?.SetActive(!owned);
            if (At(btnImage, i) is { } row)
            {
                row.Color = colorArray[0];
            }
        }

        // The highlight comes after the loop, which has just given each row the ordinary colour. A
        // current index outside the arrays simply highlights nothing.
        int current = store.CurrentWeaponIndex;
        if (At(btnImage, current) is { } equipped)
        {
            equipped.Color = colorArray[1];
        }

        SetText(At(equipText, current), LocalizationManager.Localize("EQUIPED"));
        CheckWeaponNo7();
    }

    /// <summary>Every price, stat and counter label of the store.</summary>
    public void UpdateText()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        var weapons = store.WeaponList;
        for (int i = 0; i < weaponCostTxt.Length && i < weapons.Count; i++)
        {
            SetText(weaponCostTxt[i], Invariant(weapons[i].weaponCost));
        }

        for (int i = 0; i < weaponStrengthTxt.Length && i < weapons.Count; i++)
        {
            var w = weapons[i];
            // The percent sign after the luck value is the start of the weight label, so the
            // localized pieces must keep this order.
            SetText(weaponStrengthTxt[i], LocalizationManager.Localize("Strength: ") + Invariant(w.weaponStrength) + LocalizationManager.Localize("\nIntelligence: ") + Invariant(w.weaponIntelligence)
                + LocalizationManager.Localize("\nLuck: ") + Invariant(w.weaponLuck) + LocalizationManager.Localize("%\nWeight: ") + Invariant(w.weaponWeight) + LocalizationManager.Localize("KG"));
        }

        int strength = store.StrengthLV;
        int speed = store.SpeedLV;
        int intelligence = store.IntelligenceLV;
        // Each strength level is shown as 2 points, so level 3 reads 6; the strength quest counts
        // levels at the same rate.
        SetText(strengthTxt, LocalizationManager.Localize("LV: ") + Invariant(strength) + LocalizationManager.Localize("\nStrengh: ") + Invariant(2 * strength));
        SetText(speedTxt, LocalizationManager.Localize("LV: ") + Invariant(speed) + LocalizationManager.Localize("\nSpeed: ") + TitleSceneGM.SpeedText(speed));
        SetText(intellgenceTxt, LocalizationManager.Localize("LV: ") + Invariant(intelligence) + LocalizationManager.Localize("\nIntelligence: ") + Invariant(intelligence));
        // Below the cap the label shows the price of the next level; at the cap there is none, so
        // it says "MAX".
        SetText(strengthCostTxt, strength < STRENGTH_MAX ? Invariant(StrengthPrice(strength)) : LocalizationManager.Localize("MAX"));
        SetText(speedCostTxt, speed < SPEED_MAX ? Invariant(SpeedPrice(speed)) : LocalizationManager.Localize("MAX"));
        SetText(intellgenceCostTxt, intelligence < INTELLIGENCE_MAX ? Invariant(IntelligencePrice(intelligence)) : LocalizationManager.Localize("MAX"));
        SetText(coinTxt, Invariant(store.Coin));
        SetText(gemTxt, Invariant(store.Gem));
    }

    /// <summary>Shows <paramref name="result"/> in the message box for 2 s; a newer message gets its own 2 s.</summary>
    public void ResultTxt(string result)
    {
        // Stops the earlier hide timer. Without this, a message shown 1.5 s after another would
        // vanish after 0.5 s, when the first timer ran out. It stops the other routines of this
        // component too, so a new one started here would end with the next message.
        StopAllRoutines();
        var text = resultTxtGameObj?.GetComponentInChildren<UIText>();
        SetText(text, result);
        StartRoutine(HideResult());
    }

    /// <summary>Once the last stage is cleared, the seventh weapon's hint and question mark go and its picture shows in colour.</summary>
    public void CheckWeaponNo7()
    {
        var store = Store;
        var bosses = store?.EnemyList;
        // LastStage counts from 1 and the list from 0. With no store this gives -1, which the test
        // below turns away.
        int last = (store?.LastStage ?? 0) - 1;
        if (bosses == null || last < 0 || last >= bosses.Count || !bosses[last].ifStagedCleared)
        {
            return;
        }

        no7InfoText?.SetActive(false);
        if (no7Image?.GetComponent<UIImage>() is { } picture)
        {
            picture.Color = Color.White;
        }

        no7QuestionMark?.SetActive(false);
    }

    /// <summary>A tester's purse: 1000 coins and 100 gems, saved.</summary>
    public void TestIncreaseCoin()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        store.Coin = PlayerDataLimits.AddSaturating(store.Coin, 1000);
        store.Gem = PlayerDataLimits.AddSaturating(store.Gem, 100);
        store.Save();
        UpdateText();
    }

    /// <summary>
    /// Picks the stat for the shared upgrade path. The switches below treat Intelligence as their
    /// default case, so a new member needs its own case in each of them.
    /// </summary>
    private enum Stat
    {
        Strength,
        Speed,
        Intelligence,
    }

    /// <summary>
    /// Raises one stat by one level for coins. At the cap it only shows a message; otherwise it
    /// charges the price for the current level, so speed at level 2 costs 200 * 3 = 600.
    /// </summary>
    private void Upgrade(Stat stat)
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        // The cap is checked on the record in memory, before the reload.
        if (Level(store, stat) >= Max(stat))
        {
            ShowResult(stat switch
            {
                Stat.Strength => LocalizationManager.Localize("MAX Strength"),
                Stat.Speed => LocalizationManager.Localize("MAX Speed"),
                _ => LocalizationManager.Localize("MAX Intelligence"),
            });
            return;
        }

        store.Load();
        // Read again after the reload, so that the price and the new level come from the same
        // record as the coins.
        int level = Level(store, stat);
        int price = stat switch
        {
            Stat.Strength => StrengthPrice(level),
            Stat.Speed => SpeedPrice(level),
            _ => IntelligencePrice(level),
        };
        if (store.Coin < price)
        {
            ShowResult(LocalizationManager.Localize("Not enough money"));
            audioManager?.FailBtnClickSound();
        }
        else
        {
            store.Coin -= price;
            SetLevel(store, stat, level + 1);
            store.Save();
            store.Load();
            // Strength and intelligence redraw before the message and sound, speed after them;
            // each path redraws the labels once.
            if (stat != Stat.Speed)
            {
                UpdateText();
            }

            ShowResult(LocalizationManager.Localize("Successfully Purchased"));
            audioManager?.SuccessBtnClickSound();
            if (stat == Stat.Speed)
            {
                UpdateText();
            }
        }

        // Reached after a refusal for lack of coins as well as after a purchase, but not when the
        // stat is at its cap.
        titleSceneGameManager?.UpdateText();
    }

    private static int Max(Stat stat) => stat switch
    {
        Stat.Strength => STRENGTH_MAX,
        Stat.Speed => SPEED_MAX,
        _ => INTELLIGENCE_MAX,
    };

    private static int Level(SaveManger store, Stat stat) => stat switch
    {
        Stat.Strength => store.StrengthLV,
        Stat.Speed => store.SpeedLV,
        _ => store.IntelligenceLV,
    };

    private static void SetLevel(SaveManger store, Stat stat, int level)
    {
        switch (stat)
        {
            case Stat.Strength:
                store.StrengthLV = level;
                break;
            case Stat.Speed:
                store.SpeedLV = level;
                break;
            default:
                store.IntelligenceLV = level;
                break;
        }
    }

    /// <summary>
    /// The box is made active before its text is set and its timer started; ResultTxt alone doesn't
    /// open it.
    /// </summary>
    private void ShowResult(string message)
    {
        resultTxtGameObj?.SetActive(true);
        ResultTxt(message);
    }

    private IEnumerator<Wait> HideResult()
    {
        yield return Wait.ForSeconds(RESULT_TIME);
        resultTxtGameObj?.SetActive(false);
    }

    /// <summary>
    /// Gives null for a negative index, one past the end or an empty slot, so callers can chain
    /// with ?. and skip parts that the scene doesn't have.
    /// </summary>
    private static T? At<T>(T?[] items, int i) where T : class => i >= 0 && i < items.Length ? items[i] : null;


    /// <summary>
    /// Keeps digits and signs the same whatever the system's culture; only the words around them
    /// are localized.
    /// </summary>
    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UIText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
