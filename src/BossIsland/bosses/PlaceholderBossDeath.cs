using BossIsland.Battle;
using Engine.Core;

namespace BossIsland.Bosses;

/// <summary>
/// Until a boss has its own controller: tags the boss "Enemy" and declares the victory, once, when its
/// health is gone after the boss has been activated.
/// </summary>
public sealed class PlaceholderBossDeath : Component, IObjectWithTag
{
    public EnemyHealth? enemyHealthScript;
    public bool gameOverCheck;

    protected override void OnCreated()
    {
        InitializeTag();
        enemyHealthScript ??= GetComponent<EnemyHealth>();
    }

    public void InitializeTag() => SceneObject.Tag = "Enemy";

    protected override void OnFirstRun() => gameOverCheck = false;

    protected override void OnFrame()
    {
        if (gameOverCheck || enemyHealthScript == null || !GameSceneGM.enemyActivated || enemyHealthScript.currentHealth > 0)
        {
            return;
        }

        gameOverCheck = true;
        Live.Of(GameSceneGM.instance)?.Victory();
    }
}
