using BossIsland.Localization;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The game's English texts with their Korean texts. A label made through <see cref="UiKit"/> whose
/// English text is listed here gets a <see cref="LocalizationTextUI"/> with both texts, so giving a new
/// label its Korean text is one entry. Entries marked <c>SetByCode</c> are texts that code writes into a
/// label later (a label made with one gets no component; the code passes it through
/// <see cref="LocalizationManager.Localize"/>). Texts of digits and signs only need no entry.
/// </summary>
public static class LocalizedTexts
{
    /// <summary>A Korean text; <see cref="FontVer"/> 2 draws it with the alternative Korean font.</summary>
    public readonly record struct Entry(string Korean, int FontVer = 0, bool SetByCode = false);

    private static Entry Code(string korean) => new(korean, SetByCode: true);

    public static readonly IReadOnlyDictionary<string, Entry> Table = new Dictionary<string, Entry>(StringComparer.Ordinal)
    {
        // Logo and title
        { GameInfo.Title, new("보스 아일랜드", FontVer: 2) },
        { "Play", new("플레이") },
        { "Language: English", new("언어: 한국어") },

        // Stage list
        { "Choose a stage", new("스테이지 선택", FontVer: 2) },
        { "Stage 1", new("스테이지 1") },
        { "Stage 2", new("스테이지 2") },
        { "Stage 3", new("스테이지 3") },
        { "Stage 4", new("스테이지 4") },
        { "Stage 5", new("스테이지 5") },
        { "Red Golem", new("레드 골렘") },
        { "Blue Golem", new("블루 골렘") },
        { "Worm Queen", new("웜 퀸") },
        { "Plant Monster", new("플랜트 몬스터") },
        { "Red Dragon", new("레드 드래곤") },
        { "CLEAR", new("클리어") },
        { "PERFECT", new("퍼펙트") },
        { "Enter", Code("입장") },
        { "Locked", Code("잠김") },
        { "X", new("X") },

        // Quit dialog
        { "Quit the game?", new("게임을 종료할까요?") },
        { "Yes", new("예") },
        { "No", new("아니요") },

        // Battle HUD
        { "ROLL", new("구르기") },
        { "BULLET", new("탄환") },
        { "DASH", new("돌진") },
        { "J", new("J") },
        { "K", new("K") },
        { "L", new("L") },
        { "Spc", new("Spc") },
        { "Get Ready...", Code("준비...") },
        { "Action!", Code("시작!") },
        { "Hit!", Code("피격!") },
        { "Dodge!", Code("회피!") },

        // Pause menu and end panels
        { "PAUSE", new("일시 정지", FontVer: 2) },
        { "Resume", new("계속하기") },
        { "Home", new("홈") },
        { "VICTORY!", new("승리!", FontVer: 2) },
        { "Time", new("시간") },
        { "Congratulations!", new("축하합니다!", FontVer: 2) },
        { "Every boss is beaten. The seventh weapon is yours!", new("모든 보스를 물리쳤습니다.\n일곱 번째 무기를 손에 넣었습니다!") },
        { "OK", new("확인") },
        { "GAME OVER", new("게임 오버", FontVer: 2) },
        { "Retry", new("다시 하기") },

        // Operator tools (development runs)
        { "Open all stages", new("모든 스테이지 열기") },
        { "Reset save", new("저장 초기화") },
        { "+100 gems +1000 coins", new("보석 +100 코인 +1000") },
    };

    /// <summary>English → Korean of every entry, for <see cref="LocalizationManager.codeTexts"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> KoreanByEnglish = BuildKoreanByEnglish();

    /// <summary>Gives <paramref name="label"/> its <see cref="LocalizationTextUI"/> when its text is a listed fixed label.</summary>
    public static UIText Attach(UIText label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (Table.TryGetValue(label.Text, out var entry) && !entry.SetByCode && label.GetComponent<LocalizationTextUI>() == null)
        {
            var l = label.SceneObject.AddComponent<LocalizationTextUI>();
            l.engText = label.Text;
            l.korText = entry.Korean;
            l.fontVer = entry.FontVer;
        }

        return label;
    }

    /// <summary>The scene's localization manager with the game's fonts and texts.</summary>
    public static LocalizationManager BuildManager(Scene s)
    {
        var manager = s.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        manager.font = GameFonts.LanguageFonts();
        manager.codeTexts = KoreanByEnglish;
        return manager;
    }

    /// <summary>Every Korean text, so the window prepares its glyphs up front.</summary>
    public static IEnumerable<string> KoreanTexts()
    {
        foreach (var entry in Table.Values)
        {
            yield return entry.Korean;
        }
    }

    private static Dictionary<string, string> BuildKoreanByEnglish()
    {
        var d = new Dictionary<string, string>(Table.Count, StringComparer.Ordinal);
        foreach (var kv in Table)
        {
            d.Add(kv.Key, kv.Value.Korean);
        }

        return d;
    }
}
