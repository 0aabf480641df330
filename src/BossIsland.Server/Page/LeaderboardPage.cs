/*
 * Builds the whole leaderboard page as one string, with a section for each board in the order of
 * Boards.All. The rows come straight from the store, not from the answers kept in ServerContext,
 * so each call runs one query per board. Titles, labels and player names pass through Escape,
 * while the style sheet and the language code go in as they are.
 */
using System.Globalization;
using System.Net;
using System.Text;
using BossIsland.Server.Storage;

namespace BossIsland.Server.Page;

/// <summary>
/// The public page at "/": every board's top 100 as plain HTML tables, in English or Korean,
/// readable without script. Every name is escaped.
/// </summary>
public static class LeaderboardPage
{
    /// <summary>
    /// Score and Time are alternative headings for the same column, chosen by the board's unit.
    /// </summary>
    private sealed record Texts(string Title, string Lead, string Rank, string Player, string Score, string Time, string Empty);

    private static readonly Texts English = new("BossIsland leaderboards", "The top 100 of every board.", "Rank", "Player", "Score", "Time", "No scores yet");
    private static readonly Texts Korean = new("BossIsland 랭킹", "각 순위표의 상위 100명입니다.", "순위", "플레이어", "점수", "기록", "아직 기록이 없습니다");

    /// <summary>
    /// Goes into the style element unescaped, because HTML encoding would spoil the quotes around
    /// the font names.
    /// </summary>
    private const string STYLE =
        "body{font-family:'Noto Sans','Noto Sans CJK KR','Nanum Gothic',sans-serif;background:#12141c;color:#eef0f4;margin:0;padding:24px}" +
        "h1{margin:0 0 4px;font-size:28px}p.lead{margin:0 0 20px;color:#9aa3b5}" +
        "main{display:flex;flex-wrap:wrap;gap:18px}" +
        "section{background:#1d2130;border-radius:10px;padding:14px 18px;min-width:300px;flex:1 1 300px}" +
        "h2{font-size:19px;color:#63c57f;margin:0 0 10px}table{width:100%;border-collapse:collapse}" +
        "th,td{padding:4px 6px;text-align:left}th{color:#9aa3b5;font-weight:normal;border-bottom:1px solid #333a4d}" +
        "td.n{text-align:right;font-variant-numeric:tabular-nums}th.n{text-align:right}p.empty{color:#9aa3b5}";

    /// <summary>
    /// The language is written raw into the lang attribute, so pass only the PageLanguage
    /// constants; any other value would also get the English texts.
    /// </summary>
    public static async Task<string> RenderAsync(ServerContext server, string language, CancellationToken ct)
    {
        var t = language == PageLanguage.KOREAN ? Korean : English;
        var html = new StringBuilder(16 * 1024);
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(language).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(Escape(t.Title)).Append("</title>\n<style>").Append(STYLE).Append("</style>\n</head>\n<body>\n")
            .Append("<h1>").Append(Escape(t.Title)).Append("</h1>\n<p class=\"lead\">").Append(Escape(t.Lead)).Append("</p>\n<main>\n");
        foreach (var board in Boards.All)
        {
            // HigherIsBetter sets which end of the board is the top: most victories, but shortest
            // times. The 100 is also spelled out in both lead texts.
            var rows = await server.Store.TopAsync(board.Id, board.HigherIsBetter, 100, ct);
            var title = language == PageLanguage.KOREAN ? board.TitleKo : board.TitleEn;
            html.Append("<section id=\"").Append(Escape(board.Id)).Append("\">\n<h2>").Append(Escape(title)).Append("</h2>\n");
            // An empty board closes its own section here, since continue skips the closing tags at
            // the end of the loop.
            if (rows.Count == 0)
            {
                html.Append("<p class=\"empty\">").Append(Escape(t.Empty)).Append("</p>\n</section>\n");
                continue;
            }

            html.Append("<table>\n<thead><tr><th class=\"n\">").Append(Escape(t.Rank)).Append("</th><th>").Append(Escape(t.Player))
                .Append("</th><th class=\"n\">").Append(Escape(board.Unit == BoardUnit.Milliseconds ? t.Time : t.Score)).Append("</th></tr></thead>\n<tbody>\n");
            foreach (var row in rows)
            {
                // Format follows the unit: 12345 on a count board shows as 12,345, and 83456 ms on
                // a stage board as 1:23.45, with the last digit cut, not rounded.
                html.Append("<tr><td class=\"n\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture)).Append("</td><td>")
                    .Append(Escape(row.DisplayName)).Append("</td><td class=\"n\">").Append(Escape(board.Format(row.Score))).Append("</td></tr>\n");
            }

            html.Append("</tbody>\n</table>\n</section>\n");
        }

        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets, so the result also fits the quoted id attribute.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
