/*
 * Checks the title scene as a player meets it: the figures it takes from the record, its opening
 * on a first and a later visit, its menu buttons with their sounds, and the music switch. Title,
 * Ui and Gm are internal because StoreTests builds on them too. Title edits the record and sets
 * LogoSceneGM.firstLogin before it loads the scene, since both shape what the scene shows when it
 * starts. Tests about effects call Click on a button directly, while tests about what a person can
 * reach go through MenuFinger and assert its answer.
 */
using System.Numerics;
using BossIsland.Audio;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class TitleSceneTests
{
    /// <summary>
    /// firstLogin is static, so it is set on each call to keep a value left by an earlier test from
    /// deciding the opening. The caller disposes the fixture.
    /// </summary>
    internal static GameFixture Title(Action<SaveManger>? edit = null, bool firstVisit = true)
    {
        var f = new GameFixture();
        if (edit != null)
        {
            f.WithRecord(edit);
        }

        LogoSceneGM.firstLogin = firstVisit;
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        return f;
    }

    internal static TitleSceneUIManager Ui(GameFixture f) => f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;

    internal static TitleSceneGM Gm(GameFixture f) => f.Loop.Scene.FindComponent<TitleSceneGM>()!;

    /// <summary>
    /// The third row traced: weapon 1 brings strength 25, intelligence 5 and luck 5%. Strength is
    /// 25 + 50 × 2 = 125, speed 25 × 0.08 = 2, intelligence 5 + 30 = 35, and luck stays at 5% with
    /// no levels.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, "Strength  :  10", "Speed  :  0", "Intelligence  :  5", "Luck  :  0%")]
    [InlineData(2, 3, 4, 1, 5, "Strength  :  60", "Speed  :  0.24", "Intelligence  :  14", "Luck  :  15%")]
    [InlineData(1, 25, 30, 0, 50, "Strength  :  125", "Speed  :  2", "Intelligence  :  35", "Luck  :  5%")]
    public void The_statistics_lines_add_the_weapon_to_the_levels_with_their_exact_blanks(
        int weapon, int speed, int intelligence, int luck, int strength, string s, string sp, string i, string l)
    {
        using var f = Title(r =>
        {
            r.CurrentWeaponIndex = weapon;
            r.SpeedLV = speed;
            r.IntelligenceLV = intelligence;
            r.LuckLV = luck;
            r.StrengthLV = strength;
            r.TotalDeath = 7;
            r.TotalVictories = 3;
        });
        var gm = Gm(f);
        Assert.Equal(s, gm.strengthLVText!.Text);
        Assert.Equal(sp, gm.speedLVText!.Text);
        Assert.Equal(i, gm.intelligenceLVText!.Text);
        Assert.Equal(l, gm.luckLVText!.Text);
        Assert.Equal("Death : 7", gm.totalDeathText!.Text);
        Assert.Equal("Victory : 3", gm.totalVictoryText!.Text);
        // Exactly one picture may show, the one at the equipped weapon's index.
        for (int k = 0; k < gm.weaponImageList.Length; k++)
        {
            Assert.Equal(k == weapon, gm.weaponImageList[k]!.ActiveSelf);
        }
    }

    [Fact]
    public void Counters_health_labels_and_treasures_come_from_the_record()
    {
        using var f = Title(r =>
        {
            r.Coin = 1234;
            r.Gem = 56;
            r.EnemyList[1].ifStagedCleared = true;
        });
        var gm = Gm(f);
        // Assert.All passes on an empty array, so the length is checked before the texts.
        Assert.True(gm.coinText.Length >= 4);
        Assert.All(gm.coinText, t => Assert.Equal("1234", t!.Text));
        Assert.All(gm.gemText, t => Assert.Equal("56", t!.Text));
        Assert.Equal(new[] { "HP: 2000", "HP: 4000", "HP: 10000", "HP: 20000", "HP: 30000" }, gm.enemyHealthText.Select(t => t!.Text));
        // Stage 2 is cleared, so its treasure is drawn in full colour; stage 1 is not, so its
        // treasure stays a silhouette.
        Assert.Equal(Color.White, gm.treasureImg[1]!.Color);
        Assert.Equal(MenuArt.Silhouette, gm.treasureImg[0]!.Color);
        Assert.All(gm.panels, p => Assert.False(p!.ActiveSelf));
    }

    /// <summary>
    /// The third row has four perfect clears but lacks stage 3, so the fifth stage cannot stand in
    /// for a missing one. The first row shows that it is not needed either.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, true)]
    [InlineData(new[] { 0, 1, 3, 4 }, false)]
    [InlineData(new[] { 4 }, false)]
    public void The_crowns_need_perfect_clears_of_stages_one_to_four_only(int[] perfect, bool shown)
    {
        using var f = Title(r =>
        {
            foreach (var i in perfect)
            {
                // Only the perfect flag is set, not the cleared one, so the crowns depend on this
                // flag alone.
                r.EnemyList[i].ifPerfectCleared = true;
            }
        });
        var crowns = Gm(f).crownImage;
        Assert.Equal(2, crowns.Length);
        Assert.All(crowns, c => Assert.Equal(shown, c!.ActiveSelf));
    }

    [Fact]
    public void The_first_visit_waits_on_touch_to_start_and_the_title_then_rests_on_its_anchor()
    {
        using var f = Title();
        var ui = Ui(f);
        Assert.True(ui.touchToStartBtn!.SceneObject.ActiveSelf);
        Assert.False(ui.subTitleEng!.ActiveInHierarchy);
        // Kept so that the end of the test can show that the buttons really moved from here.
        var buttonsStart = ui.bottomBtns!.GetComponent<RectTransform>()!.AnchoredPosition;

        ui.touchToStartBtn.Click();
        Assert.False(LogoSceneGM.firstLogin);
        Assert.False(ui.touchToStartBtn.SceneObject.ActiveSelf);
        Assert.True(ui.subTitleEng.ActiveInHierarchy);
        // Time for the title and the buttons to reach their places; measured earlier, they would
        // still be on their way.
        f.Frames(60);

        var screen = f.Loop.Input.ScreenSize;
        var title = ui.titleTexts!.GetComponent<RectTransform>()!.GetScreenRect(screen);
        var anchor = ui.uITweenManager!.topCenter!.GetScreenRect(screen);
        // Compared as centres on the screen, since anchored positions are relative to a parent and
        // cannot be compared directly between objects. Less than one pixel of difference is
        // allowed.
        Assert.True(Vector2.Distance(anchor.Center, title.Center) < 1f);
        Assert.InRange(title.Y, 0f, 100f);
        Assert.NotEqual(buttonsStart, ui.bottomBtns.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(Vector2.Distance(ui.uITweenManager.center!.GetScreenRect(screen).Center, ui.bottomBtns.GetComponent<RectTransform>()!.GetScreenRect(screen).Center) < 1f);
    }

    [Fact]
    public void A_later_visit_shows_the_main_menu_at_once()
    {
        using var f = Title(firstVisit: false);
        var ui = Ui(f);
        Assert.False(ui.touchToStartBtn!.SceneObject.ActiveSelf);
        Assert.True(ui.subTitleEng!.ActiveInHierarchy);
        f.Frames(60);
        // Asked after 60 frames, when the menu has finished moving and the button can be pressed.
        Assert.True(MenuFinger.CanPress(ui.playBtn));
        Assert.Equal(1f, f.Loop.Clock.TimeScale);
    }

    [Fact]
    public void Every_menu_button_a_person_can_reach_opens_its_panel_and_every_exit_closes_it()
    {
        using var f = Title(firstVisit: false);
        var ui = Ui(f);
        f.Frames(60);
        // Each row is opened and closed before the next, so a panel that failed to close would be
        // caught before the following button is tried.
        var pairs = new (UIButton? Open, UIButton? Exit, SceneObject? Panel)[]
        {
            (ui.playBtn, ui.playExitBtn, ui.playPanel),
            (ui.storeBtn, ui.storeExitBtn, ui.storePanel),
            (ui.statsBtn, ui.statsExitBtn, ui.statsPanel),
            (ui.questBtn, ui.questExitBtn, ui.questPanel),
            (ui.etcBtn, ui.etcExitBtn, ui.etcPanel),
        };
        foreach (var (open, exit, panel) in pairs)
        {
            // The button's name is the failure message, so a failed run says which one could not
            // be pressed.
            Assert.True(MenuFinger.Press(open), open!.SceneObject.Name);
            f.Frames(40);
            Assert.True(MenuFinger.Press(exit), exit!.SceneObject.Name);
            f.Frames(30);
            Assert.False(panel!.ActiveSelf);
        }

        // The loop above closed the settings, and the next three buttons sit inside that panel, so
        // it is opened once more and left open beneath them.
        Assert.True(MenuFinger.Press(ui.etcBtn));
        f.Frames(40);
        foreach (var (open, exit, panel) in new[] { (ui.controlBtn, ui.controlExitBtn, ui.controlPanel), (ui.developerBtn, ui.developerExitBtn, ui.developerPanel), (ui.cloudSaveBtn, ui.cloudSaveExitBtn, ui.cloudSavePanel) })
        {
            Assert.True(MenuFinger.Press(open), open!.SceneObject.Name);
            f.Frames(40);
            Assert.True(panel!.ActiveSelf);
            Assert.True(MenuFinger.Press(exit), exit!.SceneObject.Name);
            f.Frames(30);
            Assert.False(panel.ActiveSelf);
        }
    }

    [Fact]
    public void Each_button_plays_its_click_after_its_action()
    {
        using var f = Title(firstVisit: false);
        var ui = Ui(f);
        var output = f.Loop.GetSystem<AudioSystem>()!;
        var heard = new List<string>();
        // Clears the history first, so each entry holds the sounds of one click only. Two sounds
        // would be joined, as in "Click1+Fail", and fail the comparison.
        void Press(UIButton? b)
        {
            output.ClearHistory();
            b!.Click();
            heard.Add(string.Join("+", output.History));
        }

        Press(ui.storeBtn);
        Press(ui.basicStatStoreBtn);
        Press(ui.weaponStoreBtn);
        Press(ui.rewardExitBtn);
        // The record is new and has no hits, so the quest cannot be collected and the button
        // answers with "Fail".
        Press(ui.questTotalHitBtn);
        // Pressed last, because choosing a stage starts the change to the battle scene.
        Press(ui.playStageBtn[0]);
        Assert.Equal(new[] { "Click1", "Click2", "Click2", "Click1", "Fail", "Click3" }, heard);
        Assert.True(ui.weaponStoreList!.ActiveSelf);
        Assert.False(ui.statsStoreList!.ActiveSelf);
        Assert.False(ui.playStageBtn[0]!.Interactable);
    }

    [Fact]
    public void The_cloud_buttons_disable_each_other_until_the_next_visit()
    {
        using var f = Title(firstVisit: false);
        var ui = Ui(f);
        // Pressing one of the two is enough to disable both, itself included.
        ui.cloudSaveToCloudBtn!.Click();
        Assert.False(ui.cloudSaveToCloudBtn.Interactable);
        Assert.False(ui.cloudLoadFromCloudBtn!.Interactable);
    }

    [Fact]
    public void The_music_switch_holds_through_a_scene_load_and_a_restart()
    {
        using var f = Title(firstVisit: false);
        var ui = Ui(f);
        var audio = AudioManager.instance!;
        // Makes sure that the music starts switched on, since the button only flips the current
        // state.
        Assert.True(audio.backgroundMusic[0]!.Enabled);
        ui.musicBtn!.Click();
        Assert.False(audio.musicOn);
        Assert.True(audio.musicOffIcon!.ActiveSelf);
        Assert.False(audio.backgroundMusic[0]!.Enabled);
        Assert.True(f.Loop.GetSystem<AudioSystem>()!.Paused);

        f.Loop.LoadSceneNow(GameScenes.Battle);
        f.Frames(1);
        // The instance is read again after the load instead of using the audio variable, so the
        // check is made on the manager that serves the battle. Its track is at index 1, the
        // title's at 0.
        Assert.False(AudioManager.instance!.musicOn);
        Assert.False(AudioManager.instance.backgroundMusic[1]!.Enabled);

        // The game ends, and starts again on the same data folder.
        f.Loop.LoadSceneNow("Boot");
        // The data folder is what carries the switch over, so the second loop must be given the
        // same DataDir as the first.
        using var again = GameBoot.CreateLoop(new BootSettings { Seed = 1, DataDir = f.DataDir });
        again.LoadSceneNow(GameScenes.Title);
        // Frames on the fixture steps the first loop, so the second one is stepped directly.
        again.Step(GameFixture.Dt);
        var restarted = AudioManager.instance!;
        Assert.False(restarted.musicOn);
        Assert.True(restarted.musicOffIcon!.ActiveSelf);
        // Switches the music back on, which has to enable the track and also lift the pause in the
        // new loop's audio system.
        restarted.MusicOnOff();
        Assert.True(restarted.musicOn);
        Assert.True(restarted.backgroundMusic[0]!.Enabled);
        Assert.False(again.GetSystem<AudioSystem>()!.Paused);
    }
}
