/*
 * Loads the logo, title and battle scenes through Open and inspects the labels in them. An English
 * run supplies the stored text pairs and the box sizes, while a Korean run looks at what is on
 * screen after some frames. The language is a saved preference, 0 for English and 1 for Korean,
 * and has to be written before the scene loads. The other tests read the translation table and the
 * font files directly, with no scene. Checks over labels and glyphs collect their failures and
 * assert once, so a single run reports them together.
 */
using BossIsland.Content;
using BossIsland.Localization;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Tests.Localization;

/// <summary>Every scene as built: each label that says something has its English and Korean texts, and a Korean run shows no English words.</summary>
public class TranslatedScenesTests
{
    /// <summary>
    /// Feeds the three scene theories. A scene missing from this list has its labels checked by
    /// none of them.
    /// </summary>
    public static TheoryData<string> Scenes => new() { GameScenes.Logo, GameScenes.Title, GameScenes.Battle };

    /// <summary>
    /// Returns a fixture with the scene loaded, which the caller must dispose. Preference and
    /// record are set first, because labels are read straight after the load and must already
    /// reflect them.
    /// </summary>
    private static GameFixture Open(string scene, int language)
    {
        var f = new GameFixture();
        // A development run, so the operator tools are there too.
        f.Loop.IsEditor = true;
        f.Loop.GetService<PreferenceStore>()!.SetInt(LocalizationManager.PREF_KEY, language);
        // Pinned to stage 1 for each scene, so the battle results speak for that stage only.
        f.WithRecord(s => s.CurrentStage = 1);
        f.Loop.LoadSceneNow(scene);
        return f;
    }

