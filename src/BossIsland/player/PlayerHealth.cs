using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Data;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// The hero's hearts (three, or up to six with the extra-hearts assist): takes hits (sound, effect, red flash, knock-back, shake, "Hit!", knock-down),
/// plays the death with a short slow motion on the last heart, and settles a fall off the island.
/// <see cref="hitable"/> is the one switch that makes the hero invulnerable.
/// </summary>
public sealed class PlayerHealth : Component
{
    public const float ADDFORCE_DEFAULT = 1200.0f;

    /// <summary>Seconds the red flash takes to reach <see cref="redColor"/>.</summary>
    public const float RED_FLASH_TIME = 0.2f;

    /// <summary>Time scale of the fatal hit's slow motion, and how long it lasts in game seconds.</summary>
    public const float DEATH_TIME_SCALE = 0.3f;
    public const float DEATH_SLOW_MOTION = 0.5f;

    public static bool hitable;

    public int health;

    /// <summary>Hearts at the start of the battle: three, or more with the extra-hearts assist.</summary>
    public int startHealth = GameOptions.DefaultHearts;
    public PhysicsBody? playerRigidBody;
    public Transform? hitPosition;
    public SceneObject?[] healthIcon = new SceneObject?[GameOptions.DefaultHearts];
    public SpawnTemplate? hitEffect;
    public PlayerMovement? playerMovement;
    public SceneObject? redPanel;
    public UIImage? redPanelImage;
    public Color redColor = new(1f, 0.1f, 0.1f, 0.45f);
    public SceneObject? TamoFaceIconEyesAlive;
    public SceneObject? TamoFaceIconEyesDead;

    private Action? redPanelDone;
    private bool fewerFlashes;

    protected override void OnCreated()
    {
        playerRigidBody ??= GetComponent<PhysicsBody>();
        playerMovement ??= GetComponent<PlayerMovement>();
        redPanelImage ??= redPanel?.GetComponent<UIImage>();
        var options = GameOptions.Of(Loop);
        startHealth = options.StartHearts;
        fewerFlashes = options.FewerFlashes;
    }

    protected override void OnFirstRun()
    {
        hitable = true;
        health = startHealth;
    }

    /// <summary>An attacker touched the hero: <paramref name="damageTaken"/> hearts, pushed along <paramref name="hitDirection"/>.</summary>
    public void Hit(int damageTaken, Vector3 hitDirection)
    {
        if (!hitable || GameSceneGM.victory)
        {
            return;
        }

        AudioManager.instance?.HitMusicOn();
        health -= damageTaken;
        if (hitEffect != null)
        {
            var at = hitPosition ?? Transform;
            Create(hitEffect, at.Position, at.Rotation);
        }

        FlashRedPanel();
        if (PlayerMovement.alive)
        {
            playerRigidBody?.AddForce(hitDirection * ADDFORCE_DEFAULT);
            CameraManager.instance?.CameraShake(0.7f, 2f, 20);
            if (health == 0)
            {
                Time.TimeScale = DEATH_TIME_SCALE;
                Invoke(nameof(RecoverTime), DEATH_SLOW_MOTION);
            }
        }

        // Every heart but the last knocks the hero down; the last one ends the battle.
        if (health >= 1 && health < startHealth)
        {
            HideIconsFrom(health);
            DamageTextManager.instance?.DisplayMessageText("Hit!", 1.3f);
            playerMovement?.Tumble();
        }
        else if (health == 0)
        {
            HideIconsFrom(0);
            TamoFaceIconEyesAlive?.SetActive(false);
            TamoFaceIconEyesDead?.SetActive(true);
            playerMovement?.DeadPlayer();
            GameSceneGM.instance?.GameOver();
        }
    }

    private void FlashRedPanel()
    {
        // With fewer flashes the screen stays as it is; the hearts, the sound and "Hit!" still tell the hit.
        if (redPanel == null || fewerFlashes)
        {
            return;
        }

        redPanel.SetActive(true);
        if (redPanelImage != null)
        {
            redPanelDone ??= redPanelOnComplete;
            redPanelImage.TweenColor(redColor, RED_FLASH_TIME).OnComplete(redPanelDone);
        }
    }

    /// <summary>The flash has peaked: hide the panel, clear for the next one.</summary>
    public void redPanelOnComplete()
    {
        redPanel?.SetActive(false);
        if (redPanelImage != null)
        {
            redPanelImage.Color = new Color(0, 0, 0, 0);
        }
    }

    /// <summary>Ends the fatal hit's slow motion (called by name after 0.5 s of game time).</summary>
    public void RecoverTime() => Time.TimeScale = 1f;

    /// <summary>The hero fell into a death zone: every heart goes and the battle is lost (hearts stay as they were).</summary>
    public void GameOverByFallingDown()
    {
        if (health == 0 || GameSceneGM.victory)
        {
            return;
        }

        foreach (var icon in healthIcon)
        {
            icon?.SetActive(false);
        }

        TamoFaceIconEyesAlive?.SetActive(false);
        TamoFaceIconEyesDead?.SetActive(true);
        GameSceneGM.instance?.GameOver();
    }

    /// <summary>Hides the icons of every heart from <paramref name="index"/> up: a blow worth more than one heart takes all of them.</summary>
    private void HideIconsFrom(int index)
    {
        for (int i = Math.Max(0, index); i < healthIcon.Length; i++)
        {
            healthIcon[i]?.SetActive(false);
        }
    }
}
