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

    // The file written at the outcome (empty when it could not be).
    private string? keptPath;
    private DateTime? recordedUtc;
    private (int Stage, string Outcome, int Timer)? decided;

    public ReplayRecorder(string folder, string? extraPath)
    {
        this.folder = folder;
        this.extraPath = extraPath;
    }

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
        record = "{}";
        keptPath = null;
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

        if (keptPath == null && GameSceneGM.instance is { IsAlive: true } gm && gm.Scene == battle && (GameSceneGM.victory || GameSceneGM.gameover))
        {
            // Written at once (a victory goes up from here); the end of the battle scene follows on.
            Write(final: false);
        }
        else if (writer.Frames >= ReplayLimits.MaxFrames || writer.Seconds >= ReplayLimits.MaxSeconds)
        {
            if (keptPath != null)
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

    /// <summary>Writes the battle being recorded as it stands (the run is ending).</summary>
    public void FinishNow()
    {
        if (writer != null && Loop.HasScene && Loop.Scene == battle)
        {
            Write(final: true);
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
            Body = w.Compress(),
        };
        var bytes = replay.ToBytes();
        bool first = keptPath == null;
        string? path;
        string? error = null;
        if (first)
        {
            path = ReplayLibrary.Keep(folder, replay, bytes, out error);
            keptPath = path ?? string.Empty;
        }
        else
        {
            path = keptPath!.Length > 0 && DataFiles.TryWriteAtomic(keptPath, bytes, out error) ? keptPath : null;
            error ??= "no file was kept at the outcome";
        }

        if (path == null)
        {
            Loop.Log.Write($"replay: not kept ({error})");
        }
        else if (first || final)
        {
            Loop.Log.Write($"replay: kept {path} ({bytes.Length} bytes, {replay.Outcome}, {replay.Frames} frames)");
        }

        if (extraPath != null)
        {
            if (DataFiles.TryWriteAtomic(extraPath, bytes, out var extraError))
            {
                if (first)
                {
                    Loop.Log.Write($"replay: written to {extraPath}");
                }
            }
            else
            {
                Loop.Log.Write($"replay: not written to {extraPath} ({extraError})");
            }
        }

        LastKept = (replay, bytes, path);
        if (first)
        {
            Kept?.Invoke(replay, bytes);
        }
    }
}
