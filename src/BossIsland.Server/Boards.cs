using System.Globalization;

namespace BossIsland.Server;

/// <summary>How a board's values read: a count, or a battle time in milliseconds.</summary>
public enum BoardUnit
{
    Count,
    Milliseconds,
}

/// <summary>
/// One leaderboard: its id, its titles, which way is better, the values it can hold, and whether
/// the game may report to it directly (the fastest-stage boards take only verified replays).
/// </summary>
public sealed record Board(string Id, string TitleEn, string TitleKo, bool HigherIsBetter, long Min, long Max, BoardUnit Unit, bool OpenToReports)
{
    public bool Holds(long value) => value >= Min && value <= Max;

    /// <summary>The value as the page shows it: a count as it is, a time as m:ss.cc.</summary>
    public string Format(long value)
    {
        if (Unit == BoardUnit.Count)
        {
            return value.ToString("N0", CultureInfo.InvariantCulture);
        }

        var t = TimeSpan.FromMilliseconds(value);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}.{t.Milliseconds / 10:00}");
    }
}

/// <summary>Every board the server keeps, in the order the page shows them.</summary>
public static class Boards
{
    public const string MOST_DEATH = "bossisland_leaderboard_most_death";
    public const string MOST_VICTORY = "bossisland_leaderboard_most_victory";
    public const int STAGES = 5;

    /// <summary>The most a count board holds: far beyond what play reaches, well inside the record's counters.</summary>
    public const long MAX_COUNT = 1_000_000;

    /// <summary>The slowest battle a fastest-stage board keeps (one hour).</summary>
    public const long MAX_BATTLE_MS = 3_600_000;

    public static IReadOnlyList<Board> All { get; } = Build();

    public static Board? Find(string id)
    {
        foreach (var b in All)
        {
            if (b.Id == id)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The id of the fastest-victory board of stage <paramref name="stage"/> (1 to 5).</summary>
    public static string FastestStage(int stage) => string.Create(CultureInfo.InvariantCulture, $"stage-{stage}-fastest");

    private static List<Board> Build()
    {
        var list = new List<Board>
        {
            new(MOST_VICTORY, "Most Victories", "최다 승리", HigherIsBetter: true, 0, MAX_COUNT, BoardUnit.Count, OpenToReports: true),
            new(MOST_DEATH, "Most Deaths", "최다 사망", HigherIsBetter: true, 0, MAX_COUNT, BoardUnit.Count, OpenToReports: true),
        };
        for (int s = 1; s <= STAGES; s++)
        {
            var n = s.ToString(CultureInfo.InvariantCulture);
            list.Add(new(FastestStage(s), "Stage " + n + " fastest victory", "스테이지 " + n + " 최단 승리", HigherIsBetter: false, 1, MAX_BATTLE_MS, BoardUnit.Milliseconds, OpenToReports: false));
        }

        return list;
    }
}
