using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The label faces shipped with the game (content/fonts, copied beside the executable; both hold Latin
/// and the Hangul in everyday use): the UI font for English and Korean, and a rounder face that Korean
/// titles and headings ask for (font variant 2). The system's Nanum fonts stand in when the shipped
/// files are missing.
/// </summary>
public static class GameFonts
{
    public const string Folder = "fonts";

    /// <summary>Korean labels with font variant 2.</summary>
    public static readonly UIFont Round = new("Island Round", 1);

    /// <summary>Files to try for the UI font, in order.</summary>
    public static IReadOnlyList<string> Gothic { get; } = new[]
    {
        Shipped("IslandGothic-Bold.ttf"),
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
    };

    /// <summary>Files to try for <see cref="Round"/>, in order.</summary>
    public static IReadOnlyList<string> RoundFiles { get; } = new[]
    {
        Shipped("IslandRound-Bold.ttf"),
        "/usr/share/fonts/truetype/nanum/NanumSquareRoundB.ttf",
    };

    /// <summary>The faces after the UI font, indexed by <see cref="UIFont.Face"/> − 1.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> MoreFaces { get; } = new[] { RoundFiles };

    /// <summary>The three fonts of the localization manager: English, Korean, Korean variant 2.</summary>
    public static UIFont[] LanguageFonts() => new[] { UIFont.Default, UIFont.Default, Round };

    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, Folder, file);
}
