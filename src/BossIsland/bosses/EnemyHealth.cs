using System.Globalization;
using BossIsland.Battle;
using BossIsland.Data;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Bosses;

/// <summary>
/// A boss's hit points: taken from the record for the stage, shown on the HUD's boss bar every frame,
/// clamped at zero, where the body starts to fade. The controller decides what dying means.
/// </summary>
public sealed class EnemyHealth : Component
{
    public float currentHealth;
    public float maxHealth;
    public int currentStage;
    public SceneObject? enemyHealthSliderG;
    public UISlider? enemyHealthSlider;
    public UIText? enemyHealthText;
    public EnemyTransparentManager? enemyTransparentManager;

    // The label is rebuilt only when a number changes, so a quiet frame allocates nothing.
    private float shownCurrent = float.NaN;
    private float shownMax = float.NaN;

    protected override void OnCreated()
    {
        // The bar is hidden until the countdown shows it, so look among inactive objects too.
        enemyHealthSliderG = FindTagged(Scene, "EnemyHealthSlider");
        enemyHealthSlider = enemyHealthSliderG?.GetComponent<UISlider>();
        enemyHealthText = enemyHealthSliderG?.GetComponentInChildren<UIText>();
        enemyTransparentManager = SceneObject.GetComponentInChildren<EnemyTransparentManager>();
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
    }

    /// <summary>Takes <paramref name="damageTaken"/> off the health; the next frame clamps it at zero.</summary>
    public void Hit(int damageTaken) => currentHealth -= damageTaken;

    protected override void OnFrame()
    {
        // Clamped before it is shown, so the bar never reads a negative number.
        if (!(currentHealth > 0))
        {
            currentHealth = 0;
            enemyTransparentManager?.TurnTransparent();
        }

        if (enemyHealthSlider != null && enemyHealthSlider.IsAlive)
        {
            enemyHealthSlider.Max = maxHealth;
            enemyHealthSlider.Value = currentHealth;
        }

        if (enemyHealthText != null && (currentHealth != shownCurrent || maxHealth != shownMax))
        {
            shownCurrent = currentHealth;
            shownMax = maxHealth;
            enemyHealthText.Text = Label(currentHealth, maxHealth);
        }
    }

    /// <summary>"1270 / 1500": both numbers in their shortest form, whole values without a decimal point.</summary>
    public static string Label(float current, float max) =>
        current.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>The health left of the running battle's boss, for the exit summary; null while there is none.</summary>
    public static int? LiveBossHealth(Scene scene)
    {
        var gm = GameSceneGM.instance;
        if (gm == null || !gm.IsAlive || gm.Scene != scene)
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
