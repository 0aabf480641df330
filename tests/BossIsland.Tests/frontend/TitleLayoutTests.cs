/*
 * Checks the title by geometry: Rect turns an object into a rectangle on the screen, and Covers
 * and Overlap compare such rectangles. A test loads the title, opens panels through their buttons
 * and lets time pass before it measures, because a panel that is still moving gives passing
 * values. A few tests read text as well, for the hints on locked stages and for the name shown by
 * the artwork and the logo.
 */
using System.Numerics;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

/// <summary>What the title's panels show where: one exit button in sight, badges inside their buttons, the frame counter clear of the menu, one name.</summary>
public class TitleLayoutTests
{
    /// <summary>
    /// With editor set, the fixture is built as an editor run, which brings the frame counter and
    /// the operator tools that two tests below look at.
    /// </summary>
    private static GameFixture Title(bool editor = false)
    {
        var f = editor ? GameFixture.Services(Engine.Services.LocalServicesMode.SignedIn, RuntimePlatform.Other, editor: true) : new GameFixture();
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        return f;
    }

    private static TitleSceneUIManager Ui(GameFixture f) => f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;

    /// <summary>
    /// Uses the screen size of the moment, so measure again after the size, the scale or the layout
    /// changes.
    /// </summary>
    private static ScreenRect Rect(GameFixture f, SceneObject o) => o.GetComponent<RectTransform>()!.GetScreenRect(f.Loop.Input.ScreenSize);

    /// <summary>
    /// The 0.01 allows for rounding in the layout sums, and equal edges count as covered.
    /// </summary>
    private static bool Covers(ScreenRect outer, ScreenRect inner) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    /// <summary>
    /// Edges that only touch do not overlap: with one rectangle from 0 to 10 and the next starting
    /// at 10, the test 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Names stand in for the panels, since the panels exist only after the test has loaded its
    /// scene; the switches below turn a name into a button and a panel.
    /// </summary>
    public static TheoryData<string> SettingsSubPanels => new() { "developer", "control", "cloud" };

    [Theory]
    [MemberData(nameof(SettingsSubPanels))]
    public void A_panel_opened_from_the_settings_covers_the_settings_panel_and_its_exit_button(string which)
    {
        using var f = Title();
        var ui = Ui(f);
        ui.OnClickStartBtn();
        ui.etcBtn!.Click();
        var open = which switch { "developer" => ui.developerBtn!, "control" => ui.controlBtn!, _ => ui.cloudSaveBtn! };
        open.Click();
        // Lets both panels come to rest before they are measured.
        f.Seconds(1);
        var sub = which switch { "developer" => ui.developerPanel!, "control" => ui.controlPanel!, _ => ui.cloudSavePanel! };
        Assert.True(Covers(Rect(f, sub), Rect(f, ui.etcPanel!)), $"{which} panel leaves part of the settings panel in sight");
        // If the settings' exit stayed in sight, there would be two exit buttons on screen and it
        // would be unclear which panel each one closes.
        Assert.True(Covers(Rect(f, sub), Rect(f, ui.etcExitBtn!.SceneObject)));
    }

    [Fact]
    public void The_controls_table_stays_inside_its_panel_and_clear_of_the_exit_button()
    {
        using var f = Title();
        var ui = Ui(f);
        ui.OnClickStartBtn();
        ui.etcBtn!.Click();
        ui.controlBtn!.Click();
        f.Seconds(1);
        // Inside the frame: the backing that fills the panel but its edge.
        var panel = Rect(f, ui.controlPanel!.FindChild("Back")!);
        var exit = Rect(f, ui.controlPanel!.FindChild("ExitButton")!);
        // Leaves out the backing and the exit button, because the other parts are measured against
        // those two, and parts that are hidden.
        var parts = ui.controlPanel!.Children.Where(c => c.Name is not ("ExitButton" or "Back") && c.ActiveSelf).ToList();
        // The loop below would pass on an empty list, so the parts must be there first.
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var r = Rect(f, part);
            Assert.True(Covers(panel, r), $"{part.Name} sticks out of the controls panel");
            Assert.False(Overlap(exit, r), $"the exit button covers {part.Name}");
        }

