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

        float width = Math.Max(1, boards.Count) * 460 + 60;
        var panel = Box(root, "Panel", new Vector2(0, -10), new Vector2(width, 600), Back, ImageShape.RoundedRectangle);
        Text(panel, "Heading", new Vector2(0, 240), new Vector2(width - 40, 60), "Leaderboards", 46, Color.White, TextAlign.Center);

        var lines = new List<string>();
        for (int b = 0; b < boards.Count; b++)
        {
            float x = (b - (boards.Count - 1) / 2f) * 460;
            var board = boards[b];
            lines.Add(board.Title);
            Box(panel, board.Title + "Card", new Vector2(x, -20), new Vector2(430, 400), new Color(1, 1, 1, 0.06f), ImageShape.RoundedRectangle);
            Text(panel, board.Title, new Vector2(x, 150), new Vector2(410, 44), board.Title, 34, Accent, TextAlign.Center);
            var rows = ranked.TryGetValue(board.Id, out var list) ? list : Array.Empty<LeaderboardRow>();
            if (rows.Count == 0)
            {
                Text(panel, "Empty", new Vector2(x, 60), new Vector2(410, 36), "No scores yet", 26, new Color(1, 1, 1, 0.6f), TextAlign.Center);
                lines.Add("No scores yet");
            }

            for (int i = 0; i < rows.Count && i < ROWS; i++)
            {
                var r = rows[i];
                float y = 95 - i * 40;
                var color = r.IsLocalPlayer ? Mine : Color.White;
                var rank = r.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + r.DisplayName;
                var score = r.Score.ToString(CultureInfo.InvariantCulture);
                Text(panel, "Name" + i, new Vector2(x - 40, y), new Vector2(320, 34), rank, 26, color, TextAlign.Left);
                Text(panel, "Score" + i, new Vector2(x + 150, y), new Vector2(100, 34), score, 26, color, TextAlign.Right);
                lines.Add(rank + "  " + score);
            }
        }

        // Below the board cards (they end 220 under the middle), clear of them and of the panel's bottom edge.
        var closeFace = Box(panel, "CloseButton", new Vector2(0, -262), new Vector2(200, 56), Accent, ImageShape.RoundedRectangle);
        Text(closeFace, "Label", Vector2.Zero, new Vector2(200, 56), "Close", 28, Color.White, TextAlign.Center);
        var close = closeFace.AddComponent<UIButton>();
        var display = new LeaderboardDisplay(root, close, lines);
        close.AddListener(display.Close);
        return display;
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
