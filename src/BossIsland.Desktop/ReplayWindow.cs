/*
 * Shows a recorded battle in a window and returns a process exit code. Run opens the window,
 * attaches sound, hands the playback's loop to the host, then prints bench figures if asked. The
 * caller creates and disposes the playback; Run disposes only its window. Title and AttachSound
 * also serve replays started from the title scene.
 */
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Replays;
using Engine.Core;
using Engine.RaylibBackend;

namespace BossIsland.Desktop;

/// <summary>--replay FILE without --headless: the battle in a window of its own, with pause, 2× and 4×.</summary>
internal static class ReplayWindow
{
    public static int Run(ReplayPlayback playback, LaunchOptions options)
    {
        var loop = playback.Loop;
        // Starts from the default size and neither loads nor saves WindowPreferences, so watching
        // a replay leaves the remembered window alone.
        var windowOptions = new WindowOptions
        {
            Title = $"{GameInfo.DisplayName} replay",
            Width = WindowPreferences.DefaultWidth,
            Height = WindowPreferences.DefaultHeight,
            Fullscreen = options.Fullscreen,
            FontPaths = GameFonts.Gothic,
            MoreFontFaces = GameFonts.MoreFaces,
            Icon = new WindowIcon(WindowIconArt.Size, WindowIconArt.Size, WindowIconArt.Pixels()),
        };
        using var host = WindowHost.TryCreate(loop, windowOptions, out var windowError, GameTexts.All());
        if (host == null)
        {
            Console.Error.WriteLine($"error: {windowError} (use --headless to play the replay without a window)");
            // RunReplay passes any nonzero code straight on, skipping its verdict and summary
            // lines.
            return 2;
        }

        AttachSound(loop, host);
        // The returned end reason is dropped: RunReplay reads Player.Finished to tell a full
        // playback from a stopped one.
        host.RunPlayback(loop, () => playback.Finished, Title(playback.Replay), new HostOptions
        {
            SecondsLimit = options.Seconds,
            ScreenshotPath = options.Screenshot,
            // The bench measures what a frame costs, not the frame-rate wait.
            PaceFrames = !options.Bench,
        });
        if (options.Bench && host.PlaybackStats is { } stats)
        {
            Console.WriteLine(stats.ToBenchLine());
            Console.WriteLine(stats.ToHitchLine());
        }

        return 0;
    }

    /// <summary>The banner's name for a replay: stage, outcome and time.</summary>
    public static string Title(ReplayFile replay) =>
        $"REPLAY  stage {replay.Stage}  {replay.Outcome}  {TimerText.Format(replay.Timer)}";

    /// <summary>
    /// Each playback has its own loop, so its audio system needs connecting to the window's mixer
    /// separately. Without an audio system or a ready device, the output stays as it was.
    /// </summary>
    public static void AttachSound(FrameLoop loop, WindowHost host)
    {
        var audio = loop.GetSystem<Engine.Audio.AudioSystem>();
        if (audio != null && host.Audio.IsReady)
        {
            audio.Output = host.Audio.Mixer;
        }
    }
}
