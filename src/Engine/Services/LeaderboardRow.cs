namespace Engine.Services;

/// <summary>One row of a leaderboard display: the rank, the name, the score, and whether it is the local player's.</summary>
public sealed record LeaderboardRow(long Rank, string DisplayName, long Score, bool IsLocalPlayer);