        // The two columns sit as far from the left edge as from the right.
        var rows = parts.Where(p => p.Name.StartsWith("Row", StringComparison.Ordinal)).Select(p => Rect(f, p)).ToList();
        // Both margins run from the edge of the backing to the outermost row. With a backing from
        // 100 to 700 and rows from 120 to 678, left is 20, right is 22 and the difference of −2
        // just passes.
        float left = rows.Min(r => r.X) - panel.X;
        float right = panel.X + panel.Width - rows.Max(r => r.X + r.Width);
        Assert.InRange(left - right, -2f, 2f);
    }

    /// <summary>
    /// Pairs each step of UiScaleSteps with two screen sizes, so a step added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int, int, int> ScaledScreens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int scale in BossIsland.Data.GameOptions.UiScaleSteps)
        {
            data.Add(1280, 720, scale);
            data.Add(1920, 1080, scale);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScaledScreens))]
    public void The_title_artwork_keeps_clear_of_the_purse_at_every_interface_size_even_one_changed_in_the_options(int width, int height, int scale)
    {
        using var f = new GameFixture();
        var screen = new Vector2(width, height);
        // Set before the load so that the scene is laid out for this size from the start, which is
        // why the Title helper is not used.
        f.Loop.Input.ScreenSize = screen;
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        var ui = Ui(f);
        ui.OnClickStartBtn();
        f.Seconds(1);
        var purse = f.Loop.Scene.Find("Purse")!;
        var ribbon = f.Loop.Scene.Find("EngVerTitle")!.FindChild("Ribbon")!;

        // Measures afresh at each call, because applying a scale moves both objects.
        void Check(string when)
        {
            var p = Rect(f, purse);
            var r = Rect(f, ribbon);
            Assert.False(Overlap(p, r), $"{when}: the purse {p} runs into the title {r}");
            // Keeps the title from clearing the purse by sliding off the top or down into the
            // lower half.
            Assert.True(r.Y >= 0 && r.Y + r.Height <= height / 2f, $"{when}: the title {r} is not in the top half");
        }

        // The size changed in the options panel applies to the scene at once, as the panel does it.
        foreach (int step in new[] { scale, 100, 150, scale })
        {
            BossIsland.Data.GameOptions.Of(f.Loop).UiScale = step;
            UiScaling.Apply(f.Loop.Scene);
            f.Frames(1);
            Check($"{width}×{height}, {step} % (from {scale} %)");
        }
    }

    [Fact]
    public void Each_weapon_card_draws_its_sword_between_its_name_and_its_price()
    {
        using var f = Title();
        var ui = Ui(f);
        ui.OnClickStartBtn();
        ui.storeBtn!.Click();
        ui.weaponStoreBtn!.Click();
        f.Seconds(1);
        var list = f.Loop.Scene.Find("WeaponStoreList")!;
        // The cards are numbered from 1 in their names, so the loop runs up to and including
        // WEAPON_COUNT.
        for (int i = 1; i <= BossIsland.Data.PlayerData.WEAPON_COUNT; i++)
        {
            var card = list.FindChild($"Weapon{i}")!;
            var around = new[] { "Name", "Cost", "GemIcon" }.Select(n => (n, Rect(f, card.FindChild(n)!))).ToList();
            var parts = new List<UIImage>();
            card.FindChild("Picture")!.GetComponentsInChildren(parts, includeInactive: false);
            // The search can return the image of Picture itself, which is only the holder; the
            // sword is made of the parts below it.
            foreach (var part in parts.Where(p => p.SceneObject.Name != "Picture"))
            {
                var r = Rect(f, part.SceneObject);
                foreach (var (name, other) in around)
                {
                    Assert.False(Overlap(r, other), $"weapon {i}: the sword's {part.SceneObject.Name} {r} runs into its {name} {other}");
                }
            }
        }
    }

    [Fact]
    public void The_music_off_badge_stays_inside_the_music_button()
    {
        using var f = Title();
        var face = Rect(f, Ui(f).musicBtn!.SceneObject);
        var off = Ui(f).musicBtn!.SceneObject.FindChild("OffIcon")!;
        // Music is on in a new game and the badge hidden, so it is switched on by hand to be
        // measured as a player would see it.
        off.SetActive(true);
        var parts = new List<RectTransform>();
        off.GetComponentsInChildren(parts, includeInactive: true);
        Assert.NotEmpty(parts);
        // The list includes the badge and its inactive parts, so a part that is shown later has to
        // fit as well.
        Assert.All(parts, p => Assert.True(Covers(face, p.GetScreenRect(f.Loop.Input.ScreenSize)), $"{p.SceneObject.Name} sticks out of the music button"));
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void The_frame_counter_of_an_editor_run_keeps_clear_of_the_menu_buttons(float w, float h)
    {
        using var f = Title(editor: true);
        // The size changes after the load here, so the layout must also follow a screen that is
        // resized while the title is showing.
        f.Loop.Input.ScreenSize = new Vector2(w, h);
        var ui = Ui(f);
        ui.OnClickStartBtn();
        f.Seconds(1.5f);
        var counter = f.Loop.Scene.Find("FPSPanel")!;
        // A hidden counter would make the checks below meaningless, so it has to be on screen
        // first.
        Assert.True(counter.ActiveInHierarchy);
        foreach (var b in new[] { ui.storeBtn!, ui.statsBtn!, ui.playBtn!, ui.questBtn!, ui.etcBtn! })
        {
            Assert.False(Overlap(Rect(f, counter), Rect(f, b.SceneObject)), $"the frame counter covers {b.SceneObject.Parent!.Name}");
        }
    }

    /// <summary>
    /// Both arrays hold stage numbers counted from 1, hence the c - 1 below. With stages 1 and 2
    /// cleared, stage 3 is open too, which leaves 4 and 5 locked.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 2, 3, 4, 5 })]
    [InlineData(new[] { 1, 2 }, new[] { 4, 5 })]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new int[0])]
    public void A_locked_stage_says_which_stage_to_clear_first(int[] cleared, int[] locked)
    {
        var f = new GameFixture();
        using var _ = f;
        f.WithRecord(s =>
        {
            foreach (var c in cleared)
            {
                s.EnemyList[c - 1].ifStagedCleared = true;
            }
        });
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(2);
        Ui(f).OnClickStartBtn();
        Ui(f).playBtn!.Click();
        f.Frames(2);
        var hints = new List<LockHint>();
        f.Loop.Scene.FindComponents(hints);
        // Five stages but four hints: the first stage is open from the start and has nothing to
        // wait for.
        Assert.Equal(4, hints.Count);
        foreach (var hint in hints)
        {
            // The number comes from the object's name, so renaming the stage objects breaks this.
            // "Stage4" gives 4, and its hint must read "Clear Stage 3 first".
            int stage = int.Parse(hint.SceneObject.Name["Stage".Length..]);
            bool isLocked = Array.IndexOf(locked, stage) >= 0;
            Assert.Equal(isLocked, hint.hint!.ActiveSelf);
            // Checked for hidden hints too, so the text has to be right whether or not it is in
            // sight.
            Assert.Equal($"Clear Stage {stage - 1} first", hint.hint.GetComponent<UIText>()!.Text);
        }
    }

    [Fact]
    public void The_operator_tools_opening_every_stage_take_the_hints_away()
    {
        // The test clears no stage, which in an ordinary run shows four hints, as the first row of
        // the test above expects.
        using var f = Title(editor: true);
        Ui(f).OnClickStartBtn();
        Ui(f).playBtn!.Click();
        f.Frames(2);
        var hints = new List<LockHint>();
        f.Loop.Scene.FindComponents(hints);
        Assert.All(hints, h => Assert.False(h.hint!.ActiveSelf));
    }

    [Fact]
    public void The_title_artwork_and_the_logo_give_the_game_one_name()
    {
        using var f = Title();
        // Read before the logo scene replaces the title and its objects.
        var art = f.Loop.Scene.FindComponent<TitleSceneGM>()!.engVerTitle!.FindChild("Title")!.GetComponent<UIText>()!.Text;
        f.Loop.LoadSceneNow(GameScenes.Logo);
        f.Frames(1);
        var mark = f.Loop.Scene.Find("Wordmark")!;
        // The logo is drawn as two separate texts, so they are joined with a blank to compare them
        // with the artwork's single line.
        var logo = mark.FindChild("Boss")!.GetComponent<UIText>()!.Text + " " + mark.FindChild("Island")!.GetComponent<UIText>()!.Text;
        Assert.Equal(logo, art);
        // Ties both to the shared constant; two equal but wrong names would pass the line above.
        Assert.Equal(BossIsland.GameInfo.DisplayName, art);
    }
}
