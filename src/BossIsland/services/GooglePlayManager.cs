using BossIsland.Data;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Services;

/// <summary>
/// Sets the game-services client up, signs the player in, and on request reports the death and
/// victory counts to the two leaderboards and opens the leaderboard display.
/// </summary>
public sealed class GooglePlayManager : Component
{
    /// <summary>Leaderboard id of the most-deaths board (a value of the product's services configuration).</summary>
    public const string leaderboard_most_death = "bossisland_leaderboard_most_death";

    /// <summary>Leaderboard id of the most-victories board.</summary>
    public const string leaderboard_most_victory = "bossisland_leaderboard_most_victory";

    /// <summary>The boards the game reports to, with the titles a display shows.</summary>
    public static readonly IReadOnlyList<LeaderboardInfo> Boards = new[]
    {
        new LeaderboardInfo(leaderboard_most_death, "Most Deaths"),
        new LeaderboardInfo(leaderboard_most_victory, "Most Victories"),
    };

    /// <summary>The answer to the last sign-in request made by <see cref="Authenticate"/>.</summary>
    public static bool isAuthenticated;

    /// <summary>Configures and activates the client, then asks for the sign-in; ends a frame later, without waiting for the answer.</summary>
    public IEnumerator<Wait> GooglePlayLogin()
    {
        var client = PlayGames.Installed(Loop);
        if (client == null)
        {
            Log.Write("No game-services client is installed; the game runs in guest mode.");
        }
        else
        {
            var configuration = new GameServicesConfiguration.Builder()
                .EnableSavedGames()
                .RequestEmail()
                .RequestServerAuthCode(forceRefresh: false)
                .RequestIdToken()
                .Build();
            client.Initialize(configuration);
            client.DebugLogEnabled = true;
            client.Activate();
            PlayGames.MarkActivated(Loop, client);
        }

        yield return Wait.For(StartRoutine(Authenticate()));
        yield return Wait.NextFrame;
    }

    /// <summary>Asks for the sign-in; the answer, whenever it comes, is kept in <see cref="isAuthenticated"/>.</summary>
    public IEnumerator<Wait> Authenticate()
    {
        PlayGames.AuthenticateLocalUser(Loop, ok => isAuthenticated = ok);
        yield break;
    }

    /// <summary>Button listener: reports deaths and victories, then shows the leaderboards; does nothing while signed out.</summary>
    public void OnclickLeaderBoard()
    {
        if (!PlayGames.LocalUserAuthenticated(Loop))
        {
            return;
        }

        var client = PlayGames.Active(Loop)!;
        var store = SaveManger.instance;
        if (store != null && store.IsAlive)
        {
            client.ReportScore(store.TotalDeath, leaderboard_most_death, _ => { });
            client.ReportScore(store.TotalVictories, leaderboard_most_victory, _ => { });
        }

        client.ShowLeaderboards();
    }
}
