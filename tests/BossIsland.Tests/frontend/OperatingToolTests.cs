/*
 * Covers the tool panel of the title scene, which opens stages, adds currency and resets the save.
 * Title builds the scene with the editor flag on or off and a record of 5 coins and 7 gems. With
 * the flag off the tools must vanish and their methods must change nothing. With it on, the tests
 * click the buttons and compare the store, the labels and the save file.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class OperatingToolTests
{
    /// <summary>
    /// The editor flag and the record are set before the scene loads. The optional edit runs after
    /// the 5 and 7 are written, so it can override them.
    /// </summary>
    private static GameFixture Title(bool editor, Action<BossIsland.Data.SaveManger>? edit = null)
    {
        var f = new GameFixture();
        f.Loop.IsEditor = editor;
        f.WithRecord(s =>
        {
            s.Coin = 5;
            s.Gem = 7;
            edit?.Invoke(s);
        });
        f.Loop.LoadSceneNow(GameScenes.Title);
        return f;
    }

    [Fact]
    public void Outside_development_runs_the_tools_are_gone_before_the_first_frame_is_drawn_and_do_nothing()
    {
        using var f = Title(editor: false);
        var tools = f.Loop.Scene.FindComponent<OperatingToolManager>()!;
        var canvas = tools.toolCanvas!;
        // Taken before the first frame, so the later comparison covers the tools' removal as well
        // as the calls made on them.
        var saved = f.SavedText;
        f.Frame();
        Assert.False(canvas.IsAlive);
        Assert.False(tools.IsAlive);
        Assert.Null(f.Loop.Scene.Find("OperatingToolCanvas"));

        var scene = f.Loop.Scene;
        // The reference outlives the removed object, so the methods can still be called; none may
        // reload the scene, touch the currency or write the save.
        tools.OpenAllStage();
        tools.AddGemAndGold();
        tools.ResetAll();
        f.Frames(2);
        Assert.Same(scene, f.Loop.Scene);
        Assert.Equal((5, 7), (f.Store.Coin, f.Store.Gem));
        Assert.Equal(saved, f.SavedText);
        var list = f.Loop.Scene.FindComponent<StageSelectingManager>()!;
        Assert.False(list.stageBtn[4]!.Interactable);
        Assert.Equal("Locked", list.stageText[4]!.Text);
    }

    [Fact]
    public void In_development_runs_every_stage_opens_at_start_after_the_stage_list_has_locked_them()
    {
        using var f = Title(editor: true);
        f.Frames(1);
        var list = f.Loop.Scene.FindComponent<StageSelectingManager>()!;
        Assert.NotNull(f.Loop.Scene.Find("OperatingToolCanvas"));
        // Button, colour and text are checked together, because the stage list sets up the same
        // rows and its locked look must not win.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(list.stageBtn[i]!.Interactable);
            Assert.Equal(OperatingToolManager.OpenColor, list.stageBtnImg[i]!.Color);
            Assert.Equal("Enter", list.stageText[i]!.Text);
        }
    }

    [Fact]
    public void Adding_currency_twice_adds_200_gems_and_2000_coins_and_saves_each_time()
    {
        using var f = Title(editor: true);
        f.Frames(1);
        var add = f.Loop.Scene.Find("AddGemAndGoldButton")!.GetComponent<UIButton>()!;
        add.Click();
        // One click adds 1000 coins and 100 gems: 5 becomes 1005, then 2005, and 7 becomes 207.
        // Reading the save between the clicks shows that the first one was written by itself.
        Assert.Contains("\"coin\":1005", f.SavedText);
        add.Click();
        Assert.Equal((2005, 207), (f.Store.Coin, f.Store.Gem));
        Assert.Contains("\"coin\":2005", f.SavedText);
        Assert.Contains("\"gem\":207", f.SavedText);
        // The counters on screen follow at once.
        Assert.Equal("2005", f.Loop.Scene.FindComponent<StoreManager>()!.coinTxt!.Text);
        Assert.All(f.Loop.Scene.FindComponent<TitleSceneGM>()!.coinText, t => Assert.Equal("2005", t!.Text));
    }

    [Fact]
    public void Currency_added_near_the_limit_stops_at_the_largest_count()
    {
        // Adding 1000 to a count 10 below the limit would overflow an int, so the sum has to stop
        // at int.MaxValue.
        using var f = Title(editor: true, s => s.Coin = int.MaxValue - 10);
        f.Frames(1);
        f.Loop.Scene.FindComponent<OperatingToolManager>()!.AddGemAndGold();
        Assert.Equal(int.MaxValue, f.Store.Coin);
    }

    [Fact]
    public void Reset_deletes_the_save_and_the_title_reloads_at_once_from_the_default_record()
    {
        using var f = Title(editor: true, s => s.EnemyList[0].ifStagedCleared = true);
        f.Frames(1);
        var scene = f.Loop.Scene;
        // With time stopped, the reload must still happen, and it must set the scale back to 1.
        f.Loop.Clock.TimeScale = 0f;
        f.Loop.Scene.Find("ResetAllButton")!.GetComponent<UIButton>()!.Click();
        // The file is gone as soon as the click returns; the scene is replaced during the next
        // frame, and by then a default record has been saved again.
        Assert.False(File.Exists(f.SavePath));
        f.Frames(1);
        Assert.NotSame(scene, f.Loop.Scene);
        Assert.Equal(1f, f.Loop.Clock.TimeScale);
        Assert.Equal((0, 0), (f.Store.Coin, f.Store.Gem));
        Assert.False(f.Store.EnemyList[0].ifStagedCleared);
        Assert.True(File.Exists(f.SavePath));
        Assert.Contains("\"coin\":0", f.SavedText);
    }
}
