/*
 * Covers how key and pad bindings are parsed from stored preferences, changed, refused, saved and
 * applied to the movement axes. Stored text is loaded through a real preference file in a
 * temporary folder, while the refusal tests work on fresh default bindings in memory. A stored
 * list is used in full or dropped in full, and a refused change leaves the bindings as they were.
 * Keys must be unique within a group, battle or menu, but the two groups may share one.
 */
using BossIsland.Input;
using Engine.Input;
using Engine.Storage;

namespace BossIsland.Tests.Input;

public class GameBindingsTests
{
    /// <summary>
    /// Gives a new folder name on each call, so that tests running at the same time do not share a
    /// file. Nothing is created here.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"), "prefs.json");

    private static GameBindings LoadStored(string key, string text)
    {
        var path = TempFile();
        try
        {
            // One store writes the text and a second one reads it from the same path, so the value
            // really passes through the file. The bindings are loaded before the finally block
            // deletes the folder.
            var store = new PreferenceStore(path);
            store.SetString(key, text);
            return GameBindings.Load(new PreferenceStore(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// The action in each row is the one looked up afterwards, not always the one in the text. One
    /// bad entry drops the good ones too: "Skill2=U" gives U, but "Skill2=U,garbage" gives the
    /// default L.
    /// </summary>
    [Theory]
    // usable lists are taken as they are (a partial list keeps the other defaults)
    [InlineData("Skill2=U", GameAction.Skill2, Key.U)]
    [InlineData("Attack=Enter", GameAction.Attack, Key.Enter)] // a battle key may be a menu key too
    [InlineData("MoveUp=I,MoveDown=M,Roll=Shift", GameAction.Roll, Key.Shift)]
    // anything else is the defaults, whole
    [InlineData("MoveUp=I,MoveDown=K", GameAction.MoveUp, Key.W)] // K is the bullet's
    [InlineData("Attack=W", GameAction.Attack, Key.J)] // W steers
    [InlineData("Attack=Escape", GameAction.Attack, Key.J)] // kept for the quit dialog
    [InlineData("Skill2=V", GameAction.Skill2, Key.L)] // kept for the view point
    [InlineData("Attack=Nothing", GameAction.Attack, Key.J)]
    [InlineData("Attack=99", GameAction.Attack, Key.J)]
    [InlineData("Jump=U", GameAction.Attack, Key.J)]
    [InlineData("Skill2=U,garbage", GameAction.Skill2, Key.L)]
    [InlineData("MenuPress=Up", GameAction.MenuPress, Key.Enter)] // the menu's own up
    public void Stored_keys_are_taken_whole_when_usable_and_read_as_the_defaults_otherwise(string stored, GameAction action, Key expected)
    {
        Assert.Equal(expected, LoadStored(GameBindings.KeysPreference, stored).KeyOf(action));
    }

    [Theory]
    [InlineData("Roll=RightShoulder", GameAction.Roll, PadButton.RightShoulder)]
    [InlineData("MenuPress=East", GameAction.MenuPress, PadButton.East)]
    [InlineData("Roll=South", GameAction.Roll, PadButton.East)] // A attacks
    [InlineData("MoveUp=DpadUp", GameAction.Attack, PadButton.South)] // the moves follow the stick
    [InlineData("Roll=Trigger", GameAction.Roll, PadButton.East)]
    public void Stored_pad_buttons_follow_the_same_rule(string stored, GameAction action, PadButton expected)
    {
        Assert.Equal(expected, LoadStored(GameBindings.PadPreference, stored).PadOf(action));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_the_defaults_store_nothing()
    {
        var path = TempFile();
        var b = new GameBindings();
        b.Save(new PreferenceStore(path));
        // Saving untouched defaults must not even create the file.
        Assert.False(File.Exists(path));

        Assert.True(b.TryBindKey(GameAction.Roll, Key.Shift, out _));
        Assert.True(b.TryBindKey(GameAction.MoveUp, Key.I, out _));
        Assert.True(b.TryBindPad(GameAction.Skill1, PadButton.LeftShoulder, out _));
        b.Save(new PreferenceStore(path));
        var back = GameBindings.Load(new PreferenceStore(path));
        Assert.Equal(b.KeysText(), back.KeysText());
        Assert.Equal(b.PadsText(), back.PadsText());

        back.ResetToDefaults();
        back.Save(new PreferenceStore(path));
        var store = new PreferenceStore(path);
        // Saving after a reset has to remove both entries written earlier; if they stayed, the
        // next load would bring the old bindings back.
        Assert.False(store.HasKey(GameBindings.KeysPreference) || store.HasKey(GameBindings.PadPreference));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// The last column is the action named as the key's user. It can be the very action being
    /// bound: Up already moves up as a second key, so binding it to MoveUp is refused as well.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Skill1, Key.J, GameAction.Attack)]
    [InlineData(GameAction.Attack, Key.Up, GameAction.MoveUp)] // the arrows steer too
    [InlineData(GameAction.MoveUp, Key.Up, GameAction.MoveUp)] // already its second key
    [InlineData(GameAction.MenuPress, Key.W, GameAction.MenuUp)]
    public void A_key_in_use_in_the_same_group_is_refused_and_nothing_changes(GameAction action, Key key, GameAction user)
    {
        var b = new GameBindings();
        var before = b.KeysText();
        Assert.False(b.TryBindKey(action, key, out var refusal));
        Assert.Equal(user, refusal.User);
        Assert.Equal(before, b.KeysText());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Q)]
    [InlineData(Key.F11)]
    [InlineData(Key.Alt)]
    public void A_key_kept_for_another_job_is_refused(Key key)
    {
        var b = new GameBindings();
        Assert.False(b.TryBindKey(GameAction.Roll, key, out var refusal));
        // A null user tells a reserved key apart from one that another action holds.
        Assert.Null(refusal.User);
        Assert.Equal(Key.Space, b.KeyOf(GameAction.Roll));
    }

    [Fact]
    public void Rebound_moves_steer_the_hero_and_the_arrows_still_do()
    {
        var input = new InputState();
        var b = new GameBindings();
        Assert.True(b.TryBindKey(GameAction.MoveUp, Key.I, out _));
        // Carries the bindings over to the input's axes, which GetAxisRaw reads.
        b.ApplyAxes(input);
        foreach (var (key, expected) in new[] { (Key.I, 1f), (Key.W, 0f), (Key.Up, 1f) })
        {
            input.SetKey(key, true);
            Assert.Equal(expected, input.GetAxisRaw("Vertical"));
            input.SetKey(key, false);
        }
    }
}
