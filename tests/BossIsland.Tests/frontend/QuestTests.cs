/*
 * Checks the quest panel's targets, progress, rewards and saving. Most tests seed a record, open
 * the title scene and press the panel's buttons, then compare labels with the store. Progress is
 * derived from the record when the panel refreshes, so a test that changes the record directly
 * reopens the panel before reading it.
 */
using BossIsland.Frontend;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Frontend;

public class QuestTests
{
    private static QuestManager Quests(GameFixture f) => f.Loop.Scene.FindComponent<QuestManager>()!;

    /// <summary>
    /// A target is the quest's first target times level + 1: hits 50 * 4 = 200, play time 900 * 2 =
    /// 1800, strength 20 * 3 = 60, stages 1 * 5 = 5. The reward ignores the level.
    /// </summary>
    [Theory]
    [InlineData(QuestManager.TOTAL_HITS, 0, 50, 5)]
    [InlineData(QuestManager.TOTAL_HITS, 3, 200, 5)]
    [InlineData(QuestManager.TOTAL_PLAY_TIME, 1, 1800, 5)]
    [InlineData(QuestManager.TOTAL_STRENGTH, 2, 60, 10)]
    [InlineData(QuestManager.STAGES_CLEARED, 4, 5, 15)]
    public void Targets_grow_with_the_level_and_rewards_are_fixed(int quest, int level, int target, int reward)
    {
        Assert.Equal(target, QuestManager.TargetAmount(quest, level));
        Assert.Equal(reward, QuestManager.RewardAmount(quest));
    }

    [Fact]
    public void A_fresh_record_shows_each_quest_against_its_first_target()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        TitleSceneTests.Ui(f).questBtn!.Click();
        var q = Quests(f);
        Assert.Equal(new[] { "0/50", "0/900", "10/20", "0/1" }, q.listOfQuest.Select(x => x.amountTxt!.Text));
        Assert.Equal(new[] { "5", "5", "10", "15" }, q.listOfQuest.Select(x => x.rewardAmountTxt!.Text));
        Assert.Equal(0.5f, q.listOfQuest[2].slider!.NormalizedValue, 3);

        // The panel's first refresh can come before the stage list raises the highest stage to 1.
        Assert.NotNull(f.Store);
        // Stages cleared is one less than the highest stage, so 0 would give -1; the label must
        // stop at 0.
        f.Store.HighestStage = 0;
        TitleSceneTests.Ui(f).questBtn!.Click();
        Assert.Equal("0/1", q.listOfQuest[3].amountTxt!.Text);
    }

    [Fact]
    public void An_unfinished_quest_pays_nothing_and_a_finished_one_pays_raises_its_level_and_saves()
    {
        using var f = TitleSceneTests.Title(r =>
        {
            r.TotalHits = 149;
            r.TotalHitQuestLv = 1;
            r.Gem = 3;
        }, firstVisit: false);
        var ui = TitleSceneTests.Ui(f);
        var q = Quests(f);
        ui.questBtn!.Click();
        // Hits already used by the level are taken off: 149 - 50 = 99, one short of 100.
        Assert.Equal("99/100", q.listOfQuest[0].amountTxt!.Text);
        var saved = f.SavedText;
        ui.questTotalHitBtn!.Click();
        Assert.Equal("Quest Not Finished!", q.rewardTxt!.Text);
        Assert.True(q.rewardMessageBox!.ActiveSelf);
        Assert.Equal(3, f.Store.Gem);
        Assert.Equal(1, f.Store.TotalHitQuestLv);
        // A refused claim must not write the save at all.
        Assert.Equal(saved, f.SavedText);

        f.Store.TotalHits = 150;
        // Closing and opening the panel refreshes the progress after the hit count was changed
        // behind its back.
        ui.questExitBtn!.Click();
        ui.questBtn.Click();
        ui.questTotalHitBtn.Click();
        Assert.Equal("Reward Collected!", q.rewardTxt.Text);
        Assert.Equal(8, f.Store.Gem);
        Assert.Equal(2, f.Store.TotalHitQuestLv);
        // At level 2, 100 hits are taken off the 150, leaving 50 towards a target of 150.
        Assert.Equal("50/150", q.listOfQuest[0].amountTxt!.Text);
        Assert.Equal("8", q.gemTxt!.Text);
        Assert.Contains("\"totalHitQuestLv\":2", f.SavedText, StringComparison.Ordinal);

        ui.rewardExitBtn!.Click();
        Assert.False(q.rewardMessageBox.ActiveSelf);
    }

    [Fact]
    public void The_strength_quest_counts_the_weapon_of_the_visit_and_stages_need_two_wins()
    {
        using var f = TitleSceneTests.Title(r =>
        {
            r.Gem = 150;
            r.HighestStage = 2;
        }, firstVisit: false);
        var ui = TitleSceneTests.Ui(f);
        ui.weaponBuyBtn[1]!.Click();
        ui.questBtn!.Click();
        var q = Quests(f);
        // The weapon bought a moment ago does not move this count; it reads 10 of 20 as on a fresh
        // record.
        Assert.Equal("10/20", q.listOfQuest[2].amountTxt!.Text);
        Assert.Equal("1/1", q.listOfQuest[3].amountTxt!.Text);
        ui.questStageClearedBtn!.Click();
        // The weapon used up all 150 gems, so these 15 are the reward alone.
        Assert.Equal(15, f.Store.Gem);
        // Unlike hits, cleared stages are not reduced by the level: the count stays 1 while the
        // target grows to 2.
        Assert.Equal("1/2", q.listOfQuest[3].amountTxt!.Text);
    }
}
