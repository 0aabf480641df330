namespace Engine.Services;

/// <summary>A leaderboard the game has: its id and the title its display shows.</summary>
public sealed record LeaderboardInfo(string Id, string Title);
