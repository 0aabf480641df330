/*
 * Records battles in a game fixture, then plays the kept replay in a fresh headless loop and
 * demands the same summary. Kept ends the recording and reads it back from its bytes, Maxed
 * prepares a strong hero, and PlayHeadless runs the playback; other replay tests borrow the first
 * and last steps of this too. The recording loop is disposed before playback starts, because the
 * victory and game-over flags are static and so shared by both loops.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Player;
using BossIsland.Replays;
using BossIsland.Tests.Support;
using Engine.Input;

namespace BossIsland.Tests.Replays;

public class ReplayTests
{
    /// <summary>The replay kept when the battle of <paramref name="f"/> ended, or as it stands now.</summary>
    internal static (ReplayFile Replay, byte[] Bytes) Kept(GameFixture f)
    {
        // FinishNow closes a recording that is still running, so LastKept has a value even when
        // the battle has no outcome yet. The replay is parsed from the kept bytes rather than
        // taken from the recorder, which puts the file format under test as well.
        var recorder = f.Loop.GetSystem<ReplayRecorder>()!;
        recorder.FinishNow();
        var (_, bytes, _) = recorder.LastKept!.Value;
        var replay = ReplayFile.TryRead(bytes, out var reason);
        Assert.True(replay != null, reason);
        return (replay!, bytes);
    }

    /// <summary>
    /// Returns the summary the playback reaches and, through the out parameter, where the hero
    /// stands at the end. The position is read before the using disposes the playback and its
    /// scene.
    /// </summary>
    internal static string PlayHeadless(ReplayFile replay, out Vector3 hero)
    {
        using var playback = ReplayPlayback.Start(replay);
        var summary = playback.RunHeadless();
        hero = playback.Loop.Scene.FindComponent<PlayerMovement>()!.Transform.Position;
        return summary;
    }

    /// <summary>A record at the store's caps with the strongest weapon held, so every stage ends within minutes.</summary>
    internal static GameFixture Maxed(GameFixture f) => f.WithRecord(s =>
    {
        s.StrengthLV = 50;
        s.SpeedLV = 25;
        s.IntelligenceLV = 30;
        for (int i = 0; i < s.WeaponList.Count; i++)
        {
            s.WeaponList[i].weaponPurchase = true;
        }

        // The last weapon in the list is the one held, and the loop above has marked it as
        // purchased along with the others.
        s.CurrentWeaponIndex = s.WeaponList.Count - 1;
    });

    /// <summary>
    /// Each row pairs a stage with the seed its battle runs on. The test requires a victory, so a
    /// change to the game's balance or its use of random numbers can call for another seed.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void A_battle_replays_frame_by_frame_to_the_summary_it_reached(int stage, int seed)
    {
        ReplayFile replay;
        string recordedSave;
        int timerAtOutcome;
        using (var f = Maxed(new GameFixture(seed, autoplay: true)).StartBattle(stage))
        {
            f.Frames(1);
            // The clock limit of 600 seconds keeps a battle that never ends from hanging the run;
            // the Victory assertion below then fails instead.
            while (!GameSceneGM.victory && !GameSceneGM.gameover && f.Loop.Clock.Time < 600f)
            {
                f.Frames(1);
            }

            // The recording goes on past the outcome: the fall of the boss, the drops, the panels.
            timerAtOutcome = f.Gm.timer;
            f.Frames(300);
            replay = Kept(f).Replay;
            recordedSave = f.SavedText;
            // Json puts a prefix before the summary that the replay does not store, so it is cut
            // off before the two are compared.
            Assert.Equal(replay.Summary, BattleSummary.Json(f.Loop)[BattleSummary.Prefix.Length..]);
            f.Loop.Dispose();
        }

        Assert.Equal(seed, replay.Seed);
        Assert.Equal(stage, replay.Stage);
        Assert.Equal(ReplayFile.Victory, replay.Outcome);
        Assert.Equal(timerAtOutcome, replay.Timer);
        Assert.Equal(replay.Summary, PlayHeadless(replay, out _));
        Assert.Contains("\"coin\":", recordedSave, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers what autoplay leaves out: keys, stick, pad, drag and click, a resized screen, a lost
    /// focus and irregular frame times. Because the hero's final position is compared exactly, even
    /// a small drift between recording and playback fails the test.
    /// </summary>
    [Fact]
    public void A_battle_played_with_keys_pointer_and_uneven_window_frames_replays_headless_the_same()
    {
        ReplayFile replay;
        string summary;
        Vector3 hero;
        using (var f = new GameFixture(seed: 11).StartBattle(1))
        {
            var input = f.Loop.Input;
            var script = new ScriptedInput(input)
                .Wait(380)
                .HoldKey(Key.W, 50).HoldKey(Key.J, 2).Wait(20).HoldKey(Key.J, 2).Wait(20).HoldKey(Key.J, 2)
                .HoldKey(Key.D, 30).HoldKey(Key.Space, 2).Wait(30)
                .TiltStick(new Vector2(-0.7f, 0.6f), 40).HoldPad(PadButton.South, 3).Wait(15)
                .Drag(new Vector2(900, 300), new Vector2(700, 320), 20)
                .Click(new Vector2(1180, 620)).Wait(30)
                .HoldKey(Key.K, 2).Wait(40).HoldKey(Key.L, 2).Wait(40)
                .HoldKey(Key.S, 45).HoldKey(Key.J, 2).Wait(60);
            // The fixed seed gives the same frame times on each run. A normal step lies between
            // 0.008 and 0.038 s, and frames 97, 194, 291 and so on stall for 0.6 s.
            var steps = new Random(5);
            int frame = 0;
            while (!script.IsDone && !GameSceneGM.gameover)
            {
                script.ApplyFrame();
                frame++;
                // Frame times as a window gives them: uneven, with a stall now and then (clamped to 1/3 s).
                float dt = frame % 97 == 0 ? 0.6f : 0.008f + (float)steps.NextDouble() * 0.03f;
                if (frame == 500)
                {
                    input.ScreenSize = new Vector2(1600, 900);
                }

                if (frame is >= 600 and < 640)
                {
                    // Away in another window: the battle pauses and the menu stays until P resumes it.
                    input.WindowFocused = false;
                }
                else
                {
                    input.WindowFocused = true;
                }

                // Focus is back from frame 640, so the battle stays paused for another 20 frames
                // before this tap resumes it.
                if (frame == 660)
                {
                    input.Tap(Key.P);
                }

                f.Loop.Step(dt);
            }

            // Without a landed blow the two summaries could agree while proving little about the
            // fight.
            Assert.True(f.Store.TotalHits > 0, "the script should land some blows");
            replay = Kept(f).Replay;
            summary = BattleSummary.Json(f.Loop)[BattleSummary.Prefix.Length..];
            hero = f.Loop.Scene.FindComponent<PlayerMovement>()!.Transform.Position;
            f.Loop.Dispose();
        }

        Assert.False(replay.Autoplay);
        Assert.Equal(summary, replay.Summary);
        Assert.Equal(summary, PlayHeadless(replay, out var replayed));
        Assert.Equal(hero, replayed);
    }

    [Fact]
    public void The_second_battle_of_a_campaign_replays_alone_from_the_clock_seed_and_record_it_began_with()
    {
        var kept = new List<ReplayFile>();
        using (var f = Maxed(new GameFixture(seed: 9, autoplay: true)))
        {
            // The handler is attached before the title loads, so the first battle of the campaign
            // is caught too.
            f.Loop.GetSystem<ReplayRecorder>()!.Kept += (r, _) => kept.Add(r);
            f.Loop.LoadSceneNow(Content.GameScenes.Title);
            while (kept.Count < 2 && f.Loop.Clock.Time < 900f)
            {
                f.Frames(1);
            }

            f.Loop.Dispose();
        }

        Assert.Equal(2, kept.Count);
        var second = kept[1];
        Assert.True(second.Campaign && second.Autoplay);
        // The first replay's length is the lower bound: a second battle whose clock started again
        // from zero would fall below it.
        Assert.True(second.Clock.TimeExact > kept[0].Seconds, "the second battle begins late in the run's clock");
        // Seed 9 belongs to the run as a whole; the second battle must carry a seed of its own to
        // be playable without the first.
        Assert.NotEqual(9, second.Seed);
        Assert.Equal(second.Summary, PlayHeadless(second, out _));
    }
}
