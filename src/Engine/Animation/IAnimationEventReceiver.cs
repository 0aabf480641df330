namespace Engine.Animation;

/// <summary>
/// A component that hears the animation events of the animator on its own scene object. Every live
/// component of the object that implements it gets each event, enabled or not, in the order the
/// components were added.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
