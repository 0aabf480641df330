using System.Globalization;
using BossIsland;
using BossIsland.Content;
using Engine.Core;

// Headless battle frame cost: every stage is fought by the built-in player for a fixed span of game
// time with fixed 1/60 s
// frames, measuring the frame logic (median, p99) and the bytes allocated per frame after a
// warm-up. Frames are sorted in two kinds: event frames, in which something was created (a
// thrown rock, an effect, a spawned boss), a step routine or a tween began (a hit, an attack, a
// spill, a panel) or a line was logged (the auto-save every 30 s), and
// steady frames, in which nothing of the kind happened. Budgets: median ≤ 0.25 ms, and no steady
// frame of the fight allocates anything (frames after the victory or the game over are not sorted).
if (args.Length == 2 && args[0] == "sounds")
{
    // Writes every synthesised sound as a WAV file, to measure them with outside tools.
    Directory.CreateDirectory(args[1]);
    foreach (var clip in Sounds.Clips)
    {
        File.WriteAllBytes(Path.Combine(args[1], clip.Name + ".wav"), Engine.Audio.WavEncoder.Encode(clip));
    }

    Console.WriteLine($"{Sounds.Clips.Count} sounds written to {args[1]}");
    return 0;
}

if (args.Length >= 1 && args[0] == "replays")
{
    // Replay sizes and how long checking one takes (as the server does), per stage.
    return ReplayBench.Run(args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var span) ? span : 180.0);
}

var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 180.0;
const double MedianBudgetMs = 0.25;

// The first minute of a fight warms up: lists and pools grow to the most the fight has in use at once.
const int WarmupFrames = 3600;
var dataDir = Path.Combine(Path.GetTempPath(), "bossisland-bench", Guid.NewGuid().ToString("N"));
bool allWithin = true;
Console.WriteLine($"Headless battle, {seconds:0} s of game time per stage, 1/60 s frames");
Console.WriteLine("stage  frames  logic median ms  logic p99 ms  bytes/frame  event frames  allocating steady frames  wall s   verdict");
// One untimed battle first, so the JIT has settled before anything is measured.
RunStage(1, 60, dataDir);
for (int stage = 1; stage <= 5; stage++)
{
    using var loop = GameBoot.CreateLoop(new BootSettings { Seed = 1234 + stage, DataDir = dataDir, Autoplay = true });
    loop.StrictErrors = false;
    GameBoot.ChooseStage(loop, stage);
    loop.LoadSceneNow(GameScenes.Battle);
    var wall = System.Diagnostics.Stopwatch.StartNew();
    var recorder = new FrameStatsRecorder(warmupFrames: WarmupFrames);
    int eventFrames = 0, steadyAllocating = 0;
    long frames = (long)(seconds * 60);
    for (long i = 0; i < frames && !loop.QuitRequested; i++)
    {
        var tweens = loop.GetSystem<Engine.Tweening.TweenSystem>()!;
        long created = loop.ObjectsCreated, logged = loop.Log.Written, started = loop.RoutinesStarted + tweens.Started;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        loop.Step(HeadlessHost.FrameDelta);
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        recorder.Add(ticks, 0, ticks, allocated);
        // The budget is for the fight itself: the end panels and their first showing are left out.
        if (i < WarmupFrames || BossIsland.Battle.GameSceneGM.victory || BossIsland.Battle.GameSceneGM.gameover)
        {
            continue;
        }

        if (loop.ObjectsCreated != created || loop.Log.Written != logged || loop.RoutinesStarted + tweens.Started != started)
        {
            eventFrames++;
        }
        else if (allocated > 0)
        {
            steadyAllocating++;
        }
    }

    wall.Stop();
    var stats = recorder.Build();
    bool ok = stats.LogicMedianMs <= MedianBudgetMs && steadyAllocating == 0;
    allWithin &= ok;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{stage,5}  {stats.Frames,6}  {stats.LogicMedianMs,15:0.0000}  {stats.LogicP99Ms,12:0.0000}  {stats.BytesPerFrame,11:0.0}  {eventFrames,12}  {steadyAllocating,24}  {wall.Elapsed.TotalSeconds,6:0.00}   {(ok ? "within budget" : "OVER BUDGET")}"));
}

try
{
    Directory.Delete(dataDir, recursive: true);
}
catch (IOException)
{
}

return allWithin ? 0 : 1;

static void RunStage(int stage, double seconds, string dataDir)
{
    using var loop = GameBoot.CreateLoop(new BootSettings { Seed = stage, DataDir = dataDir, Autoplay = true });
    loop.StrictErrors = false;
    GameBoot.ChooseStage(loop, stage);
    loop.LoadSceneNow(GameScenes.Battle);
    new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = seconds });
}
