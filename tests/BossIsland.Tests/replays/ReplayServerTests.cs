/*
 * Takes one won battle through the whole upload path: the recorder keeps the replay, the services
 * client sends it to a server in this process, and the title's leaderboard button shows the
 * verified time. The log line and the board are read only after the client has gone idle and the
 * title has been loaded.
 */
using BossIsland.Content;
using BossIsland.Replays;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Replays;

public sealed class ReplayServerTests
{
    [Fact]
    public async Task With_a_server_a_victory_goes_up_is_verified_and_the_leaderboards_show_its_time()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = ReplayTests.Maxed(GameFixture.Server(server.Url, playerName: "Hero"));
        w.LogoTextsWithServer();
        w.StartBattle(1);
        var recorder = w.Loop.GetSystem<ReplayRecorder>()!;
        // Steer dereferences the spawned boss, so frame 0 runs before the first call; the loop
        // gives up after 60 * 300 = 18000 frames.
        for (int frame = 0; recorder.LastKept == null && frame < 60 * 300; frame++)
        {
            if (frame > 0)
            {
                HonestVictory.Steer(w, w.Loop.Input, frame);
            }

            w.Frames(1);
        }

        var kept = recorder.LastKept!.Value.Replay;
        Assert.Equal(ReplayFile.Victory, kept.Outcome);

        // The server here runs in this process and plays the replay with the game's own statics, so
        // the battle is not stepped while it verifies, and the title is built afresh after.
        await w.ServerClient.WhenIdle().WaitAsync(TimeSpan.FromSeconds(60));
        w.Loop.LoadSceneNow(GameScenes.Title);
        w.Frames(1);
        var line = Assert.Single(w.LogLines, l => l.StartsWith("replay: verified by the server, stage 1 in ", StringComparison.Ordinal));
        Assert.EndsWith(", rank 1 on stage-1-fastest", line, StringComparison.Ordinal);

        GameFixture.Press(w.LeaderboardButton);
        Assert.True(w.FramesUntil(() => w.ServerClient.DisplaysShown == 1));
        var lines = w.ServerClient.Display!.Lines.ToList();
        // Rank 1 must follow this heading and the stage 2 heading must follow rank 1, so stage 1
        // holds a single entry.
        int at = lines.IndexOf("Stage 1 fastest");
        Assert.Matches(@"^1\.  Hero  0:[0-5][0-9]\.[0-9]{2}$", lines[at + 1]);
        Assert.Equal(new[] { "Stage 2 fastest", "No scores yet" }, lines.Skip(at + 2).Take(2));
    }
}
