using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Bosses;

/// <summary>
/// Makes a newly spawned boss materialise: its body starts fully dissolved and solidifies over about
/// 3.35 s through "_DissolveValue" (1 fully dissolved, 0 solid), after which its own materials return.
/// Without a <see cref="dissolveMaterial"/> nothing dissolves.
/// </summary>
public sealed class EnemyDissolveManager : Component
{
    public const string DissolveProperty = "_DissolveValue";
    public const float Step = 0.015f;
    public const float Interval = 0.05f;

    public Material? originalMaterial;
    public Material? dissolveMaterial;
    public float dissolveValue = 1f;

    /// <summary>True while a dissolve runs (and until the first one has finished); the transparency swaps wait for it.</summary>
    public static bool isDissolving = true;

    private BossLook? look;
    private Material[] dissolving = Array.Empty<Material>();

    /// <summary>The body's renderers and their own materials, gathered when the boss is created.</summary>
    public BossLook? Look => look;

    protected override void OnCreated() => look = BossLook.Gather(SceneObject);

    protected override void OnFirstRun()
    {
        look ??= BossLook.Gather(SceneObject);
        originalMaterial = look.Originals.Count > 0 ? look.Originals[0] : null;
        if (dissolveMaterial == null)
        {
            return;
        }

        dissolving = look.Variants(m => m.SetFloat(DissolveProperty, 1f));
        look.Apply(dissolving);
        dissolveValue = 1f;
        dissolveMaterial.SetFloat(DissolveProperty, 1f);
        StartRoutine(ChangeDissolveValue());
    }

    public IEnumerator<Wait> ChangeDissolveValue()
    {
        isDissolving = true;
        while (dissolveValue > 0)
        {
            dissolveValue -= Step;
            dissolveMaterial?.SetFloat(DissolveProperty, dissolveValue);
            for (int i = 0; i < dissolving.Length; i++)
            {
                dissolving[i].SetFloat(DissolveProperty, dissolveValue);
            }

            yield return Wait.ForSeconds(Interval);
        }

        look?.Apply(null);
        isDissolving = false;
    }
}
