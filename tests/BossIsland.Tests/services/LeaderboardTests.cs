/*
 * Presses the title's leaderboard button and checks what the local services client received and
 * displayed. The player's totals are set in the record before the title is reached, and the press
 * reports them as scores and then shows the boards. Answers come with later frames, so the tests
 * run the loop for a while before reading scores or displays.
 */
using BossIsland.Services;
using BossIsland.Tests.Support;
using Engine.Services;

namespace BossIsland.Tests.Services;

public class LeaderboardTests
{
    [Theory]
    [InlineData(LocalServicesMode.Guest)]
    [InlineData(LocalServicesMode.Offline)]
    public void The_leaderboard_button_while_signed_out_does_nothing_at_all(LocalServicesMode mode)
    {
        using var w = GameFixture.Services(mode).WithRecord(s => s.TotalVictories = 3).ThroughLogoToTitle();
        // Counted before the press, so that calls made on the way to the title do not matter.
        int calls = w.Client.CallCount;
        GameFixture.Press(w.LeaderboardButton);
        w.Seconds(3);
        Assert.Equal(calls + 1, w.Client.CallCount); // the one look at the sign-in state
        Assert.Equal(0, w.Client.DisplaysShown);
        // No scores file means that nothing was reported, even though the record holds 3
        // victories.
        Assert.False(File.Exists(w.Client.Store.LeaderboardsPath));
    }

    [Fact]
    public void Signed_in_with_0_deaths_and_3_victories_the_boards_receive_0_and_3_and_the_display_lists_them()
    {
        using var w = GameFixture.Services().WithRecord(s =>
        {
            s.TotalDeath = 0;
            s.TotalVictories = 3;
        }).ThroughLogoToTitle();
        GameFixture.Press(w.LeaderboardButton);
        Assert.Equal(0, w.Client.DisplaysShown); // answers come later, never during the call
        w.Seconds(1);
        Assert.Equal(0, w.Client.ScoreOf(GooglePlayManager.leaderboard_most_death));
        Assert.Equal(3, w.Client.ScoreOf(GooglePlayManager.leaderboard_most_victory));
        Assert.Equal(1, w.Client.DisplaysShown);
        var display = w.Client.Display!;
        Assert.True(display.IsOpen);
        // The score 0 must be listed like any other, so a total of zero deaths is still reported.
        Assert.Equal(new[] { "Most Deaths", "1.  Local Player  0", "Most Victories", "1.  Local Player  3" }, display.Lines);

        display.CloseButton.Click();
        w.Frames(1);
        Assert.False(display.IsOpen);
    }

    [Fact]
    public void A_board_keeps_the_best_score_of_the_player()
    {
        using var w = GameFixture.Services().WithRecord(s => s.TotalVictories = 5).ThroughLogoToTitle();
        GameFixture.Press(w.LeaderboardButton);
        w.Seconds(1);
        w.Store.TotalVictories = 2;
        GameFixture.Press(w.LeaderboardButton);
        w.Seconds(1);
        // The second press reports 2 after 5, and the board keeps 5.
        Assert.Equal(5, w.Client.ScoreOf(GooglePlayManager.leaderboard_most_victory));
        // Both presses open a display, whether or not the score improved.
        Assert.Equal(2, w.Client.DisplaysShown);
    }
}
