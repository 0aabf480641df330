using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>
/// The emulator's leaderboard display: a panel over the scene listing every board's scores, best
/// first, with the local player's row marked, and a close button. It lives in the scene it was
/// shown in and goes with it.
/// </summary>
public sealed class LeaderboardDisplay
{
    public const int ROWS = 8;

    // Opaque: nothing of the scene under it may show through.
    private static readonly Color Back = new(0.07f, 0.08f, 0.12f, 1f);
    private static readonly Color Accent = new(0.3f, 0.75f, 0.45f, 1f);
    private static readonly Color Mine = new(1f, 0.85f, 0.35f, 1f);

    private readonly SceneObject root;

    private LeaderboardDisplay(SceneObject root, UIButton close, IReadOnlyList<string> lines)
    {
        this.root = root;
        CloseButton = close;
        Lines = lines;
    }

    /// <summary>
    /// The game's translation of the panel's own words and the board titles ("Leaderboards", "Close",
    /// "No scores yet", "Most Deaths", ...), applied when the panel is built; as they stand by default.
    /// </summary>
    public static Func<string, string> Localize { get; set; } = static text => text;

    public UIButton CloseButton { get; }

    /// <summary>The rows as shown ("Most Victories", "1. Local Player  3", ...), for tests and logs.</summary>
    public IReadOnlyList<string> Lines { get; }

    public bool IsOpen => root.IsAlive && root.ActiveSelf;

    public void Close()
    {
        if (root.IsAlive)
        {
            root.Scene.Destroy(root);
        }
    }

    public static LeaderboardDisplay Show(Scene scene, IReadOnlyList<LeaderboardInfo> boards, IReadOnlyDictionary<string, List<LeaderboardScore>> scores, string? playerId)
    {
        var ranked = new Dictionary<string, IReadOnlyList<LeaderboardRow>>(StringComparer.Ordinal);
        foreach (var board in boards)
        {
            var rows = scores.TryGetValue(board.Id, out var list) ? new List<LeaderboardScore>(list) : new List<LeaderboardScore>();
            rows.Sort((p, q) => q.Score.CompareTo(p.Score));
            var shown = new List<LeaderboardRow>(rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                shown.Add(new LeaderboardRow(i + 1, rows[i].DisplayName, rows[i].Score, rows[i].PlayerId == playerId));
            }

            ranked[board.Id] = shown;
        }

        return ShowRanked(scene, boards, ranked);
    }

    /// <summary>Shows rows ranked elsewhere (a services server's answer), best first, as they come.</summary>
    public static LeaderboardDisplay ShowRanked(Scene scene, IReadOnlyList<LeaderboardInfo> boards, IReadOnlyDictionary<string, IReadOnlyList<LeaderboardRow>> ranked)
    {
        var root = scene.CreateObject("LeaderboardDisplay");
        root.AddComponent<Canvas>().SortOrder = 40;
        root.AddComponent<RectTransform>().Stretch();
        var dim = root.AddComponent<UIImage>();
        dim.Color = new Color(0, 0, 0, 0.6f);

        // Count boards side by side; time boards (the fastest victories) in a row of narrower cards below them.
        var counts = new List<LeaderboardInfo>();
        var times = new List<LeaderboardInfo>();
        foreach (var board in boards)
        {
            (board.IsTime ? times : counts).Add(board);
        }

        bool twoRows = times.Count > 0 && counts.Count > 0;
        float width = twoRows ? Math.Max(counts.Count * 460, times.Count * 240) + 60 : Math.Max(1, boards.Count) * (times.Count > 0 ? 240 : 460) + 60;
        float height = twoRows ? 680 : 600;
        var panel = Box(root, "Panel", new Vector2(0, -10), new Vector2(width, height), Back, ImageShape.RoundedRectangle);
        Text(panel, "Heading", new Vector2(0, height / 2 - 60), new Vector2(width - 40, 60), Localize("Leaderboards"), 46, Color.White, TextAlign.Center);

        var lines = new List<string>();
        if (twoRows)
        {
            Cards(panel, counts, ranked, lines, cardWidth: 430, pitch: 460, top: 225, rows: 4, fontSize: 24);
            Cards(panel, times, ranked, lines, cardWidth: 230, pitch: 240, top: -25, rows: 4, fontSize: 20);
        }
        else
        {
            Cards(panel, boards, ranked, lines, cardWidth: times.Count > 0 ? 230 : 430, pitch: times.Count > 0 ? 240 : 460, top: 150, rows: ROWS, fontSize: 26);
        }

        // Below the board cards (they end 220 under the middle), clear of them and of the panel's bottom edge.
        var closeFace = Box(panel, "CloseButton", new Vector2(0, -height / 2 + 38), new Vector2(200, 56), Accent, ImageShape.RoundedRectangle);
        Text(closeFace, "Label", Vector2.Zero, new Vector2(200, 56), Localize("Close"), 28, Color.White, TextAlign.Center);
        var close = closeFace.AddComponent<UIButton>();
        var display = new LeaderboardDisplay(root, close, lines);
        close.AddListener(display.Close);
        return display;
    }

