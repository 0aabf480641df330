/*
 * Checks that a battle's replay carries the options it was played under. One test plays a scripted
 * stage 1 battle with changed options and keys, keeps its replay, plays that back headless and
 * compares the battle summary and the hero's final position. The other passes single preference
 * values to the rule that decides whether a battle counts as assisted.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Data;
using BossIsland.Input;
using BossIsland.Player;
using BossIsland.Replays;
using BossIsland.Tests.Support;
using Engine.Input;

namespace BossIsland.Tests.Replays;

public class ReplayOptionsTests
{
    [Fact]
    public void A_battle_played_with_assists_rebound_keys_and_pointed_rolls_replays_the_same_and_sets_no_fastest_time()
    {
        // Held outside the using block because the recording game is disposed before the replay is
        // played, so the comparison rests on these values alone.
        ReplayFile replay;
        byte[] bytes;
        string summary;
        Vector3 hero;
        using (var f = new GameFixture(seed: 12))
        {
            var options = GameOptions.Of(f.Loop);
            options.GameSpeed = 75;
            options.StartHearts = 5;
            options.RollWherePointing = true;
            options.FewerFlashes = true;
            GameOptions.Store(f.Loop);
            var bindings = GameBindings.Of(f.Loop);
            Assert.True(bindings.TryBindKey(GameAction.Skill2, Key.U, out _));
            Assert.True(bindings.TryBindKey(GameAction.MoveLeft, Key.H, out _));
            bindings.Save(f.Loop.GetService<Engine.Storage.PreferenceStore>());
            bindings.ApplyAxes(f.Loop.Input);
            f.StartBattle(1);
            // At 60 frames a second and 75% speed, 500 frames make about 6.25 s of game time, just
            // past "Action!" at 6 s, so the presses fall in the fight.
            var script = new ScriptedInput(f.Loop.Input)
                .Wait(500)
                .HoldKey(Key.W, 60).HoldKey(Key.J, 2).Wait(20).HoldKey(Key.U, 2).Wait(60)
                .HoldKey(Key.H, 40).HoldKey(Key.S, 20).HoldKey(Key.Space, 2).Wait(60)
                .HoldKey(Key.L, 2).Wait(30);
            while (!script.IsDone && !GameSceneGM.gameover)
            {
                script.ApplyFrame();
                f.Frames(1);
            }

            Assert.Equal(0.75f, f.Loop.Clock.GameSpeed);
            (replay, bytes) = ReplayTests.Kept(f);
            summary = BattleSummary.Json(f.Loop)[BattleSummary.Prefix.Length..];
            hero = f.Loop.Scene.FindComponent<PlayerMovement>()!.Transform.Position;
            f.Loop.Dispose();
        }

        Assert.True(replay.Assisted);
        Assert.Contains("\"gameSpeed\":75,\"startHearts\":5,", summary, StringComparison.Ordinal);
        Assert.Equal(summary, ReplayTests.PlayHeadless(replay, out var replayed));
        // Compared without tolerance: a replay must land on the very same position, not near it.
        Assert.Equal(hero, replayed);
        Assert.False(ReplayVerifier.Verify(bytes).Verified);
    }

    /// <summary>
    /// Each case holds one preference alone. 90 is slower than 100 and 4 hearts are more than 3, so
    /// both count; 9 hearts must not, although 9 is more than 4.
    /// </summary>
    [Theory]
    [InlineData(GameOptions.GameSpeedKey, "90", true)]
    [InlineData(GameOptions.GameSpeedKey, "100", false)]
    [InlineData(GameOptions.GameSpeedKey, "10", false)] // read as the default: no help
    [InlineData(GameOptions.StartHeartsKey, "4", true)]
    [InlineData(GameOptions.StartHeartsKey, "3", false)]
    [InlineData(GameOptions.StartHeartsKey, "9", false)]
    [InlineData(GameOptions.RollWherePointingKey, "1", false)]
    [InlineData(GameOptions.FewerFlashesKey, "1", false)]
    public void Only_a_slower_battle_or_more_hearts_count_as_an_assist(string key, string json, bool assisted)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var values = new Dictionary<string, System.Text.Json.JsonElement> { [key] = doc.RootElement.Clone() };
        Assert.Equal(assisted, ReplayPreferences.Assisted(values));
    }
}
