/*
 * Draws the menus' pictures out of plain UI shapes. Weapon, Boss, Treasure and Crown first make an
 * invisible Frame and then add shapes to it through Shape, placed from the frame's middle, so that
 * the frame's colour can tint the whole picture. Coin, Gem and MusicNote put their shapes under
 * the parent without such a frame, and Purse joins a coin and a gem with two count labels. Shapes
 * are added from back to front, so the order of the calls is part of the drawing. The images are
 * closed to pointer input, so a picture does not block what lies beneath it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The menus' pictures, drawn from UI shapes: weapons, bosses, the treasure chest, the crown, coins, gems and the music note.</summary>
public static class MenuArt
{
    /// <summary>The dark look of a picture not earned yet (an unopened treasure, the hidden seventh weapon).</summary>
    public static readonly Color Silhouette = new(0.3f, 0.32f, 0.42f, 1f);

    /// <summary>The blade colour of each weapon, as the hero holds it in battle.</summary>
    public static Color BladeColor(int index) => index switch
    {
        1 => Color.FromBytes(170, 220, 255),
        2 => Color.FromBytes(120, 240, 140),
        3 => Color.FromBytes(255, 150, 60),
        4 => Color.FromBytes(200, 120, 255),
        5 => Color.FromBytes(255, 80, 90),
        6 => Palette.Gold,
        _ => Palette.Steel,
    };

    /// <summary>
    /// An empty picture frame centred at <paramref name="pos"/>; its image draws nothing and tints every
    /// shape added inside it (<see cref="PictureTint"/>).
    /// </summary>
    public static SceneObject Frame(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color tint)
    {
        var frame = UiKit.Image(parent, name, anchor, pos, size, tint, ImageShape.Rectangle, centered: true);
        // Hides the rectangle itself while its object, size and colour stay in use. Without this,
        // a block in the tint colour would be drawn behind the picture.
        frame.FillAmount = 0f;
        // Lets the pointer through to whatever the picture decorates, such as a button.
        frame.RaycastTarget = false;
        // Added while the frame is still empty, so PictureTint has to deal with shapes that join
        // later.
        frame.SceneObject.AddComponent<PictureTint>();
        return frame.SceneObject;
    }

    /// <summary>
    /// The weapon's sword upright in a frame of <paramref name="size"/>: blade colour, length and width as
    /// in battle (longer and broader for the later weapons), a gem in the guard from the fifth on.
    /// </summary>
    public static SceneObject Weapon(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int index, Color? tint = null)
    {
        // Without a tint the frame is white, which leaves the shapes in their own colours.
        var frame = Frame(parent, name, anchor, pos, size, tint ?? Color.White);
        float w = size.X;
        float h = size.Y;
        // The index counts from 0. Values 1 to 6 have a colour of their own, and any other value,
        // 0 included, gets steel.
        var blade = BladeColor(index);
        // In a frame 100 high the blade is 50 long at index 0 and 77 at index 6. The index is not
        // clamped, so the caller keeps it in range.
        float bladeLength = h * (0.5f + index * 0.045f);
        // In a frame 100 wide this gives 13 at index 0 and 25 at index 6.
        float bladeWidth = w * (0.13f + index * 0.02f);
        float bottom = -h / 2;
        // The grip takes the lowest fifth of the frame. At a height of 100 it ends at -50 + 20 =
        // -30, and the blade, guard, gem and shine are placed from that level, so moving it moves
        // them together.
        float handleTop = bottom + h * 0.2f;
        Shape(frame, "Pommel", new Vector2(0, bottom + h * 0.035f), new Vector2(w * 0.14f, w * 0.14f), Palette.Gold, ImageShape.Circle);
        // Runs from 3% to 19% of the height, just short of the blade's foot at 20%. The guard,
        // from about 17% to 23%, covers that gap.
        Shape(frame, "Handle", new Vector2(0, bottom + h * 0.11f), new Vector2(w * 0.09f, h * 0.16f), Palette.Wood, ImageShape.Rectangle);
        Shape(frame, "Blade", new Vector2(0, handleTop + bladeLength / 2), new Vector2(bladeWidth, bladeLength), blade, ImageShape.Rectangle);
        // A strip 55% of the way to white, left of the middle. It lies between 32% and 12% of the
        // blade's width from the centre line, so it stays inside the blade.
        Shape(frame, "Edge", new Vector2(-bladeWidth * 0.22f, handleTop + bladeLength / 2), new Vector2(bladeWidth * 0.2f, bladeLength), Color.Lerp(blade, Color.White, 0.55f), ImageShape.Rectangle);
        float tipHeight = bladeWidth * 1.1f;
        // The half unit taken off sinks the tip's base into the blade, so no seam shows between
        // the two shapes.
        Shape(frame, "Tip", new Vector2(0, handleTop + bladeLength + tipHeight / 2 - 0.5f), new Vector2(bladeWidth, tipHeight), blade, ImageShape.Triangle);
        // Comes after the handle and the blade to lie over their joint. Its width grows from 50%
        // of the frame at index 0 to 68% at index 6.
        Shape(frame, "Guard", new Vector2(0, handleTop), new Vector2(w * (0.5f + index * 0.03f), h * 0.055f), Palette.Gold, ImageShape.RoundedRectangle);
        // Index 4 is the fifth weapon. The gem shares the guard's centre, so it has to be added
        // after it to be seen.
        if (index >= 4)
        {
            Shape(frame, "Gem", new Vector2(0, handleTop), new Vector2(w * 0.13f, w * 0.13f), Palette.Gem, ImageShape.Diamond);
        }

        if (index == 6)
        {
            // The earned weapon shines.
            Shape(frame, "ShineLeft", new Vector2(-w * 0.3f, handleTop + bladeLength * 0.7f), new Vector2(w * 0.16f, w * 0.16f), Color.White, ImageShape.Star);
            // Smaller and lower than the left star: in a frame 100 high the left one sits at about
            // 24 and this one at about -3.
            Shape(frame, "ShineRight", new Vector2(w * 0.3f, handleTop + bladeLength * 0.35f), new Vector2(w * 0.12f, w * 0.12f), Color.White, ImageShape.Star);
        }

        return frame;
    }

    /// <summary>A portrait of stage <paramref name="stage"/>'s boss in a frame of <paramref name="size"/>.</summary>
    public static SceneObject Boss(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int stage)
    {
        var frame = Frame(parent, name, anchor, pos, size, Color.White);
        // The portrait is laid out on a grid of 100 by 100 with its origin in the middle and y
        // pointing up. The axes scale separately, so a frame that is not square stretches the
        // boss.
        var u = size / 100f;
        // Turns grid units into UI units, for positions and sizes alike. In a frame of 200 by 150,
        // P(-16, -38) gives (-32, -57) and P(18, 24) gives (36, 36).
        Vector2 P(float x, float y) => new(x * u.X, y * u.Y);
        switch (stage)
        {
            case 1:
            case 2:
                // Both golems use the same shapes and differ in these two colours; the legs take
                // the body colour darkened by 30%.
                var body = stage == 1 ? Color.FromBytes(190, 70, 60) : Color.FromBytes(70, 110, 190);
                var accent = stage == 1 ? Color.FromBytes(255, 190, 80) : Color.FromBytes(140, 240, 255);
                var dark = Color.Lerp(body, Color.Black, 0.3f);
                Shape(frame, "LegL", P(-16, -38), P(18, 24), dark, ImageShape.Rectangle);
                Shape(frame, "LegR", P(16, -38), P(18, 24), dark, ImageShape.Rectangle);
                Shape(frame, "ArmL", P(-40, -4), P(18, 46), body, ImageShape.RoundedRectangle);
                Shape(frame, "ArmR", P(40, -4), P(18, 46), body, ImageShape.RoundedRectangle);
                Shape(frame, "FistL", P(-40, -30), P(24, 20), accent, ImageShape.RoundedRectangle);
                Shape(frame, "FistR", P(40, -30), P(24, 20), accent, ImageShape.RoundedRectangle);
                // Overlaps the tops of the legs by one grid unit, -27 against -26, so the figure
                // holds together.
                Shape(frame, "Body", P(0, -2), P(60, 50), body, ImageShape.RoundedRectangle);
                Shape(frame, "Core", P(0, -4), P(18, 18), accent, ImageShape.Circle);
                Shape(frame, "Head", P(0, 32), P(32, 24), body, ImageShape.RoundedRectangle);
                Shape(frame, "EyeL", P(-7, 33), P(8, 5), accent, ImageShape.Rectangle);
                Shape(frame, "EyeR", P(7, 33), P(8, 5), accent, ImageShape.Rectangle);
                break;
            case 3:
                // Five overlapping circles climb towards the head, each 3 smaller than the one
                // before. Odd ones are darker and shifted 4 to the right, which makes the body
                // wind: i = 0 is 30 wide at (-22, -34), i = 1 is 27 wide at (-9, -21) and i = 4 is
                // 18 wide at (14, 18).
                for (int i = 0; i < 5; i++)
                {
                    float r = 30 - i * 3;
                    Shape(frame, $"Segment{i}", P(-22 + i * 9 + (i % 2) * 4, -34 + i * 13), P(r, r), i % 2 == 0 ? Palette.Pink : Color.FromBytes(210, 90, 140), ImageShape.Circle);
                }

                // Follows the segments because it lies over the last of them; the mouth, eyes and
                // crown then go on top.
                Shape(frame, "Head", P(12, 24), P(46, 40), Palette.Pink, ImageShape.Circle);
                Shape(frame, "Mouth", P(14, 18), P(20, 12), Color.FromBytes(90, 20, 40), ImageShape.Circle);
                Shape(frame, "EyeL", P(3, 31), P(7, 7), Color.Black, ImageShape.Circle);
                Shape(frame, "EyeR", P(23, 31), P(7, 7), Color.Black, ImageShape.Circle);
                Shape(frame, "CrownL", P(2, 46), P(9, 14), Palette.Gold, ImageShape.Triangle);
                Shape(frame, "CrownM", P(12, 48), P(9, 17), Palette.Gold, ImageShape.Triangle);
                Shape(frame, "CrownR", P(22, 46), P(9, 14), Palette.Gold, ImageShape.Triangle);
                break;
            case 4:
                Shape(frame, "Pot", P(0, -38), P(62, 20), Palette.Dirt, ImageShape.RoundedRectangle);
                Shape(frame, "Stem", P(0, -18), P(12, 30), Palette.JungleDark, ImageShape.Rectangle);
                Shape(frame, "LeafL", P(-26, -20), P(34, 18), Palette.Leaf, ImageShape.Diamond);
                Shape(frame, "LeafR", P(26, -20), P(34, 18), Palette.Leaf, ImageShape.Diamond);
                Shape(frame, "PetalL", P(-24, 18), P(28, 28), Palette.Leaf, ImageShape.Diamond);
                Shape(frame, "PetalR", P(24, 18), P(28, 28), Palette.Leaf, ImageShape.Diamond);
                Shape(frame, "PetalT", P(0, 40), P(28, 28), Palette.Leaf, ImageShape.Diamond);
                // Comes after the stem and petals, so the petals show around its rim, and before
                // the face, which would be hidden under it.
                Shape(frame, "Head", P(0, 16), P(44, 40), Color.FromBytes(200, 60, 90), ImageShape.Circle);
                Shape(frame, "Mouth", P(0, 10), P(26, 14), Color.FromBytes(70, 10, 30), ImageShape.Circle);
                Shape(frame, "ToothL", P(-6, 14), P(5, 6), Color.White, ImageShape.Triangle);
                Shape(frame, "ToothR", P(6, 14), P(5, 6), Color.White, ImageShape.Triangle);
                Shape(frame, "EyeL", P(-9, 27), P(7, 7), Palette.StarGold, ImageShape.Circle);
                Shape(frame, "EyeR", P(9, 27), P(7, 7), Palette.StarGold, ImageShape.Circle);
                break;
            default:
                // Stage 5 and any number without a case of its own end up here, so an unknown
                // stage draws the dragon instead of failing.
                var red = Color.FromBytes(200, 50, 45);
                var wing = Color.FromBytes(150, 30, 40);
                // The wings reach in to x = -8 and 8, behind the body, so they are added before
                // it.
                Shape(frame, "WingL", P(-30, 8), P(44, 56), wing, ImageShape.Triangle);
                Shape(frame, "WingR", P(30, 8), P(44, 56), wing, ImageShape.Triangle);
                Shape(frame, "Tail", P(28, -36), P(34, 10), red, ImageShape.RoundedRectangle);
                Shape(frame, "Body", P(0, -18), P(46, 40), red, ImageShape.Circle);
                Shape(frame, "Belly", P(0, -22), P(26, 26), Palette.Sand, ImageShape.Circle);
                Shape(frame, "Neck", P(0, 10), P(16, 28), red, ImageShape.Rectangle);
                Shape(frame, "HornL", P(-10, 42), P(8, 14), Palette.Snow, ImageShape.Triangle);
                Shape(frame, "HornR", P(10, 42), P(8, 14), Palette.Snow, ImageShape.Triangle);
                Shape(frame, "Head", P(0, 28), P(32, 24), red, ImageShape.RoundedRectangle);
                Shape(frame, "EyeL", P(-7, 31), P(7, 6), Palette.StarGold, ImageShape.Circle);
                Shape(frame, "EyeR", P(7, 31), P(7, 6), Palette.StarGold, ImageShape.Circle);
                // Added last because it spans y 9 to 19, across the neck and the lower edge of the
                // head at 16.
                Shape(frame, "Flame", P(0, 14), P(10, 10), Palette.Lava, ImageShape.Triangle);
                break;
        }

        return frame;
    }

    /// <summary>A treasure chest; <paramref name="tint"/> gives its look until the stage is cleared.</summary>
    public static UIImage Treasure(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color tint)
    {
        var frame = Frame(parent, name, anchor, pos, size, tint);
        // The same grid of 100 by 100 as in Boss.
        var u = size / 100f;
        Vector2 P(float x, float y) => new(x * u.X, y * u.Y);
        Shape(frame, "Box", P(0, -16), P(96, 60), Palette.Wood, ImageShape.RoundedRectangle);
        // The lid begins at y = 9 and the box ends at 14, so they overlap without a gap, and the
        // darker wood tells them apart.
        Shape(frame, "Lid", P(0, 26), P(96, 34), Color.Lerp(Palette.Wood, Color.Black, 0.25f), ImageShape.RoundedRectangle);
        Shape(frame, "BandL", P(-30, 0), P(10, 96), Palette.Gold, ImageShape.Rectangle);
        Shape(frame, "BandR", P(30, 0), P(10, 96), Palette.Gold, ImageShape.Rectangle);
        Shape(frame, "Lock", P(0, 6), P(18, 22), Palette.Gold, ImageShape.RoundedRectangle);
        Shape(frame, "Jewel", P(0, 6), P(8, 8), Palette.Gem, ImageShape.Diamond);
        // This is the frame's own image, not one of the shapes, so its colour stands for the tint
        // of the whole chest. Frame puts a UIImage on this object, which is why null is ruled out
        // here.
        return frame.GetComponent<UIImage>()!;
    }

    /// <summary>The crown worn for perfect clears of the first four bosses.</summary>
    public static SceneObject Crown(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var frame = Frame(parent, name, anchor, pos, size, Color.White);
        var u = size / 100f;
        Vector2 P(float x, float y) => new(x * u.X, y * u.Y);
        Shape(frame, "PeakL", P(-32, 10), P(30, 60), Palette.Gold, ImageShape.Triangle);
        Shape(frame, "PeakM", P(0, 18), P(32, 70), Palette.Gold, ImageShape.Triangle);
        Shape(frame, "PeakR", P(32, 10), P(30, 60), Palette.Gold, ImageShape.Triangle);
        // Its top edge at -10 covers the feet of the peaks, which reach down to -20 at the sides
        // and -17 in the middle, so the three triangles read as one crown.
        Shape(frame, "Band", P(0, -28), P(96, 36), Palette.Gold, ImageShape.RoundedRectangle);
        Shape(frame, "Ruby", P(0, -28), P(16, 16), Palette.HeartRed, ImageShape.Diamond);
        Shape(frame, "GemL", P(-30, -28), P(11, 11), Palette.Gem, ImageShape.Circle);
        Shape(frame, "GemR", P(30, -28), P(11, 11), Palette.Gem, ImageShape.Circle);
        return frame;
    }

    /// <summary>
    /// Two circles around one centre, the inner one 62% as wide, which leaves a rim of 19% on
    /// either side: about 6 at size 32. The raycast flag belongs to each image, so it is cleared on
    /// both.
    /// </summary>
    public static void Coin(SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var coin = UiKit.Image(parent, name, anchor, pos, new Vector2(size, size), Palette.Gold, ImageShape.Circle, centered: true);
        coin.RaycastTarget = false;
        var inner = UiKit.Image(coin.SceneObject, "Inner", UiKit.Middle, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), Color.FromBytes(230, 170, 40), ImageShape.Circle, centered: true);
        inner.RaycastTarget = false;
    }

    /// <summary>
    /// A diamond narrower than it is tall, with a pale one up and to the left of its middle. At
    /// size 34 the gem is 28.9 wide and its highlight sits at (-3.4, 4.08).
    /// </summary>
    public static void Gem(SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var gem = UiKit.Image(parent, name, anchor, pos, new Vector2(size * 0.85f, size), Palette.Gem, ImageShape.Diamond, centered: true);
        gem.RaycastTarget = false;
        var shine = UiKit.Image(gem.SceneObject, "Shine", UiKit.Middle, new Vector2(-size * 0.1f, size * 0.12f), new Vector2(size * 0.25f, size * 0.3f), Color.FromBytes(210, 250, 255), ImageShape.Diamond, centered: true);
        shine.RaycastTarget = false;
    }

    /// <summary>A pill with the coin and gem counts; returns their two labels.</summary>
    /// <summary>Width of a purse: a coin and a gem count, each with its icon.</summary>
    public const float PurseWidth = 360;

    /// <summary>
    /// The counts start at "0" and are not updated here; the caller keeps the two labels and writes
    /// to them.
    /// </summary>
    public static (UIText Coin, UIText Gem) Purse(SceneObject parent, string name, Vector2 anchor, Vector2 pos)
    {
        // Each count has room for the saturated maximum, 2147483647 (127 px at 24 px), before the next icon.
        var pill = UiKit.Image(parent, name, anchor, pos, new Vector2(PurseWidth, 48), new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRectangle);
        pill.RaycastTarget = false;
        var o = pill.SceneObject;
        // The offsets are fixed numbers from the pill's middle, so a change of PurseWidth has to
        // be matched by hand. Within -180 to 180, the coin covers -176 to -144, its label -141 to
        // -9, the gem about -3 to 25 and its label 33 to 165.
        Coin(o, "CoinIcon", UiKit.Middle, new Vector2(-160, 0), 32);
        var coin = UiKit.Label(o, "CoinText", UiKit.Middle, new Vector2(-75, 0), new Vector2(132, 40), "0", 24, Color.White, TextAlign.Left, centered: true);
        Gem(o, "GemIcon", UiKit.Middle, new Vector2(11, 0), 34);
        var gem = UiKit.Label(o, "GemText", UiKit.Middle, new Vector2(99, 0), new Vector2(132, 40), "0", 24, Color.White, TextAlign.Left, centered: true);
        return (coin, gem);
    }

    /// <summary>A music note.</summary>
    public static void MusicNote(SceneObject parent, Vector2 pos, float size, Color color)
    {
        // Here pos is measured from the parent's middle and there is no frame, so the colour
        // passed in is used directly. With one opaque colour for the five shapes, their overlaps
        // do not show.
        Shape(parent, "NoteHeadL", pos + new Vector2(-size * 0.28f, -size * 0.32f), new Vector2(size * 0.3f, size * 0.24f), color, ImageShape.Circle);
        Shape(parent, "NoteHeadR", pos + new Vector2(size * 0.28f, -size * 0.22f), new Vector2(size * 0.3f, size * 0.24f), color, ImageShape.Circle);
        Shape(parent, "StemL", pos + new Vector2(-size * 0.16f, size * 0.02f), new Vector2(size * 0.07f, size * 0.66f), color, ImageShape.Rectangle);
        Shape(parent, "StemR", pos + new Vector2(size * 0.4f, size * 0.12f), new Vector2(size * 0.07f, size * 0.66f), color, ImageShape.Rectangle);
        // Joins the stems exactly: at size 100 it runs from -19.5 to 43.5, the outer edges of the
        // left and right stem. Moving or widening a stem means changing this too.
        Shape(parent, "Beam", pos + new Vector2(size * 0.12f, size * 0.38f), new Vector2(size * 0.63f, size * 0.13f), color, ImageShape.Rectangle);
    }

    /// <summary>
    /// Adds one part of a picture, placed by its own middle from the parent's middle. New parts
    /// should come through here, because a direct UiKit.Image call leaves the raycast flag to the
    /// caller.
    /// </summary>
    private static UIImage Shape(SceneObject parent, string name, Vector2 pos, Vector2 size, Color color, ImageShape shape)
    {
        var image = UiKit.Image(parent, name, UiKit.Middle, pos, size, color, shape, centered: true);
        image.RaycastTarget = false;
        return image;
    }
}
