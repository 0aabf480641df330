namespace Engine.Animation;

/// <summary>An animation event: the string <see cref="Name"/> sent when a clip's time reaches <see cref="Time"/> seconds.</summary>
public readonly record struct AnimationEventMark(float Time, string Name);
