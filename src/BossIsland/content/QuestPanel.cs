/*
 * Lays out one row per quest and connects its slider, labels and collect button to the entry with
 * the same index in the quest manager's list. The collect buttons then go to the title UI manager
 * as well, picked out by the QuestManager constants. Build needs listOfQuest filled beforehand,
 * because it writes into existing entries and creates none. BuildRewardBox makes the separate
 * message box and stores it, with its text, on the quest manager. Neither method calls SetActive
 * on what it returns, so showing and hiding are up to other code.
 */
using System.Numerics;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The quest panel (four levelled quests with progress bars and collect buttons) and its reward message box.</summary>
public static class QuestPanel
{
    /// <summary>
    /// The position in this array is the quest's identity: the same index picks the hint, the
    /// listOfQuest entry and the button. The order must therefore agree with the QuestManager
    /// constants used at the end of Build.
    /// </summary>
    public static readonly string[] QuestNames = { "Total Hits", "Total Play Time", "Total Strength", "Stages Cleared" };
    private static readonly string[] QuestHints = { "Land hits on bosses", "Battle time in seconds", "Weapon and strength level", "Beat new stages" };

    public static SceneObject Build(PanelBuilder b, TitleSceneUIManager ui, QuestManager quests)
    {
        // The shell is asked for no purse of its own because the coin and gem labels come from
        // SharedPurse just below.
        var panel = b.Shell("QuestPanel", new Vector2(1040, 600), "Quests", out var exit, purse: false);
        ui.questExitBtn = exit;
        var (coin, gem) = b.SharedPurse(panel);
        quests.coinTxt = coin;
        quests.gemTxt = gem;
        var buttons = new UIButton[4];
        for (int i = 0; i < 4; i++)
        {
            // Gives 150, 36, -78 and -192. The row is centred 30 lower and is 100 tall, so a step
            // of 114 leaves a gap of 14 between rows.
            float y = 150 - i * 114;
            var row = UiKit.Image(panel, $"Quest{i}", UiKit.Middle, new Vector2(0, y - 30), new Vector2(980, 100), StorePanel.RowColor, ImageShape.RoundedRectangle, centered: true).SceneObject;
            UiKit.Label(row, "Name", UiKit.Middle, new Vector2(-330, 16), new Vector2(300, 40), QuestNames[i], 32, Palette.StarGold, TextAlign.Left, centered: true);
            UiKit.Label(row, "Hint", UiKit.Middle, new Vector2(-330, -22), new Vector2(300, 28), QuestHints[i], 22, new Color(0.8f, 0.85f, 1f, 1f), TextAlign.Left, centered: true);

            var bar = UiKit.Image(row, "Progress", UiKit.Middle, new Vector2(40, 0), new Vector2(340, 40), new Color(0, 0, 0, 0.45f), ImageShape.RoundedRectangle, centered: true);
            bar.RaycastTarget = false;
            var fillObj = row.Scene.CreateObject("Fill", bar.SceneObject);
            fillObj.AddComponent<RectTransform>().Stretch(4);
            var fill = fillObj.AddComponent<UIImage>();
            fill.Color = Palette.ButtonGreen;
            fill.Shape = ImageShape.RoundedRectangle;
            fill.RaycastTarget = false;
            var slider = bar.SceneObject.AddComponent<UISlider>();
            // The slider only displays progress, so the player must not be able to drag it.
            slider.Interactable = false;
            slider.FillRect = fillObj.GetComponent<RectTransform>();
            var amount = UiKit.FillLabel(bar.SceneObject, "Amount", "0/0", 26, Color.White);

            MenuArt.Gem(row, "GemIcon", UiKit.Middle, new Vector2(250, 0), 34);
            var reward = UiKit.Label(row, "Reward", UiKit.Middle, new Vector2(300, 0), new Vector2(70, 40), "0", 30, Palette.Gem, TextAlign.Left, centered: true);
            buttons[i] = TitleMenus.MenuButton(row, "CollectButton", UiKit.Middle, new Vector2(410, 0), new Vector2(140, 64), "Collect", Palette.ButtonGreen, 28);
            // The entry must already exist; a list with fewer than four entries throws here.
            var quest = quests.listOfQuest[i];
            quest.questName = QuestNames[i];
            quest.slider = slider;
            quest.collectBtn = buttons[i];
            quest.amountTxt = amount;
            quest.rewardAmountTxt = reward;
        }

        // The constants index the buttons array, so each must lie between 0 and 3 and name the
        // quest built in that row.
        ui.questTotalHitBtn = buttons[QuestManager.TOTAL_HITS];
        ui.questTotalPlayTimeBtn = buttons[QuestManager.TOTAL_PLAY_TIME];
        ui.questTotalStrength = buttons[QuestManager.TOTAL_STRENGTH];
        ui.questStageClearedBtn = buttons[QuestManager.STAGES_CLEARED];
        return panel;
    }

    /// <summary>The reward message box: shown by a collection for 2 s, closed at once by its OK button.</summary>
    public static SceneObject BuildRewardBox(PanelBuilder b, TitleSceneUIManager ui, QuestManager quests)
    {
        // Parented to the canvas, not to the quest panel, so hiding that panel does not hide the
        // message.
        var box = UiKit.Panel(b.Canvas, "RewardPanel", UiKit.Middle, new Vector2(0, -20), new Vector2(560, 220));
        quests.rewardTxt = UiKit.Label(box, "Message", UiKit.Middle, new Vector2(0, 40), new Vector2(520, 60), string.Empty, 42, Color.White, centered: true);
        ui.rewardExitBtn = TitleMenus.MenuButton(box, "OkButton", UiKit.Bottom, new Vector2(0, 52), new Vector2(180, 64), "OK", Palette.ButtonGreen, 32);
        quests.rewardMessageBox = box;
        return box;
    }
}