    /// <summary>One card per board in a row: its title, then its best rows (or "No scores yet").</summary>
    private static void Cards(SceneObject panel, IReadOnlyList<LeaderboardInfo> boards, IReadOnlyDictionary<string, IReadOnlyList<LeaderboardRow>> ranked,
        List<string> lines, float cardWidth, float pitch, float top, int rows, float fontSize)
    {
        float rowHeight = fontSize + 14;
        float cardHeight = 70 + rows * rowHeight;
        for (int b = 0; b < boards.Count; b++)
        {
            float x = (b - (boards.Count - 1) / 2f) * pitch;
            var board = boards[b];
            var title = Localize(board.Title);
            lines.Add(title);
            Box(panel, board.Title + "Card", new Vector2(x, top - cardHeight / 2 + 20), new Vector2(cardWidth, cardHeight), new Color(1, 1, 1, 0.06f), ImageShape.RoundedRectangle);
            Text(panel, board.Title, new Vector2(x, top), new Vector2(cardWidth - 20, 44), title, fontSize + 6, Accent, TextAlign.Center);
            var list = ranked.TryGetValue(board.Id, out var found) ? found : Array.Empty<LeaderboardRow>();
            if (list.Count == 0)
            {
                var empty = Localize("No scores yet");
                Text(panel, "Empty", new Vector2(x, top - 60), new Vector2(cardWidth - 20, 36), empty, fontSize, new Color(1, 1, 1, 0.6f), TextAlign.Center);
                lines.Add(empty);
            }

            for (int i = 0; i < list.Count && i < rows; i++)
            {
                var r = list[i];
                float y = top - 55 - i * rowHeight;
                var color = r.IsLocalPlayer ? Mine : Color.White;
                var rank = r.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + r.DisplayName;
                var score = board.IsTime ? FormatTime(r.Score) : r.Score.ToString(CultureInfo.InvariantCulture);
                float scoreWidth = board.IsTime ? 84 : 100;
                Text(panel, "Name" + i, new Vector2(x - scoreWidth / 2 - 6, y), new Vector2(cardWidth - scoreWidth - 30, fontSize + 8), rank, fontSize, color, TextAlign.Left);
                Text(panel, "Score" + i, new Vector2(x + (cardWidth - scoreWidth) / 2 - 10, y), new Vector2(scoreWidth, fontSize + 8), score, fontSize, color, TextAlign.Right);
                lines.Add(rank + "  " + score);
            }
        }
    }

    /// <summary>A battle time in milliseconds as m:ss.cc.</summary>
    public static string FormatTime(long ms)
    {
        var t = TimeSpan.FromMilliseconds(Math.Max(0, ms));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}.{t.Milliseconds / 10:00}");
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 pos, Vector2 size, Color color, ImageShape shape)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), pos, size).Pivot = new Vector2(0.5f, 0.5f);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        return o;
    }

    private static void Text(SceneObject parent, string name, Vector2 pos, Vector2 size, string text, float fontSize, Color color, TextAlign align)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), pos, size).Pivot = new Vector2(0.5f, 0.5f);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
    }
}
