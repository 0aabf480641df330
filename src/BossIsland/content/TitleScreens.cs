using System.Numerics;
using BossIsland.Battle;
using BossIsland.Data;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The logo scene and a first title scene (the full menus come with the front end).</summary>
public static class TitleScreens
{
    public static void BuildLogo(Scene s)
    {
        Backdrop(s, new Color(0.06f, 0.07f, 0.12f));
        var canvas = UiKit.Canvas(s, "LogoCanvas", 0);
        UiKit.Label(canvas, "Logo", UiKit.Middle, new Vector2(0, 20), new Vector2(900, 120), GameInfo.Title, 110, Palette.StarGold, centered: true);
        s.CreateObject("LogoSceneGM").AddComponent<LogoTimer>();
    }

    public static void BuildTitle(Scene s)
    {
        Backdrop(s, Color.FromBytes(120, 180, 235));
        s.CreateObject("SaveManager").AddComponent<SaveManger>();
        var canvas = UiKit.Canvas(s, "TitleCanvas", 0);
        UiKit.Label(canvas, "Title", UiKit.Middle, new Vector2(0, 120), new Vector2(900, 120), GameInfo.Title, 110, Palette.StarGold, centered: true);
        var hint = UiKit.Label(canvas, "Hint", UiKit.Middle, new Vector2(0, -60), new Vector2(900, 60), string.Empty, 36, Color.White, centered: true);
        s.CreateObject("TitleSceneGM").AddComponent<TitleStart>().hint = hint;
    }

    private static void Backdrop(Scene s, Color sky)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().Background = sky;
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    /// <summary>Shows the logo for two seconds, then the title.</summary>
    private sealed class LogoTimer : Component
    {
        protected override void OnFirstRun() => StartRoutine(Next());

        private IEnumerator<Wait> Next()
        {
            yield return Wait.ForSeconds(2f);
            Loop.LoadScene(GameScenes.Title);
        }
    }

    /// <summary>Enter starts the stage the record holds (stage 1 for a new record).</summary>
    private sealed class TitleStart : Component
    {
        public UIText? hint;
        private bool started;

        private int Stage => StageRules.Effective(SaveManger.instance?.CurrentStage ?? 1);

        protected override void OnFirstRun()
        {
            if (hint != null)
            {
                hint.Text = $"Press Enter to fight stage {Stage}";
            }
        }

        protected override void OnFrame()
        {
            if (started || !Loop.Input.GetKeyDown(Key.Enter))
            {
                return;
            }

            started = true;
            var store = SaveManger.instance;
            if (store != null)
            {
                store.CurrentStage = Stage;
                store.Save();
            }

            Loop.LoadScene(GameScenes.Battle);
        }
    }
}
