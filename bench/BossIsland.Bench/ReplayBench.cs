using System.Diagnostics;
using System.Numerics;
using BossIsland;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Replays;
using Engine.Core;
using Engine.Input;

/// <summary>
/// Replay sizes and the time to check one: a battle of each stage recorded for a span of game time
/// (the built-in player, headless 1/60 s frames), then read and played back as the server does
/// when it verifies an upload; and one battle with a window's uneven frame times and a player's
/// ever-changing input (stick, pointer, buttons), the largest kind of replay.
/// </summary>
internal static class ReplayBench
{
    public static int Run(double seconds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "bossisland-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Replays, {seconds:0} s of game time per battle");
        Console.WriteLine("battle                  frames  bytes   recorded s  read ms  played s  same summary");
        Record(1, 60, dataDir, windowed: false); // the JIT settles first
        bool allSame = true;
        for (int stage = 1; stage <= 5; stage++)
        {
            allSame &= Report($"stage {stage} headless", Record(stage, seconds, dataDir, windowed: false));
        }

        allSame &= Report("stage 1 window-like", Record(1, seconds, dataDir, windowed: true));
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        return allSame ? 0 : 1;
    }

    private static (byte[] Bytes, double RecordSeconds) Record(int stage, double seconds, string dataDir, bool windowed)
    {
        using var loop = GameBoot.CreateLoop(new BootSettings { Seed = 77 + stage, DataDir = dataDir, Autoplay = !windowed, PreferenceKey = new byte[16] });
        loop.StrictErrors = false;
        GameBoot.ChooseStage(loop, stage);
        loop.LoadSceneNow(GameScenes.Battle);
        var steps = new Random(stage);
        var wall = Stopwatch.StartNew();
        int frame = 0;
        while (loop.Clock.UnscaledTimeExact < seconds && !(frame > 0 && (GameSceneGM.victory || GameSceneGM.gameover)))
        {
            float dt = HeadlessHost.FrameDelta;
            if (windowed)
            {
                // As the window host gives them: uneven, a stall now and then, rounded to 0.1 ms.
                dt = frame % 240 == 0 ? 0.05f : (float)(Math.Round((0.0125 + steps.NextDouble() * 0.008) * 10_000) / 10_000);
                Play(loop, frame, steps);
            }

            loop.Step(dt);
            frame++;
        }

        var recorder = loop.GetSystem<ReplayRecorder>()!;
        recorder.FinishNow();
        return (recorder.LastKept!.Value.Bytes, wall.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// A restless player: the stick never still (circling, with a thumb's tremble, in the host's stick
    /// steps), the mouse never still (whole pixels), a swing now and then, a roll every few seconds.
    /// </summary>
    private static void Play(FrameLoop loop, int frame, Random noise)
    {
        var input = loop.Input;
        input.GamepadConnected = true;
        input.PointerPosition = new Vector2(MathF.Round(640 + 300 * MathF.Sin(frame * 0.013f)) + noise.Next(-3, 4), MathF.Round(360 + 200 * MathF.Cos(frame * 0.021f)) + noise.Next(-3, 4));
        float angle = frame * 0.02f + 0.3f * MathF.Sin(frame * 0.11f);
        var stick = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.85f + 0.1f * (float)noise.NextDouble());
        input.LeftStick = new Vector2(StickStep(stick.X), StickStep(stick.Y));
        input.SetPadButton(PadButton.South, frame % 20 < 2);
        input.SetKey(Key.Space, frame % 180 < 3);
    }

    private static float StickStep(float v) => (float)(Math.Round(v * (double)InputChannels.StickSteps) / InputChannels.StickSteps);

    private static bool Report(string name, (byte[] Bytes, double RecordSeconds) recorded)
    {
        var read = Stopwatch.StartNew();
        var replay = ReplayFile.TryRead(recorded.Bytes, out var reason) ?? throw new InvalidDataException(reason);
        double readMs = read.Elapsed.TotalMilliseconds;
        var play = Stopwatch.StartNew();
        bool same;
        using (var playback = ReplayPlayback.Start(replay))
        {
            playback.Loop.StrictErrors = false;
            same = playback.RunHeadless() == replay.Summary;
        }

        Console.WriteLine($"{name,-22}  {replay.Frames,6}  {recorded.Bytes.Length,6}  {recorded.RecordSeconds,10:0.00}  {readMs,7:0.0}  {play.Elapsed.TotalSeconds,8:0.00}  {(same ? "yes" : "NO")}"
            + (replay.Seconds < 170 ? $"   (ended after {replay.Seconds:0} s: about {recorded.Bytes.Length * 180 / Math.Max(1, replay.Seconds) / 1024:0} KB for 3 minutes)" : string.Empty));
        return same;
    }
}
