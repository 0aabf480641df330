/*
 * Checks a boss's health from the stage record to the bar, the label, the fade and the victory.
 * Arena tests that need a given health change the first enemy record, strike with Hit and read the
 * results, some at once and some after a frame. Battle tests start a numbered stage and run its
 * clock past the moment the boss is activated, because victory waits for that. Hit changes the
 * number straight away, while the Died event comes in a later frame step.
 */
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Combat;

public class BossHealthTests
{
    /// <summary>
    /// Whole numbers show no decimals and 12.5 keeps its one, so the label does not round to whole
    /// points.
    /// </summary>
    [Theory]
    [InlineData(1270f, 1500f, "1270 / 1500")]
    [InlineData(0f, 1000f, "0 / 1000")]
    [InlineData(30000f, 30000f, "30000 / 30000")]
    [InlineData(12.5f, 40f, "12.5 / 40")]
    public void Label_shows_both_numbers_in_their_shortest_form(float current, float max, string expected) =>
        Assert.Equal(expected, EnemyHealth.Label(current, max));

    [Fact]
    public void Bar_and_label_follow_the_record_and_the_hits()
    {
        using var w = GameFixture.Arena(r => r.EnemyList[0].health = 1500);
        Assert.Equal(1500f, w.Boss.maxHealth);
        Assert.Equal(1500f, w.Bar.Max);
        Assert.Equal(1500f, w.Bar.Value);
        Assert.Equal("1500 / 1500", w.BarLabel.Text);

        w.Boss.Hit(230);
        w.Frame();
        Assert.Equal(1270f, w.Bar.Value);
        Assert.Equal("1270 / 1500", w.BarLabel.Text);
    }

    [Fact]
    public void A_blow_past_zero_clamps_at_once_tells_every_listener_and_starts_the_fade_once()
    {
        using var w = GameFixture.Arena(r => r.EnemyList[0].health = 1000);
        var normal = w.BossBody.GetComponent<Engine.Rendering.MeshRenderer>()!.Material;
        var blows = new List<(float Health, int Damage)>();
        w.Boss.Damaged += (h, damage) => blows.Add((h.currentHealth, damage));
        w.Boss.Hit(600);
        // 600 leaves 400; 900 would leave -500, so the health stops at 0. The event still reports
        // the full 900, not the 400 that was left to lose.
        w.Boss.Hit(900);
        Assert.Equal(0f, w.Boss.currentHealth);
        Assert.Equal(new[] { (400f, 600), (0f, 900) }, blows);
        Assert.Equal("0 / 1000", w.BarLabel.Text);
        Assert.Equal(0f, w.Bar.Value);
        Assert.True(w.BossFade.isTransparent);
        w.Frame();

        // The body turns see-through 1.5 s after the health reached zero, and stays so.
        w.Seconds(1.4f);
        Assert.Same(normal, w.BossBody.GetComponent<Engine.Rendering.MeshRenderer>()!.Material);
        w.Seconds(0.2f);
        // Each part keeps its own colours, drawn at the see-through material's strength.
        var seeThrough = w.BossBody.GetComponent<Engine.Rendering.MeshRenderer>()!.Material;
        Assert.True(w.BossFade.ShowsSeeThrough);
        // The expected alpha is the product of the two materials' alphas, compared to three
        // decimals.
        Assert.Equal(w.BossFade.transparentMaterial!.Color.A * normal.Color.A, seeThrough.Color.A, 3);
        w.Seconds(3f);
        Assert.Equal(0f, w.Boss.currentHealth);
    }

    /// <summary>
    /// Stage 9 is expected to get the same 2000 as stage 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2000)]
    [InlineData(3, 10000)]
    [InlineData(5, 30000)]
    [InlineData(9, 2000)]
    public void The_battle_boss_has_its_stage_health_on_the_hud(int stage, int health)
    {
        using var f = new GameFixture().StartBattle(stage);
        f.RunUntil(4.1f);
        var boss = f.Gm.EnemySpawned!;
        Assert.True(boss.CompareTag("Enemy"));
        var body = boss.FindChild("Body")!;
        Assert.True(body.CompareTag("EnemyBody"));
        Assert.NotNull(body.GetComponent<Engine.Physics.BoxCollider>());
        Assert.True(f.Gm.enemyHealthSliderObj!.ActiveSelf);
        Assert.Equal($"{health} / {health}", f.Gm.enemyHealthSliderObj.GetComponentInChildren<Engine.UI.UIText>()!.Text);
        Assert.Equal(health, f.Gm.enemyHealthSliderObj.GetComponent<Engine.UI.UISlider>()!.Max);
        Assert.Contains($"\"bossHealth\":{health}", BattleSummary.Json(f.Loop), StringComparison.Ordinal);
    }

    [Fact]
    public void Beating_the_stand_in_boss_declares_one_victory_but_not_before_activation()
    {
        using var f = new GameFixture().StartBattle(2);
        f.RunUntil(1f);
        var health = f.Gm.EnemySpawned!.GetComponent<EnemyHealth>()!;
        // Struck at 1 s, before activation: the health is empty but victory is still false at 3.5
        // s, and it is true by 4.5 s.
        health.Hit(5000);
        f.RunUntil(3.5f);
        Assert.False(GameSceneGM.victory);

        f.RunUntil(4.5f);
        Assert.True(GameSceneGM.victory);
        // A blow on the beaten boss; the total must still be 1 at 8 s.
        health.Hit(100);
        f.RunUntil(8f);
        Assert.Equal(1, f.Store.TotalVictories);
        Assert.Contains("\"bossHealth\":0", BattleSummary.Json(f.Loop), StringComparison.Ordinal);
    }

    [Fact]
    public void The_death_is_announced_once_in_the_frame_after_the_blow_that_empties_the_health()
    {
        using var w = GameFixture.Arena(r => r.EnemyList[0].health = 1000);
        GameSceneGM.enemyActivated = true;
        int deaths = 0;
        w.Boss.Died += _ => deaths++;
        // 999 of 1000 leaves 1, so three frames pass without a death.
        w.Boss.Hit(999);
        w.Frames(3);
        Assert.Equal(0, deaths);
        Assert.False(w.Boss.IsDead);

        // Both blows of one step land; the death waits for the frame step and comes once.
        w.Boss.Hit(600);
        w.Boss.Hit(900);
        Assert.Equal(0, deaths);
        w.Frame();
        Assert.Equal(1, deaths);
        Assert.True(w.Boss.IsDead);
        // Health is already 0 here, so this blow must not set off a second announcement.
        w.Boss.Hit(10);
        w.Frames(3);
        Assert.Equal(1, deaths);
    }
}
