using System.Numerics;
using BossIsland.Localization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The game's name as title artwork, once in English and once in Korean (the round face), each a
/// drop shadow under a gold name with a thin ribbon below; <see cref="TitleLanguageArtwork"/> shows the
/// one of the scene's language. The artwork is not a translated label: each language has its own.
/// </summary>
public static class TitleArtwork
{
    public const string English = "BOSS ISLAND";
    public const string Korean = "보스 아일랜드";

    /// <summary>Builds both artworks into <paramref name="parent"/> (anchored at the top centre) and the switch between them.</summary>
    public static TitleLanguageArtwork Build(SceneObject parent, Vector2 pos, Vector2 size)
    {
        var eng = One(parent, "EngVerTitle", pos, size, English, null, 112);
        var kor = One(parent, "KorVerTitle", pos, size, Korean, GameFonts.Round, 104);
        var swap = parent.AddComponent<TitleLanguageArtwork>();
        swap.engVerTitle = eng;
        swap.korVerTitle = kor;
        return swap;
    }

    private static SceneObject One(SceneObject parent, string name, Vector2 pos, Vector2 size, string text, UIFont? font, float fontSize)
    {
        var root = UiKit.Rect(parent, name, UiKit.Top, pos, size);
        var ribbon = UiKit.Image(root, "Ribbon", UiKit.Bottom, new Vector2(0, 2), new Vector2(size.X * 0.62f, 10), Palette.StarGold.WithAlpha(0.8f), ImageShape.RoundedRectangle, centered: true);
        ribbon.RaycastTarget = false;
        Name(root, "Shadow", new Vector2(5, -6), text, font, fontSize, new Color(0.12f, 0.1f, 0.2f, 0.55f)).Outline = false;
        Name(root, "Name", Vector2.Zero, text, font, fontSize, Palette.StarGold);
        return root;
    }

    private static UIText Name(SceneObject root, string name, Vector2 offset, string text, UIFont? font, float fontSize, Color color)
    {
        var o = root.Scene.CreateObject(name, root);
        var r = o.AddComponent<RectTransform>().Stretch();
        r.AnchoredPosition = offset;
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.Font = font;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }
}
