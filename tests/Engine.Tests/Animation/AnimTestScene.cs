using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>Hears animation events and notes when (in scaled game time) and in which state each arrived.</summary>
internal sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public List<(string Name, float Time, string State)> Heard { get; } = new();

    /// <summary>Runs after an event is noted (a handler that reacts to it).</summary>
    public Action<string>? React { get; set; }

    public void OnAnimationEvent(string name)
    {
        Heard.Add((name, Time.Time, GetComponent<Animator>()!.CurrentStateName));
        React?.Invoke(name);
    }

    public int Count(string name)
    {
        int n = 0;
        foreach (var h in Heard)
        {
            if (h.Name == name)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>A loop with an animation system and one object "Hero" playing <paramref name="controller"/>.</summary>
internal sealed class AnimTestScene : IDisposable
{
    public AnimTestScene(AnimatorController controller, Action<SceneObject>? build = null)
    {
        Loop = new FrameLoop(11);
        System = Loop.AddSystem(new AnimationSystem());
        Loop.RegisterScene("Anim", s =>
        {
            Hero = s.CreateObject("Hero");
            build?.Invoke(Hero);
            Animator = Hero.AddComponent<Animator>();
            Animator.Controller = controller;
            Recorder = Hero.AddComponent<EventRecorder>();
        });
        Loop.LoadSceneNow("Anim");
    }

    public FrameLoop Loop { get; }

    public AnimationSystem System { get; }

    public SceneObject Hero { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public EventRecorder Recorder { get; private set; } = null!;

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60)
    {
        float end = Loop.Clock.Time + seconds - 1e-6f;
        while (Loop.Clock.Time < end)
        {
            Loop.Step(dt);
        }
    }

    public void Dispose() => Loop.Dispose();
}
