/*
 * Plays the same seeded battle twice, once writing the replay within the frame and once in the
 * background, and compares the results. Play runs one battle to its outcome, finishes the write
 * and checks the file on disk; the test then compares the two replays and their log lines.
 */
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Replays;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Replays;

/// <summary>The window writes replays off the frame: the same files and lines, only reported a frame or more later.</summary>
public class ReplayBackgroundWriteTests
{
    private static ReplayFile Play(bool background, out bool reportedAtTheOutcome, out string[] keptLines)
    {
        using var f = ReplayTests.Maxed(new GameFixture(4, autoplay: true)).StartBattle(1);
        var recorder = f.Loop.GetSystem<ReplayRecorder>()!;
        recorder.WritesInBackground = background;
        f.Frames(1);
        // The 600 s limit ends the loop if the pilot neither wins nor loses.
        while (!GameSceneGM.victory && !GameSceneGM.gameover && f.Loop.Clock.Time < 600f)
        {
            f.Frames(1);
        }

        // Sampled right at the outcome, before further frames can let a background write report
        // itself.
        reportedAtTheOutcome = f.LogLines.Any(l => l.StartsWith("replay: kept", StringComparison.Ordinal));
        f.Frames(120);
        f.Loop.LoadSceneNow(GameScenes.Title);
        // Completes any write still pending, so it has to come before the log and the folder are
        // read.
        recorder.FinishNow();

        keptLines = f.LogLines.Where(l => l.StartsWith("replay:", StringComparison.Ordinal)).ToArray();
        var file = Assert.Single(ReplayLibrary.Files(ReplayLibrary.FolderOf(f.DataDir)));
        var bytes = File.ReadAllBytes(file);
        // The recorder's own copy must match the disk byte for byte.
        Assert.Equal(recorder.LastKept!.Value.Bytes, bytes);
        Assert.Equal(file, recorder.LastKept!.Value.Path);
        var replay = ReplayFile.TryRead(bytes, out var reason);
        Assert.True(replay != null, reason);
        return replay!;
    }

    [Fact]
    public void A_replay_written_off_the_frame_is_the_one_written_in_it()
    {
        var inFrame = Play(background: false, out bool early, out var lines);
        var offFrame = Play(background: true, out bool earlyOff, out var linesOff);

        // These two flags show that the runs really took different paths; without them the
        // equalities below could compare two identical modes.
        Assert.True(early);
        Assert.False(earlyOff);
        Assert.Equal(ReplayFile.Victory, offFrame.Outcome);
        Assert.Equal(inFrame.Frames, offFrame.Frames);
        Assert.Equal(inFrame.Summary, offFrame.Summary);
        Assert.Equal(inFrame.Record, offFrame.Record);
        Assert.Equal(inFrame.Body, offFrame.Body);
        // The same lines in the same order (the file names hold the time they were recorded).
        Assert.Equal(lines.Select(Unnamed), linesOff.Select(Unnamed));
        Assert.Equal(2, linesOff.Length);
        Assert.Equal(offFrame.Summary, ReplayTests.PlayHeadless(offFrame, out _));
    }

    /// <summary>
    /// Replaces the name after "kept", up to the next space, as it differs between runs.
    /// </summary>
    private static string Unnamed(string line) => System.Text.RegularExpressions.Regex.Replace(line, @"kept \S+", "kept FILE");
}
