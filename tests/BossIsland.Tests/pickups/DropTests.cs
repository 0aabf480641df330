/*
 * Plays seeded battles headless and checks how coins and gems are spilled, fly to the hero, are
 * paid out and are retired. Each test builds its own GameFixture, starts a stage, and runs to 6.5
 * or 7 s before it uses the static CoinGemManager or ObjectPoolingManager instance. Spill tests go
 * through the manager or the boss's health, while pickup tests take a single drop from the pool
 * and place it by hand. Setting StartTime to the current clock makes later RunUntil calls count
 * from that moment.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Pickups;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Core;

namespace BossIsland.Tests.Pickups;

public class DropTests
{
    /// <summary>
    /// Builds a new list on each call, so a count taken before a spill can be subtracted from one
    /// taken after it.
    /// </summary>
    private static List<SceneObject> Active(GameFixture f, string tag)
    {
        var list = new List<SceneObject>();
        f.Loop.Scene.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// Twelve seeds are played because a single draw could be 0 and prove little. With a draw of 3,
    /// one coin must be out at once and all three by 1.6 s.
    /// </summary>
    [Fact]
    public void A_hit_on_stage_one_spills_up_to_five_coins_one_every_half_second()
    {
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new GameFixture(seed).StartBattle(1).WithoutBoss();
            f.RunUntil(7f);
            var spawner = CoinGemManager.instance!;
            var before = Active(f, "Coin").Count;
            // Must be set before the spill starts, so that the wait below is measured from the
            // first coin.
            f.StartTime = f.Loop.Clock.Time;
            spawner.StartSpawningCoins();
            int drawn = spawner.numOfCoinToDrop;
            Assert.InRange(drawn, 0, 5);
            counts.Add(drawn);
            // The first coin comes out within the call itself, before any frame runs; a draw of 0
            // gives none.
            Assert.Equal(Math.Min(drawn, 1), Active(f, "Coin").Count - before);
            // Allows half a second per coin plus a 0.1 s margin, so even a draw of 0 is watched
            // briefly for a stray coin.
            f.RunUntil(0.5f * drawn + 0.1f);
            Assert.Equal(drawn, Active(f, "Coin").Count - before);
        }

        // A constant draw would pass every check inside the loop, so at least three different
        // draws are required.
        Assert.True(counts.Count >= 3, "the coin draws should vary with the seed");
    }

    /// <summary>
    /// The boss is left in this battle, since its health component is what gets struck.
    /// </summary>
    [Fact]
    public void The_spill_belongs_to_the_boss_health_every_blow_starts_one_whoever_lands_it()
    {
        using var f = new GameFixture(4).StartBattle(1);
        f.RunUntil(7f);
        var spawner = CoinGemManager.instance!;
        var health = f.Gm.EnemySpawned!.GetComponent<BossIsland.Bosses.EnemyHealth>()!;
        for (int blow = 0; blow < 3; blow++)
        {
            // No attacker at all: the health's own listener starts the spill.
            spawner.numOfCoinToDrop = -1;
            // The -1 set before the blow lies outside the drawn range, so the range check passes
            // only if this blow made a new draw.
            health.Hit(1);
            Assert.InRange(spawner.numOfCoinToDrop, 0, 5);
        }

        // The blows went straight to the boss's health, so none may be recorded as a hit by the
        // hero.
        Assert.Equal(0, f.Store.TotalHits);
    }

    /// <summary>
    /// The running spill has to read numOfCoinToDrop as it goes, not a copy taken at its start. At
    /// 0.6 s it has passed its half-second step; lowering the number to 2 must then stop it, where
    /// 5 would have brought more coins before 3 s.
    /// </summary>
    [Fact]
    public void A_later_draw_changes_how_many_coins_a_running_spill_still_drops()
    {
        using var f = new GameFixture(3).StartBattle(1).WithoutBoss();
        f.RunUntil(7f);
        var spawner = CoinGemManager.instance!;
        spawner.StartSpawningCoins();
        spawner.numOfCoinToDrop = 5;
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(0.6f);
        int before = Active(f, "Coin").Count;
        spawner.numOfCoinToDrop = 2;
        f.RunUntil(3f);
        Assert.Equal(before, Active(f, "Coin").Count);
    }

    /// <summary>
    /// Each round plants -1 and starts SpawnGem; a value still at -1 means that the routine chose
    /// to spill nothing. The result is read straight after StartRoutine, so the draw has to happen
    /// in the routine's first step.
    /// </summary>
    [Fact]
    public void Half_of_the_gem_draws_spill_nothing()
    {
        using var f = new GameFixture(5).StartBattle(1).WithoutBoss();
        f.RunUntil(7f);
        var spawner = CoinGemManager.instance!;
        int none = 0;
        for (int i = 0; i < 200; i++)
        {
            spawner.numOfGemToDrop = -1;
            var r = spawner.StartRoutine(spawner.SpawnGem());
            if (spawner.numOfGemToDrop == -1)
            {
                none++;
            }
            else
            {
                Assert.InRange(spawner.numOfGemToDrop, 0, 6);
            }

            // Stopped so that 200 unfinished spills do not pile up in the scene.
            r.Stop();
        }

        // An even chance gives 100 on average with a standard deviation of about 7, so this band
        // is more than four deviations wide on each side.
        Assert.InRange(none, 70, 130);
    }

    /// <summary>
    /// All times count from the spawn, because StartTime is set only once. Homing must begin
    /// between 3.9 and 6.1 s, and the drop must disappear between 10 and 15.1 s.
    /// </summary>
    [Fact]
    public void A_drop_rests_then_homes_and_is_retired_after_fifteen_seconds()
    {
        using var f = new GameFixture(2) { ToughHero = true }.StartBattle(1).WithoutBoss();
        f.RunUntil(6.5f);
        // About 42 units away on the ground, so the drop is not picked up before its time runs
        // out.
        var pos = f.Gm.player!.Transform.Position + new Vector3(30, 5, 30);
        var coin = ObjectPoolingManager.instance!.SpawnFromPool("Coin", pos, Quaternion.Identity, Vector3.One)!;
        var move = coin.GetComponent<CoinGemMovement>()!;
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(3.9f);
        Assert.False(move.activateHoming);
        // Only X and Z are compared, which leaves the drop free to fall from its starting height.
        Assert.True(Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(coin.Transform.Position.X, coin.Transform.Position.Z)) < 1e-3f);
        f.RunUntil(6.1f);
        Assert.True(move.activateHoming);

        // Far away and homing: the hero dies and the drop stops where it is, then goes at 15 s.
        PlayerMovement.alive = false;
        var stoppedAt = coin.Transform.Position;
        f.RunUntil(10f);
        Assert.True(Vector2.Distance(new Vector2(stoppedAt.X, stoppedAt.Z), new Vector2(coin.Transform.Position.X, coin.Transform.Position.Z)) < 1e-3f);
        Assert.True(coin.ActiveSelf);
        f.RunUntil(15.1f);
        Assert.False(coin.ActiveSelf);
    }

    /// <summary>
    /// A stage 1 coin is worth 15, so adding it to a total 5 short of the limit would overflow by
    /// 10. The gem total is already at the limit, where adding even one would wrap to a negative
    /// number.
    /// </summary>
    [Fact]
    public void Coins_and_gems_near_the_integer_limit_stop_at_it_instead_of_wrapping()
    {
        using var f = new GameFixture(4) { ToughHero = true }
            .WithRecord(s => (s.Coin, s.Gem) = (int.MaxValue - 5, int.MaxValue)).StartBattle(1).WithoutBoss();
        f.RunUntil(6.5f);
        var hero = f.Gm.player!.Transform.Position;
        var pool = ObjectPoolingManager.instance!;
        // One unit above the hero is close enough to be collected within the three frames that
        // follow.
        pool.SpawnFromPool("Coin", hero + new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        pool.SpawnFromPool("Gem", hero + new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        f.Frames(3);

        Assert.Equal((int.MaxValue, int.MaxValue), (f.Store.Coin, f.Store.Gem));
    }

    /// <summary>
    /// The same value must reach the saved total, this game's count and the label. All three can be
    /// compared with one number because the battle starts from zero coins.
    /// </summary>
    [Theory]
    [InlineData(1, 15)]
    [InlineData(3, 25)]
    [InlineData(5, 35)]
    public void Coins_are_worth_the_stage_value_and_gems_always_one(int stage, int coinValue)
    {
        using var f = new GameFixture(4) { ToughHero = true }.StartBattle(stage).WithoutBoss();
        f.RunUntil(6.5f);
        var hero = f.Gm.player!.Transform.Position;
        var pool = ObjectPoolingManager.instance!;
        var coin = pool.SpawnFromPool("Coin", hero + new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One)!;
        f.Frames(3);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(coinValue, f.Store.Coin);
        Assert.Equal(coinValue, f.Gm.playerPickup!.coinPickedUpThisGame);
        Assert.Equal(coinValue.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Gm.coinText!.Text);

        var gem = pool.SpawnFromPool("Gem", hero + new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One)!;
        f.Frames(3);
        Assert.False(gem.ActiveSelf);
        Assert.Equal(1, f.Store.Gem);
        Assert.Equal("1", f.Gm.gemText!.Text);
    }

    /// <summary>
    /// The coin is placed at the zone's own position instead of being left to fall there. The
    /// unchanged coin total shows that it was retired without being paid out.
    /// </summary>
    [Fact]
    public void A_drop_that_falls_into_a_death_zone_is_retired()
    {
        using var f = new GameFixture(6) { ToughHero = true }.StartBattle(1).WithoutBoss();
        f.RunUntil(6.5f);
        var zone = f.Gm.island[0]!.FindChild("DeathZone")!;
        var coin = ObjectPoolingManager.instance!.SpawnFromPool("Coin", zone.Transform.Position, Quaternion.Identity, Vector3.One)!;
        f.Frames(3);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(0, f.Store.Coin);
    }
}
