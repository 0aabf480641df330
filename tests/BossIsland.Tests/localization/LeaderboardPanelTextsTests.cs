/*
 * Opens the leaderboard from the title flow against a local server with the language set to
 * Korean, then compares the lines shown and measures each active label against its box. Widths
 * come from the shipped font file through FontMetrics. Faulty labels are collected first, so one
 * failure message lists them all.
 */
using BossIsland.Content;
using BossIsland.Localization;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Localization;

/// <summary>The leaderboard panel in a Korean run: its own words and the board titles in Korean, each within its box.</summary>
public class LeaderboardPanelTextsTests
{
    [Fact]
    public async Task A_Korean_run_shows_the_boards_in_Korean_and_every_label_fits()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url, playerName: "Hero");
        LocalizationManager.StoreLanguage(w.Loop, LocalizationManager.TypeOfLanguage.Kor);
        w.LogoTextsWithServer();
        GameFixture.Press(w.LeaderboardButton);
        // The boards arrive from the server over several frames, so the display is read only once
        // it has been shown.
        Assert.True(w.FramesUntil(() => w.ServerClient.DisplaysShown == 1));
        var display = w.ServerClient.Display!;
        // Two lines per stage, title then "no record yet", make ten after the four lines of the
        // first two boards.
        var fastest = Enumerable.Range(1, 5).SelectMany(n => new[] { $"스테이지 {n} 최단", "아직 기록 없음" });
        Assert.Equal(new[] { "최다 사망", "1.  Hero  0", "최다 승리", "1.  Hero  0" }.Concat(fastest), display.Lines);

        var root = w.Loop.Scene.Find("LeaderboardDisplay")!;
        var labels = new List<UIText>();
        root.GetComponentsInChildren(labels, includeInactive: false);
        var font = new FontMetrics(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, "IslandGothic-Bold.ttf")));
        var screen = w.Loop.Input.ScreenSize;
        var wrong = new List<string>();
        foreach (var label in labels)
        {
            // Only the players' names may be in Latin letters.
            bool english = label.Text.Any(char.IsAsciiLetter) && !label.Text.Contains("Hero", StringComparison.Ordinal);
            var rect = label.GetComponent<RectTransform>()!.GetScreenRect(screen);
            // The box is in screen pixels, so the font size is scaled by the canvas too.
            float k = label.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor(screen) ?? 1f;
            float width = font.Width(label.Text, label.FontSize * k);
            if (english || width > rect.Width + 4)
            {
                wrong.Add($"{label.SceneObject.Name} \"{label.Text}\": {width:0} in {rect.Width:0}");
            }
        }

        Assert.True(wrong.Count == 0, "untranslated or cut off: " + string.Join("; ", wrong));
    }
}
