using System.Globalization;
using BossIsland;
using BossIsland.Content;
using Engine.Core;

// Headless battle frame cost: every stage runs for a fixed span of game time with fixed 1/60 s
// frames; the host measures the frame logic (median, p99) and the bytes allocated per frame after
// a warm-up. Budgets: median ≤ 0.25 ms, and no frame allocates once warm except the ones that
// write the auto-save (one every 30 s of game time: file and JSON work).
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

var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 180.0;
const double MedianBudgetMs = 0.25;
var dataDir = Path.Combine(Path.GetTempPath(), "bossisland-bench", Guid.NewGuid().ToString("N"));
bool allWithin = true;
Console.WriteLine($"Headless battle, {seconds:0} s of game time per stage, 1/60 s frames");
Console.WriteLine("stage  frames  logic median ms  logic p99 ms  bytes/frame  allocating frames  wall s   verdict");
// One untimed battle first, so the JIT has settled before anything is measured.
RunStage(1, 60, dataDir);
for (int stage = 1; stage <= 5; stage++)
{
    using var loop = GameBoot.CreateLoop(new BootSettings { Seed = 1234 + stage, DataDir = dataDir });
    loop.StrictErrors = false;
    GameBoot.ChooseStage(loop, stage);
    loop.LoadSceneNow(GameScenes.Battle);
    var wall = System.Diagnostics.Stopwatch.StartNew();
    var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = seconds, WarmupFrames = 600 });
    wall.Stop();
    int saves = (int)(seconds / 30) + 1;
    bool ok = stats.LogicMedianMs <= MedianBudgetMs && stats.AllocatingFrames <= saves;
    allWithin &= ok;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{stage,5}  {stats.Frames,6}  {stats.LogicMedianMs,15:0.0000}  {stats.LogicP99Ms,12:0.0000}  {stats.BytesPerFrame,11:0.0}  {stats.AllocatingFrames,17}  {wall.Elapsed.TotalSeconds,6:0.00}   {(ok ? "within budget" : "OVER BUDGET")}"));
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
    using var loop = GameBoot.CreateLoop(new BootSettings { Seed = stage, DataDir = dataDir });
    loop.StrictErrors = false;
    GameBoot.ChooseStage(loop, stage);
    loop.LoadSceneNow(GameScenes.Battle);
    new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = seconds });
}
