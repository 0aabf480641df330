namespace Engine.Animation;

/// <summary>One test a transition makes on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold)
{
    internal int ParameterIndex { get; init; }
}
