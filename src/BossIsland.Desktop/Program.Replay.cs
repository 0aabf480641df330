using BossIsland.Battle;
using BossIsland.Replays;
using Engine.Core;
using Engine.Storage;

namespace BossIsland.Desktop;

/// <summary>--replay FILE: the battle a replay holds, played back on its own copy of the record.</summary>
public static partial class Program
{
    private static int RunReplay(LaunchOptions options)
    {
        var replay = ReadReplay(options.Replay!, out var reason);
        if (replay == null)
        {
            Console.Error.WriteLine($"error: replay refused: {reason}");
            return 2;
        }

        Console.WriteLine($"replay: stage {replay.Stage}, {replay.Outcome} at {TimerText.Format(replay.Timer)}, {replay.Frames} frames, recorded {replay.RecordedUtc:yyyy-MM-dd HH:mm} UTC");
        using var playback = ReplayPlayback.Start(replay, PlaybackLog);
        playback.Loop.StrictErrors = false;
        if (options.Headless)
        {
            if (options.Screenshot != null)
            {
                Console.WriteLine("screenshot: a headless run draws nothing; no file written.");
            }

            playback.RunHeadless();
        }
        else
        {
            var code = ReplayWindow.Run(playback, options);
            if (code != 0)
            {
                return code;
            }
        }

        Console.WriteLine(playback.Player.Finished
            ? playback.Player.Reproduced ? "replay: reproduced the recorded battle" : "replay: the battle went another way than recorded: " + replay.Summary
            : $"replay: stopped after {playback.Player.FramesPlayed} of {replay.Frames} frames");
        Console.WriteLine(BattleSummary.Json(playback.Loop));
        return 0;
    }

    /// <summary>A replay chosen in the title's list, played in the game's own window; closing the window quits the game.</summary>
    private static void WatchReplay(FrameLoop loop, Engine.RaylibBackend.WindowHost host, ReplayTheatre theatre, HostOptions titleOptions)
    {
        var trace = titleOptions.Trace;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var playback = theatre.Begin(loop, PlaybackLog);
        trace?.AddBetweenFrames("(replay set up)", System.Diagnostics.Stopwatch.GetTimestamp() - began, LaunchClock.MillisecondsSinceLaunch() ?? 0);
        if (playback == null)
        {
            return;
        }

        ReplayWindow.AttachSound(playback.Loop, host);
        var end = host.RunPlayback(playback.Loop, () => playback.Finished, ReplayWindow.Title(playback.Replay), new HostOptions { PaceFrames = titleOptions.PaceFrames, Trace = trace });
        long ending = System.Diagnostics.Stopwatch.GetTimestamp();
        theatre.End(loop, playback);
        trace?.AddBetweenFrames("(replay put away)", System.Diagnostics.Stopwatch.GetTimestamp() - ending, LaunchClock.MillisecondsSinceLaunch() ?? 0);

        // The key that left the replay is still down: the title takes it as held, not as a fresh press.
        host.Input.Sample(loop.Input);
        loop.Input.ForgetPresses();
        if (end == Engine.RaylibBackend.WindowHost.PlaybackEnd.Closed)
        {
            loop.Quit();
        }
    }

    /// <summary>A replay file, read whole (bounded, regular files only) and checked; null with the one-line reason.</summary>
    internal static ReplayFile? ReadReplay(string path, out string reason)
    {
        var bytes = DataFiles.TryReadBytes(path, ReplayLimits.MaxFileBytes, out var error);
        if (bytes == null)
        {
            reason = error != null && error.StartsWith("larger than", StringComparison.Ordinal) ? $"oversized: {error}" : $"cannot read '{path}' ({error})";
            return null;
        }

        return ReplayFile.TryRead(bytes, out reason);
    }

    // The playback's own save lines concern its temporary copy; only faults are worth showing.
    private static void PlaybackLog(string line)
    {
        if (line.StartsWith("ERROR", StringComparison.Ordinal))
        {
            Console.WriteLine("replay: " + line);
        }
    }
}
