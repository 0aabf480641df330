using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Services;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Tests.Services;

public class LogoSceneTests
{
    private const string Empty = "";

    /// <summary>The status line after each frame (repeats dropped) from the logo's start until the title scene replaces it.</summary>
    private static (List<string> Texts, float TitleAt) RunLogo(GameFixture w)
    {
        w.Loop.LoadSceneNow(GameScenes.Logo);
        var gm = w.Loop.Scene.FindComponent<LogoSceneGM>()!;
        var texts = new List<string> { gm.loginText!.Text };
        float start = w.Loop.Clock.Time;
        for (int i = 0; i < 60 * 20 && w.Loop.ActiveSceneName == GameScenes.Logo; i++)
        {
            w.Frame();
            if (gm.loginText.IsAlive && gm.loginText.Text != texts[^1])
            {
                texts.Add(gm.loginText.Text);
            }
        }

        return (texts, w.Loop.Clock.Time - start);
    }

    public static TheoryData<LocalServicesMode, RuntimePlatform, bool, string[]> Flows => new()
    {
        { LocalServicesMode.SignedIn, RuntimePlatform.Android, false, new[] { Empty, LogoSceneGM.CHECKING, LogoSceneGM.SIGNED_IN, LogoSceneGM.LOADING } },
        { LocalServicesMode.SignedIn, RuntimePlatform.IPhone, false, new[] { Empty, LogoSceneGM.CHECKING, LogoSceneGM.SIGNED_IN, LogoSceneGM.LOADING } },
        { LocalServicesMode.SignedIn, RuntimePlatform.Other, true, new[] { Empty, LogoSceneGM.CHECKING, LogoSceneGM.SIGNED_IN, LogoSceneGM.LOADING } },
        { LocalServicesMode.Guest, RuntimePlatform.Android, false, new[] { Empty, LogoSceneGM.CHECKING, LogoSceneGM.GUEST, LogoSceneGM.LOADING } },
        { LocalServicesMode.Failing, RuntimePlatform.Android, false, new[] { Empty, LogoSceneGM.CHECKING, LogoSceneGM.SIGNED_IN, LogoSceneGM.LOADING } },
        // The time-out answer comes after "Loading..." and, being the last write, replaces it.
        { LocalServicesMode.Offline, RuntimePlatform.Android, false, new[] { Empty, LogoSceneGM.CHECKING, LogoSceneGM.LOADING, LogoSceneGM.GUEST } },
        { LocalServicesMode.SignedIn, RuntimePlatform.Other, false, new[] { Empty, LogoSceneGM.DESKTOP, LogoSceneGM.LOADING } },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void The_status_line_walks_through_its_texts_and_the_title_follows(LocalServicesMode mode, RuntimePlatform platform, bool editor, string[] expected)
    {
        using var w = GameFixture.Services(mode, platform, editor);
        var (texts, titleAt) = RunLogo(w);
        Assert.Equal(expected, texts);
        Assert.Equal(GameScenes.Title, w.Loop.ActiveSceneName);
        Assert.True(LogoSceneGM.firstLogin);
        Assert.Equal(60, w.Loop.Clock.TargetFrameRate);

        // 1.5 + 1.5 + 2 + 1 + 0.5 s on a desktop; phones and the editor add the client's frames and the 3 s before asking again.
        bool signsIn = platform != RuntimePlatform.Other || editor;
        Assert.InRange(titleAt, signsIn ? 9.5f : 6.5f, signsIn ? 9.7f : 6.6f);
        Assert.Equal(mode is LocalServicesMode.SignedIn or LocalServicesMode.Failing && signsIn, GooglePlayManager.isAuthenticated);
        Assert.Equal(mode is LocalServicesMode.SignedIn or LocalServicesMode.Failing && signsIn, PlayGames.LocalUserAuthenticated(w.Loop));
    }

    [Fact]
    public void The_status_band_stays_hidden_until_the_line_has_a_text()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        w.Loop.LoadSceneNow(GameScenes.Logo);
        var gm = w.Loop.Scene.FindComponent<LogoSceneGM>()!;
        var band = gm.statusBand!;
        w.Frame();
        Assert.False(band.ActiveInHierarchy);
        for (int i = 0; i < 60 * 3 && gm.loginText!.Text.Length == 0; i++)
        {
            w.Frame();
            Assert.Equal(gm.loginText.Text.Length > 0, band.ActiveInHierarchy);
        }

        Assert.Equal(LogoSceneGM.DESKTOP, gm.loginText!.Text);
        Assert.True(band.ActiveInHierarchy);
    }

    [Fact]
    public void The_desktop_never_calls_the_client_not_even_from_the_title_buttons()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        w.ThroughLogoToTitle();
        GameFixture.Press(w.LeaderboardButton);
        GameFixture.Press(w.CloudButton);
        GameFixture.Press(w.SaveButton);
        w.Seconds(2);
        Assert.Equal(0, w.Client.CallCount);
        Assert.Equal(GooglePlayCloudSaveManager.NOT_SIGNED_IN, w.Status);
        Assert.False(File.Exists(w.Client.Store.AccountPath));
    }

    [Fact]
    public void A_sign_in_answer_after_the_logo_scene_is_gone_has_no_effect()
    {
        using var w = GameFixture.Services(LocalServicesMode.Offline);
        w.Loop.LoadSceneNow(GameScenes.Logo);
        w.Seconds(4.6f);
        Assert.True(w.Client.PendingCount > 0);
        w.Loop.LoadSceneNow(GameScenes.Title);
        w.Seconds(5);
        Assert.Equal(0, w.Client.PendingCount);
        Assert.Equal(0, w.Loop.ErrorCount);
    }
}