    /// <summary>The language-specific title artwork is swapped whole, not translated.</summary>
    private static bool IsArtwork(UIText label, Scene scene)
    {
        // A scene without a TitleSceneGM leaves the list empty, and then no label counts as
        // artwork.
        var list = new List<BossIsland.Frontend.TitleSceneGM>();
        scene.FindComponents(list);
        foreach (var art in list)
        {
            // Either artwork root may be unset, hence the null checks. Being below one of them is
            // enough.
            if ((art.engVerTitle != null && label.SceneObject.IsDescendantOf(art.engVerTitle)) ||
                (art.korVerTitle != null && label.SceneObject.IsDescendantOf(art.korVerTitle)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True for a letter of any script, Hangul included. Text such as "3", "100%" or the empty
    /// string has none and so needs no translation.
    /// </summary>
    private static bool HasWords(string text)
    {
        foreach (var c in text)
        {
            if (char.IsLetter(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs in English, so the shown text must equal the engText stored beside it. Labels are not
    /// filtered by active state here, so a hidden panel's labels count as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_label_with_words_carries_its_English_and_Korean_texts(string scene)
    {
        using var f = Open(scene, 0);
        var labels = new List<UIText>();
        f.Loop.Scene.FindComponents(labels);
        var missing = new List<string>();
        foreach (var label in labels)
        {
            if (!HasWords(label.Text) || IsArtwork(label, f.Loop.Scene))
            {
                continue;
            }

            // A text that code writes into the label later is translated where it is written.
            if (LocalizedTexts.Table.TryGetValue(label.Text, out var entry) && entry.SetByCode && label.GetComponent<LocalizationTextUI>() == null)
            {
                // Only a label without the component is let off. One that is marked SetByCode but
                // does carry a LocalizationTextUI still goes through the check below.
                continue;
            }

            // Three things fail a label: no component, an engText that differs from the shown text
            // even in case, or a blank Korean text.
            var l = label.GetComponent<LocalizationTextUI>();
            if (l == null || l.engText != label.Text || string.IsNullOrWhiteSpace(l.korText))
            {
                missing.Add($"{label.SceneObject.Parent?.Name}/{label.SceneObject.Name}: \"{label.Text}\"");
            }
        }

        Assert.True(missing.Count == 0, "labels without a Korean text (add them to LocalizedTexts): " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_Korean_run_shows_no_English_words(string scene)
    {
        using var f = Open(scene, 1);
        // Long enough for the countdown to end, and for the logo's sign-in line to show.
        f.Frames(scene == GameScenes.Battle ? 7 * 60 : scene == GameScenes.Logo ? 100 : 2);
        // Collected after the frames have run, so text that code wrote in the meantime is
        // included.
        var labels = new List<UIText>();
        f.Loop.Scene.FindComponents(labels);
        var english = new List<string>();
        foreach (var label in labels)
        {
            // Korean text may name a key or a brand in Latin letters.
            if (!label.IsActiveAndEnabled || !HasLatin(label.Text) || label.Text.Any(c => c is >= '\uAC00' and <= '\uD7A3'))
            {
                // A single Hangul syllable clears the whole label: "Space 키" passes here, while a
                // bare "Space" goes on to the table check.
                continue;
            }

            // Key caps and the close cross read the same in both languages.
            bool same = LocalizedTexts.Table.TryGetValue(label.Text, out var e) && e.Korean == label.Text;
            // A text like "X 3" is accepted without a table entry; the capital X and the space are
            // both required.
            bool heartCount = label.Text.StartsWith("X ", StringComparison.Ordinal);
            if (!same && !heartCount)
            {
                english.Add($"{label.SceneObject.Name}: \"{label.Text}\"");
            }
        }

        Assert.True(english.Count == 0, "English on screen in a Korean run: " + string.Join(", ", english));
    }

    /// <summary>
    /// Narrower than HasWords: only unaccented A to Z in either case count, so Hangul, digits and
    /// symbols give false.
    /// </summary>
    private static bool HasLatin(string text)
    {
        foreach (var c in text)
        {
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An entry passes with at least one Hangul syllable, or when both languages share the
    /// identical text. Font variant 2 selects the round font in the fit test and other values fall
    /// back to Gothic there, so a stray 1 has to be caught here.
    /// </summary>
    [Fact]
    public void The_table_holds_real_Korean_for_every_English_text()
    {
        foreach (var (english, entry) in LocalizedTexts.Table)
        {
            Assert.False(string.IsNullOrWhiteSpace(english));
            bool hangul = entry.Korean.Any(c => c is >= '\uAC00' and <= '\uD7A3');
            Assert.True(hangul || entry.Korean == english, $"\"{english}\" → \"{entry.Korean}\" is not Korean");
            Assert.True(entry.FontVer is 0 or 2, $"\"{english}\": font variant {entry.FontVer}");
        }
    }

    /// <summary>
    /// Parsed on first use and then shared by the theory cases, so each font file is read once.
    /// </summary>
    private static readonly Lazy<FontMetrics> Gothic = new(() => Metrics("IslandGothic-Bold.ttf"));
    private static readonly Lazy<FontMetrics> Round = new(() => Metrics("IslandRound-Bold.ttf"));

    private static FontMetrics Metrics(string file) => new(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, file)));

    /// <summary>
    /// One English load is enough, because both texts are measured from the component's stored
    /// strings rather than from what is displayed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_translated_label_fits_its_box_in_both_languages(string scene)
    {
        using var f = Open(scene, 0);
        var screen = new System.Numerics.Vector2(1280, 720);
        var labels = new List<LocalizationTextUI>();
        f.Loop.Scene.FindComponents(labels);
        var cut = new List<string>();
        foreach (var l in labels)
        {
            var text = l.GetComponent<UIText>()!;
            var rect = text.GetComponent<RectTransform>()!.GetScreenRect(screen);
            // A label with no Canvas above it is measured unscaled.
            float k = text.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor(screen) ?? 1f;
            // Font size in screen pixels: 24 at canvas scale 0.5 and object scale 1 gives 12. The
            // absolute value keeps a mirrored object from yielding a negative size.
            float size = text.FontSize * k * MathF.Abs(text.Transform.LossyScale.Y);
            var korFont = l.fontVer == 2 ? Round.Value : Gothic.Value;
            // English is measured in Gothic whatever fontVer says; only the Korean font depends on
            // it. A missing text is measured as an empty string.
            foreach (var (words, font) in new[] { (l.engText ?? string.Empty, Gothic.Value), (l.korText ?? string.Empty, korFont) })
            {
                float width = font.Width(words, size);
                int lines = words.Split('\n').Length;
                // The first line takes the full size and each further one 1.15 times it. Two lines
                // at 20 px need 43 px, which a box 32 px high still allows (32 × 1.25 + 4 = 44).
                float height = size * (1 + 1.15f * (lines - 1));
                // A line may reach a few pixels past its box (the outline); more than that is cut off or overlaps.
                if (width > rect.Width + 4 || height > rect.Height * 1.25f + 4)
                {
                    cut.Add($"{text.SceneObject.Parent?.Name}/{text.SceneObject.Name} \"{words.Replace('\n', ' ')}\": {width:0}×{height:0} in {rect.Width:0}×{rect.Height:0}");
                }
            }
        }

        Assert.True(cut.Count == 0, "labels too big for their boxes: " + string.Join("; ", cut));
    }

    [Theory]
    [InlineData("IslandGothic-Bold.ttf")]
    [InlineData("IslandRound-Bold.ttf")]
    public void The_shipped_fonts_hold_every_character_the_game_shows(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, file);
        Assert.True(File.Exists(path), path + " is not beside the game");
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, "OFL.txt")));
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(path));
        // Shows that the character map was really read before the absence on the next line is
        // believed.
        Assert.Contains('A', cmap.Keys);
        Assert.DoesNotContain(0x4E00, cmap.Keys); // a Chinese character: the subset has none
        // A set, so a text that occurs twice is reported once, in a stable order.
        var absent = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var text in GameTexts.All().Concat(new[] { TitleMenus.KoreanTitle, TitleMenus.KoreanSubtitle }))
        {
            // Runes rather than chars, so a character stored as a surrogate pair is looked up as
            // one codepoint.
            foreach (var rune in text.EnumerateRunes())
            {
                // Control characters such as the line break are below 32 and need no glyph.
                if (rune.Value >= 32 && !cmap.ContainsKey(rune.Value))
                {
                    absent.Add($"{rune} (U+{rune.Value:X4}) in \"{text}\"");
                }
            }
        }

        Assert.True(absent.Count == 0, "missing glyphs: " + string.Join(", ", absent));
    }
}
