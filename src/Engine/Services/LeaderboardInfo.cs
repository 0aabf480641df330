namespace Engine.Services;

/// <summary>
/// A leaderboard the game has: its id, the title its display shows, and whether its scores are battle
/// times in milliseconds (lowest first, shown as m:ss.cc) rather than counts.
/// </summary>
public sealed record LeaderboardInfo(string Id, string Title, bool IsTime = false)
{
    /// <summary>The board of <paramref name="boards"/> with that id, or null when the game has none.</summary>
    public static LeaderboardInfo? Find(IReadOnlyList<LeaderboardInfo> boards, string id)
    {
        foreach (var b in boards)
        {
            if (b.Id == id)
            {
                return b;
            }
        }

        return null;
    }
}
