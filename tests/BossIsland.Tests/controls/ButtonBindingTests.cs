/*
 * Checks how the battle screen's buttons are wired and when a click on them counts. Most tests
 * start a battle, run it to a chosen moment and click through a pointer driver, so a click has to
 * reach its button by way of the input and layout. The moment decides the outcome: up to 5.8 s the
 * action buttons must be ignored, while from 6.2 s they must act. Some tests only read the
 * bindings, which are in place early in the battle.
 */
using BossIsland.Battle;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Controls;

public class ButtonBindingTests
{
    /// <summary>
    /// The argument is the time in seconds to run to. The caller owns the returned fixture and must
    /// dispose of it.
    /// </summary>
    private static (GameFixture F, GameSceneUIManager Ui, PointerDriver Pointer) Battle(float until)
    {
        var f = new GameFixture().StartBattle(1);
        f.RunUntil(until);
        return (f, f.Loop.Scene.FindComponent<GameSceneUIManager>()!, new PointerDriver(f.Loop));
    }

    [Fact]
    public void Each_bound_button_gets_one_listener_and_the_view_point_label_reads_one()
    {
        var (f, ui, _) = Battle(0.5f);
        // The fixture comes out of a tuple, so it is declared again with using to be disposed of
        // even when an assert throws.
        using var __ = f;
        var bound = new[] { ui.attackBtn, ui.rollBtn, ui.skill1AttackBtn, ui.skill2AttackBtn, ui.viewPointBtn, ui.finalVictoryOkBtn };
        // Exactly one matters: with a second listener a single click would run the action twice.
        Assert.All(bound, b => Assert.Equal(1, b!.ListenerCount));
        Assert.Equal("1", CameraManager.instance!.viewPointIndexText!.Text);
        Assert.Same(ui.viewPointBtn!.SceneObject, CameraManager.instance.viewPointIndexText.SceneObject.Parent);
    }

    [Fact]
    public void The_action_buttons_take_clicks_over_the_camera_drag_area()
    {
        var (f, ui, pointer) = Battle(6.5f);
        using var __ = f;
        var buttons = new[] { ui.attackBtn!, ui.rollBtn!, ui.skill1AttackBtn!, ui.skill2AttackBtn!, ui.menuBtn!, ui.viewPointBtn! };
        var clicks = new int[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // The loop has one i for all its rounds. Captured directly, it would be 6 by the time
            // of the clicks and index past the end of the array; the copy keeps each listener on
            // its own slot.
            int slot = i;
            buttons[i].AddListener(() => clicks[slot]++);
        }

        // Read before the first click, so that a turn caused by any of the six would show.
        var offset = CameraManager.instance!.currentOffset;
        foreach (var b in buttons)
        {
            pointer.Click(b);
        }

        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, clicks);

        // No click turned the camera (the view-point button changes only its distance).
        var now = CameraManager.instance.currentOffset;
        // The angle depends only on the ratio of X to Z: offsets (3, 4) and (6, 8) give the same
        // one. A change of distance therefore passes and a turn does not.
        Assert.Equal(MathF.Atan2(offset.X, offset.Z), MathF.Atan2(now.X, now.Z), 4);
        Assert.Equal(0, f.Loop.ErrorCount);
    }

    [Fact]
    public void Clicking_the_attack_button_after_action_starts_the_hero_attack()
    {
        var (f, ui, pointer) = Battle(6.5f);
        using var __ = f;
        var hero = ui.playerMovement!;
        // Rules out an attack already under way, which would make the check after the click
        // meaningless.
        Assert.False(hero.acting);
        pointer.Click(ui.attackBtn!);
        Assert.True(hero.acting);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5.8f)]
    public void The_action_buttons_do_nothing_before_action(float at)
    {
        var (f, ui, pointer) = Battle(at);
        using var __ = f;
        var hero = ui.playerMovement!;
        var cooldowns = hero.BtnCooltimeScript!;
        foreach (var button in new[] { ui.attackBtn!, ui.rollBtn!, ui.skill1AttackBtn!, ui.skill2AttackBtn! })
        {
            pointer.Click(button);
            Assert.False(hero.acting, button.SceneObject.Name);
            // A skill that was really used makes its button non-interactable, as the end of this
            // test shows, so this catches a cooldown started by mistake.
            Assert.True(button.Interactable, button.SceneObject.Name);
        }

        // Looks for side effects of an ignored click: no running cooldown, the hero still able to
        // be hit, and the animator idle with no attack or roll flag left set for later.
        Assert.All(cooldowns.leftTime, left => Assert.Equal(0f, left));
        Assert.True(BossIsland.Player.PlayerHealth.hitable);
        Assert.Equal("Idle", hero.animator!.CurrentStateName);
        foreach (var flag in new[] { "Attacking", "SkillAttack1", "SkillAttack2", "Roll" })
        {
            Assert.False(hero.animator.GetBool(flag), flag);
        }

        // Once "Action!" is called the same clicks act.
        f.RunUntil(6.2f);
        // Without this the test would also pass if the clicks had missed the buttons altogether.
        pointer.Click(ui.skill1AttackBtn!);
        Assert.True(hero.acting);
        Assert.False(ui.skill1AttackBtn!.Interactable);
    }

    [Fact]
    public void Ok_on_the_final_victory_panel_closes_it_and_leaves_the_victory_panel()
    {
        var (f, ui, pointer) = Battle(0.5f);
        using var __ = f;
        // Both panels are opened, so closing the wrong one, or both, is noticed. A zero anchored
        // position puts each panel on its anchor before it is shown.
        foreach (var panel in new[] { ui.victoryPanel!, ui.finalVictoryPanel! })
        {
            panel.GetComponent<RectTransform>()!.AnchoredPosition = default;
            panel.SetActive(true);
        }

        pointer.Click(ui.finalVictoryOkBtn!);

        Assert.False(ui.finalVictoryPanel!.ActiveSelf);
        Assert.True(ui.victoryPanel!.ActiveSelf);
    }

    [Fact]
    public void Every_panel_button_is_wired_from_its_own_panel()
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        var ui = f.Loop.Scene.FindComponent<GameSceneUIManager>()!;
        // Three of these buttons are called HomeButton, so the name alone cannot show a mix-up;
        // the parent panel tells them apart.
        var expected = new (UIButton? Button, string Parent, string Name)[]
        {
            (ui.menuHomeBtn, "MenuPanel", "HomeButton"),
            (ui.menuResumeBtn, "MenuPanel", "ResumeButton"),
            (ui.gameoverHomeBtn, "GameOverPanel", "HomeButton"),
            (ui.gameoverRetryBtn, "GameOverPanel", "RetryButton"),
            (ui.victoryHomeBtn, "VictoryPanel", "HomeButton"),
            (ui.finalVictoryOkBtn, "FinalVictoryPanel", "OkButton"),
        };
        Assert.All(expected, e =>
        {
            // Checked first so that a missing binding fails here and not as a null reference on
            // the next line.
            Assert.NotNull(e.Button);
            Assert.Equal(e.Name, e.Button!.SceneObject.Name);
            Assert.Equal(e.Parent, e.Button.SceneObject.Parent!.Name);
        });
        // The buttons were bound although their panel is switched off, so the binding does not
        // depend on the menu having been opened.
        Assert.False(ui.menuPanel!.ActiveSelf);
        Assert.Same(f.Gm.controllerCanvas, ui.controllerCanvas);
    }
}
