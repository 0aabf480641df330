using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Bosses;

/// <summary>
/// Draws the boss's body see-through: for good, 1.5 s after its health reached zero. (The swaps that
/// follow the camera's view of the hero join it with the boss visual effects.)
/// </summary>
public sealed class EnemyTransparentManager : Component
{
    public Material? transparentMaterial;
    public Material? originalMaterial;
    public bool isTransparent;
    private MeshRenderer? rend;

    protected override void OnFirstRun()
    {
        rend = GetComponent<MeshRenderer>();
        originalMaterial = rend?.Material;
    }

    /// <summary>Starts the death fade; later calls do nothing.</summary>
    public void TurnTransparent()
    {
        if (isTransparent)
        {
            return;
        }

        isTransparent = true;
        StartRoutine(WaitAndTurnTransparent());
    }

    public IEnumerator<Wait> WaitAndTurnTransparent()
    {
        yield return Wait.ForSeconds(1.5f);
        rend ??= GetComponent<MeshRenderer>();
        if (rend != null && transparentMaterial != null)
        {
            rend.Material = transparentMaterial;
        }
    }
}
