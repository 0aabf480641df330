/*
 * Checks which language the stored preference selects and how that reaches labels, fonts, title
 * artwork and texts set from code. Small tests build a scene with one label, while others load the
 * real title scene. The language must be stored before the scene is loaded, because a label takes
 * its text and font when it starts and keeps them after a later switch. A new language therefore
 * shows only once the scene is loaded again.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Localization;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// The fixture's own store, the one the running game reads, so a value set here counts for
    /// scenes loaded afterwards.
    /// </summary>
    private static PreferenceStore Prefs(GameFixture f) => f.Loop.GetService<PreferenceStore>()!;

    /// <summary>A scene with the game's manager and one translatable label; one frame run.</summary>
    private static LocalizationTextUI LabelScene(GameFixture f, int fontVer, string? korText = "한국어")
    {
        // Assigned inside the scene builder, which runs during LoadSceneNow, so it is set by the
        // time the method returns. The text "before" must be replaced by the label itself in the
        // frame that follows.
        LocalizationTextUI? label = null;
        f.Loop.RegisterScene("Labels", s =>
        {
            LocalizedTexts.BuildManager(s);
            var o = s.CreateObject("Label");
            o.AddComponent<UIText>().Text = "before";
            label = o.AddComponent<LocalizationTextUI>();
            label.engText = "English";
            label.korText = korText;
            label.fontVer = fontVer;
        });
        f.Loop.LoadSceneNow("Labels");
        f.Frames(1);
        return label!;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    public void A_missing_or_zero_preference_means_English_and_any_other_value_Korean(int? stored, int expected)
    {
        using var f = new GameFixture();
        // A null row writes nothing, which tests a missing key rather than a stored 0.
        if (stored is { } v)
        {
            Prefs(f).SetInt(LocalizationManager.PREF_KEY, v);
        }

        var label = LabelScene(f, fontVer: 0);
        var manager = LocalizationManager.instance!;
        Assert.Equal(expected, manager.languageNum);
        Assert.Equal((LocalizationManager.TypeOfLanguage)expected, manager.currentLanguage);
        Assert.Equal(expected == 0 ? "English" : "한국어", label.text!.Text);
    }

    /// <summary>
    /// English uses font 0 whatever the variant, so (0, 2) gives 0. In Korean, variants 0 and 1
    /// both give font 1, and variant 2 gives font 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 2)]
    public void The_label_font_is_the_English_one_or_the_Korean_one_picked_by_its_variant(int language, int fontVer, int fontIndex)
    {
        using var f = new GameFixture();
        Prefs(f).SetInt(LocalizationManager.PREF_KEY, language);
        var label = LabelScene(f, fontVer);
        Assert.Same(LocalizationManager.instance!.font[fontIndex], label.text!.Font);
        // Fonts 0 and 1 are both the default font; only index 2 is a different one.
        Assert.Same(fontIndex == 2 ? GameFonts.Round : UIFont.Default, label.text.Font);
    }

    [Fact]
    public void A_missing_Korean_text_leaves_the_label_empty()
    {
        using var f = new GameFixture();
        Prefs(f).SetInt(LocalizationManager.PREF_KEY, 1);
        // The label must be emptied, neither keeping "before" nor falling back to its English
        // text.
        Assert.Equal(string.Empty, LabelScene(f, 0, korText: null).text!.Text);
    }

    [Fact]
    public void Switching_twice_returns_to_English_and_stores_each_choice()
    {
        using var f = new GameFixture();
        var label = LabelScene(f, fontVer: 0);
        var manager = LocalizationManager.instance!;
        var prefsFile = Path.Combine(f.DataDir, "prefs.json");

        manager.ChangeLanguage();
        Assert.Equal((LocalizationManager.TypeOfLanguage.Kor, 1), (manager.currentLanguage, manager.languageNum));
        // A new store reads the file itself, which proves the choice was written at once. The
        // fallback of -1 keeps a missing entry from passing for a stored 0.
        Assert.Equal(1, new PreferenceStore(prefsFile).GetInt(LocalizationManager.PREF_KEY, -1));

        manager.ChangeLanguage();
        Assert.Equal((LocalizationManager.TypeOfLanguage.Eng, 0), (manager.currentLanguage, manager.languageNum));
        Assert.Equal(0, new PreferenceStore(prefsFile).GetInt(LocalizationManager.PREF_KEY, -1));

        // Labels already shown keep their text.
        Assert.Equal("English", label.text!.Text);
    }

    [Fact]
    public void The_language_button_keeps_the_labels_until_the_title_scene_is_loaded_again_in_the_other_language()
    {
        using var f = new GameFixture();
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        var ui = f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;
        var artwork = f.Loop.Scene.FindComponent<TitleSceneGM>()!;
        var play = ui.playBtn!.GetComponentInChildren<UIText>()!;
        Assert.Equal("Play", play.Text);
        Assert.True(artwork.engVerTitle!.ActiveSelf);
        Assert.False(artwork.korVerTitle!.ActiveSelf);
        var firstScene = f.Loop.Scene;

        ui.languageBtn!.Click();
        // The button is disabled until the scene is replaced, so a second click cannot switch the
        // language back in the meantime.
        Assert.False(ui.languageBtn.Interactable);
        f.Frames(2);
        Assert.Same(firstScene, f.Loop.Scene);
        Assert.Equal("Play", play.Text);

        f.Frames(60);
        Assert.NotSame(firstScene, f.Loop.Scene);
        // The earlier references belong to the scene that was replaced, so both components have to
        // be looked up again.
        ui = f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;
        artwork = f.Loop.Scene.FindComponent<TitleSceneGM>()!;
        Assert.Equal("플레이", ui.playBtn!.GetComponentInChildren<UIText>()!.Text);
        Assert.False(artwork.engVerTitle!.ActiveSelf);
        Assert.True(artwork.korVerTitle!.ActiveSelf);
        Assert.True(ui.languageBtn!.Interactable);

        ui.languageBtn.Click();
        // The same 62 frames as in the first switch, there split into 2 and 60 to look at the old
        // scene in between.
        f.Frames(62);
        Assert.Equal("Play", f.Loop.Scene.FindComponent<TitleSceneUIManager>()!.playBtn!.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal(0, Prefs(f).GetInt(LocalizationManager.PREF_KEY, -1));
    }

    [Fact]
    public void Code_written_texts_are_translated_where_they_are_set()
    {
        using var f = new GameFixture();
        Prefs(f).SetInt(LocalizationManager.PREF_KEY, 1);
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        var list = f.Loop.Scene.FindComponent<StageSelectingManager>()!;
        Assert.Equal("입장", list.stageText[0]!.Text);
        Assert.Equal("잠김", list.stageText[1]!.Text);
        // Localize finds a text by its English wording and returns it unchanged when it is not
        // listed, so numbers and unknown texts pass straight through.
        Assert.Equal("입장", LocalizationManager.Localize("Enter"));
        Assert.Equal("3", LocalizationManager.Localize("3"));
        Assert.Equal("not a listed text", LocalizationManager.Localize("not a listed text"));
    }
}
