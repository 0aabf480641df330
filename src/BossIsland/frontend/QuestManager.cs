using System.Globalization;
using BossIsland.Audio;
using BossIsland.Data;
using BossIsland.Localization;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// Four endless, levelled quests that pay gems: total hits, total play time, total strength and
/// stages cleared. Progress and targets are worked out from the record when the panel opens and after
/// each collection; collecting a finished quest raises its level, pays its gems and saves.
/// </summary>
public sealed class QuestManager : Component
{
    public const int TOTAL_HITS = 0;
    public const int TOTAL_PLAY_TIME = 1;
    public const int TOTAL_STRENGTH = 2;
    public const int STAGES_CLEARED = 3;
    public const float MESSAGE_TIME = 2f;

    /// <summary>One quest as the panel shows it; the level and the amounts are copied from the record at each refresh.</summary>
    public sealed class QuestContents
    {
        public string questName = string.Empty;
        public UISlider? slider;
        public UIButton? collectBtn;
        public int questLv;
        public int currentAmount;
        public int targetAmount;
        public int rewardAmount;
        public UIText? amountTxt;
        public UIText? rewardAmountTxt;

        public bool Finished => currentAmount >= targetAmount;
    }

    public List<QuestContents> listOfQuest = new() { new(), new(), new(), new() };
    public UIText? gemTxt;
    public UIText? coinTxt;
    public SceneObject? rewardMessageBox;
    public UIText? rewardTxt;
    public AudioManager? audioManager;

    /// <summary>For the title's coin and gem counters, which a collected reward changes too.</summary>
    public TitleSceneGM? titleSceneGameManager;

    /// <summary>The weapon equipped when the scene was entered: the strength quest counts it for the whole visit.</summary>
    public int currentWeaponIndex;

    private static SaveManger? Store => SceneServices.Live(SaveManger.instance);

    protected override void OnFirstRun()
    {
        // Captured before the first refresh, so that one counts the entered weapon too.
        currentWeaponIndex = Store?.CurrentWeaponIndex ?? 0;
        UpdateValues();
        UpdateUIelements();
    }

    /// <summary>The target of a quest at level <paramref name="level"/>.</summary>
    public static int TargetAmount(int quest, int level) => quest switch
    {
        TOTAL_HITS => Saturate(50L * (level + 1)),
        TOTAL_PLAY_TIME => Saturate(900L * (level + 1)),
        TOTAL_STRENGTH => Saturate(20L * (level + 1)),
        _ => Saturate((long)level + 1),
    };

    /// <summary>The gems a quest pays.</summary>
    public static int RewardAmount(int quest) => quest switch
    {
        TOTAL_HITS => 5,
        TOTAL_PLAY_TIME => 5,
        TOTAL_STRENGTH => 10,
        _ => 15,
    };

    public void ClickQuestPanel()
    {
        UpdateValues();
        UpdateUIelements();
    }

    public void UpdateValues()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        for (int q = 0; q < listOfQuest.Count && q < 4; q++)
        {
            var quest = listOfQuest[q];
            quest.questLv = LevelOf(store, q);
            quest.currentAmount = CurrentAmount(store, q, quest.questLv);
            quest.targetAmount = TargetAmount(q, quest.questLv);
            quest.rewardAmount = RewardAmount(q);
        }
    }

    public void UpdateUIelements()
    {
        var store = Store;
        foreach (var quest in listOfQuest)
        {
            SetText(quest.amountTxt, Invariant(quest.currentAmount) + "/" + Invariant(quest.targetAmount));
            SetText(quest.rewardAmountTxt, Invariant(quest.rewardAmount));
            if (quest.slider != null)
            {
                quest.slider.Max = quest.targetAmount;
                quest.slider.Value = quest.currentAmount;
            }
        }

        if (store != null)
        {
            SetText(gemTxt, Invariant(store.Gem));
            SetText(coinTxt, Invariant(store.Coin));
        }
    }

    /// <summary>Collects quest <paramref name="index"/> when it is finished (by the last refresh); otherwise says it is not.</summary>
    public void CollectReward(int index)
    {
        var store = Store;
        if (store == null || index < 0 || index >= listOfQuest.Count || index >= 4)
        {
            return;
        }

        var quest = listOfQuest[index];
        if (!quest.Finished)
        {
            rewardMessageBox?.SetActive(true);
            SetText(rewardTxt, LocalizationManager.Localize("Quest Not Finished!"));
            audioManager?.FailBtnClickSound();
        }
        else
        {
            SetLevel(store, index, LevelOf(store, index) == int.MaxValue ? int.MaxValue : LevelOf(store, index) + 1);
            store.Gem = Saturate((long)store.Gem + quest.rewardAmount);
            store.Save();
            UpdateValues();
            UpdateUIelements();
            titleSceneGameManager?.UpdateText();
            rewardMessageBox?.SetActive(true);
            SetText(rewardTxt, LocalizationManager.Localize("Reward Collected!"));
            audioManager?.SuccessBtnClickSound();
        }

        StartRoutine(HideMessage());
    }

    private int CurrentAmount(SaveManger store, int quest, int level)
    {
        switch (quest)
        {
            case TOTAL_HITS:
                return Saturate(store.TotalHits - 50L * level);
            case TOTAL_PLAY_TIME:
                return store.TotalTime;
            case TOTAL_STRENGTH:
                int w = currentWeaponIndex;
                int strength = w >= 0 && w < store.WeaponList.Count ? store.WeaponList[w].weaponStrength : 0;
                return Saturate(strength + 2L * store.StrengthLV);
            default:
                // before the stage list has raised a fresh record's highest stage to 1, no stage counts as cleared
                return Saturate(Math.Max(0L, store.HighestStage - 1L));
        }
    }

    private static int LevelOf(SaveManger store, int quest) => quest switch
    {
        TOTAL_HITS => store.TotalHitQuestLv,
        TOTAL_PLAY_TIME => store.TotalPlayTimeQuestLv,
        TOTAL_STRENGTH => store.TotalStrengthQuestLv,
        _ => store.StageClearQuestLv,
    };

    private static void SetLevel(SaveManger store, int quest, int level)
    {
        switch (quest)
        {
            case TOTAL_HITS:
                store.TotalHitQuestLv = level;
                break;
            case TOTAL_PLAY_TIME:
                store.TotalPlayTimeQuestLv = level;
                break;
            case TOTAL_STRENGTH:
                store.TotalStrengthQuestLv = level;
                break;
            default:
                store.StageClearQuestLv = level;
                break;
        }
    }

    private IEnumerator<Wait> HideMessage()
    {
        yield return Wait.ForSeconds(MESSAGE_TIME);
        rewardMessageBox?.SetActive(false);
    }

    private static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UIText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
