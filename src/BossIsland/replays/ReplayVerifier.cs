namespace BossIsland.Replays;

/// <summary>
/// What the verifier found: a victory it played itself (stage, the timer in whole seconds and the battle's
/// game time in milliseconds, pauses left out), or why it ranks nothing.
/// </summary>
public sealed record ReplayVerdict(bool Verified, int Stage, int Timer, long Milliseconds, string Reason)
{
    public static ReplayVerdict Refused(string reason) => new(false, 0, 0, 0, reason);
}

/// <summary>
/// Checks a claimed fastest time by playing the battle: the file is read and bounded first (size,
/// frames, length; see <see cref="ReplayLimits"/>), then simulated headless on a copy of its record, and
/// only a victory that the simulation itself reaches, on the claimed stage at the claimed timer, is
/// verified. A battle fought by the built-in player or with an assist ranks nothing. The game keeps its
/// battle in statics, so one replay is played at a time in a process.
/// </summary>
public static class ReplayVerifier
{
    private static readonly object OneAtATime = new();

    public static ReplayVerdict Verify(ReadOnlySpan<byte> bytes)
    {
        var replay = ReplayFile.TryRead(bytes, out var reason);
        if (replay == null)
        {
            return ReplayVerdict.Refused(reason);
        }

        if (!replay.IsVictory)
        {
            return ReplayVerdict.Refused($"claims no victory ({replay.Outcome})");
        }

        if (replay.Autoplay)
        {
            return ReplayVerdict.Refused("fought by the built-in player");
        }

        if (replay.Assisted)
        {
            return ReplayVerdict.Refused("fought with an assist");
        }

        lock (OneAtATime)
        {
            using var playback = ReplayPlayback.Start(replay);
            playback.Loop.StrictErrors = false;
            playback.RunHeadless();
            var player = playback.Player;
            if (playback.Loop.ErrorCount > 0)
            {
                return ReplayVerdict.Refused("the battle faulted when played");
            }

            if (!player.Won)
            {
                return ReplayVerdict.Refused("does not reproduce its victory");
            }

            var (stage, timer) = player.OutcomeAt;
            if (stage != replay.Stage || timer != replay.Timer || !player.Reproduced)
            {
                return ReplayVerdict.Refused($"does not reproduce its claim (stage {stage} at {timer} s played, stage {replay.Stage} at {replay.Timer} s claimed)");
            }

            long ms = (long)Math.Round((playback.Player.OutcomeTime - replay.Clock.TimeExact) * 1000);
            return new ReplayVerdict(true, stage, timer, ms, "verified");
        }
    }
}
