using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A loop with a tween system and an empty scene; objects are added by the test.</summary>
internal sealed class TweenTestScene : IDisposable
{
    public TweenTestScene(int seed = 5)
    {
        Loop = new FrameLoop(seed);
        Tweens = Loop.AddSystem(new TweenSystem());
        Loop.RegisterScene("Tweens", _ => { });
        Loop.LoadSceneNow("Tweens");
    }

    public FrameLoop Loop { get; }

    public TweenSystem Tweens { get; }

    public Scene Scene => Loop.Scene;

    public SceneObject Add(string name) => Scene.CreateObject(name);

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of unscaled time have passed, calling <paramref name="each"/> after every frame.</summary>
    public void Run(float seconds, float dt = 1f / 60, Action? each = null)
    {
        double end = Loop.Clock.UnscaledTimeExact + seconds - 1e-6;
        while (Loop.Clock.UnscaledTimeExact < end)
        {
            Loop.Step(dt);
            each?.Invoke();
        }
    }

    public void Dispose() => Loop.Dispose();
}
