using BossIsland.Replays;

namespace BossIsland.Desktop;

/// <summary>Plays a replay in the window: pause, 1×, 2× and 4×.</summary>
internal static class ReplayWindow
{
    public static int Run(ReplayPlayback playback, LaunchOptions options)
    {
        Console.Error.WriteLine("error: the window playback is not built yet (use --headless)");
        return 2;
    }
}
