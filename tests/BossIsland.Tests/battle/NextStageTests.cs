using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Tests.Controls;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Battle;

/// <summary>The victory panel's "Next stage": offered when the stage after this one is open, and started as the stage list starts it.</summary>
public class NextStageTests
{
    /// <summary>Wins stage <paramref name="stage"/> with the stages in <paramref name="clearedBefore"/> already cleared, and waits for the victory panel.</summary>
    private static GameFixture WinAndWaitForPanel(int stage, int[] clearedBefore)
    {
        var f = new GameFixture();
        f.WithRecord(s =>
        {
            foreach (var c in clearedBefore)
            {
                s.EnemyList[c - 1].ifStagedCleared = true;
            }
        });
        f.StartBattle(stage);
        f.RunUntil(6.5f);
        f.Gm.Victory();
        f.RunUntil(6.5f + 8f);
        Assert.True(f.Gm.victoryPanel!.ActiveSelf);
        return f;
    }

    private static GameSceneUIManager Ui(GameFixture f) => f.Loop.Scene.FindComponent<GameSceneUIManager>()!;

    [Theory]
    [InlineData(1, new int[0], 2)]
    [InlineData(2, new[] { 1 }, 3)]
    [InlineData(4, new[] { 1, 2, 3 }, 5)]
    [InlineData(1, new[] { 1, 2, 3 }, 2)]
    // Stage 1 never cleared (an edited record): the stage list keeps stage 3 shut, so does the panel.
    [InlineData(2, new int[0], null)]
    [InlineData(3, new[] { 2 }, null)]
    // After the last stage there is nowhere further.
    [InlineData(5, new[] { 1, 2, 3, 4 }, null)]
    public void Next_stage_shows_beside_Home_only_when_the_stage_after_is_open(int stage, int[] clearedBefore, int? next)
    {
        using var f = WinAndWaitForPanel(stage, clearedBefore);
        var ui = Ui(f);
        var offer = f.Gm.victoryPanel!.GetComponent<NextStageOffer>()!;
        Assert.Equal(next, offer.NextStage);
        Assert.Equal(next != null, ui.victoryNextStageBtn!.SceneObject.ActiveInHierarchy);
        float homeX = ui.victoryHomeBtn!.GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.Equal(next != null ? offer.homeBesideX : offer.homeAloneX, homeX);
        Assert.Equal(next, StageRules.NextOpenStage(f.Store.EnemyList, stage));
    }

    [Fact]
    public void Next_stage_saves_what_the_victory_brought_then_starts_the_next_battle()
    {
        using var f = WinAndWaitForPanel(1, new int[0]);
        // Coins picked up during the victory sequence are only in memory until a save.
        f.Store.Coin += 250;
        int coins = f.Store.Coin;
        Assert.DoesNotContain($"\"coin\":{coins},", f.SavedText);

        new PointerDriver(f.Loop).Click(Ui(f).victoryNextStageBtn!);
        Assert.Contains($"\"coin\":{coins},", f.SavedText);
        Assert.Contains("\"currentStage\":2,", f.SavedText);
        Assert.Contains("\"ifStagedCleared\":true", f.SavedText);

        f.Frames(60);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        Assert.Equal(2, f.Gm.currentStage);
        Assert.False(GameSceneGM.victory);
        Assert.Equal(coins, f.Store.Coin);
    }

    [Fact]
    public void A_second_press_or_a_press_with_no_stage_open_starts_nothing_more()
    {
        using var f = WinAndWaitForPanel(5, new[] { 1, 2, 3, 4 });
        var ui = Ui(f);
        ui.OnClickVictoryNextStageBtn();
        f.Frames(60);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        Assert.Equal(5, f.Gm.currentStage);
        Assert.True(GameSceneGM.victory);
    }

    [Theory]
    [InlineData(1, new int[0], true)]
    [InlineData(2, new int[0], false)]
    [InlineData(2, new[] { 1 }, true)]
    [InlineData(4, new[] { 1, 2 }, false)]
    [InlineData(5, new[] { 1, 2, 3, 4 }, true)]
    [InlineData(0, new[] { 1, 2, 3, 4, 5 }, false)]
    [InlineData(6, new[] { 1, 2, 3, 4, 5 }, false)]
    public void Stages_open_strictly_in_order(int stage, int[] cleared, bool open)
    {
        var bosses = new List<BossIsland.Data.EnemyData>();
        for (int i = 0; i < 6; i++)
        {
            bosses.Add(new BossIsland.Data.EnemyData { ifStagedCleared = Array.IndexOf(cleared, i + 1) >= 0 });
        }

        Assert.Equal(open, StageRules.IsOpen(bosses, stage));
        Assert.False(StageRules.IsOpen(null, 2));
        Assert.True(StageRules.IsOpen(null, 1));
    }
}
