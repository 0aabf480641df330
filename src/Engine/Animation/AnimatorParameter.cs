namespace Engine.Animation;

/// <summary>A parameter the states and transitions of a controller read: its name, kind and starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue);
