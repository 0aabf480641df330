/*
 * Builds the logo screen in one pass: camera and light, the turning island with its golem, the
 * canvas with the game's name and the status band, and last the objects that run the screen.
 * Movement is left to the components added along the way. The order matters towards the end,
 * because LogoSceneGM is handed the label, the band, the services and the transition object made
 * before it, and LogoSkip is handed LogoSceneGM.
 */
using System.Numerics;
using BossIsland.Effects;
using BossIsland.Frontend;
using BossIsland.Services;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The logo scene: the island with its first boss under the game's name, and the sign-in status line.</summary>
public static class LogoScene
{
    public static void Build(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.Background = Color.FromBytes(24, 30, 58);
        c.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 22, -70);
        // Needs the position set above, since the direction is worked out from it. Looking from
        // height 22 to height 9 over a distance of 70 tilts the view down by about 10 degrees.
        cam.Transform.LookAt(new Vector3(0, 9, 0));
        var sun = s.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(40, -30, 0));

        // The first island turning slowly, its golem standing guard in the middle.
        var island = s.CreateObject("LogoIsland");
        island.Transform.Position = new Vector3(0, -6, 0);
        island.AddComponent<MeshRenderer>().Mesh = IslandModels.Build(1);
        var drift = island.AddComponent<AmbientDrift>();
        drift.degreesPerSecond = 8f;
        drift.bobHeight = 0.6f;
        // Made a child of the island, so it turns and bobs along through the island's
        // AmbientDrift.
        var golem = s.CreateObject("LogoGolem", island);
        golem.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        golem.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 180, 0));
        golem.AddComponent<MeshRenderer>().Mesh = CharacterModels.Golem(GolemContent.Red.Body, GolemContent.Red.Accent, "LogoGolem");

        var canvas = UiKit.Canvas(s, "LogoCanvas", 0);
        var mark = UiKit.CenteredRect(canvas, "Wordmark", UiKit.Top, new Vector2(0, -150), new Vector2(900, 200));
        // The middle star is larger and higher: sizes 46, 64, 46 at x -70, 0, 70 and y -16, -4,
        // -16.
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 64 : 46;
            UiKit.Image(mark, $"Star{i}", UiKit.Top, new Vector2((i - 1) * 70, i == 1 ? -4 : -16), new Vector2(size, size), Palette.StarGold, ImageShape.Star, centered: true);
        }

        // The two words are aligned towards each other. This box ends at -205 + 180 = -25 and the
        // next begins at 232 - 215 = 17, so the gap of 42 between the boxes does not depend on how
        // wide the words are in either language.
        var boss = UiKit.Label(mark, "Boss", UiKit.Middle, new Vector2(-205, -18), new Vector2(360, 120), "BOSS", 118, Palette.HeartRed, TextAlign.Right, centered: true);
        var isle = UiKit.Label(mark, "Island", UiKit.Middle, new Vector2(232, -18), new Vector2(430, 120), "ISLAND", 118, Palette.StarGold, TextAlign.Left, centered: true);
        var name = mark.AddComponent<LogoWordmark>();
        name.first = boss.GetComponent<RectTransform>();
        name.second = isle.GetComponent<RectTransform>();
        UiKit.Label(mark, "Tagline", UiKit.Bottom, new Vector2(0, -22), new Vector2(900, 40), "five bosses, one floating island", 30, new Color(1, 1, 1, 0.85f), centered: true);

        var band = UiKit.Image(canvas, "StatusBand", UiKit.Bottom, new Vector2(0, 60), new Vector2(760, 64), new Color(0.02f, 0.03f, 0.08f, 0.7f), ImageShape.RoundedRectangle, centered: true);
        var status = UiKit.Label(band.SceneObject, "LoginText", UiKit.Middle, Vector2.Zero, new Vector2(740, 44), string.Empty, 32, Color.White, centered: true);

        // Has to come before LogoSceneGM is filled in, which takes the transition's scene object
        // from it.
        var common = CommonUi.Build(s, null);
        var services = s.CreateObject("GooglePlayManager").AddComponent<GooglePlayManager>();
        var gm = s.CreateObject("LogoSceneGM").AddComponent<LogoSceneGM>();
        gm.loginText = status;
        gm.statusBand = band.SceneObject;
        gm.googlePlayManager = services;
        gm.globalManager = common.Transition.SceneObject;
        var skip = gm.SceneObject.AddComponent<LogoSkip>();
        skip.logo = gm;
        skip.hint = UiKit.Label(canvas, "SkipHint", UiKit.Bottom, new Vector2(0, 3), new Vector2(760, 24), LogoSkip.HINT, 20, new Color(1, 1, 1, 0.7f), centered: false).SceneObject;
    }
}
