using BossIsland.Localization;
using BossIsland.Services;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// The logo scene's director: fixes the frame rate, marks the coming title visit as the first of
/// the run, signs the player in on phones, in the editor and with a services server, walks the status line through its
/// texts and hands over to the title scene through the scene transition.
/// </summary>
public sealed class LogoSceneGM : Component
{
    public const string CHECKING = "Checking for Google Play Connection";
    public const string SIGNED_IN = "Google Play  Logged in";
    public const string GUEST = "Guest Mode  Logged in";
    public const string DESKTOP = "Non-Andriod or Non-IPhone Platform";
    public const string LOADING = "Loading...";

    public UIText? loginText;

    /// <summary>The dark band behind <see cref="loginText"/>: shown only while the line has something to say.</summary>
    public SceneObject? statusBand;

    /// <summary>True from the logo scene's start until the title scene's touch-to-start screen is passed.</summary>
    public static bool firstLogin = true;

    public GooglePlayManager? googlePlayManager;

    /// <summary>The object carrying the scene's <see cref="SceneTransition"/>.</summary>
    public SceneObject? globalManager;

    /// <summary>True once the sign-in has given its answer (at once on a build that does not sign in); from then on the logo may be skipped.</summary>
    public bool SignInAnswered { get; private set; }

    /// <summary>True once the title scene has been asked for, by the routine or by a skip.</summary>
    public bool Leaving { get; private set; }

    protected override void OnFirstRun()
    {
        Time.TargetFrameRate = 60;
        firstLogin = true;
        statusBand?.SetActive(loginText != null && loginText.Text.Length > 0);
        StartRoutine(StartLogin());
    }

    public IEnumerator<Wait> StartLogin()
    {
        yield return Wait.ForSeconds(1.5f);
        if (PlayGames.SignsIn(Loop))
        {
            SetText(CHECKING);
            if (googlePlayManager != null && googlePlayManager.IsAlive)
            {
                yield return Wait.For(googlePlayManager.StartRoutine(googlePlayManager.GooglePlayLogin()));
            }
            else
            {
                Log.Write("LogoSceneGM: no sign-in component is set; the game runs in guest mode.");
            }

            yield return Wait.ForSeconds(3f);
            PlayGames.AuthenticateLocalUser(Loop, ok =>
            {
                SignInAnswered = true;
                SetText(ok ? SIGNED_IN : GUEST);
            });
            StartRoutine(ChangeScene());
            yield break;
        }

        SetText(DESKTOP);
        SignInAnswered = true;
        StartRoutine(ChangeScene());
    }

    /// <summary>
    /// Goes on to the title scene at once (a key or click on the desktop, see <see cref="LogoSkip"/>):
    /// the status line's remaining waits are dropped, the fade and the transition's delay are kept.
    /// Before the sign-in has answered, and once the title scene is on its way, it does nothing.
    /// </summary>
    public void SkipToTitle()
    {
        if (!SignInAnswered || Leaving)
        {
            return;
        }

        StopAllRoutines();
        SetText(LOADING);
        var transition = globalManager?.GetComponent<SceneTransition>();
        Leaving = true;
        if (transition == null)
        {
            Loop.LoadScene(SceneTransition.SceneName(SceneTransition.Scene.TitleScene));
            return;
        }

        transition.FadeOut();
        transition.TitleScene();
    }

    public IEnumerator<Wait> ChangeScene()
    {
        yield return Wait.ForSeconds(1.5f);
        SetText(LOADING);
        yield return Wait.ForSeconds(2f);
        var transition = globalManager?.GetComponent<SceneTransition>();
        if (transition == null)
        {
            Log.Write("LogoSceneGM: no scene transition is set; the title scene loads at once.");
            Leaving = true;
            Loop.LoadScene(SceneTransition.SceneName(SceneTransition.Scene.TitleScene));
            yield break;
        }

        transition.FadeOut();
        yield return Wait.ForSeconds(1f);
        Leaving = true;
        transition.TitleScene();
        yield return Wait.NextFrame;
    }

    // The sign-in answer may come after the scene is gone; then there is no line left to write.
    private void SetText(string text)
    {
        if (IsAlive && loginText != null && loginText.IsAlive)
        {
            loginText.Text = LocalizationManager.Localize(text);
            if (statusBand != null && statusBand.IsAlive)
            {
                statusBand.SetActive(text.Length > 0);
            }
        }
    }
}
