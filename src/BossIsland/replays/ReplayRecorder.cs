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
/// record; then each frame's time step and input. When the battle is won, lost or left, the replay is
/// written into the data folder (and to the --record-replay file).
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

    public ReplayRecorder(string folder, string? extraPath)
    {
        this.folder = folder;
        this.extraPath = extraPath;
    }

    /// <summary>True while a battle is being recorded.</summary>
    public bool Recording => writer != null;

    /// <summary>The last replay written, with its bytes.</summary>
    public (ReplayFile Replay, byte[] Bytes, string? Path)? LastKept { get; private set; }

    /// <summary>Heard once a replay has been written (the services upload a victory's).</summary>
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
        writer = new ReplayBodyWriter(InputChannels.Frame);
        battle = scene;
        record = "{}";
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
        float step = float.IsNaN(realDelta) || realDelta < 0 ? 0 : Math.Min(realDelta, GameClock.MaxFrameDelta);
        writer.Add(step, loop.Input);
        return step;
    }

    public void AfterFrame(FrameLoop loop)
    {
        if (writer == null || writer.Frames == 0 || !loop.HasScene || loop.Scene != battle)
        {
            return;
        }

        if (GameSceneGM.instance is { IsAlive: true } gm && gm.Scene == battle && (GameSceneGM.victory || GameSceneGM.gameover))
        {
            Finish();
        }
        else if (writer.Frames >= ReplayLimits.MaxFrames || writer.Seconds >= ReplayLimits.MaxSeconds)
        {
            Loop.Log.Write($"replay: not kept, the battle ran past {ReplayLimits.MaxSeconds / 60:0} minutes");
            writer = null;
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        if (writer != null && scene == battle)
        {
            Finish();
        }
    }

    /// <summary>Writes the battle being recorded as it stands (the run is ending).</summary>
    public void FinishNow()
    {
        if (writer != null && Loop.HasScene && Loop.Scene == battle)
        {
            Finish();
        }
    }

    private void Finish()
    {
        var w = writer!;
        writer = null;
        if (w.Frames == 0)
        {
            return;
        }

        var gm = GameSceneGM.instance is { IsAlive: true } g && g.Scene == battle ? g : null;
        var summary = BattleSummary.Json(Loop);
        var replay = new ReplayFile
        {
            Stage = gm?.currentStage ?? 1,
            Seed = seed,
            Outcome = gm != null && GameSceneGM.victory ? ReplayFile.Victory : gm != null && GameSceneGM.gameover ? ReplayFile.GameOver : ReplayFile.Unfinished,
            Timer = gm?.timer ?? 0,
            Frames = w.Frames,
            Seconds = w.Seconds,
            RecordedUtc = DateTime.UtcNow,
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
        var path = ReplayLibrary.Keep(folder, replay, bytes, out var error);
        if (path == null)
        {
            Loop.Log.Write($"replay: not kept ({error})");
        }
        else
        {
            Loop.Log.Write($"replay: kept {path} ({bytes.Length} bytes, {replay.Outcome}, {replay.Frames} frames)");
        }

        if (extraPath != null)
        {
            if (DataFiles.TryWriteAtomic(extraPath, bytes, out var extraError))
            {
                Loop.Log.Write($"replay: written to {extraPath}");
            }
            else
            {
                Loop.Log.Write($"replay: not written to {extraPath} ({extraError})");
            }
        }

        LastKept = (replay, bytes, path);
        Kept?.Invoke(replay, bytes);
    }
}
