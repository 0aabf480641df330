namespace BossIsland;

/// <summary>Names shared by the whole game.</summary>
public static class GameInfo
{
    /// <summary>The game's one name, as the logo, the title artwork and the window show it.</summary>
    public const string Title = "BOSS ISLAND";
}
