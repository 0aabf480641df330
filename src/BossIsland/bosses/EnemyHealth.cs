using System.Globalization;
using BossIsland.Battle;
using BossIsland.Data;
using BossIsland.Pickups;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Bosses;

/// <summary>
/// A boss's hit points, taken from the record for the stage. The health announces itself: a blow clamps
/// at zero and raises <see cref="Damaged"/> and <see cref="Changed"/>; the blow that empties it starts the
/// body's fade, and the boss's death is raised once as <see cref="Died"/>. The HUD's bar, the coin and gem
/// spill, the boss controller's death and the director's victory are listeners; nothing reads the number
/// to find out that the boss is gone.
/// </summary>
/// <remarks>
/// <see cref="Died"/> comes in this component's frame step after the blow (once the boss is active), not
/// inside the blow: every blow of the same physics step still lands, spills and counts, and the battle is
/// settled where the frame's components expect it.
/// </remarks>
public sealed class EnemyHealth : Component
{
    public float currentHealth;
    public float maxHealth;
    public int currentStage;
    public SceneObject? enemyHealthSliderG;
    public UISlider? enemyHealthSlider;
    public UIText? enemyHealthText;
    public EnemyTransparentManager? enemyTransparentManager;

    private bool emptied;
    private bool deathAnnounced;

    /// <summary>After every blow, with the health already lowered: the health and the damage of the blow.</summary>
    public event Action<EnemyHealth, int>? Damaged;

    /// <summary>Whenever the numbers change: when the health is filled from the record and after every blow.</summary>
    public event Action<EnemyHealth>? Changed;

    /// <summary>Once, when the boss's health is gone and the boss is active.</summary>
    public event Action<EnemyHealth>? Died;

    /// <summary>True once <see cref="Died"/> has been raised.</summary>
    public bool IsDead => deathAnnounced;

    protected override void OnCreated()
    {
        // The bar is hidden until the countdown shows it, so look among inactive objects too.
        enemyHealthSliderG = FindTagged(Scene, "EnemyHealthSlider");
        enemyHealthSlider = enemyHealthSliderG?.GetComponent<UISlider>();
        enemyHealthText = enemyHealthSliderG?.GetComponentInChildren<UIText>();
        enemyTransparentManager = SceneObject.GetComponentInChildren<EnemyTransparentManager>();
        BossHealthBar.Bind(this);
        Damaged += CoinGemManager.SpillOnHit;
    }

    protected override void OnFirstRun()
    {
        var store = SaveManger.instance;
        currentStage = store?.CurrentStage ?? 1;
        // A stage outside the five plays stage 1's boss, health included.
        int index = StageRules.Effective(currentStage) - 1;
        var enemies = store?.EnemyList;
        if (enemies != null && index < enemies.Count)
        {
            maxHealth = enemies[index].health;
        }
        else
        {
            Log.Write($"EnemyHealth: no boss entry for stage {currentStage}; the boss has {maxHealth} health.");
        }

        currentHealth = maxHealth;
        Changed?.Invoke(this);
    }

    /// <summary>Takes <paramref name="damageTaken"/> off the health, never below zero, and tells the listeners.</summary>
    public void Hit(int damageTaken)
    {
        currentHealth = BattleRules.HealthAfterHit(currentHealth, damageTaken);
        if (currentHealth <= 0 && !emptied)
        {
            emptied = true;
            enemyTransparentManager?.TurnTransparent();
        }

        Changed?.Invoke(this);
        Damaged?.Invoke(this, damageTaken);
    }

    protected override void OnFrame()
    {
        if (emptied && !deathAnnounced && GameSceneGM.enemyActivated)
        {
            deathAnnounced = true;
            Died?.Invoke(this);
        }
    }

    /// <summary>"1270 / 1500": both numbers in their shortest form, whole values without a decimal point.</summary>
    public static string Label(float current, float max) =>
        current.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>The health left of the running battle's boss, for the exit summary; null while there is none.</summary>
    public static int? LiveBossHealth(Scene scene)
    {
        var gm = SceneServices.Live(GameSceneGM.instance);
        if (gm == null || gm.Scene != scene)
        {
            return null;
        }

        var boss = gm.EnemySpawned;
        var health = boss != null && boss.IsAlive ? boss.GetComponent<EnemyHealth>() : null;
        return health == null ? null : (int)MathF.Max(0, MathF.Ceiling(health.currentHealth));
    }

    private static SceneObject? FindTagged(Scene scene, string tag)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsAlive && objects[i].CompareTag(tag))
            {
                return objects[i];
            }
        }

        return null;
    }
}
