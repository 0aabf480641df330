using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Input;
using Engine.Services;

namespace BossIsland.Tests.Services;

/// <summary>Passing the logo on the desktop with a key, a pad button or a click, once the sign-in has answered.</summary>
public class LogoSkipTests
{
    /// <summary>Presses with <paramref name="how"/> every frame from <paramref name="from"/> seconds on; returns when the title scene came (seconds since the logo began), or null.</summary>
    private static float? TitleAfterPresses(GameFixture w, string how, float from)
    {
        w.Loop.LoadSceneNow(GameScenes.Logo);
        float start = w.Loop.Clock.Time;
        for (int i = 0; i < 60 * 12; i++)
        {
            float t = w.Loop.Clock.Time - start;
            if (t >= from)
            {
                Press(w.Loop.Input, how);
            }

            w.Loop.Step(GameFixture.Dt);
            w.Loop.Input.PointerHeld = false;
            w.Loop.Input.SetPadButton(PadButton.South, false);
            if (w.Loop.ActiveSceneName == GameScenes.Title)
            {
                return w.Loop.Clock.Time - start;
            }
        }

        return null;
    }

    private static void Press(InputState input, string how)
    {
        switch (how)
        {
            case "click":
                input.PointerPosition = new System.Numerics.Vector2(640, 360);
                input.PointerHeld = true;
                break;
            case "pad":
                input.GamepadConnected = true;
                input.SetPadButton(PadButton.South, true);
                break;
            default:
                input.Tap(Enum.Parse<Key>(how));
                break;
        }
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("J")]
    [InlineData("Enter")]
    [InlineData("click")]
    [InlineData("pad")]
    public void On_the_desktop_a_press_after_the_desktop_line_goes_on_to_the_title(string how)
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        // The line shows at 1.5 s; a press then ends the logo after the fade's half second, not at 6.5 s.
        var at = TitleAfterPresses(w, how, from: 1.6f);
        Assert.NotNull(at);
        Assert.InRange(at!.Value, 2.0f, 2.3f);
        Assert.True(LogoSceneGM.firstLogin);
        Assert.Equal(0, w.Client.CallCount);
    }

    [Fact]
    public void Presses_before_the_sign_in_has_answered_are_not_taken()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        w.Loop.LoadSceneNow(GameScenes.Logo);
        var gm = w.Loop.Scene.FindComponent<LogoSceneGM>()!;
        for (int i = 0; i < 80; i++)
        {
            w.Loop.Input.Tap(Key.Space);
            w.Loop.Step(GameFixture.Dt);
        }

        Assert.False(gm.SignInAnswered);
        Assert.Equal(GameScenes.Logo, w.Loop.ActiveSceneName);
        Assert.Equal(string.Empty, gm.loginText!.Text);

        // "Press any key" shows exactly from the answer on.
        var hint = w.Loop.Scene.FindComponent<LogoSkip>()!.hint!;
        Assert.False(hint.ActiveSelf);
        w.Seconds(0.3f);
        Assert.True(gm.SignInAnswered);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(LogoSkip.HINT, hint.GetComponent<Engine.UI.UIText>()!.Text);
    }

    [Fact]
    public void In_an_editor_run_the_logo_waits_for_the_sign_in_answer_before_a_press_counts()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other, editor: true);
        var at = TitleAfterPresses(w, "Space", from: 0f);
        Assert.NotNull(at);

        // The second sign-in request goes out 3 s after the first routine (about 4.6 s) and is answered 0.4 s later.
        Assert.InRange(at!.Value, 5.0f, 6.0f);
        Assert.True(PlayGamesSignedIn(w));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("F11")]
    [InlineData("Alt")]
    public void Window_and_quit_keys_do_not_pass_the_logo(string key)
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        w.Loop.LoadSceneNow(GameScenes.Logo);
        w.Seconds(1.7f);
        w.Loop.Input.Tap(Enum.Parse<Key>(key));
        w.Frames(2);
        w.Loop.Input.ReleaseAll();
        w.Seconds(1f);
        Assert.Equal(GameScenes.Logo, w.Loop.ActiveSceneName);
    }

    [Fact]
    public void While_the_quit_dialog_holds_the_game_a_press_does_not_pass_the_logo()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Other);
        w.Loop.LoadSceneNow(GameScenes.Logo);
        w.Seconds(1.7f);
        w.Loop.Clock.TimeScale = 0f;
        w.Loop.Input.Tap(Key.Space);
        w.Frames(30);
        Assert.False(w.Loop.Scene.FindComponent<LogoSceneGM>()!.Leaving);
    }

    [Fact]
    public void On_a_phone_a_tap_leaves_the_logo_to_its_own_timing()
    {
        using var w = GameFixture.Services(LocalServicesMode.SignedIn, RuntimePlatform.Android);
        var at = TitleAfterPresses(w, "click", from: 0f);
        Assert.NotNull(at);
        Assert.InRange(at!.Value, 9.5f, 9.7f);

        // Nor does the logo offer it there.
        w.Loop.LoadSceneNow(GameScenes.Logo);
        w.Seconds(8f);
        Assert.True(w.Loop.Scene.FindComponent<LogoSceneGM>()!.SignInAnswered);
        Assert.False(w.Loop.Scene.FindComponent<LogoSkip>()!.hint!.ActiveSelf);
    }

    private static bool PlayGamesSignedIn(GameFixture w) => BossIsland.Services.PlayGames.LocalUserAuthenticated(w.Loop);
}
