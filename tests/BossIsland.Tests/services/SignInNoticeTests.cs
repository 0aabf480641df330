/*
 * Plays the title scene on a headless loop and checks the notice that the rankings button raises
 * when nobody is signed in. The runs reach the title through the logo scene, so the sign-in
 * question is settled before the button is pressed. A test then presses the button, steps the loop
 * so that the notice can react, and reads the SignInNotice component of the current scene. Timing,
 * placement on the settings panel and language are checked in turn.
 */
using BossIsland.Frontend;
using BossIsland.Localization;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Tests.Services;

/// <summary>The rankings button while signed out says so on the settings panel, in the player's language; signed in it opens the boards.</summary>
public class SignInNoticeTests
{
    /// <summary>
    /// Searches the scene that is current at the call, so it has to run after the title has loaded.
    /// </summary>
    private static SignInNotice Notice(GameFixture w) => w.Loop.Scene.FindComponent<SignInNotice>()!;

    [Theory]
    // The desktop never signs in to the emulator: whatever its mode, the local user is signed out.
    [InlineData(LocalServicesMode.SignedIn, RuntimePlatform.Other, false, true)]
    // An editor run signs in as a phone does: the emulator's answer decides.
    [InlineData(LocalServicesMode.SignedIn, RuntimePlatform.Other, true, false)]
    [InlineData(LocalServicesMode.Guest, RuntimePlatform.Other, true, true)]
    [InlineData(LocalServicesMode.Guest, RuntimePlatform.Android, false, true)]
    [InlineData(LocalServicesMode.Offline, RuntimePlatform.Android, false, true)]
    [InlineData(LocalServicesMode.SignedIn, RuntimePlatform.Android, false, false)]
    public void Signed_out_the_rankings_button_says_so_signed_in_it_shows_the_boards(LocalServicesMode mode, RuntimePlatform platform, bool editor, bool signedOut)
    {
        using var w = GameFixture.Services(mode, platform, editor).ThroughLogoToTitle();
        var notice = Notice(w);
        Assert.False(notice.Showing);

        GameFixture.Press(w.LeaderboardButton);
        w.Seconds(1);
        Assert.Equal(signedOut, notice.Showing);
        Assert.Equal(signedOut ? 0 : 1, w.Client.DisplaysShown);
        if (signedOut)
        {
            Assert.Equal(SignInNotice.NOT_SIGNED_IN, notice.label!.Text);
            // A signed-out press must not post a score either, so no leaderboards file may appear.
            Assert.False(File.Exists(w.Client.Store.LeaderboardsPath));
        }

        // The line goes again after its few seconds; a new press brings it back for as long again.
        w.Seconds(SignInNotice.ShowSeconds - 1.5f);
        // Half a second of the first showing is left here. The check after the next wait falls
        // ShowSeconds - 0.5 after this press, so it holds only if the press restarted the time;
        // one second later the notice is half a second overdue.
        GameFixture.Press(w.LeaderboardButton);
        w.Seconds(SignInNotice.ShowSeconds - 0.5f);
        Assert.Equal(signedOut, notice.Showing);
        w.Seconds(1f);
        Assert.False(notice.Showing);
    }

    [Fact]
    public void The_notice_covers_none_of_the_settings_panel_buttons()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other).ThroughLogoToTitle();
        var ui = w.Loop.Scene.FindComponent<TitleSceneUIManager>()!;
        // The panel has to be open first, because only active buttons are collected below.
        ui.etcBtn!.Click();
        w.Seconds(1);
        GameFixture.Press(w.LeaderboardButton);
        w.Frames(1);
        var notice = Notice(w);
        Assert.True(notice.Showing);
        var screen = w.Loop.Input.ScreenSize;
        var box = notice.box!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen);
        var buttons = new List<Engine.UI.UIButton>();
        ui.etcPanel!.GetComponentsInChildren(buttons, includeInactive: false);
        // Without this an empty list would let the loop below pass with nothing compared.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen);
            // Two rectangles overlap only when their spans cross on both axes. The comparisons are
            // strict, so a box ending at 10 beside a button starting at 10 does not count as
            // covering it.
            bool overlap = box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height;
            Assert.False(overlap, $"the notice covers {b.SceneObject.Parent?.Name}");
        }

        var panel = ui.etcPanel.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen);
        Assert.True(box.Y > panel.Y && box.Y + box.Height < panel.Y + panel.Height);
    }

    [Fact]
    public void The_notice_is_in_Korean_in_a_Korean_run()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        // Stored before a scene is loaded, so the title starts with Korean already chosen.
        LocalizationManager.StoreLanguage(w.Loop, LocalizationManager.TypeOfLanguage.Kor);
        w.ThroughLogoToTitle();
        GameFixture.Press(w.LeaderboardButton);
        w.Frames(1);
        var text = Notice(w).label!.Text;
        // The notice's constant is also the key of its row in the text table.
        Assert.Equal(BossIsland.Content.LocalizedTexts.Table[SignInNotice.NOT_SIGNED_IN].Korean, text);
        Assert.Contains("로그인", text);
        Assert.Equal(0, w.Client.CallCount);
    }
}
