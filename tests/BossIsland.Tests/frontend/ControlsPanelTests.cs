/*
 * Drives the title scene's controls panel with simulated keys and pad buttons, then checks the
 * live bindings, the status text and the stored preferences. Menu opens the panel, Listen starts
 * waiting for an action's new key or button, and a frame runs before the press is sent.
 * GameBindings is looked up from the game loop, so the battle started later sees what the title
 * screen bound.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Input;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Input;
using Engine.Storage;

namespace BossIsland.Tests.Frontend;

public class ControlsPanelTests
{
    /// <summary>The controls panel, dropped down as its button does.</summary>
    private static ControlsMenu Menu(GameFixture f)
    {
        TitleSceneTests.Ui(f).OnClickControlBtn();
        f.Frames(1);
        return f.Loop.Scene.FindComponent<ControlsMenu>()!;
    }

    private static List<T> All<T>(GameFixture f) where T : class
    {
        var list = new List<T>();
        f.Loop.Scene.FindComponents(list);
        return list;
    }

    /// <summary>
    /// The tap only reaches the game when a frame runs, so both belong together.
    /// </summary>
    private static void Press(GameFixture f, Key key)
    {
        f.Loop.Input.Tap(key);
        f.Frames(1);
    }

    [Fact]
    public void A_new_key_is_bound_stored_and_used_in_the_next_battle_and_a_key_in_use_is_refused()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        var menu = Menu(f);
        // The name "Status" is matched together with its parent, so a label of that name under
        // another panel is not picked up.
        var status = All<Engine.UI.UIText>(f).First(t => t.SceneObject.Name == "Status" && t.SceneObject.Parent!.Name == "ControlPanel");

        menu.Listen(GameAction.Skill2, pad: false);
        f.Frames(1);
        Assert.True(GameBindings.Of(f.Loop).Capturing);
        Press(f, Key.U);
        Assert.Equal(Key.U, GameBindings.Of(f.Loop).KeyOf(GameAction.Skill2));
        Assert.Equal("Dash Attack: U", status.Text);
        // A new store on the same path proves that the binding was written during the capture, not
        // held back until the scene closes.
        Assert.Contains("Skill2=U", new PreferenceStore(Path.Combine(f.DataDir, "prefs.json")).GetString(GameBindings.KeysPreference), StringComparison.Ordinal);

        menu.Listen(GameAction.Skill1, pad: false);
        f.Frames(1);
        Press(f, Key.J);
        Assert.Equal("J is already used for Attack", status.Text);
        // A refused key changes neither side: J stays with Attack and Skill1 keeps K.
        Assert.Equal(Key.K, GameBindings.Of(f.Loop).KeyOf(GameAction.Skill1));

        // Escape gives up the wait and leaves the quit dialog shut.
        menu.Listen(GameAction.Roll, pad: false);
        f.Frames(1);
        Press(f, Key.Escape);
        Assert.Equal("Nothing pressed; nothing changed", status.Text);
        Assert.False(f.Loop.Scene.FindComponent<EndApp>()!.EndAppPanel!.ActiveSelf);
        // The end of the capture is asserted only after two further frames, not in the frame that
        // handled Escape.
        f.Frames(2);
        Assert.False(GameBindings.Of(f.Loop).Capturing);

        // The next battle's badge names U, and U dashes.
        f.StartBattle(1).WithoutBoss();
        f.RunUntil(6.3f);
        var badge = All<InputHintLabel>(f).Single(h => h.action == GameAction.Skill2);
        Assert.Equal("U", badge.label!.Text);
        var hero = f.Gm.playerMovement!;
        // Readiness tells which key the battle obeys: L must leave Skill2 ready, while U must
        // spend it.
        Press(f, Key.L);
        Assert.True(hero.Readiness.IsReady(GameAction.Skill2));
        Press(f, Key.U);
        Assert.False(hero.Readiness.IsReady(GameAction.Skill2));
    }

    [Fact]
    public void Reset_puts_every_key_back_and_clears_the_stored_list()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        var bindings = GameBindings.Of(f.Loop);
        // Key and pad are both moved off their defaults first, because IsDefault has to become
        // true again for the two together.
        Assert.True(bindings.TryBindKey(GameAction.Roll, Key.Shift, out _));
        Assert.True(bindings.TryBindPad(GameAction.Roll, PadButton.LeftShoulder, out _));
        Menu(f).ResetToDefaults();
        Assert.False(GameBindings.Of(f.Loop).Capturing);
        Assert.True(bindings.IsDefault);
        var store = new PreferenceStore(Path.Combine(f.DataDir, "prefs.json"));
        // Reset removes the entry altogether instead of storing a list of defaults.
        Assert.False(store.HasKey(GameBindings.KeysPreference));
    }

    [Fact]
    public void A_pad_button_is_bound_from_the_pad()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        f.Loop.Input.GamepadConnected = true;
        Menu(f).Listen(GameAction.Roll, pad: true);
        f.Frames(1);
        // SetPadButton holds the button down, and the next frame reads it as the new binding.
        f.Loop.Input.SetPadButton(PadButton.RightShoulder, true);
        f.Frames(1);
        Assert.Equal(PadButton.RightShoulder, GameBindings.Of(f.Loop).PadOf(GameAction.Roll));
    }

    [Fact]
    public void Closing_the_panel_mid_wait_hands_the_keys_back_to_the_menus()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        var menu = Menu(f);
        menu.Listen(GameAction.Attack, pad: false);
        f.Frames(1);
        // Closes the panel with no key pressed. The wait must end by itself, or the capture would
        // go on keeping keys from the menus.
        TitleSceneTests.Ui(f).OnClickControlExitBtn();
        f.Frames(90);
        Assert.False(GameBindings.Of(f.Loop).Capturing);
        Assert.Null(menu.WaitingFor);
    }
}
