/*
 * Drives whole battles through simulated keyboard, gamepad and window focus, and checks what the
 * hero, the pause menu, the quit dialog and the clock do in response. Each test builds its own
 * battle, writes to the loop's input state, advances frames and then reads the scene. Input takes
 * effect only when a frame runs, so each tap is followed by at least one frame before anything is
 * asserted. A time scale of 0 is the sign that the battle is held.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Input;
using BossIsland.Tests.Player;
using BossIsland.Tests.Support;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace BossIsland.Tests.Input;

public class DesktopControlsTests
{
    /// <summary>
    /// Drops the height, so that vertical movement counts neither in distances nor in directions.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    public void A_pad_stick_steers_the_hero_exactly_as_the_keys_do(Key key, float x, float y)
    {
        // Each run gets a fresh battle that is disposed when it returns, so both measurements
        // start from the same state and neither input leaks into the other.
        Vector3 ByKey()
        {
            using var b = new HeroBattle();
            b.Loop.Input.SetKey(key, true);
            var from = b.Position;
            b.Frames(40);
            return Flat(b.Position - from);
        }

        Vector3 ByStick()
        {
            using var b = new HeroBattle();
            b.Loop.Input.GamepadConnected = true;
            b.Loop.Input.LeftStick = new Vector2(x, y);
            var from = b.Position;
            b.Frames(40);
            return Flat(b.Position - from);
        }

        var keys = ByKey();
        var stick = ByStick();
        // Without this check, two runs in which the hero never moved would agree and the
        // comparison below would pass.
        Assert.True(keys.Length() > 3f, $"the keys moved the hero only {keys}");
        Assert.True(Vector3.Distance(keys, stick) < 0.01f, $"keys {keys}, stick {stick}");
    }

    [Fact]
    public void The_pad_face_buttons_run_the_four_actions()
    {
        using var b = new HeroBattle();
        // Each press starts its action, which takes its button out of reach until it is ready again.
        var started = new List<GameAction>();
        // Only the change to not ready is recorded, so the list holds the actions in the order
        // they started; the later change back to ready adds nothing.
        b.Hero.Readiness.Changed += (action, ready) =>
        {
            if (!ready)
            {
                started.Add(action);
            }
        };
        // The waits let each action finish and free the hero before the next press; a press that
        // came too early would leave its action out of the list.
        var script = new ScriptedInput(b.Loop.Input)
            .HoldPad(PadButton.South).Wait(90)
            .HoldPad(PadButton.East).Wait(90)
            .HoldPad(PadButton.West).Wait(120)
            .HoldPad(PadButton.North).Wait(10);
        var badge = b.Hero.attackBtn!.SceneObject.GetComponentInChildren<InputHintLabel>()!;
        Assert.Equal("J", badge.label!.Text);
        script.Run(b.Loop, 1f / 60);
        Assert.Equal(new[] { GameAction.Attack, GameAction.Roll, GameAction.Skill1, GameAction.Skill2 }, started);

        // The badges name the pad's buttons while the pad is in use, and the keys again after a key press.
        Assert.Equal("A", badge.label.Text);
        b.Tap(Key.W);
        b.Frames(1);
        Assert.Equal("J", badge.label.Text);
    }

    [Fact]
    public void Losing_focus_in_battle_pauses_it_holds_the_music_and_freezes_the_boss()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(8f);
        var ui = f.Loop.Scene.FindComponent<GameSceneUIManager>()!;
        var audio = f.Loop.GetSystem<AudioSystem>()!;
        var boss = f.Loop.Scene.FindWithTag("Enemy")!;
        f.Loop.Input.WindowFocused = false;
        f.Frames(2);
        // Position and timer are sampled after the two frames in which the pause takes hold.
        // Sampled before them, they could still change and the comparison after 600 frames would
        // fail.
        var bossAt = boss.Transform.Position;
        int timer = f.Gm.timer;
        Assert.True(ui.menuPanel!.ActiveSelf);
        Assert.Equal(0f, f.Loop.Clock.TimeScale);
        Assert.True(audio.Paused);

        f.Frames(600);
        Assert.Equal(bossAt, boss.Transform.Position);
        Assert.Equal(timer, f.Gm.timer);

        // Back: the music plays on, the menu waits for the player.
        f.Loop.Input.WindowFocused = true;
        f.Frames(2);
        Assert.False(audio.Paused);
        Assert.True(ui.menuPanel.ActiveSelf);
        Assert.Equal(0f, f.Loop.Clock.TimeScale);
    }

    [Fact]
    public void Losing_focus_during_the_countdown_holds_the_clock_until_the_player_is_back()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(2f);
        f.Loop.Input.WindowFocused = false;
        f.Frames(600);
        Assert.False(GameSceneGM.enemyActivated);
        Assert.False(f.Gm.gameStarted);
        f.Loop.Input.WindowFocused = true;
        f.Frames(2);
        // Here the returning focus restarts the clock by itself, whereas a battle paused in play
        // stays at time scale 0 until the menu is answered.
        Assert.Equal(1f, f.Loop.Clock.TimeScale);
    }

    [Fact]
    public void P_and_start_pause_and_resume_and_the_menu_is_driven_by_keys()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(6.5f);
        var ui = f.Loop.Scene.FindComponent<GameSceneUIManager>()!;
        var keys = f.Loop.Scene.FindComponent<MenuKeys>()!;

        f.Loop.Input.Tap(Key.P);
        f.Frames(1);
        Assert.True(ui.menuPanel!.ActiveSelf);

        // Arrows reach only the open menu's buttons; Enter presses the focused one.
        f.Loop.Input.Tap(Key.Down);
        f.Frames(1);
        Assert.NotNull(keys.Focused); // the first press only shows the focus
        var seen = new HashSet<UIButton> { keys.Focused! };
        // Two presses right and then two left reach the other button whichever of the two had the
        // focus first.
        for (int i = 0; i < 4; i++)
        {
            f.Loop.Input.Tap(i < 2 ? Key.Right : Key.Left);
            f.Frames(1);
            seen.Add(keys.Focused!);
        }

        // The subset check allows no button but these two, and the count of 2 demands both, so
        // together they prove the focus visits exactly the menu's own buttons.
        Assert.Subset(new HashSet<UIButton> { ui.menuHomeBtn!, ui.menuResumeBtn! }, seen);
        Assert.Equal(2, seen.Count);
        // The focus may rest on either button here, so the loop alternates left and right and
        // stops as soon as Resume has it, after four presses at most.
        for (int i = 0; i < 4 && keys.Focused != ui.menuResumeBtn; i++)
        {
            f.Loop.Input.Tap(i % 2 == 0 ? Key.Left : Key.Right);
            f.Frames(1);
        }

        Assert.Same(ui.menuResumeBtn, keys.Focused);
        f.Loop.Input.Tap(Key.Enter);
        f.Frames(1);
        Assert.False(ui.menuPanel.ActiveSelf);
        Assert.Equal(1f, f.Loop.Clock.TimeScale);

        // In play the arrows steer: the HUD's buttons never take the focus.
        f.Loop.Input.Tap(Key.Down);
        f.Frames(1);
        Assert.Null(keys.Focused);

        var script = new ScriptedInput(f.Loop.Input).HoldPad(PadButton.Start);
        script.Run(f.Loop, 1f / 60);
        Assert.True(ui.menuPanel.ActiveSelf);
    }

    [Fact]
    public void A_scripted_pad_fights_the_boss()
    {
        using var f = new GameFixture().StartBattle(1);
        f.ToughHero = true;
        f.RunUntil(6.2f);
        var input = f.Loop.Input;
        var hero = f.Gm.playerMovement!;
        var boss = f.Loop.Scene.FindWithTag("Enemy")!;
        var store = f.Store;
        // Hits already in the store are subtracted below, so only those landed in this fight
        // count.
        int hitsBefore = store.TotalHits;
        input.GamepadConnected = true;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // Steer with the stick towards the boss (camera-relative, as a player reads the screen),
            // tap A whenever near.
            var cam = CameraManager.instance!.mainCamTrans!;
            var to = Flat(boss.Transform.Position - hero.Transform.Position);
            var fwd = Vector3.Normalize(Flat(cam.Forward));
            var right = Vector3.Normalize(Flat(cam.Right));
            // Within 3.5 units the hero stops walking and attacks; beyond that the stick is held
            // towards the boss on each frame.
            bool near = to.Length() < 3.5f;
            // Normalizing a zero vector gives NaN, so a hero standing on the boss's spot gets no
            // direction instead.
            var dir = to.Length() > 0.01f ? Vector3.Normalize(to) : Vector3.Zero;
            // The dot products turn the world direction into stick axes: a boss straight to the
            // camera's right gives (1, 0), one straight ahead gives (0, 1). When near, the stick
            // is pushed on one frame in 20 only, which turns the hero to the boss with hardly a
            // step.
            input.LeftStick = near && frame % 20 != 0 ? Vector2.Zero : new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
            // Held for five frames and released for five, so that a new press begins every ten
            // frames; a button held throughout would be a single press.
            input.SetPadButton(PadButton.South, near && frame % 10 < 5);
            f.Frames(1);
        }

        Assert.True(store.TotalHits > hitsBefore + 5, $"hits {store.TotalHits - hitsBefore}");
    }

    [Fact]
    public void Enter_twice_in_the_quit_dialog_answers_no()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(6.5f);
        var keys = f.Loop.Scene.FindComponent<MenuKeys>()!;
        var dialog = f.Loop.Scene.FindComponent<BossIsland.Frontend.GlobalUIManager>()!.endAppPanel!;

        f.Loop.Input.Tap(Key.Escape);
        f.Frames(2);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, f.Loop.Clock.TimeScale);

        // The first Enter only puts the focus on the No button; the second presses it, which
        // closes the dialog without a quit request and restarts the clock.
        f.Loop.Input.Tap(Key.Enter);
        f.Frames(1);
        Assert.Equal("NoButton", keys.Focused!.SceneObject.Name);
        f.Loop.Input.Tap(Key.Enter);
        f.Frames(2);
        Assert.False(dialog.ActiveSelf);
        Assert.False(f.Loop.QuitRequested);
        Assert.Equal(1f, f.Loop.Clock.TimeScale);
    }

    [Fact]
    public void While_the_quit_dialog_is_open_no_key_moves_the_battle()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(6.5f);
        var hero = f.Gm.player!.GetComponent<BossIsland.Player.PlayerMovement>()!;
        var ui = f.Loop.Scene.FindComponent<GameSceneUIManager>()!;
        var global = f.Loop.Scene.FindComponent<BossIsland.Frontend.GlobalUIManager>()!;
        var animator = hero.GetComponent<Engine.Animation.Animator>()!;

        f.Loop.Input.Tap(Key.Escape);
        f.Frames(2);
        Assert.True(global.endAppPanel!.ActiveSelf);
        // J, L and Space are the default keys of the attack, the second skill and the roll, and P
        // opens the pause menu, so each would have a visible effect if it got past the dialog.
        foreach (var key in new[] { Key.J, Key.K, Key.L, Key.Space, Key.P })
        {
            f.Loop.Input.Tap(key);
            f.Frames(2);
            Assert.False(hero.acting, $"{key} started an action under the quit dialog");
            Assert.False(ui.menuPanel!.ActiveSelf, $"{key} opened the pause menu under the quit dialog");
            Assert.Equal(0f, f.Loop.Clock.TimeScale);
        }

        // Closed: nothing pressed meanwhile plays out, and the keys act again.
        global.endAppNoBtn!.Click();
        // The clock stands still while the dialog is open, so a press that had been queued would
        // show only now, once time runs again.
        f.Frames(30);
        Assert.False(hero.acting);
        Assert.False(animator.GetBool("Attacking"));
        f.Loop.Input.Tap(Key.J);
        f.Frames(2);
        Assert.True(hero.acting);
    }
}
