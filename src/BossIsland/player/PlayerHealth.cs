using System.Numerics;
using BossIsland.Battle;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>The hero's three hearts, the hit feedback, and the fall off the island.</summary>
public sealed class PlayerHealth : Component
{
    public const float ADDFORCE_DEFAULT = 1200.0f;

    public static bool hitable;

    public int health;
    public SceneObject?[] healthIcon = new SceneObject?[3];
    public PlayerMovement? playerMovement;
    public SceneObject? redPanel;
    public UIImage? redPanelImage;
    public Color redColor = new(1f, 0.1f, 0.1f, 0.45f);
    public SceneObject? TamoFaceIconEyesAlive;
    public SceneObject? TamoFaceIconEyesDead;

    protected override void OnCreated() => playerMovement ??= GetComponent<PlayerMovement>();

    protected override void OnFirstRun()
    {
        hitable = true;
        health = 3;
    }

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

    public void Hit(int damageTaken, Vector3 hitDirection) { }
}
