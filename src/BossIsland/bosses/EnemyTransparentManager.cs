using BossIsland.Battle;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Bosses;

/// <summary>
/// Draws the boss's body see-through while it stands between the camera and the hero (following
/// <see cref="TransparentManager.transparentActivation"/>, checked four times a second), and for good
/// 1.5 s after its health reached zero; the dead body then fades out over <see cref="DeathFadeSeconds"/>
/// and is no longer drawn (its object stays, so what reads the boss still finds it). The swaps wait
/// while the boss materialises.
/// </summary>
public sealed class EnemyTransparentManager : Component
{
    public const float CheckInterval = 0.25f;

    /// <summary>How long the see-through body of a dead boss takes to fade out completely.</summary>
    public const float DeathFadeSeconds = 2f;

    public Material? transparentMaterial;
    public Material? originalMaterial;
    public bool isTransparent;

    private BossLook? look;
    private Material[]? seeThrough;
    private float[]? fadeFrom;

    // Made with the component (and filled once to size them): the fade's end needs them in a frame in
    // which nothing else happens.
    private readonly List<MeshRenderer> bodyRenderers = new(64);
    private readonly List<SpriteRenderer> bodySprites = new(16);

    /// <summary>True while the body is drawn see-through.</summary>
    public bool ShowsSeeThrough { get; private set; }

    /// <summary>True once the dead body has faded out and nothing of the boss is drawn any more.</summary>
    public bool Gone { get; private set; }

    protected override void OnCreated()
    {
        look = BossLook.Gather(SceneObject);
        GatherBody();
        bodyRenderers.Clear();
        bodySprites.Clear();
    }

    protected override void OnFirstRun() => StartRoutine(Begin());

    private IEnumerator<Wait> Begin()
    {
        look ??= BossLook.Gather(SceneObject);
        originalMaterial = look.Originals.Count > 0 ? look.Originals[0] : null;
        PrepareSeeThrough();
        yield return Wait.ForSeconds(3f);
        StartRoutine(ChangeMaterial());
        isTransparent = false;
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

    /// <summary>The check four times a second, until the battle is won or lost (then the body's own look returns).</summary>
    public IEnumerator<Wait> ChangeMaterial()
    {
        while (true)
        {
            if (!EnemyDissolveManager.isDissolving)
            {
                Show(TransparentManager.transparentActivation);
            }

            yield return Wait.ForSeconds(CheckInterval);
            if (GameSceneGM.gameover || GameSceneGM.victory)
            {
                if (!EnemyDissolveManager.isDissolving)
                {
                    Show(false);
                }

                yield break;
            }
        }
    }

    public IEnumerator<Wait> WaitAndTurnTransparent()
    {
        yield return Wait.ForSeconds(1.5f);
        Show(true);
        if (seeThrough == null)
        {
            yield break;
        }

        var start = fadeFrom ??= new float[seeThrough.Length];
        for (int i = 0; i < start.Length; i++)
        {
            start[i] = seeThrough[i].Color.A;
        }

        for (float t = 0; t < DeathFadeSeconds;)
        {
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
            float left = MathUtil.Clamp01(1f - (t / DeathFadeSeconds));
            for (int i = 0; i < seeThrough.Length; i++)
            {
                seeThrough[i].Color = seeThrough[i].Color.WithAlpha(start[i] * left);
            }
        }

        HideBody();
    }

    /// <summary>Stops drawing everything under the boss's root: the faded body and its glows, eyes and shadows.</summary>
    private void HideBody()
    {
        GatherBody();
        foreach (var r in bodyRenderers)
        {
            r.Enabled = false;
        }

        foreach (var sprite in bodySprites)
        {
            sprite.Enabled = false;
        }

        bodyRenderers.Clear();
        bodySprites.Clear();
        Gone = true;
    }

    private void GatherBody()
    {
        bodyRenderers.Clear();
        bodySprites.Clear();
        var root = BossLook.RootOf(SceneObject);
        root.GetComponentsInChildren(bodyRenderers, includeInactive: true);
        root.GetComponentsInChildren(bodySprites, includeInactive: true);
    }

    /// <summary>Makes the see-through copies of the body's materials once, before the fight needs them.</summary>
    private void PrepareSeeThrough()
    {
        if (seeThrough != null || look == null || transparentMaterial == null)
        {
            return;
        }

        var tint = transparentMaterial.Color;
        seeThrough = look.Variants(m => m.Color *= tint);
        fadeFrom = new float[seeThrough.Length];
    }

    private void Show(bool seeThroughNow)
    {
        if (look == null)
        {
            return;
        }

        if (seeThroughNow && seeThrough == null)
        {
            PrepareSeeThrough();
            if (seeThrough == null)
            {
                return;
            }
        }

        look.Apply(seeThroughNow ? seeThrough : null);
        ShowsSeeThrough = seeThroughNow;
    }
}
