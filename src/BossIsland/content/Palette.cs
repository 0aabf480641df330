/*
 * Holds the shared colours that models and menus read by name, so one edit here recolours whatever
 * uses that field. Scenery, hero and interface shades sit together, as fixed values set once when
 * the class initialises. Most are given as 0 to 255 channels through Color.FromBytes; the few
 * built with new take 0 to 1 fractions, with alpha last.
 */
using Engine.Rendering;

namespace BossIsland.Content;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromBytes(98, 178, 74);
    public static readonly Color GrassDark = Color.FromBytes(70, 140, 60);
    public static readonly Color Dirt = Color.FromBytes(132, 96, 62);
    public static readonly Color Rock = Color.FromBytes(118, 106, 98);
    public static readonly Color RockDark = Color.FromBytes(84, 76, 72);
    /// <summary>
    /// Also colours the plant monster's teeth, so a change meant for snowy ground shows in its
    /// mouth too.
    /// </summary>
    public static readonly Color Snow = Color.FromBytes(214, 228, 242);
    public static readonly Color Ice = Color.FromBytes(150, 205, 235);
    public static readonly Color IceDeep = Color.FromBytes(96, 150, 200);
    public static readonly Color Sand = Color.FromBytes(230, 196, 128);
    public static readonly Color SandDark = Color.FromBytes(196, 158, 96);
    public static readonly Color Jungle = Color.FromBytes(52, 128, 76);
    /// <summary>
    /// PlantMonsterContent copies this into its StemDark, which colours the stem's bands and thorns
    /// and the stalks of the leaf blades.
    /// </summary>
    public static readonly Color JungleDark = Color.FromBytes(34, 90, 56);
    public static readonly Color Basalt = Color.FromBytes(64, 56, 60);
    public static readonly Color BasaltDark = Color.FromBytes(42, 36, 40);
    public static readonly Color Lava = Color.FromBytes(255, 110, 30);
    public static readonly Color Wood = Color.FromBytes(120, 78, 44);
    public static readonly Color Leaf = Color.FromBytes(64, 160, 70);
    public static readonly Color Gold = Color.FromBytes(250, 200, 60);
    public static readonly Color Gem = Color.FromBytes(80, 220, 255);
    public static readonly Color Skin = Color.FromBytes(255, 214, 170);
    public static readonly Color HeroTunic = Color.FromBytes(60, 110, 220);
    public static readonly Color HeroPants = Color.FromBytes(60, 56, 80);
    public static readonly Color HeroHair = Color.FromBytes(90, 60, 40);
    public static readonly Color Steel = Color.FromBytes(200, 210, 222);
    public static readonly Color Pink = Color.FromBytes(240, 120, 170);
    public static readonly Color Purple = Color.FromBytes(150, 80, 200);

    /// <summary>
    /// Alpha 0.92 lets about 8% of what lies behind show through; the channels are fractions, so
    /// 0.2 blue is 51 of 255.
    /// </summary>
    public static readonly Color PanelBack = new(0.09f, 0.11f, 0.2f, 0.92f);
    public static readonly Color PanelEdge = new(0.95f, 0.8f, 0.3f, 1f);
    /// <summary>
    /// Paired with ButtonGreen on the options rows: blue lowers a value, green raises it.
    /// </summary>
    public static readonly Color ButtonBlue = Color.FromBytes(60, 130, 230);
    public static readonly Color ButtonGreen = Color.FromBytes(70, 180, 90);
    public static readonly Color HeartRed = Color.FromBytes(235, 60, 70);
    /// <summary>
    /// Also the text colour of the values on the options panel, and a separate shade from Gold
    /// (255, 210, 60 against 250, 200, 60), so editing one leaves the other as it was.
    /// </summary>
    public static readonly Color StarGold = Color.FromBytes(255, 210, 60);
    public static readonly Color StarEmpty = new(0.3f, 0.3f, 0.36f, 0.9f);
    /// <summary>
    /// Close to HeartRed but independent of it: 220, 50, 60 against 235, 60, 70.
    /// </summary>
    public static readonly Color BossBar = Color.FromBytes(220, 50, 60);
}
