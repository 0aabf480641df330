using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Player;
using Engine.Core;
using Engine.Input;
using Engine.Storage;

namespace BossIsland.Replays;

/// <summary>
/// Records every battle at the frame-loop boundary: when the battle scene is about to be built it fixes
/// the seed (a fresh one drawn from the loop's source if that has been drawn from since it was seeded)
/// and notes the clock, the input carried over and the shaping preferences; once built, the starting
/// record; then each frame's time step and input. When the battle is won or lost, the replay is written
/// into the data folder (and to the --record-replay file); the recording goes on (the fall of the boss, the
/// panels, the way out) until the battle scene is left or the run ends, within the replay's limits, and
/// writes the same file again.
/// </summary>
public sealed class ReplayRecorder : EngineSystem, IFrameTap
{
    private readonly string folder;
    private readonly string? extraPath;
    private ReplayBodyWriter? writer;
    private Scene? battle;
    private int seed;
    private ClockState clock;
    private ulong[] carried = Array.Empty<ulong>();
    private Dictionary<string, System.Text.Json.JsonElement> preferences = new();
    private string record = "{}";

    // The battle's file: written at the outcome (its path empty when it could not be), then again at the end.
    private FileSlot slot = new();
    private bool outcomeWritten;

    // Writes made off the frame (see WritesInBackground), one after another, and what they reported.
    private Task writing = Task.CompletedTask;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Written> reports = new();

    private sealed class FileSlot
    {
        public string? Path;
    }

    /// <summary>What one write of a replay did, reported on the loop's thread.</summary>
    private sealed record Written(ReplayFile Replay, byte[] Bytes, string? Path, string? Error, bool First, bool Final, bool? ExtraWritten, string? ExtraError);
    private DateTime? recordedUtc;
    private (int Stage, string Outcome, int Timer)? decided;

    public ReplayRecorder(string folder, string? extraPath)
    {
        this.folder = folder;
        this.extraPath = extraPath;
    }

    /// <summary>
    /// When set (the window), a replay's compression and file writes run on the thread pool, one after
    /// another, and what they did is logged, kept and announced at the start of a later frame; otherwise
    /// (headless, tests) they run at once in the frame, as they always have. The replay's content is the
    /// same either way: everything it holds is taken in the frame.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>True while a battle is being recorded.</summary>
    public bool Recording => writer != null;

    /// <summary>The last replay written, with its bytes.</summary>
    public (ReplayFile Replay, byte[] Bytes, string? Path)? LastKept { get; private set; }

    /// <summary>Heard once a replay has first been written: at the outcome, or when a battle is left undecided (a victory's goes up).</summary>
    public event Action<ReplayFile, byte[]>? Kept;

    public override void SceneBuilding(Scene scene)
    {
        if (scene.Name != GameScenes.Battle)
        {
            return;
        }

        var random = Loop.Random;
        if (random.DrawnSinceSeed)
        {
            random.Reseed(random.Range(int.MinValue, int.MaxValue));
        }

        seed = random.Seed;
        clock = Loop.Clock.Capture();
        carried = new ulong[InputChannels.Carried.Count];
        for (int i = 0; i < carried.Length; i++)
        {
            carried[i] = InputChannels.Carried[i].Read(Loop.Input);
        }

        preferences = ReplayPreferences.Read(Loop.GetService<PreferenceStore>());
        writer = new ReplayBodyWriter(InputChannels.Frame, ReplayLimits.BattleBodyBytes);
        battle = scene;
        slot = new FileSlot();
        outcomeWritten = false;
        record = "{}";
        recordedUtc = null;
        decided = null;
    }

    public override void SceneLoaded(Scene scene)
    {
        if (writer != null && scene == battle)
        {
            var store = SaveManger.instance;
            record = store != null && store.IsAlive ? store.RecordText() : PlayerDataJson.Write(new PlayerData());
        }
    }

    public float BeforeFrame(FrameLoop loop, float realDelta)
    {
        if (writer == null)
        {
            return realDelta;
        }

        // The step as the clock takes it, so what is kept is exactly what the frame runs with.
        float step = GameClock.StepOf(realDelta);
        writer.Add(step, loop.Input);
        return step;
    }

