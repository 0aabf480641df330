using System.Globalization;
using BossIsland.Data;
using BossIsland.Localization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// Fills the title scene's read-only displays from the record when the scene starts: the equipped
/// weapon's picture, the coin and gem counters, the statistics, the bosses' health, the treasures of
/// cleared stages, the crowns and the title artwork; then shows the main menu at once on a later visit.
/// </summary>
public sealed class TitleSceneGM : Component
{
    public UIText? totalDeathText;
    public UIText? totalVictoryText;
    public UIText? strengthLVText;
    public UIText? speedLVText;
    public UIText? luckLVText;
    public UIText? intelligenceLVText;
    public SceneObject?[] weaponImageList = Array.Empty<SceneObject?>();
    public UIImage?[] treasureImg = Array.Empty<UIImage?>();
    public SceneObject?[] crownImage = Array.Empty<SceneObject?>();
    public UIText?[] coinText = Array.Empty<UIText?>();
    public UIText?[] gemText = Array.Empty<UIText?>();
    public UIText?[] enemyHealthText = Array.Empty<UIText?>();
    public SceneObject? engVerTitle;
    public SceneObject? korVerTitle;
    public SceneObject?[] panels = Array.Empty<SceneObject?>();
    public TitleSceneUIManager? titleSceneUIManager;

    private static SaveManger? Store => SceneServices.Live(SaveManger.instance);

    protected override void OnFirstRun()
    {
        UpdateTitle();
        UpdateText();
        UpdateTreasureImage();
        UpdateCrownImage();
        TextInitialize();
        SetActiveFalsePanels();
        Time.TimeScale = 1f;
        if (!LogoSceneGM.firstLogin)
        {
            titleSceneUIManager?.OnClickStartBtn();
        }
    }

    public void UpdateTitle()
    {
        bool korean = LocalizationManager.Korean;
        engVerTitle?.SetActive(!korean);
        korVerTitle?.SetActive(korean);
    }

    public void UpdateText()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        int index = store.CurrentWeaponIndex;
        foreach (var picture in weaponImageList)
        {
            picture?.SetActive(false);
        }

        if (index >= 0 && index < weaponImageList.Length)
        {
            weaponImageList[index]?.SetActive(true);
        }

        string coins = store.Coin.ToString(CultureInfo.InvariantCulture);
        string gems = store.Gem.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < coinText.Length; i++)
        {
            SetText(coinText[i], coins);
            if (i < gemText.Length)
            {
                SetText(gemText[i], gems);
            }
        }

        // The record is repaired on load, so the index is inside the table; the guard keeps an edited list safe.
        var weapon = index >= 0 && index < store.WeaponList.Count ? store.WeaponList[index] : new WeaponData();
        SetText(strengthLVText, LocalizationManager.Localize("Strength  :  ") + Invariant(weapon.weaponStrength + 2 * store.StrengthLV));
        SetText(speedLVText, LocalizationManager.Localize("Speed  :  ") + SpeedText(store.SpeedLV));
        SetText(intelligenceLVText, LocalizationManager.Localize("Intelligence  :  ") + Invariant(store.IntelligenceLV + weapon.weaponIntelligence));
        SetText(luckLVText, LocalizationManager.Localize("Luck  :  ") + Invariant(weapon.weaponLuck + 5 * store.LuckLV) + "%");
        SetText(totalDeathText, LocalizationManager.Localize("Death : ") + Invariant(store.TotalDeath));
        SetText(totalVictoryText, LocalizationManager.Localize("Victory : ") + Invariant(store.TotalVictories));
    }

    public void UpdateTreasureImage()
    {
        var bosses = Store?.EnemyList;
        if (bosses == null)
        {
            return;
        }

        for (int i = 0; i < treasureImg.Length && i < bosses.Count; i++)
        {
            if (!bosses[i].ifStagedCleared)
            {
                continue;
            }

            if (treasureImg[i] == null)
            {
                return;
            }

            treasureImg[i]!.Color = Color.White;
        }
    }

    /// <summary>The crowns show when stages 1 to 4 are all perfect-cleared; the last stage plays no part.</summary>
    public void UpdateCrownImage()
    {
        var bosses = Store?.EnemyList;
        if (bosses == null || bosses.Count < 4)
        {
            return;
        }

        for (int i = 0; i < 4; i++)
        {
            if (!bosses[i].ifPerfectCleared)
            {
                return;
            }
        }

        foreach (var crown in crownImage)
        {
            crown?.SetActive(true);
        }
    }

    public void TextInitialize()
    {
        var bosses = Store?.EnemyList;
        if (bosses == null)
        {
            return;
        }

        for (int i = 0; i < enemyHealthText.Length && i < bosses.Count; i++)
        {
            SetText(enemyHealthText[i], LocalizationManager.Localize("HP: ") + Invariant(bosses[i].health));
        }
    }

    public void SetActiveFalsePanels()
    {
        foreach (var panel in panels)
        {
            panel?.SetActive(false);
        }
    }

    public void ClickTouchToStart() => LogoSceneGM.firstLogin = false;

    /// <summary>A speed level's effect as the menus print it: 0.08 per level in single precision, to 7 significant digits (level 3 is 0.24).</summary>
    public static string SpeedText(int speedLV) => (speedLV * 0.08f).ToString("G7", CultureInfo.InvariantCulture);

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UIText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
