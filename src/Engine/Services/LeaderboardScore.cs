namespace Engine.Services;

/// <summary>One player's best score on a board.</summary>
public sealed record LeaderboardScore(string PlayerId, string DisplayName, long Score);
