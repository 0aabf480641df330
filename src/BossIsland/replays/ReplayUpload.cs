using BossIsland.Battle;
using BossIsland.Services;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Replays;

/// <summary>
/// With a services server that verifies replays (<see cref="IReplayUploads"/>) and a signed-in player,
/// every victory's replay goes up when it is kept, for the stage's fastest board. A battle fought by the
/// built-in player or with an assist goes nowhere (the server would refuse it anyway).
/// </summary>
public static class ReplayUpload
{
    /// <summary>The stage-N-fastest boards a services server keeps from verified replays.</summary>
    public static readonly IReadOnlyList<LeaderboardInfo> FastestBoards = Enumerable.Range(1, StageRules.StageCount)
        .Select(n => new LeaderboardInfo($"stage-{n}-fastest", $"Stage {n} fastest", IsTime: true)).ToArray();

    /// <summary>What the leaderboard panel shows with a services server: the game's two boards, then the five fastest.</summary>
    public static readonly IReadOnlyList<LeaderboardInfo> ServerBoards = GooglePlayManager.Boards.Concat(FastestBoards).ToArray();

    /// <summary>Why <paramref name="replay"/> is not sent; null when it is one to send.</summary>
    public static string? WhyNot(ReplayFile replay) =>
        !replay.IsVictory ? "no victory"
        : replay.Autoplay ? "fought by the built-in player"
        : replay.Assisted ? "fought with an assist"
        : null;

    /// <summary>Sends the kept replay when it is a victory to rank and the signed-in client can take it.</summary>
    public static bool Offer(FrameLoop loop, ReplayFile replay, byte[] bytes)
    {
        if (WhyNot(replay) != null || !PlayGames.LocalUserAuthenticated(loop) || PlayGames.Active(loop) is not IReplayUploads uploads)
        {
            return false;
        }

        uploads.UploadReplay(bytes, answer => loop.Log.Write(answer.Verified
            ? $"replay: verified by the server, stage {answer.Stage} in {FormatMs(answer.Milliseconds)}, rank {answer.Rank} on {answer.Board}"
            : $"replay: not ranked ({answer.Status}: {answer.Error})"));
        return true;
    }

    /// <summary>A battle time as the boards show it: m:ss.cc.</summary>
    public static string FormatMs(long ms) => $"{TimerText.Format((int)(ms / 1000))}.{ms % 1000 / 10:00}";
}
