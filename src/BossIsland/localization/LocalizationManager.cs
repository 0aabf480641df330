using Engine.Core;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Localization;

/// <summary>
/// The scene's language: read from the "LanguageType" preference (plain store; missing or 0 is
/// English, any other value Korean) when the scene is created, with the three label fonts.
/// <see cref="ChangeLanguage"/> stores the other language; labels already shown keep their text
/// until their scene starts again.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string PREF_KEY = "LanguageType";

    public enum TypeOfLanguage
    {
        Eng = 0,
        Kor = 1,
    }

    public static LocalizationManager? instance;

    public TypeOfLanguage currentLanguage;
    public int languageNum;

    /// <summary>[0] English font, [1] Korean font, [2] alternative Korean font (null draws the UI font).</summary>
    public UIFont?[] font = new UIFont?[3];

    /// <summary>English text → Korean text, for texts that code writes into labels (<see cref="Localize"/>).</summary>
    public IReadOnlyDictionary<string, string>? codeTexts;

    /// <summary>True when the scene's live manager says Korean.</summary>
    public static bool Korean => instance is { IsAlive: true, languageNum: not 0 };

    protected override void OnCreated()
    {
        if (!ClaimSingleton(ref instance))
        {
            return;
        }

        var prefs = Loop.GetService<PreferenceStore>();
        bool korean = prefs != null && prefs.HasKey(PREF_KEY) && prefs.GetInt(PREF_KEY) != 0;
        currentLanguage = korean ? TypeOfLanguage.Kor : TypeOfLanguage.Eng;
        languageNum = (int)currentLanguage;
    }

    /// <summary>Switches between English and Korean and stores the choice; the labels change with the next scene load.</summary>
    public void ChangeLanguage()
    {
        var next = currentLanguage == TypeOfLanguage.Eng ? TypeOfLanguage.Kor : TypeOfLanguage.Eng;
        currentLanguage = next;
        StoreLanguage(Loop, next);
        languageNum = (int)next;
    }

    /// <summary>Writes <paramref name="language"/> to the "LanguageType" preference (the launch option does this before the first scene).</summary>
    public static void StoreLanguage(FrameLoop loop, TypeOfLanguage language)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var prefs = loop.GetService<PreferenceStore>();
        if (prefs == null)
        {
            loop.Log.Write("Language not stored: the scene has no preference store.");
            return;
        }

        prefs.SetInt(PREF_KEY, (int)language);
    }

    /// <summary>
    /// The text to show for <paramref name="english"/>, which code is about to write into a label: its
    /// Korean text when the scene is in Korean and one is known, otherwise the English as it stands.
    /// </summary>
    public static string Localize(string english)
    {
        if (Korean && english != null && instance!.codeTexts is { } texts && texts.TryGetValue(english, out var korean))
        {
            return korean;
        }

        return english ?? string.Empty;
    }

    /// <summary>Font <paramref name="index"/> of the live manager; null (the UI font) when there is none.</summary>
    public static UIFont? Font(int index)
    {
        var fonts = instance is { IsAlive: true } m ? m.font : null;
        return fonts != null && index >= 0 && index < fonts.Length ? fonts[index] : null;
    }
}
