namespace BossIsland.Content;

/// <summary>Every label text the game can show, so the window can prepare their glyphs up front.</summary>
public static class GameTexts
{
    public static IEnumerable<string> All()
    {
        yield return GameInfo.DisplayName;
        yield return "Get Ready... 0123456789 :/X!";
        yield return "VICTORY! GAME OVER Congratulations! Time Home Retry OK";
        yield return "Every boss is beaten. The seventh weapon is yours!";
        yield return "Press Enter to fight stage";
        yield return TitleMenus.KoreanTitle;
        yield return TitleMenus.KoreanSubtitle;
        foreach (var name in BattleScene.BossNames)
        {
            yield return name;
        }

        foreach (var korean in LocalizedTexts.KoreanTexts())
        {
            yield return korean;
        }
    }
}
