using BossIsland.Battle;
using BossIsland.Content;
using Engine.Core;
using Engine.Input;

namespace BossIsland.Replays;

/// <summary>
/// Plays a replay's frames into its loop: when the battle scene is about to be built it seeds the random
/// source, sets the clock and the carried input as they were; then, before each frame, it writes the
/// frame's input over whatever the host left and hands the loop the frame's time step. After the last
/// frame (or when the battle scene is left) it takes the summary.
/// </summary>
public sealed class ReplayPlayer : EngineSystem, IFrameTap
{
    private readonly ReplayFile replay;
    private readonly ReplayBodyReader reader;
    private Scene? battle;

    public ReplayPlayer(ReplayFile replay)
    {
        this.replay = replay;
        reader = replay.OpenBody();
    }

    public ReplayFile Replay => replay;

    public int FramesPlayed { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The summary the playback reached (the JSON object), once finished.</summary>
    public string? Summary { get; private set; }

    /// <summary>True once the battle was won (or lost) in the playing, at <see cref="OutcomeTime"/> on the loop's clock.</summary>
    public bool OutcomeReached { get; private set; }

    public bool Won { get; private set; }

    /// <summary>Scaled game time of the loop when the outcome was reached.</summary>
    public double OutcomeTime { get; private set; }

    /// <summary>The stage played and its timer when the outcome was reached.</summary>
    public (int Stage, int Timer) OutcomeAt { get; private set; }

    /// <summary>True once finished with the very summary the recording reached.</summary>
    public bool Reproduced => Finished && Summary == replay.Summary;

    public override void SceneBuilding(Scene scene)
    {
        if (battle != null || scene.Name != GameScenes.Battle)
        {
            return;
        }

        battle = scene;
        Loop.Random.Reseed(replay.Seed);
        Loop.Clock.Restore(replay.Clock);
        for (int i = 0; i < InputChannels.Carried.Count && i < replay.CarriedInput.Count; i++)
        {
            InputChannels.Carried[i].Write(Loop.Input, replay.CarriedInput[i]);
        }
    }

    public float BeforeFrame(FrameLoop loop, float realDelta)
    {
        if (battle == null || Finished || FramesPlayed >= replay.Frames)
        {
            return realDelta;
        }

        if (!reader.TryNext(out float step, out _))
        {
            // Checked whole when the file was read; nothing is left to play.
            Finish();
            return 0;
        }

        reader.Apply(loop.Input);
        FramesPlayed++;
        return step;
    }

    public void AfterFrame(FrameLoop loop)
    {
        if (!OutcomeReached && battle != null && loop.HasScene && loop.Scene == battle
            && GameSceneGM.instance is { IsAlive: true } gm && gm.Scene == battle && (GameSceneGM.victory || GameSceneGM.gameover))
        {
            OutcomeReached = true;
            Won = GameSceneGM.victory;
            OutcomeTime = loop.Clock.TimeExact;
            OutcomeAt = (gm.currentStage, gm.timer);
        }

        if (!Finished && battle != null && FramesPlayed >= replay.Frames)
        {
            Finish();
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        if (!Finished && scene == battle)
        {
            Finish();
        }
    }

    private void Finish()
    {
        Finished = true;
        Summary = BattleSummary.Json(Loop)[BattleSummary.Prefix.Length..];
    }
}
