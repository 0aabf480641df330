using BossIsland.Input;

namespace BossIsland.Content;

/// <summary>
/// The English and Korean texts of the options and controls panels, the first-fight hint and the assist
/// line of the end panels. Texts with "{0}" are filled in by code after they are translated. Key and
/// button names read the same in both languages.
/// </summary>
public static class OptionTexts
{
    private static LocalizedTexts.Entry Fixed(string korean) => new(korean);

    private static LocalizedTexts.Entry Code(string korean) => new(korean, SetByCode: true);

    public const string Hint = "Red ring: step out or roll ({0})";
    public const string AssistLine = "Assist: speed {0}%, {1} hearts";
    public const string PressFor = "Press a key or button for {0}...";
    public const string InUse = "{0} is already used for {1}";
    public const string Kept = "{0} is kept for another job";
    public const string Bound = "{1}: {0}";
    public const string NothingPressed = "Nothing pressed; nothing changed";
    public const string ResetDone = "Controls reset to the defaults";

    public static IEnumerable<KeyValuePair<string, LocalizedTexts.Entry>> Entries()
    {
        var list = new Dictionary<string, LocalizedTexts.Entry>(StringComparer.Ordinal)
        {
            // Options panel
            { "Options", new("옵션", FontVer: 2) },
            { "Game speed", Fixed("게임 속도") },
            { "Hearts", Fixed("하트") },
            { "Warning outlines", Fixed("경고 테두리") },
            { "Fewer flashes", Fixed("번쩍임 줄이기") },
            { "Music volume", Fixed("음악 볼륨") },
            { "Effects volume", Fixed("효과음 볼륨") },
            { "UI scale", Fixed("UI 크기") },
            { "Roll where you point", Fixed("가리키는 쪽으로 구르기") },
            { "Assists count for the record, not for fastest times.", Fixed("어시스트 전투도 기록에 남지만 최단 시간에는 들지 않습니다.") },
            { "On", Code("켬") },
            { "Off", Code("끔") },

            // Battle
            { Hint, Code("빨간 원: 밖으로 피하거나 구르세요 ({0})") },
            { AssistLine, Code("어시스트: 속도 {0}%, 하트 {1}개") },

            // Controls panel
            { "Action", Fixed("동작") },
            { "Key", Fixed("키") },
            { "Pad", Fixed("패드") },
            { "Reset to defaults", Fixed("기본값으로") },
            { "Pick a key or button to change it.", Code("바꿀 키나 버튼을 고르세요.") },
            { PressFor, Code("{0}에 쓸 키나 버튼을 누르세요...") },
            { InUse, Code("{0}은(는) 이미 {1}에 쓰입니다") },
            { Kept, Code("{0}은(는) 다른 기능에 쓰입니다") },
            { Bound, Code("{1}: {0}") },
            { NothingPressed, Code("아무것도 누르지 않아 바뀐 것이 없습니다") },
            { ResetDone, Code("기본 조작으로 되돌렸습니다") },
            { "Attack", Fixed("공격") },
            { "Roll", Fixed("구르기") },
            { "Bullet", Fixed("탄환") },
            { "Dash Attack", Fixed("돌진 공격") },
            { "Pause", Fixed("일시 정지") },
            { "Menu up", Fixed("메뉴 위") },
            { "Menu down", Fixed("메뉴 아래") },
            { "Menu left", Fixed("메뉴 왼쪽") },
            { "Menu right", Fixed("메뉴 오른쪽") },
            { "Menu select", Fixed("메뉴 선택") },
            { "View point", Fixed("시점") },
            { "Move up", Fixed("위로 이동") },
            { "Move down", Fixed("아래로 이동") },
            { "Move left", Fixed("왼쪽으로 이동") },
            { "Move right", Fixed("오른쪽으로 이동") },
        };

        // Names of digits and signs need no entry (and one would hold a counter's label at its first text).
        foreach (var name in GameBindings.AllNames())
        {
            if (name.Any(char.IsLetter))
            {
                list.TryAdd(name, Fixed(name));
            }
        }

        return list;
    }
}
