namespace BossIsland.Bosses;

/// <summary>
/// Until a boss has its own controller: tags the boss "Enemy". Its death needs nothing more: the
/// director hears the boss's health announce it and declares the victory, once.
/// </summary>
public sealed class PlaceholderBossDeath : Engine.Core.Component, IObjectWithTag
{
    public EnemyHealth? enemyHealthScript;
    public bool gameOverCheck;

    protected override void OnCreated()
    {
        InitializeTag();
        enemyHealthScript ??= GetComponent<EnemyHealth>();
        if (enemyHealthScript != null)
        {
            enemyHealthScript.Died += _ => gameOverCheck = true;
        }
    }

    public void InitializeTag() => SceneObject.Tag = "Enemy";

    protected override void OnFirstRun() => gameOverCheck = false;
}
