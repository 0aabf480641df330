/*
 * Holds the English to Korean text table and hands it to the UI in two ways. Attach copies an
 * entry's pair of texts onto a fixed label, while texts that code writes go through the manager
 * that BuildManager sets up with the flat map KoreanByEnglish. The table is filled once, when the
 * class is initialised: the literal entries come first, WithMore then adds the option texts and
 * the leaderboard titles, and the flat map is built from the finished result. KoreanTexts reads
 * the same table for glyph preparation, so one entry serves lookup and glyphs alike.
 */
using BossIsland.Frontend;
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

    /// <summary>
    /// Builds an entry for text that code writes at run time. The flag makes Attach pass over it,
    /// and FontVer keeps its default of 0, because the flat map that serves such texts carries
    /// strings without a font version.
    /// </summary>
    private static Entry Code(string korean) => new(korean, SetByCode: true);

    /// <summary>
    /// Keys compare ordinally, so case, spaces, spelling and line breaks must match the label's
    /// text exactly: "Choose a stage" and "Choose a Stage" are two entries here. The initialiser
    /// calls Add for each row, so a repeated key, including one that arrives through a constant
    /// such as LogoSkip.HINT, throws during class initialisation and leaves the whole class
    /// unusable. Static fields are initialised in textual order, so Table must stay above
    /// KoreanByEnglish, which reads it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Entry> Table = WithMore(new Dictionary<string, Entry>(StringComparer.Ordinal)
    {
        // Logo and title
        { GameInfo.DisplayName, new("보스 아일랜드", FontVer: 2) },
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
        { "Clear Stage 1 first", new("스테이지 1 클리어 필요") },
        { "Clear Stage 2 first", new("스테이지 2 클리어 필요") },
        { "Clear Stage 3 first", new("스테이지 3 클리어 필요") },
        { "Clear Stage 4 first", new("스테이지 4 클리어 필요") },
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
        { "V", new("V") },
        { "Get Ready...", Code("준비...") },
        { "Action!", Code("시작!") },
        { "Hit!", Code("피격!") },
        { "Dodge!", Code("회피!") },

        // Pause menu and end panels
        { "PAUSE", new("일시 정지", FontVer: 2) },
        { "Resume", new("계속하기") },
        { "Home", new("홈") },
        { "Next stage", new("다음 스테이지") },
        { "VICTORY!", new("승리!", FontVer: 2) },
        { "Time", new("시간") },
        { "Congratulations!", new("축하합니다!", FontVer: 2) },
        { "Every boss is beaten. The seventh weapon is yours!", new("모든 보스를 물리쳤습니다.\n일곱 번째 무기를 손에 넣었습니다!") },
        { "OK", new("확인") },
        { "GAME OVER", new("게임 오버", FontVer: 2) },
        { "Retry", new("다시 하기") },

        // Logo scene and sign-in
        { "BOSS", new("보스", FontVer: 2) },
        { "ISLAND", new("아일랜드", FontVer: 2) },
        { "five bosses, one floating island", new("다섯 보스, 하나의 떠다니는 섬") },
        { "Checking for Google Play Connection", Code("Google Play 연결 확인 중") },
        { LogoSkip.HINT, new("아무 키나 눌러 계속") },
        { SignInNotice.NOT_SIGNED_IN, Code("로그인하지 않았습니다: 순위표를 보려면 로그인하세요") },
        { "Google Play  Logged in", Code("Google Play  로그인됨") },
        { "Guest Mode  Logged in", Code("게스트 모드  로그인됨") },
        { "Non-Andriod or Non-IPhone Platform", Code("Android 또는 iPhone이 아닌 플랫폼") },
        { "Loading...", Code("불러오는 중...") },

        // Title menus
        { "Beat the bosses of the floating islands", new("떠다니는 섬의 보스들을 물리치세요") },
        { "Touch to Start", new("터치하여 시작") },
        { "Choose a Stage", new("스테이지 선택", FontVer: 2) },
        { "Store", new("상점") },
        { "Stats", new("능력치") },
        { "Statistics", new("통계", FontVer: 2) },
        { "Quest", new("퀘스트") },
        { "Quests", new("퀘스트", FontVer: 2) },
        { "Etc", new("기타") },
        { "Settings", new("설정", FontVer: 2) },
        { "Music", new("음악") },
        { "OFF", new("끔") },
        { "Language", new("언어") },
        { "Rankings", new("랭킹") },
        { "Developer", new("개발자") },
        { "Controls", new("조작법") },
        { "Equipped Weapon", new("장착한 무기") },
        { TitleMenus.MadeBy, new("보스 아일랜드 팀이 만들었습니다") },
        { "Every model, sound and menu\nis built in code.", new("모든 모델, 소리, 메뉴는\n코드로 만들었습니다.") },
        { "Thank you for playing!", new("플레이해 주셔서 감사합니다!") },
        { "HP: ", Code("체력: ") },
        { "Death : ", Code("사망 : ") },
        { "Victory : ", Code("승리 : ") },
        { "Strength  :  ", Code("힘  :  ") },
        { "Speed  :  ", Code("속도  :  ") },
        { "Intelligence  :  ", Code("지능  :  ") },
        { "Luck  :  ", Code("행운  :  ") },

        // Controls panel
        { "Joystick / WASD", new("조이스틱 / WASD") },
        { "Move the hero", new("캐릭터 이동") },
        { "Attack / J", new("공격 / J") },
        { "Three-hit combo", new("3연속 공격") },
        { "Bullet / K", new("탄환 / K") },
        { "Shoot a magic bullet", new("마법 탄환 발사") },
        { "Dash Attack / L", new("돌진 공격 / L") },
        { "Charge through the boss", new("보스를 꿰뚫는 돌진") },
        { "Roll / Space", new("구르기 / Space") },
        { "Roll through an attack", new("구르기로 공격 피하기") },
        { "Pause / P", new("일시 정지 / P") },
        { "Pause the battle", new("전투 일시 정지") },
        { "Quit / Esc", new("종료 / Esc") },

        // Replay list
        { "Replays", new("리플레이") },
        { "Watch", new("보기") },
        { "No replays yet:\nevery battle keeps one.", new("아직 리플레이가 없습니다:\n전투마다 하나씩 남습니다.") },
        { "Victory", Code("승리") },
        { "Game Over", Code("패배") },
        { "Unfinished", Code("미완료") },
        { "This replay cannot be played", Code("이 리플레이는 재생할 수 없습니다") },
        { "Quit the game", new("게임 종료") },

        // Store
        { "Weapons", new("무기") },
        { "Strength", new("힘") },
        { "Speed", new("속도") },
        { "Intelligence", new("지능") },
        { "Luck", new("행운") },
        { "More damage per hit", new("공격력 증가") },
        { "Run faster", new("이동 속도 증가") },
        { "Skills come back sooner", new("스킬 재사용 시간 감소") },
        { "Upgrade", new("강화") },
        { "BUY", new("구매") },
        { "EQUIP", Code("장착") },
        { "EQUIPED", Code("장착됨") },
        { "Beat the last boss\nto earn it", new("마지막 보스를 물리치면\n얻을 수 있습니다") },
        { "Weapon 1", new("무기 1") },
        { "Weapon 2", new("무기 2") },
        { "Weapon 3", new("무기 3") },
        { "Weapon 4", new("무기 4") },
        { "Weapon 5", new("무기 5") },
        { "Weapon 6", new("무기 6") },
        { "Weapon 7", new("무기 7") },
        { "LV: ", Code("레벨: ") },
        { "LV: 0", Code("레벨: 0") },
        { "\nStrengh: ", Code("\n힘: ") },
        { "\nSpeed: ", Code("\n속도: ") },
        { "Strength: ", Code("힘: ") },
        { "\nIntelligence: ", Code("\n지능: ") },
        { "\nLuck: ", Code("\n행운: ") },
        { "%\nWeight: ", Code("%\n무게: ") },
        { "KG", Code("KG") },
        { "Clear stage 5", new("스테이지 5 클리어") },
        { "MAX", Code("최대") },
        { "MAX Strength", Code("힘 최대") },
        { "MAX Speed", Code("속도 최대") },
        { "MAX Intelligence", Code("지능 최대") },
        { "Not Enough Money", Code("돈이 부족합니다") },
        { "Not enough money", Code("돈이 부족합니다") },
        { "Successfully Purchased", Code("구매했습니다") },
        { "Weapon Equiped", Code("무기를 장착했습니다") },

        // Quests
        { "Total Hits", new("총 타격 수") },
        { "Land hits on bosses", new("보스에게 공격을 맞히세요") },
        { "Total Play Time", new("총 플레이 시간") },
        { "Battle time in seconds", new("전투 시간(초)") },
        { "Total Strength", new("총 힘") },
        { "Weapon and strength level", new("무기와 힘 레벨") },
        { "Stages Cleared", new("클리어한 스테이지") },
        { "Beat new stages", new("새 스테이지를 클리어하세요") },
        { "Collect", new("받기") },
        { "Reward", new("보상", FontVer: 2) },
        { "Quest Not Finished!", Code("퀘스트를 아직 완료하지 않았습니다!") },
        { "Reward Collected!", Code("보상을 받았습니다!") },

        // Cloud save
        { "Cloud Save", new("클라우드 저장", FontVer: 2) },
        { "Copy your progress to the cloud slot,\nor take it back from there.", new("진행 상황을 클라우드에 저장하거나\n클라우드에서 불러옵니다.") },
        { "Copy your progress to the cloud slot, or take the cloud copy back.", new("진행 상황을 클라우드에 저장하거나 불러옵니다.") },
        { "Save to Cloud", new("클라우드에 저장") },
        { "Load from Cloud", new("클라우드에서 불러오기") },
        { "Save to cloud", new("클라우드에 저장") },
        { "Load from cloud", new("클라우드에서 불러오기") },
        { "Saving progress to the cloud", Code("클라우드에 저장하는 중") },
        { "Saving", Code("저장 중") },
        { "Loading", Code("불러오는 중") },
        { "Error opening game:", Code("게임을 여는 중 오류:") },
        { "Error reading game:", Code("게임을 읽는 중 오류:") },
        { "Error saving game:", Code("게임을 저장하는 중 오류:") },
        { "Loading game progress from the cloud", Code("클라우드에서 불러오는 중") },
        { "Succesfully Saved", Code("저장했습니다") },
        { "Succesfully Loaded", Code("불러왔습니다") },
        { "No data saved to the cloud yet...", Code("클라우드에 저장된 데이터가 아직 없습니다...") },
        { "Loaded Save Doesn't have any Content", Code("불러온 저장 데이터가 비어 있습니다") },
        // The leaderboard panel (its own words and the board titles; the stage boards are added below)
        { "Leaderboards", Code("순위표") },
        { "Most Deaths", Code("최다 사망") },
        { "Most Victories", Code("최다 승리") },
        { "No scores yet", Code("아직 기록 없음") },
        { "Close", Code("닫기") },
        { "Check your google play connection", Code("Google Play 연결을 확인하세요") },
        { "Not authenticated!", Code("로그인되지 않았습니다!") },
        { "The cloud copy is not a saved game; nothing was changed", Code("클라우드 데이터가 저장 파일이 아니라서 아무것도 바꾸지 않았습니다") },

        // Operator tools (development runs)
        { "Open all stages", new("모든 스테이지 열기") },
        { "Reset save", new("저장 초기화") },
        { "+100 gems +1000 coins", new("보석 +100 코인 +1000") },
    });

    /// <summary>English → Korean of every entry, for <see cref="LocalizationManager.codeTexts"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> KoreanByEnglish = BuildKoreanByEnglish();

    /// <summary>Gives <paramref name="label"/> its <see cref="LocalizationTextUI"/> when its text is a listed fixed label.</summary>
    public static UIText Attach(UIText label)
    {
        // Stops at once on a null label, before its Text is read below.
        ArgumentNullException.ThrowIfNull(label);
        // Three conditions must hold: the text is a key, code does not write it later, and the
        // label has no LocalizationTextUI yet. The last one means that a second call adds nothing.
        // "Play" passes and gets the pair "Play" and "플레이"; "Locked" is found but marked
        // SetByCode, so its label stays plain. A text that is not a key is skipped without an
        // error, so a slip in a key shows up just as a label without Korean text.
        if (Table.TryGetValue(label.Text, out var entry) && !entry.SetByCode && label.GetComponent<LocalizationTextUI>() == null)
        {
            var l = label.SceneObject.AddComponent<LocalizationTextUI>();
            // Read from the label rather than passed in, so Attach has to be called while the
            // label still shows its English text.
            l.engText = label.Text;
            l.korText = entry.Korean;
            l.fontVer = entry.FontVer;
        }

        // The same label comes back whether or not it got a component, so the call can be wrapped
        // around the creation of a label.
        return label;
    }

    /// <summary>The scene's localization manager with the game's fonts and texts.</summary>
    public static LocalizationManager BuildManager(Scene s)
    {
        // A new object is created on each call, so one call per scene keeps it to a single
        // manager.
        var manager = s.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        manager.font = GameFonts.LanguageFonts();
        // Managers of different scenes are given the same map, built once with the class. It holds
        // the fixed labels as well as the SetByCode texts, so code can look up either kind.
        manager.codeTexts = KoreanByEnglish;
        return manager;
    }

    /// <summary>Every Korean text, so the window prepares its glyphs up front.</summary>
    public static IEnumerable<string> KoreanTexts()
    {
        // Runs lazily, as the caller enumerates. Texts can repeat, since "Quest" and "Quests"
        // share one Korean text, so the caller must not take them for unique. SetByCode entries
        // are included because their glyphs are needed too once code shows them.
        foreach (var entry in Table.Values)
        {
            yield return entry.Korean;
        }
    }

    /// <summary>The texts kept in their own lists (the options and controls panels) join the table; the first entry of a text wins.</summary>
    private static Dictionary<string, Entry> WithMore(Dictionary<string, Entry> table)
    {
        // This runs inside the initialiser of Table, while that field is still null, so neither
        // OptionTexts.Entries nor the list of boards may depend on Table or KoreanByEnglish.
        foreach (var kv in OptionTexts.Entries())
        {
            // TryAdd leaves a key that is already present as it is, where Add would throw. A
            // literal entry therefore beats an option text with the same English, and an option
            // text beats a board title.
            table.TryAdd(kv.Key, kv.Value);
        }

        // Short enough for the narrow cards of the fastest-victory boards.
        foreach (var board in Replays.ReplayUpload.FastestBoards)
        {
            // The Korean title is derived by swapping two words in place, so a title "Stage 1
            // fastest" would become "스테이지 1 최단". The match is case-sensitive, and a title with
            // neither word goes in with its English as its Korean text. The entry is marked as set
            // by code, so Attach leaves labels with such a title alone.
            table.TryAdd(board.Title, Code(board.Title.Replace("Stage", "스테이지", StringComparison.Ordinal).Replace("fastest", "최단", StringComparison.Ordinal)));
        }

        // The dictionary passed in is filled in place and returned, which lets the call wrap the
        // literal in the field's initialiser.
        return table;
    }

    /// <summary>
    /// Flattens the table to plain strings, dropping FontVer and SetByCode. The result is a copy
    /// made once, so an entry has to be in the table by the end of WithMore to appear in it.
    /// </summary>
    private static Dictionary<string, string> BuildKoreanByEnglish()
    {
        // Sized up front to avoid regrowth, and given the same ordinal comparer as the table: with
        // one that ignores case, "Save to Cloud" and "Save to cloud" would collide.
        var d = new Dictionary<string, string>(Table.Count, StringComparer.Ordinal);
        foreach (var kv in Table)
        {
            // Add cannot meet a duplicate here, because the keys are already unique under the same
            // comparer.
            d.Add(kv.Key, kv.Value.Korean);
        }

        return d;
    }
}
