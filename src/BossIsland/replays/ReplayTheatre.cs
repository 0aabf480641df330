using BossIsland.Content;
using Engine.Core;

namespace BossIsland.Replays;

/// <summary>
/// Watching a kept replay from the title scene. The title asks (<see cref="Request"/>); the host, between
/// two frames, sees <see cref="Pending"/>, calls <see cref="Begin"/> (the title scene is put away, since
/// only one battle's worth of the game's singletons can be alive at a time), plays the returned playback
/// its own way, and calls <see cref="End"/>, which brings the title back with the replay list open.
/// </summary>
public sealed class ReplayTheatre
{
    /// <summary>An empty scene the title loop holds while a replay plays.</summary>
    public const string Intermission = "ReplayIntermission";

    private ReplayFile? requested;
    private (bool FirstLogin, bool SignedIn) titleState;

    public bool Pending => requested != null;

    /// <summary>Set when the title comes back from a replay: its list opens again.</summary>
    public bool ReturningToList { get; set; }

    /// <summary>The summary the last watched replay reached, and whether it was the recorded one.</summary>
    public (string Summary, bool Reproduced)? LastWatched { get; private set; }

    /// <summary>The loop's theatre (made on first use).</summary>
    public static ReplayTheatre Of(FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var theatre = loop.GetService<ReplayTheatre>();
        if (theatre == null)
        {
            theatre = new ReplayTheatre();
            loop.SetService(theatre);
        }

        return theatre;
    }

    public void Request(ReplayFile replay) => requested = replay ?? throw new ArgumentNullException(nameof(replay));

    /// <summary>Puts the title away and sets up the requested replay; null when nothing was asked for.</summary>
    public ReplayPlayback? Begin(FrameLoop titleLoop, Action<string>? logSink = null)
    {
        ArgumentNullException.ThrowIfNull(titleLoop);
        var replay = requested;
        requested = null;
        if (replay == null)
        {
            return null;
        }

        if (!titleLoop.HasSceneNamed(Intermission))
        {
            titleLoop.RegisterScene(Intermission, _ => { });
        }

        titleLoop.LoadSceneNow(Intermission);

        // A new loop puts every static of the game back to launch; the title's own come back with it.
        titleState = (Frontend.LogoSceneGM.firstLogin, Services.GooglePlayManager.isAuthenticated);
        try
        {
            var playback = ReplayPlayback.Start(replay, logSink);
            playback.Loop.StrictErrors = titleLoop.StrictErrors;
            return playback;
        }
        catch (IOException ex)
        {
            titleLoop.Log.Write($"replay: could not be played ({ex.Message})");
            Return(titleLoop);
            return null;
        }
    }

    /// <summary>Closes the playback and brings the title scene back, its replay list open.</summary>
    public void End(FrameLoop titleLoop, ReplayPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(titleLoop);
        ArgumentNullException.ThrowIfNull(playback);
        LastWatched = playback.Player.Finished ? (playback.Player.Summary!, playback.Player.Reproduced) : null;
        titleLoop.Log.Write(playback.Player.Finished
            ? $"replay: watched to the end ({(playback.Player.Reproduced ? "as recorded" : "another way than recorded")})"
            : $"replay: left after {playback.Player.FramesPlayed} of {playback.Replay.Frames} frames");
        playback.Dispose();
        Return(titleLoop);
    }

    /// <summary>Plays a pending request headless to its end (runs without a window, and tests).</summary>
    public void PlayPendingHeadless(FrameLoop titleLoop)
    {
        var playback = Begin(titleLoop);
        if (playback != null)
        {
            playback.RunHeadless();
            End(titleLoop, playback);
        }
    }

    private void Return(FrameLoop titleLoop)
    {
        (Frontend.LogoSceneGM.firstLogin, Services.GooglePlayManager.isAuthenticated) = titleState;
        ReturningToList = true;
        titleLoop.LoadSceneNow(GameScenes.Title);
    }
}
