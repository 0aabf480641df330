using System.Numerics;
using BossIsland.Audio;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Localization;
using BossIsland.Pickups;
using BossIsland.Player;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Runs one battle: places island, hero and boss for the chosen stage, counts down, times the fight,
/// and settles victory or game over (stars, record, save, end sequence, panels).
/// </summary>
public sealed class GameSceneGM : Component
{
    public static GameSceneGM? instance;

    public int currentStage;
    public static bool victory;
    public static bool gameover;
    public SpawnTemplate?[] enemy = new SpawnTemplate?[StageRules.StageCount];
    public static bool enemyActivated;
    private SceneObject? enemySpwaned;
    public SpawnTemplate? enemySpawnEffectPrefab;
    public SceneObject? player;
    private Transform? playerTrans;
    public PlayerMovement? playerMovement;
    public CameraManager? cameraManager;
    public AudioManager? audioManager;
    public SaveManger? savedData;
    public CoinGemManager? coinGemManager;
    public SceneObject?[] stars = new SceneObject?[3];
    public PlayerHealth? playerHealth;
    public SceneObject? gameOverPanel;
    public SceneObject? victoryPanel;
    public SceneObject? finalVictoryPanel;
    public PlayerPickUp? playerPickup;
    public UIText? gameOverCoinPickedUpText;
    public UIText? gameOverGemPickedUpText;
    public UIText? playerHeartText;
    public SceneObject?[] treasure = new SceneObject?[StageRules.StageCount];
    public UIText? countDownText;
    public UIText? firstFightHint;
    public UIText[] assistNotes = Array.Empty<UIText>();
    public UIText? coinText;
    public UIText? gemText;
    public UIText[] enemyNameText = Array.Empty<UIText>();
    public UIText[] timeText = Array.Empty<UIText>();
    public SceneObject?[] island = new SceneObject?[StageRules.StageCount];
    public Transform?[] playerSpawnPoints = new Transform?[StageRules.StageCount];
    public Transform?[] enemySpawnPoints = new Transform?[StageRules.StageCount];
    public SceneObject?[] environmentParticleEffects = new SceneObject?[2];
    public Transform[] flameStrikeSpawnPoints = Array.Empty<Transform>();
    public Transform[] smallWormSpawnPoints = Array.Empty<Transform>();
    public SceneObject? controllerCanvas;
    public PlayerMovement? playerController;
    public SceneObject? enemyHealthSliderObj;
    public SceneObject? objectSpawnPoints;
    public SceneObject? coinGemSpawnPoints;
    public SpawnTemplate? treasurePrefab;
    public int timer;
    public bool gameStarted;

    /// <summary>The assists this battle is played with (percent of real time, hearts at the start), fixed when it begins.</summary>
    public int gameSpeed = GameOptions.MaxGameSpeed;
    public int startHearts = GameOptions.DefaultHearts;

    /// <summary>True when the battle is played with an assist: it counts for the record and the boards but sets no fastest time.</summary>
    public bool Assisted => gameSpeed != GameOptions.MaxGameSpeed || startHearts != GameOptions.DefaultHearts;

    /// <summary>The boss created for this battle (null when the stage has no boss template).</summary>
    public SceneObject? EnemySpawned => enemySpwaned;

    private SaveManger? Store => SceneServices.Resolve(savedData, SaveManger.instance);

    private int StageIndex => currentStage - 1;

    protected override void OnCreated()
    {
        playerTrans = player?.Transform;
        ClaimSingleton(ref instance);
        var options = GameOptions.Of(Loop);
        gameSpeed = options.GameSpeed;
        startHearts = options.StartHearts;
        // The clock's texts are made with the scene, not in the battle's first second.
        _ = TimerText.Format(0);
    }

    protected override void OnFirstRun()
    {
        var store = Store;
        int recorded = store?.CurrentStage ?? 1;
        currentStage = StageRules.Effective(recorded);
        if (!StageRules.IsValid(recorded))
        {
            Log.Write($"Stage {recorded} does not exist; playing stage 1.");
        }

        InitializeMapAndPlayerPosition();
        victory = false;
        gameover = false;
        enemyActivated = false;
        if (playerController != null)
        {
            playerController.Enabled = false;
        }

        gameStarted = false;
        StartRoutine(SpawnEnemy());
        StartRoutine(CountDown());
        var bossName = LocalizationManager.Localize(store?.ReturnEnemyName(currentStage) ?? string.Empty);
        foreach (var label in enemyNameText)
        {
            label.Text = bossName;
        }

        UpdateText();
        StartRoutine(UpdateTime());
        ShowAssistNotes();
    }

    /// <summary>Until the first victory, stage 1's countdown tells a new player how to meet the first warning.</summary>
    public bool ShowsFirstFightHint => currentStage == 1 && (Store?.TotalVictories ?? 0) == 0;

    private string? hintFormat;
    private string? hintKey;
    private string hintText = string.Empty;

