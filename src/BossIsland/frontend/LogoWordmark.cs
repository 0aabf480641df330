using System.Numerics;
using BossIsland.Localization;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// The logo's name is two words in two colours, each a label of its own, so their boxes cannot centre
/// the pair by themselves: the second word is the longer one, and by far in Korean ("아일랜드" against
/// "보스"). When the scene first runs this places them, by the scene's language, so that the first
/// word's right edge and the second's left edge are one gap apart and the whole name sits in the middle.
/// The widths are the words' drawn widths in the shipped fonts at the wordmark's size; the logo's
/// layout test measures the fonts and fails when a text or the size changes without them.
/// </summary>
public sealed class LogoWordmark : Component
{
    /// <summary>The first word, right-aligned in its box, and the second, left-aligned in its box.</summary>
    public RectTransform? first;
    public RectTransform? second;

    /// <summary>Canvas units between the two words.</summary>
    public float gap = 42f;

    /// <summary>Drawn widths of the two words (canvas units), English and Korean.</summary>
    public static readonly Vector2 EnglishWidths = new(255f, 354f);
    public static readonly Vector2 KoreanWidths = new(194f, 389f);

    protected override void OnFirstRun() => Place(LocalizationManager.Korean ? KoreanWidths : EnglishWidths);

    /// <summary>Centres the name of two words of the given widths.</summary>
    public void Place(Vector2 widths)
    {
        if (first == null || second == null)
        {
            return;
        }

        float firstRight = -(widths.X + gap + widths.Y) / 2 + widths.X;
        float secondLeft = firstRight + gap;
        first.AnchoredPosition = new Vector2(firstRight - first.SizeDelta.X / 2, first.AnchoredPosition.Y);
        second.AnchoredPosition = new Vector2(secondLeft + second.SizeDelta.X / 2, second.AnchoredPosition.Y);
    }
}
