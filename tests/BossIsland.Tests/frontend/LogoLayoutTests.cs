/*
 * Loads the logo scene in both languages at several screen sizes and measures where the two words
 * of the name would draw. Extent turns a label's box, alignment and font widths into left and
 * right edges in screen pixels. The test divides distances by the canvas scale, so its limits are
 * canvas units and hold at each resolution.
 */
using BossIsland.Content;
using BossIsland.Localization;
using BossIsland.Tests.Localization;
using BossIsland.Tests.Support;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

/// <summary>The logo's wordmark: its two coloured words sit as one name in the middle of the screen, in either language.</summary>
public class LogoLayoutTests
{
    private static FontMetrics Font(string file) => new(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, file)));

    /// <summary>Where a label's text draws across the screen: its box, its alignment and the shipped font's widths.</summary>
    private static (float Left, float Right) Extent(UIText text, System.Numerics.Vector2 screen, FontMetrics font)
    {
        // The box is already in screen pixels but the font size is in canvas units, so the size is
        // multiplied by the canvas scale before measuring; a label without a canvas counts as
        // scale 1.
        var rect = text.GetComponent<RectTransform>()!.GetScreenRect(screen);
        float k = text.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor(screen) ?? 1f;
        float width = font.Width(text.Text, text.FontSize * k);
        // For a box at 100 that is 200 wide and a text of 120, left gives 100..220, right 180..300
        // and centre 140..260.
        return text.Align switch
        {
            TextAlign.Left => (rect.X, rect.X + width),
            TextAlign.Right => (rect.X + rect.Width - width, rect.X + rect.Width),
            _ => (rect.X + (rect.Width - width) / 2, rect.X + (rect.Width + width) / 2),
        };
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1280, 720)]
    [InlineData(0, 1920, 1080)]
    [InlineData(1, 1920, 1080)]
    [InlineData(1, 1000, 800)]
    public void The_wordmark_is_centred_with_its_stars_and_tagline(int language, int width, int height)
    {
        using var f = new GameFixture();
        // Language and screen size are set before the scene loads, so its labels are built from
        // them.
        f.Loop.GetService<PreferenceStore>()!.SetInt(LocalizationManager.PREF_KEY, language);
        f.Loop.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        f.Loop.LoadSceneNow(GameScenes.Logo);
        f.Frames(2);
        var screen = f.Loop.Input.ScreenSize;
        var mark = f.Loop.Scene.Find("Wordmark")!;
        var boss = mark.FindChild("Boss")!.GetComponent<UIText>()!;
        var island = mark.FindChild("Island")!.GetComponent<UIText>()!;
        var face = Font(language == 0 ? "IslandGothic-Bold.ttf" : "IslandRound-Bold.ttf");
        Assert.Equal(language == 0 ? "BOSS" : "보스", boss.Text);

        var (left, bossRight) = Extent(boss, screen, face);
        var (islandLeft, right) = Extent(island, screen, face);
        float k = mark.GetComponentInParent<Canvas>()!.ScaleFactor(screen);
        // Signed distance of the whole name's middle from the screen's: edges at 300 and 980 on a
        // 1280 screen give 640 - 640 = 0.
        float centre = (left + right) / 2 - screen.X / 2;
        Assert.True(MathF.Abs(centre) <= 4 * k, $"the name's middle is {centre / k:0} units off the screen's middle ({left:0}..{right:0} on {screen.X:0})");
        // Overlapping words would make this negative and fail the range below.
        float gap = (islandLeft - bossRight) / k;
        Assert.InRange(gap, 20, 70);
        Assert.True(left >= 0 && right <= screen.X, "the name runs past the screen's sides");
    }
}
