using BossIsland.Localization;
using BossIsland.Services;
using Engine.Core;

namespace BossIsland.Frontend;

/// <summary>
/// The title buttons that reach outside the menus: the language switch, the cloud save slot and the
/// leaderboards. Each calls one small method here, so the components behind them plug in at one place.
/// </summary>
public sealed partial class TitleSceneUIManager
{
    public LocalizationManager? localizationManager;

    public GooglePlayCloudSaveManager? googlePlayCloudSaveManager;

    /// <summary>The sign-in component whose leaderboards the rankings button shows.</summary>
    public GooglePlayManager? googlePlayManager;

    /// <summary>The line that says the leaderboards need a sign-in.</summary>
    public SignInNotice? signInNotice;

    /// <summary>Frames the rankings button waits for the sign-in's answer before it gives up (the services answer well before).</summary>
    public const int SignInWaitFrames = 60 * 30;

    /// <summary>True while the title's own sign-in (rankings or cloud, the logo scene skipped) waits for its answer.</summary>
    public bool SigningIn { get; private set; }

    /// <summary>
    /// The leaderboards, bound beside the rankings button in the scene: both scores reported, then the
    /// display. While the services' local user is not signed in nothing reaches them, and the settings
    /// panel says so instead of doing nothing visible. A run that signs in but has not yet (the logo
    /// scene, which signs in, was skipped with --scene TitleScene) signs in here first, with the logo's
    /// texts on the settings panel's line, and opens the boards once it is signed in.
    /// </summary>
    public void OnLeaderboardButton()
    {
        if (SigningIn)
        {
            return;
        }

        if (!PlayGames.LocalUserAuthenticated(Loop))
        {
            if (NeedsSignIn())
            {
                SigningIn = true;
                StartRoutine(SignInForBoards());
                return;
            }

            signInNotice?.Show();
            return;
        }

        googlePlayManager?.OnclickLeaderBoard();
    }

    /// <summary>
    /// Whether the rankings button must sign in itself: the run signs in, but no sign-in has set the
    /// client up yet. After the logo scene the client is set up, whatever its answer, so a refused
    /// sign-in is not asked again from here.
    /// </summary>
    private bool NeedsSignIn() =>
        PlayGames.SignsIn(Loop) && PlayGames.Active(Loop) == null && PlayGames.Installed(Loop) != null
        && googlePlayManager != null && googlePlayManager.IsAlive;

    private IEnumerator<Wait> SignInForBoards()
    {
        signInNotice?.Show(LogoSceneGM.CHECKING, untilReplaced: true);
        yield return Wait.For(StartRoutine(SignIn()));
        if (!PlayGames.LocalUserAuthenticated(Loop))
        {
            signInNotice?.Show();
            yield break;
        }

        signInNotice?.Show(LogoSceneGM.SIGNED_IN);
        googlePlayManager?.OnclickLeaderBoard();
    }

    /// <summary>
    /// Sets the client up and signs in as the logo scene does (the login, then one more request whose
    /// answer is waited for), for a run whose logo scene was skipped. Ends when the answer is in.
    /// </summary>
    private IEnumerator<Wait> SignIn()
    {
        SigningIn = true;
        var signIn = googlePlayManager!;
        yield return Wait.For(signIn.StartRoutine(signIn.GooglePlayLogin()));
        bool answered = false;
        PlayGames.AuthenticateLocalUser(Loop, _ => answered = true);
        for (int i = 0; i < SignInWaitFrames && !answered; i++)
        {
            yield return Wait.NextFrame;
        }

        SigningIn = false;
    }

    /// <summary>
    /// A cloud transfer: in a run whose logo scene was skipped it signs in first, the cloud panel's status
    /// line saying so and its exit button away meanwhile; then the transfer runs with its own checks and texts.
    /// </summary>
    private void CloudTransfer(bool save)
    {
        var cloud = googlePlayCloudSaveManager;
        if (cloud == null)
        {
            return;
        }

        if (!SigningIn && !NeedsSignIn())
        {
            Run(cloud, save);
            return;
        }

        // A sign-in the rankings button began is waited for rather than asked again.
        bool join = SigningIn;
        SigningIn = true;
        StartRoutine(SignInForCloud(cloud, save, join));
    }

    private IEnumerator<Wait> SignInForCloud(GooglePlayCloudSaveManager cloud, bool save, bool join)
    {
        cloud.exitButtonObject?.SetActive(false);
        if (cloud.currentStatusTxt != null)
        {
            cloud.currentStatusTxt.Text = LocalizationManager.Localize(LogoSceneGM.CHECKING);
        }

        if (join)
        {
            while (SigningIn)
            {
                yield return Wait.NextFrame;
            }
        }
        else
        {
            yield return Wait.For(StartRoutine(SignIn()));
        }

        if (cloud.IsAlive)
        {
            Run(cloud, save);
        }
    }

    private static void Run(GooglePlayCloudSaveManager cloud, bool save)
    {
        if (save)
        {
            cloud.OnClickSaveToCloud();
        }
        else
        {
            cloud.OnClickLoadFromCloud();
        }
    }

    /// <summary>Toggles the stored language; the labels take it when the title scene is loaded again.</summary>
    private void ChangeLanguage() => localizationManager?.ChangeLanguage();

    /// <summary>Copies the record to the cloud slot (signing in first when the logo scene was skipped).</summary>
    private void SaveToCloud() => CloudTransfer(save: true);

    /// <summary>Takes the record from the cloud slot (signing in first when the logo scene was skipped).</summary>
    private void LoadFromCloud() => CloudTransfer(save: false);
}
