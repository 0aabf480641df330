namespace Engine.Services;

/// <summary>
/// A leaderboard the game has: its id, the title its display shows, and whether its scores are battle
/// times in milliseconds (lowest first, shown as m:ss.cc) rather than counts.
/// </summary>
public sealed record LeaderboardInfo(string Id, string Title, bool IsTime = false);
