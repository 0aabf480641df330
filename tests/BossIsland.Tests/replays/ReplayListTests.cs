/*
 * Follows the title's replay list from a recorded battle to watching it, and checks that an
 * unreadable replay is refused. A battle leaves a replay behind, the title scene's
 * ReplayListManager shows it, and a click on a row hands it to the ReplayTheatre, which plays it
 * and returns to the title. Scene objects do not survive a scene change, so the list is looked up
 * again afterwards.
 */
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Replays;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Replays;

public class ReplayListTests
{
    [Fact]
    public void The_title_lists_the_kept_replays_and_plays_one_back_then_returns_to_the_list()
    {
        using var f = ReplayTests.Maxed(new GameFixture(seed: 4, autoplay: true)).StartBattle(1);
        f.Frames(1);
        while (!GameSceneGM.victory && !GameSceneGM.gameover && f.Loop.Clock.Time < 300f)
        {
            f.Frames(1);
        }

        // Kept for comparison with both the list entry and the result of the playback.
        var recorded = f.Loop.GetSystem<ReplayRecorder>()!.LastKept!.Value.Replay;
        // Taken after the battle has ended, so any later difference would come from listing or
        // watching.
        var save = f.SavedText;
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(2);
        var list = f.Loop.Scene.FindComponent<ReplayListManager>()!;
        list.Open();
        f.Frames(40);

        var entry = Assert.Single(list.Shown);
        Assert.Equal((1, ReplayFile.Victory, recorded.Timer), (entry.Stage, entry.Outcome, entry.Timer));
        Assert.True(list.rows[0].root!.ActiveSelf);
        Assert.False(list.rows[1].root!.ActiveSelf);
        Assert.Equal("Victory", list.rows[0].outcome!.Text);
        Assert.Equal(TimerText.Format(recorded.Timer), list.rows[0].time!.Text);

        // The flag is static and is cleared here, so the check below shows that watching does not
        // set it again.
        LogoSceneGM.firstLogin = false;
        list.rows[0].watch!.Click();
        var theatre = ReplayTheatre.Of(f.Loop);
        // The click only queues the replay; the next call plays it to its end without a window.
        Assert.True(theatre.Pending);
        theatre.PlayPendingHeadless(f.Loop);

        Assert.Equal((recorded.Summary, true), theatre.LastWatched);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        Assert.False(LogoSceneGM.firstLogin, "the title comes back at its menu, not at touch-to-start");
        f.Frames(40);
        var back = f.Loop.Scene.FindComponent<ReplayListManager>()!;
        Assert.True(back.panel!.ActiveSelf, "the list is open again");
        Assert.Single(back.Shown);
        Assert.Equal(save, f.SavedText);
    }

    [Fact]
    public void A_replay_that_no_longer_reads_is_refused_on_the_status_line()
    {
        using var f = new GameFixture(seed: 3).StartBattle(1);
        // Half a second of an unfinished battle is enough for a replay to be kept once the scene
        // changes.
        f.Frames(30);
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(2);
        var list = f.Loop.Scene.FindComponent<ReplayListManager>()!;
        list.Open();
        var path = Assert.Single(list.Shown).Path;
        // The file is cut to 100 bytes after the list has read it, so the row still looks playable
        // and the refusal has to come from the click.
        File.WriteAllBytes(path, File.ReadAllBytes(path).AsSpan(0, 100).ToArray());

        list.rows[0].watch!.Click();

        Assert.False(ReplayTheatre.Of(f.Loop).Pending);
        Assert.Equal("This replay cannot be played", list.status!.Text);
    }
}
