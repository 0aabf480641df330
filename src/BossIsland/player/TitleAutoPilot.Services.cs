using BossIsland.Services;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Player;

/// <summary>
/// The campaign's turn at the services server, between two battles: sign in when the logo scene
/// (which signs in) was skipped, open the leaderboards (which reports both scores), close them, and
/// save the record to the cloud slot. Only with a services server; once per battle.
/// </summary>
public sealed partial class TitleAutoPilot
{
    /// <summary>The number of battles (victories and deaths) when the campaign last sent them up.</summary>
    private sealed class ServicesSync
    {
        public bool SignInTried;
        public long SentAt = -1;
    }

    private IEnumerator<Wait> ServicesRound()
    {
        if (!PlayGames.IsServer(Loop) || PlayGames.Installed(Loop) is not HttpGameServices client || Store == null || ui == null)
        {
            yield break;
        }

        var sync = Loop.GetService<ServicesSync>();
        if (sync == null)
        {
            sync = new ServicesSync();
            Loop.SetService(sync);
        }

        if (!PlayGames.LocalUserAuthenticated(Loop) && !sync.SignInTried)
        {
            sync.SignInTried = true;
            Step = "sign in";
            var signIn = ui.googlePlayManager;
            if (signIn != null && signIn.IsAlive)
            {
                yield return Wait.For(signIn.StartRoutine(signIn.GooglePlayLogin()));
            }

            while (client.PendingCount > 0)
            {
                yield return Wait.NextFrame;
            }

            Log.Write(PlayGames.LocalUserAuthenticated(Loop)
                ? $"campaign: signed in to {client.ServerUrl} as {client.Account?.DisplayName}"
                : $"campaign: not signed in to {client.ServerUrl}; the campaign goes on without it");
        }

        long battles = (long)Store.TotalVictories + Store.TotalDeath;
        if (!PlayGames.LocalUserAuthenticated(Loop) || sync.SentAt == battles)
        {
            yield break;
        }

        sync.SentAt = battles;
        Step = "leaderboards";
        if (!MenuFinger.Press(ui.etcBtn))
        {
            yield break;
        }

        yield return Wait.ForSeconds(SlideWait);
        MenuFinger.Press(ui.rankingsBtn);
        yield return Wait.NextFrame;
        while (client.PendingCount > 0)
        {
            yield return Wait.NextFrame;
        }

        var display = client.Display;
        if (display != null && display.IsOpen)
        {
            Log.Write("campaign: leaderboards: " + string.Join(" | ", display.Lines));
            yield return Wait.ForSeconds(PressGap * 4);
            MenuFinger.Press(display.CloseButton);
            yield return Wait.ForSeconds(PressGap);
        }

        Step = "cloud save";
        if (!MenuFinger.Press(ui.cloudSaveBtn))
        {
            MenuFinger.Press(ui.etcExitBtn);
            yield return Wait.ForSeconds(SlideWait);
            yield break;
        }

        yield return Wait.ForSeconds(SlideWait);
        if (!MenuFinger.Press(ui.cloudSaveToCloudBtn))
        {
            yield break;
        }

        yield return Wait.NextFrame;
        while (client.PendingCount > 0)
        {
            yield return Wait.NextFrame;
        }

        // Saved: the title reloads and this pilot goes with it. Not saved: the status line says why,
        // the panel's exit button is back, and the campaign goes on.
        yield return Wait.ForSeconds(PressGap);
        var status = ui.googlePlayCloudSaveManager?.currentStatusTxt?.Text;
        Log.Write($"campaign: cloud save after {battles} battles: {status}");
        if (ui.cloudSavePanel != null && ui.cloudSavePanel.ActiveSelf && GooglePlayCloudSaveManager.instance is { } manager
            && manager.exitButtonObject != null && manager.exitButtonObject.ActiveSelf)
        {
            MenuFinger.Press(ui.cloudSaveExitBtn);
            yield return Wait.ForSeconds(SlideWait);
            yield break;
        }

        // The reload is on its way; nothing more to press in this scene.
        yield return Wait.ForSeconds(10f);
    }
}