    private void SetFirstFightHint(bool show)
    {
        if (firstFightHint == null)
        {
            return;
        }

        if (!show || !ShowsFirstFightHint)
        {
            firstFightHint.Text = string.Empty;
            return;
        }

        bool touch = Loop.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        string key = touch ? LocalizationManager.Localize("ROLL") : Input.GameBindings.Of(Loop).SpeltFor(Input.GameAction.Roll, Loop.Input.LastDevice);
        // Made again only when the key's name or the language changed: every countdown step asks.
        string format = LocalizationManager.Localize(Content.OptionTexts.Hint);
        if (!string.Equals(format, hintFormat, StringComparison.Ordinal) || !string.Equals(key, hintKey, StringComparison.Ordinal))
        {
            hintFormat = format;
            hintKey = key;
            hintText = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, key);
        }

        firstFightHint.Text = hintText;
    }

    /// <summary>The end panels say when the battle is played with an assist.</summary>
    private void ShowAssistNotes()
    {
        string note = Assisted
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.Localize(Content.OptionTexts.AssistLine), gameSpeed, startHearts)
            : string.Empty;
        foreach (var label in assistNotes)
        {
            label.Text = note;
        }
    }

    /// <summary>Shows the stage's island, puts the hero on it, brings the spawn groups and the ambient effect along.</summary>
    public void InitializeMapAndPlayerPosition()
    {
        foreach (var i in island)
        {
            i?.SetActive(false);
        }

        int idx = StageRules.IsValid(currentStage) ? currentStage - 1 : 0;
        var arena = island[idx];
        arena?.SetActive(true);
        var arenaPos = arena?.Transform.Position ?? Vector3.Zero;
        var spawn = playerSpawnPoints[idx];
        if (playerTrans != null && spawn != null)
        {
            playerTrans.Position = spawn.Position;
        }

        if (objectSpawnPoints != null)
        {
            objectSpawnPoints.Transform.Position = arenaPos;
        }

        if (coinGemSpawnPoints != null)
        {
            coinGemSpawnPoints.Transform.Position = arenaPos;
        }

        var effect = currentStage is 2 or 4 ? environmentParticleEffects[1] : environmentParticleEffects[0];
        if (effect != null)
        {
            effect.SetActive(true);
            effect.Transform.Position = arenaPos + new Vector3(0, 20, 0);
        }
    }

    /// <summary>Sets the HUD's coin and gem counters from the record.</summary>
    public void UpdateText()
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        if (coinText != null)
        {
            coinText.Text = CountText.Of(store.Coin);
        }

        if (gemText != null)
        {
            gemText.Text = CountText.Of(store.Gem);
        }
    }

    private IEnumerator<Wait> SpawnEnemy()
    {
        var template = enemy[StageIndex];
        var point = enemySpawnPoints[StageIndex];
        var pos = point?.Position ?? Vector3.Zero;
        if (template != null)
        {
            enemySpwaned = Create(template, pos, Quaternion.Identity);
            // Every boss materialises and turns see-through when it hides the hero, whatever its template.
            Bosses.BossVisuals.Attach(enemySpwaned);
            // The victory listens to the boss's health: its death is announced once, after activation.
            var health = enemySpwaned.GetComponent<Bosses.EnemyHealth>();
            if (health != null)
            {
                health.Died += OnBossDied;
            }
        }

        if (enemySpawnEffectPrefab != null)
        {
            var fx = Create(enemySpawnEffectPrefab, pos, point?.Rotation ?? Quaternion.Identity);
            Destroy(fx, 5f);
        }

        yield return Wait.ForSeconds(4f);
        enemyActivated = true;
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> CountDown()
    {
        SetCountDown("Get Ready...");
        yield return Wait.ForSeconds(3f);
        SetCountDown("3");
        yield return Wait.ForSeconds(1f);
        SetCountDown("2");
        enemyHealthSliderObj?.SetActive(true);
        yield return Wait.ForSeconds(1f);
        SetCountDown("1");
        yield return Wait.ForSeconds(1f);
        SetCountDown("Action!");
        if (playerController != null)
        {
            playerController.Enabled = true;
        }

        gameStarted = true;
        yield return Wait.ForSeconds(1.2f);
        if (countDownText != null)
        {
            countDownText.Enabled = false;
        }

        SetFirstFightHint(false);

        yield return Wait.NextFrame;
    }

    private void SetCountDown(string text)
    {
        if (countDownText != null)
        {
            countDownText.Text = LocalizationManager.Localize(text);
        }

        // Each step names the roll's key afresh, so a player who picks up the pad sees its button.
        SetFirstFightHint(true);
    }

    private IEnumerator<Wait> UpdateTime()
    {
        while (true)
        {
            // The flags are looked at only when a cycle begins: a cycle already waiting still counts its second.
            if (gameover || victory)
            {
                yield return Wait.NextFrame;
                yield break;
            }

            yield return Wait.ForSeconds(1f);
            timer += 1;
            var text = TimerText.Format(timer);
            foreach (var label in timeText)
            {
                label.Text = text;
            }
        }
    }

    private void OnBossDied(Bosses.EnemyHealth health) => Victory();

    /// <summary>The boss is beaten: stars by hearts, record updated and saved, drops, then the victory sequence.</summary>
    public void Victory()
    {
        PlayerHealth.hitable = false;
        victory = true;
        var store = Store;
        int hearts = playerHealth?.health ?? 0;
        var outcome = BattleRules.Victory(store != null ? TotalsOf(store) : default, currentStage, hearts, timer, playerHealth?.startHealth ?? GameOptions.DefaultHearts);
        for (int i = 0; i < outcome.Stars; i++)
        {
            stars[i]?.SetActive(true);
        }

        if (store != null)
        {
            Apply(store, outcome.Totals);
            if (outcome.Perfect)
            {
                store.EnemyList[StageIndex].ifPerfectCleared = true;
            }
        }

        var spawner = SceneServices.Resolve(coinGemManager, CoinGemManager.instance);
        if (spawner != null && spawner.IsActiveAndEnabled)
        {
            for (int i = 0; i < 5; i++)
            {
                spawner.StartRoutine(spawner.SpawnCoin());
                spawner.StartRoutine(spawner.SpawnGem());
            }
        }

        if (store != null)
        {
            store.EnemyList[StageIndex].ifStagedCleared = true;
            store.Save();
        }

        StartRoutine(Victory(3.5f));
    }

    private IEnumerator<Wait> Victory(float pauseTime)
    {
        audioManager?.MusicOffAfterVictoryOrGameOver();
        yield return Wait.ForSeconds(1f);
        cameraManager?.FaceCloseUp();
        playerMovement?.VictoryAnimatePlayer();
        yield return Wait.ForSeconds(1.5f);
        audioManager?.VictorySoundOn();
        playerMovement?.TurnIdle();
        PlayerMovement.controllerActive = false;
        playerMovement?.VictoryRotatePlayer();
        yield return Wait.ForSeconds(1.5f);
        if (treasurePrefab != null)
        {
            var at = enemySpwaned != null && enemySpwaned.IsAlive ? enemySpwaned.Transform.Position
                : enemySpawnPoints[StageIndex]?.Position ?? Vector3.Zero;
            Create(treasurePrefab, at, Quaternion.Identity);
        }

        controllerCanvas?.SetActive(false);
        yield return Wait.ForSeconds(pauseTime);
        treasure[StageIndex]?.SetActive(true);
        playerMovement?.TurnIdle();
        UITweenManager.instance?.DropDown(victoryPanel);
        var store = Store;
        if (store != null && store.LastStage == currentStage)
        {
            store.WeaponPurchase(6);
            // Saved at once: a game closed on the final panel must not lose the weapon just won.
            store.Save();
            UITweenManager.instance?.DropDown(finalVictoryPanel);
        }

        yield return Wait.NextFrame;
    }

    /// <summary>The hero is lost: record updated and saved at once, the game-over panel 5 s later.</summary>
    public void GameOver()
    {
        victory = false;
        gameover = true;
        cameraManager?.CloseUp();
        var store = Store;
        if (store != null)
        {
            Apply(store, BattleRules.GameOver(TotalsOf(store), timer));
            store.Save();
        }

        audioManager?.GameOverSoundOn();
        audioManager?.MusicOffAfterVictoryOrGameOver();
        if (playerHeartText != null)
        {
            playerHeartText.Text = "X 0";
        }

        StartRoutine(GameOver(5f));
    }

    private static BattleTotals TotalsOf(SaveManger store) =>
        new(store.TotalStars, store.TotalVictories, store.TotalDeath, store.TotalTime, store.HighestStage);

    private static void Apply(SaveManger store, BattleTotals totals)
    {
        store.TotalStars = totals.TotalStars;
        store.TotalVictories = totals.TotalVictories;
        store.TotalDeath = totals.TotalDeath;
        store.TotalTime = totals.TotalTime;
        store.HighestStage = totals.HighestStage;
    }

    private IEnumerator<Wait> GameOver(float pauseTime)
    {
        yield return Wait.ForSeconds(pauseTime);
        controllerCanvas?.SetActive(false);
        UITweenManager.instance?.DropDown(gameOverPanel);
        if (playerPickup != null)
        {
            if (gameOverCoinPickedUpText != null)
            {
                gameOverCoinPickedUpText.Text = CountText.Of(playerPickup.coinPickedUpThisGame);
            }

            if (gameOverGemPickedUpText != null)
            {
                gameOverGemPickedUpText.Text = CountText.Of(playerPickup.gemPickedUpThisGame);
            }
        }

        yield return Wait.NextFrame;
    }
}
