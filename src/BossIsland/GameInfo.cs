namespace BossIsland;

/// <summary>Names shared by the whole game.</summary>
public static class GameInfo
{
    /// <summary>The game's name in files it writes (the replay header names the game with it); it never changes.</summary>
    public const string Title = "BossIsland";

    /// <summary>The game's one name as players read it: on the logo, the title artwork, the window and the credits.</summary>
    public const string DisplayName = "BOSS ISLAND";

    /// <summary>
    /// The game's version. A replay plays back only on the version that recorded it, so this moves on
    /// with every change that makes a battle play out differently from the same input.
    /// </summary>
    public const string Version = "1.1.1";
}
