/*
 * Runs battles without a boss, turns the pieces of the HUD into screen rectangles and looks for
 * pairs that overlap. Cases feeds both theories with scale, window and language, and BattleAt
 * builds the battle from them. Icons, bars and buttons are measured with Box by their
 * RectTransform; labels go through Words, because a label's rectangle need not match the width of
 * its text. The rectangles are snapshots, so they are taken only once the battle has run to the
 * second under test.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Localization;
using BossIsland.Tests.Localization;
using BossIsland.Tests.Support;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Tests.Battle;

/// <summary>
/// The battle's HUD as "Action!" is called, at every interface size the options offer, on a small and a
/// large window, in both languages: the countdown, the boss's name and bar, the first-fight hint, the top
/// row and the action buttons each read whole, none drawn over another.
/// </summary>
public class HudLayoutTests
{
    /// <summary>
    /// Read on first use and then shared, so the font file is parsed once and not for every row of
    /// the tables.
    /// </summary>
    private static readonly Lazy<FontMetrics> Gothic = new(() =>
        new FontMetrics(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, "IslandGothic-Bold.ttf"))));

    public static TheoryData<int, int, int, int> Cases()
    {
        // Each interface scale yields four rows, two windows times two languages, so a new step in
        // UiScaleSteps is tested without any change here.
        var data = new TheoryData<int, int, int, int>();
        foreach (int scale in GameOptions.UiScaleSteps)
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                foreach (int language in new[] { 0, 1 })
                {
                    data.Add(scale, w, h, language);
                }
            }
        }

        return data;
    }

    private static ScreenRect Box(Engine.Core.SceneObject o, Vector2 screen) => o.GetComponent<RectTransform>()!.GetScreenRect(screen);

    /// <summary>Where a label's words draw: as wide as the text in the shipped font, one line high, placed by its alignment.</summary>
    private static ScreenRect Words(UIText text, Vector2 screen)
    {
        var box = Box(text.SceneObject, screen);
        // The canvas factor turns font units into pixels: a size of 40 at a factor of 1.5 draws 60
        // pixels high.
        float k = text.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor(screen);
        float size = text.FontSize * k;
        float width = Gothic.Value.Width(text.Text, size);
        // For a box at X 100 that is 300 wide and a text 120 wide, the words start at 100 on the
        // left, 280 on the right and 190 in the centre. Centred text wider than its box sticks out
        // equally on both sides.
        float x = text.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2,
        };
        return new ScreenRect(x, box.Y + (box.Height - size) / 2, width, size);
    }

    /// <summary>A battle of <paramref name="stage"/> without its boss, at this size, scale and language, run to <paramref name="seconds"/>.</summary>
    private static GameFixture BattleAt(int scale, Vector2 screen, int language, int stage, float seconds)
    {
        var f = new GameFixture();
        // Language, scale and window size are all set before StartBattle, so the battle's
        // interface comes up with them.
        f.Loop.GetService<PreferenceStore>()!.SetInt(LocalizationManager.PREF_KEY, language);
        GameOptions.Of(f.Loop).UiScale = scale;
        f.Loop.Input.ScreenSize = screen;
        f.StartBattle(stage).WithoutBoss();
        f.RunUntil(seconds);
        return f;
    }

    private static UIText Label(Engine.Core.Scene s, string name) => s.Find(name)!.GetComponent<UIText>()!;

    /// <summary>The top row's pieces every message must keep clear of: face, purse, clock, view button and hearts.</summary>
    private static List<(string, ScreenRect)> TopRow(Engine.Core.Scene s, Vector2 screen)
    {
        // Each call returns a new list, so the tests can add their own pieces to it without
        // affecting one another.
        var row = new List<(string, ScreenRect)>
        {
            ("face", Box(s.Find("Face")!, screen)),
            ("coins", Words(Label(s, "CoinText"), screen)),
            ("gems", Words(Label(s, "GemText"), screen)),
            ("clock", Words(Label(s, "TimeText"), screen)),
            ("coin icon", Box(s.Find("CoinIcon")!, screen)),
            ("gem icon", Box(s.Find("GemIcon")!, screen)),
            ("view button", Box(s.Find("ViewPointButton")!, screen)),
        };
        for (int i = 0; i < 3; i++)
        {
            row.Add(($"heart {i}", Box(s.Find($"Heart{i}")!, screen)));
        }

        return row;
    }

    /// <summary>
    /// The comparisons are strict, so pieces that only share an edge do not overlap: one ending at
    /// X 100 and another starting there pass.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(Cases))]
    public void As_Action_is_called_the_countdown_the_boss_and_the_top_row_read_whole(int scale, int width, int height, int language)
    {
        var screen = new Vector2(width, height);
        // The first-fight hint is expected in stage 1, and at 6.3 s the countdown reads "Action!".
        // The asserts below confirm both, since at another moment the test would measure different
        // words.
        using var f = BattleAt(scale, screen, language, stage: 1, seconds: 6.3f);
        var s = f.Loop.Scene;
        var gm = f.Gm;
        Assert.Equal(LocalizationManager.Localize("Action!"), gm.countDownText!.Text);
        Assert.True(gm.ShowsFirstFightHint);

        var countDown = Words(gm.countDownText, screen);
        var name = Words(Label(s, "BossName"), screen);
        var bar = Box(s.Find("BossHealthBar")!, screen);
        var hint = Words(gm.firstFightHint!, screen);
        var topRow = TopRow(s, screen);
        topRow.Add(("pause button", Box(s.Find("MenuButton")!, screen)));

        var buttons = new List<(string, ScreenRect)>();
        foreach (var b in new[] { "AttackButton", "RollButton", "Skill1Button", "Skill2Button", "JoystickRim" })
        {
            buttons.Add((b, Box(s.Find(b)!, screen)));
        }

        // Clashes are collected rather than asserted one by one, so a failure names all the pairs
        // that collide at this size.
        var faults = new List<string>();
        void Apart(string a, ScreenRect ra, IEnumerable<(string, ScreenRect)> others)
        {
            foreach (var (b, rb) in others)
            {
                if (Overlap(ra, rb))
                {
                    faults.Add($"{a} {ra} over {b} {rb}");
                }
            }
        }

        // Each call leaves out the pairs that an earlier one covered: the boss name is not tried
        // against the countdown again. The hint is not compared with the action buttons.
        Apart("countdown", countDown, topRow.Concat(buttons).Append(("boss name", name)).Append(("boss bar", bar)));
        Apart("boss name", name, topRow.Concat(buttons).Append(("boss bar", bar)));
        Apart("boss bar", bar, topRow.Concat(buttons));
        Apart("hint", hint, topRow.Append(("boss name", name)).Append(("boss bar", bar)).Append(("countdown", countDown)));
        Assert.True(faults.Count == 0, $"at {scale} % on {width}×{height}: " + string.Join("; ", faults));
        Assert.True(name.X >= 0 && name.X + name.Width <= width && countDown.Y + countDown.Height <= height);
        // The window's width in canvas units is worked out here independently and must lead to the
        // same narrow or wide choice as HudReflow: 1280 pixels at a factor of 2 are 640 units.
        Assert.Equal(units(f) < HudReflow.NarrowWidth, s.FindComponent<HudReflow>()!.Narrow);

        float units(GameFixture g) => width / s.FindComponent<HudReflow>()!.canvas!.ScaleFactor(screen);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damage_number_or_a_message_in_the_fight_keeps_clear_of_the_top_row_and_the_boss(int scale, int width, int height, int language)
    {
        var screen = new Vector2(width, height);
        using var f = BattleAt(scale, screen, language, stage: 2, seconds: 8f);
        var s = f.Loop.Scene;
        var avoid = TopRow(s, screen);
        avoid.Add(("boss name", Words(Label(s, "BossName"), screen)));
        avoid.Add(("boss bar", Box(s.Find("BossHealthBar")!, screen)));

        var manager = BossIsland.Battle.DamageTextManager.instance!;
        // The number and the message appear in the same label, so they are shown and measured in
        // turn. Only the message depends on the language.
        foreach (var show in new Action[] { () => manager.DisplayDamageText(1234), () => manager.DisplayMessageText(LocalizationManager.Localize("Dodge!"), 1.3f) })
        {
            show();
            f.Frames(1);
            var text = manager.DMGText!;
            var box = Box(text.SceneObject, screen);
            float k = text.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor(screen);
            // Words leaves the label's own scale out, so the size is worked out here: a font size
            // of 50 at a factor of 1.5 and a scale of 1.3 draws 97.5 pixels high. The words are
            // then centred on the label's box.
            float size = text.FontSize * k * text.Transform.LocalScale.Y;
            float w = Gothic.Value.Width(text.Text, size);
            var words = new ScreenRect(box.Center.X - w / 2, box.Center.Y - size / 2, w, size);
            var hits = avoid.Where(a => Overlap(words, a.Item2)).Select(a => $"{a.Item1} {a.Item2}").ToList();
            Assert.True(hits.Count == 0, $"at {scale} % on {width}×{height}, \"{text.Text}\" {words} runs into " + string.Join("; ", hits));
            Assert.True(words.Y >= 0 && words.X >= 0 && words.X + words.Width <= width);
        }
    }
}
