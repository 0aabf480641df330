/*
 * Starts the game directly in the title scene and checks that the buttons there can do the sign-in
 * that the logo scene would have done. The tests save a record with a recognisable number, load
 * the title, press a button and step the loop while the answer is on its way. They then compare
 * the texts shown with what reached the services client: calls made, boards displayed, scores
 * posted and the save slot written. One test takes its answers from a local services server
 * instead of the emulator, and one goes through the logo for contrast.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Services;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Tests.Services;

/// <summary>
/// The title scene started without the logo scene (--scene TitleScene), which is where the sign-in
/// happens: the rankings button signs in itself, with the logo's texts on the settings panel's line,
/// and opens the boards once signed in; the cloud buttons sign in before their transfer; a run that
/// never signs in, and a run past the logo, are as before.
/// </summary>
public sealed class TitleSignInTests
{
    private static SignInNotice Notice(GameFixture w) => w.Loop.Scene.FindComponent<SignInNotice>()!;

    private static TitleSceneUIManager Ui(GameFixture w) => w.Loop.Scene.FindComponent<TitleSceneUIManager>()!;

    /// <summary>
    /// Skips the logo by loading the title at once, then runs two frames before a button is
    /// pressed. Returns the fixture it was given, which the caller still has to dispose.
    /// </summary>
    private static GameFixture TitleWithoutLogo(GameFixture w)
    {
        w.Loop.LoadSceneNow(GameScenes.Title);
        w.Frames(2);
        return w;
    }

    [Theory]
    [InlineData(LocalServicesMode.SignedIn, RuntimePlatform.Android, false, true)]
    [InlineData(LocalServicesMode.SignedIn, RuntimePlatform.Other, true, true)]
    [InlineData(LocalServicesMode.Guest, RuntimePlatform.Android, false, false)]
    [InlineData(LocalServicesMode.Offline, RuntimePlatform.IPhone, false, false)]
    public void Without_the_logo_the_rankings_button_signs_in_first_then_opens_the_boards(LocalServicesMode mode, RuntimePlatform platform, bool editor, bool boards)
    {
        using var w = GameFixture.Services(mode, platform, editor).WithRecord(s => s.TotalVictories = 3);
        TitleWithoutLogo(w);
        // Null here shows that loading the title alone activates nothing; the press below does.
        Assert.Null(PlayGames.Active(w.Loop));

        GameFixture.Press(w.LeaderboardButton);
        w.Frames(1);
        var notice = Notice(w);
        Assert.True(Ui(w).SigningIn);
        Assert.True(notice.Showing);
        Assert.Equal(LogoSceneGM.CHECKING, notice.label!.Text);
        Assert.NotNull(PlayGames.Active(w.Loop));
        // The score may be posted only after the sign-in has succeeded, and one frame after the
        // press the answer is still pending.
        Assert.Null(w.Client.ScoreOf(GooglePlayManager.leaderboard_most_victory));

        // A second press while the answer is on its way asks nothing more.
        int calls = w.Client.CallCount;
        GameFixture.Press(w.LeaderboardButton);
        Assert.Equal(calls, w.Client.CallCount);

        // Waits past the client's time-out, so the offline row has its refusal too and one wait
        // serves all rows.
        w.Seconds(LocalGameServices.TIME_OUT + 1.5f);
        Assert.False(Ui(w).SigningIn);
        Assert.Equal(boards ? 1 : 0, w.Client.DisplaysShown);
        // The 3 is the TotalVictories saved above; null means that no score was posted.
        Assert.Equal(boards ? 3 : null, w.Client.ScoreOf(GooglePlayManager.leaderboard_most_victory));
        Assert.Equal(boards ? LogoSceneGM.SIGNED_IN : SignInNotice.NOT_SIGNED_IN, notice.label.Text);
        if (!boards)
        {
            Assert.False(File.Exists(w.Client.Store.LeaderboardsPath));
            // Refused once, the button says so at once from then on, as it does after the logo.
            calls = w.Client.CallCount;
            // Lets the first refusal's notice run out before the button is pressed again.
            w.Seconds(SignInNotice.ShowSeconds);
            GameFixture.Press(w.LeaderboardButton);
            w.Frames(1);
            Assert.Equal(SignInNotice.NOT_SIGNED_IN, notice.label.Text);
            Assert.Equal(calls + 1, w.Client.CallCount); // the look at the sign-in state
            Assert.False(Ui(w).SigningIn);
        }
    }

    [Fact]
    public void A_desktop_run_that_never_signs_in_still_only_says_so()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        TitleWithoutLogo(w);
        GameFixture.Press(w.LeaderboardButton);
        w.Seconds(1);
        Assert.Equal(SignInNotice.NOT_SIGNED_IN, Notice(w).label!.Text);
        // Not even the sign-in state is asked for: the desktop run is turned away before the
        // client is reached.
        Assert.Equal(0, w.Client.CallCount);
        Assert.Null(PlayGames.Active(w.Loop));
    }

    [Fact]
    public void After_the_logo_a_guest_is_not_asked_again_by_the_button()
    {
        using var w = GameFixture.Services(LocalServicesMode.Guest).ThroughLogoToTitle();
        GameFixture.Press(w.LeaderboardButton);
        w.Frames(1);
        // The logo has already had the guest's refusal, so the button gives the notice within a
        // frame instead of starting a sign-in.
        Assert.False(Ui(w).SigningIn);
        Assert.Equal(SignInNotice.NOT_SIGNED_IN, Notice(w).label!.Text);
    }

    [Fact]
    public async Task With_a_services_server_the_title_alone_signs_in_and_shows_the_servers_boards()
    {
        // Declared before the fixture, so it is disposed after it and the client never outlives
        // its server.
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url, playerName: "Hero").WithRecord(s => s.TotalVictories = 2);
        w.Loop.LoadSceneNow(GameScenes.Title);
        w.Frames(2);
        Assert.False(PlayGames.LocalUserAuthenticated(w.Loop));

        GameFixture.Press(w.LeaderboardButton);
        // The number of frames a server's answer takes is not fixed, so this steps until the
        // boards are shown instead of waiting a set time.
        Assert.True(w.FramesUntil(() => w.ServerClient.DisplaysShown == 1));
        Assert.True(PlayGames.LocalUserAuthenticated(w.Loop));
        Assert.Equal("Hero", w.ServerClient.Account!.DisplayName);
        // Rank, player name and the TotalVictories of 2 saved above.
        Assert.Contains("1.  Hero  2", w.ServerClient.Display!.Lines);
    }

    [Theory]
    [InlineData(LocalServicesMode.SignedIn, true)]
    [InlineData(LocalServicesMode.Guest, false)]
    public void Without_the_logo_a_cloud_save_signs_in_first_then_copies_the_record(LocalServicesMode mode, bool saved)
    {
        using var w = GameFixture.Services(mode, RuntimePlatform.Android).WithRecord(s => s.Coin = 77);
        TitleWithoutLogo(w);
        GameFixture.Press(w.CloudButton);
        w.Seconds(1);
        GameFixture.Press(w.SaveButton);
        // Starts with the text set by the press itself, before a frame has run; after that only
        // changes are added.
        var seen = new List<string> { w.Status };
        var scene = w.Loop.Scene;
        // At most 300 frames, five seconds at 60 a second, ending early when the scene is replaced
        // after the transfer.
        for (int i = 0; i < 5 * 60 && w.Loop.Scene == scene; i++)
        {
            w.Frame();
            // The scene is compared again because the frame just run may have replaced it, and the
            // status text with it.
            if (w.Loop.Scene == scene && w.Cloud.currentStatusTxt!.Text != seen[^1])
            {
                seen.Add(w.Cloud.currentStatusTxt.Text);
            }
        }

        if (saved)
        {
            Assert.Equal(new[] { LogoSceneGM.CHECKING, GooglePlayCloudSaveManager.SAVE_STARTED, GooglePlayCloudSaveManager.SLOT_OPENED_FOR_SAVING, GooglePlayCloudSaveManager.WRITE_SUCCEEDED }, seen);
            Assert.True(w.Client.Store.TryReadSlot("SavedGame", out var slot, out _));
            Assert.Contains("\"coin\":77", System.Text.Encoding.UTF8.GetString(slot!.Data!), StringComparison.Ordinal);
        }
        else
        {
            // SAVE_STARTED must be missing here: a refused sign-in ends the request before the
            // transfer begins.
            Assert.Equal(new[] { LogoSceneGM.CHECKING, GooglePlayCloudSaveManager.NOT_SIGNED_IN }, seen);
            Assert.True(w.Cloud.exitButtonObject!.ActiveSelf);
            Assert.False(File.Exists(w.SlotPath));
        }
    }

    [Fact]
    public void A_cloud_save_pressed_while_the_rankings_sign_in_is_on_its_way_waits_for_it_and_runs()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Android).WithRecord(s => s.Coin = 12);
        TitleWithoutLogo(w);
        GameFixture.Press(w.LeaderboardButton);
        // Pressed with no frame in between, so the rankings sign-in cannot have been answered yet.
        GameFixture.Press(w.SaveButton);
        Assert.Equal(LogoSceneGM.CHECKING, w.Status);
        w.Seconds(3);
        // Both requests are served by the sign-in: the boards open once and the save is written as
        // well.
        Assert.Equal(1, w.Client.DisplaysShown);
        Assert.True(w.Client.Store.TryReadSlot("SavedGame", out var slot, out _));
        Assert.Contains("\"coin\":12", System.Text.Encoding.UTF8.GetString(slot!.Data!), StringComparison.Ordinal);
    }
}
