namespace Engine.Core;

/// <summary>
/// A piece of the engine layer that takes part in the frame (input, physics, animation, tweens,
/// audio, rendering). The frame loop calls the phases in the documented order.
/// </summary>
public abstract class EngineSystem
{
    public FrameLoop Loop { get; internal set; } = null!;

    /// <summary>Step 1: input is polled and pointer events are dispatched.</summary>
    public virtual void PollInput() { }

    /// <summary>Step 2, once per fixed step after the physics hooks: integrate, resolve, deliver triggers.</summary>
    public virtual void PhysicsStep(float fixedDelta) { }

    /// <summary>Step 6: animators advance by the frame's scaled time.</summary>
    public virtual void Animate(float deltaTime) { }

    /// <summary>Step 7, after the after-frame hooks: tweens advance.</summary>
    public virtual void AfterFrame(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>Step 8: draw the frame.</summary>
    public virtual void Render() { }

    /// <summary>A new scene is about to be built: nothing of it exists yet (the battle's seed and clock are fixed here).</summary>
    public virtual void SceneBuilding(Scene scene) { }

    /// <summary>A new scene has been built and created.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    /// <summary>The scene is about to be replaced.</summary>
    public virtual void SceneUnloading(Scene scene) { }
}
