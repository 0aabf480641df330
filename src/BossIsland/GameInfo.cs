namespace BossIsland;

/// <summary>Names shared by the whole game.</summary>
public static class GameInfo
{
    public const string Title = "BossIsland";

    /// <summary>
    /// The game's version. A replay plays back only on the version that recorded it, so this moves on
    /// with every change that makes a battle play out differently from the same input.
    /// </summary>
    public const string Version = "1.1.0";
}