    public void AfterFrame(FrameLoop loop)
    {
        if (writer == null || writer.Frames == 0 || !loop.HasScene || loop.Scene != battle)
        {
            return;
        }

        if (!outcomeWritten && GameSceneGM.instance is { IsAlive: true } gm && gm.Scene == battle && (GameSceneGM.victory || GameSceneGM.gameover))
        {
            // Written at once (a victory goes up from here); the end of the battle scene follows on.
            Write(final: false);
        }
        else if (writer.Frames >= ReplayLimits.MaxFrames || writer.Seconds >= ReplayLimits.MaxSeconds)
        {
            if (outcomeWritten)
            {
                Write(final: true);
            }
            else
            {
                Loop.Log.Write($"replay: not kept, the battle ran past {ReplayLimits.MaxSeconds / 60:0} minutes");
                writer = null;
            }
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        if (writer != null && scene == battle)
        {
            Write(final: true);
        }
    }

    /// <summary>Writes the battle being recorded as it stands (the run is ending), and waits for every write under way.</summary>
    public void FinishNow()
    {
        if (writer != null && Loop.HasScene && Loop.Scene == battle)
        {
            Write(final: true);
        }

        writing.Wait();
        Report();
    }

    /// <summary>The writes finished off the frame are reported at the start of a frame.</summary>
    public override void PollInput() => Report();

    private void Report()
    {
        while (reports.TryDequeue(out var done))
        {
            Announce(done);
        }
    }

    /// <summary>
    /// Writes the replay as it stands. The first write (at the outcome, or at the end of a battle left
    /// undecided) makes a new file in the folder and is announced; the final one writes the same file
    /// again with the frames that followed, and ends the recording.
    /// </summary>
    private void Write(bool final)
    {
        var w = writer!;
        if (final)
        {
            writer = null;
        }

        if (w.Frames == 0)
        {
            return;
        }

        var gm = GameSceneGM.instance is { IsAlive: true } g && g.Scene == battle ? g : null;
        var summary = BattleSummary.Json(Loop);

        // Stage, outcome and timer are the battle's when it was decided (the timer may count one more second after).
        decided ??= (gm?.currentStage ?? 1,
            gm != null && GameSceneGM.victory ? ReplayFile.Victory : gm != null && GameSceneGM.gameover ? ReplayFile.GameOver : ReplayFile.Unfinished,
            gm?.timer ?? 0);
        var replay = new ReplayFile
        {
            Stage = decided.Value.Stage,
            Seed = seed,
            Outcome = decided.Value.Outcome,
            Timer = decided.Value.Timer,
            Frames = w.Frames,
            Seconds = w.Seconds,
            RecordedUtc = recordedUtc ??= DateTime.UtcNow,
            Platform = Loop.Platform,
            Autoplay = Loop.GetSystem<AutoPilotSystem>() != null,
            Campaign = Loop.GetSystem<AutoPilotSystem>()?.Campaign ?? false,
            Editor = Loop.IsEditor,
            Preferences = preferences,
            Clock = clock,
            CarriedInput = carried,
            Record = record,
            Summary = summary[BattleSummary.Prefix.Length..],
        };
        bool first = !outcomeWritten;
        outcomeWritten = true;
        var target = slot;
        if (!WritesInBackground)
        {
            Announce(Store(replay, w.Compress(), target, first, final));
            return;
        }

        // Everything the replay holds is taken now; the slow part (compressing, writing) follows off the frame.
        var raw = w.Snapshot();
        writing = writing.ContinueWith(
            _ =>
            {
                try
                {
                    reports.Enqueue(Store(replay, ReplayBodyWriter.Compress(raw, raw.Length), target, first, final));
                }
                catch (Exception ex)
                {
                    reports.Enqueue(new Written(replay, Array.Empty<byte>(), null, $"{ex.GetType().Name}: {ex.Message}", first, final, null, null));
                }
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Writes the replay's file (and the extra copy) and says what happened; touches no scene and logs nothing (safe off the frame).</summary>
    private Written Store(ReplayFile shell, byte[] body, FileSlot target, bool first, bool final)
    {
        var replay = shell with { Body = body };
        var bytes = replay.ToBytes();
        string? path;
        string? error = null;
        if (first)
        {
            path = ReplayLibrary.Keep(folder, replay, bytes, out error);
            target.Path = path ?? string.Empty;
        }
        else
        {
            path = target.Path is { Length: > 0 } kept && DataFiles.TryWriteAtomic(kept, bytes, out error) ? kept : null;
            error ??= "no file was kept at the outcome";
        }

        bool? extraWritten = null;
        string? extraError = null;
        if (extraPath != null)
        {
            extraWritten = DataFiles.TryWriteAtomic(extraPath, bytes, out extraError);
        }

        return new Written(replay, bytes, path, error, first, final, extraWritten, extraError);
    }

    private void Announce(Written done)
    {
        if (done.Path == null)
        {
            Loop.Log.Write($"replay: not kept ({done.Error})");
        }
        else if (done.First || done.Final)
        {
            Loop.Log.Write($"replay: kept {done.Path} ({done.Bytes.Length} bytes, {done.Replay.Outcome}, {done.Replay.Frames} frames)");
        }

        if (done.ExtraWritten == true && done.First)
        {
            Loop.Log.Write($"replay: written to {extraPath}");
        }
        else if (done.ExtraWritten == false)
        {
            Loop.Log.Write($"replay: not written to {extraPath} ({done.ExtraError})");
        }

        LastKept = (done.Replay, done.Bytes, done.Path);
        if (done.First)
        {
            Kept?.Invoke(done.Replay, done.Bytes);
        }
    }
}
