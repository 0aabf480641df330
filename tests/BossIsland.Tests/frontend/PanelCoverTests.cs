/*
 * Opens the stage list, then the replays list over it, and asks the event system what a click at
 * the centre of each stage button would hit. The replays list has to intercept them or leave
 * nothing to hit.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

/// <summary>A panel opened over another covers it: nothing of the one below can be clicked past its edges.</summary>
public class PanelCoverTests
{
    [Fact]
    public void The_replays_list_covers_every_button_of_the_stage_list_it_opens_over()
    {
        using var f = new GameFixture(seed: 2);
        // The flag is static and so outlives a fixture; it is set before the title loads.
        LogoSceneGM.firstLogin = false;
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(2);
        var ui = f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;
        ui.playBtn!.Click();
        f.Frames(40);
        var list = f.Loop.Scene.FindComponent<ReplayListManager>()!;
        list.Open();
        f.Frames(40);

        var events = f.Loop.GetSystem<UIEventSystem>()!;
        var screen = f.Loop.Input.ScreenSize;
        var below = new List<UIButton>();
        ui.playPanel!.GetComponentsInChildren(below, includeInactive: false);
        // Without this, an empty list would let the loop pass having checked nothing.
        Assert.NotEmpty(below);
        foreach (var button in below)
        {
            var centre = button.GetComponent<RectTransform>()!.GetScreenRect(screen).Center;
            var target = events.ClickTargetAt(centre);
            // Hitting nothing is accepted too; only a target inside the stage panel fails.
            Assert.True(target == null || !target.SceneObject.IsDescendantOf(ui.playPanel), $"{button.SceneObject.Name} of the stage list can be clicked past the replays list");
        }
    }
}
