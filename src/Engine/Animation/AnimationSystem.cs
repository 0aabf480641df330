using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Advances every active, enabled animator of the loaded scene once per frame by the frame's scaled
/// time (step 6 of the frame). At time scale 0 nothing moves and no event is sent.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    private bool anyDead;

    /// <summary>The animators known to the system, in the order they were created.</summary>
    public IReadOnlyList<Animator> Animators => animators;

    public override void Animate(float deltaTime)
    {
        if (!(deltaTime > 0))
        {
            return;
        }

        // Animators created by an event during this pass start on the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (!a.IsAlive)
            {
                anyDead = true;
                continue;
            }

            if (a.IsActiveAndEnabled)
            {
                a.Advance(deltaTime);
            }
        }

        if (anyDead)
        {
            anyDead = false;
            animators.RemoveAll(static a => !a.IsAlive);
        }
    }

    public override void SceneLoaded(Scene scene)
    {
        animators.Clear();
        var components = scene.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Animator a && a.IsAlive)
            {
                a.RegisteredWith = null;
                Register(a);
            }
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].RegisteredWith = null;
        }

        animators.Clear();
    }

    internal void Register(Animator animator)
    {
        if (animator.RegisteredWith == this)
        {
            return;
        }

        animator.RegisteredWith = this;
        animators.Add(animator);
    }
}
