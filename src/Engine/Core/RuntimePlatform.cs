namespace Engine.Core;

/// <summary>The kind of machine the game runs on.</summary>
public enum RuntimePlatform
{
    Other,
    Android,
    IPhone,
}
