/*
 * Checks how the player's options are read from and written to the preferences file, and how the
 * options panel steps through values. ReadStored plants one raw JSON value in a fresh file and
 * loads it through a PreferenceStore. Value then fetches an option by its storage key, giving
 * switches as 0 or 1, so one theory can cover numbers and switches alike. The step tests call
 * static functions and touch no file.
 */
using BossIsland.Data;
using Engine.Storage;

namespace BossIsland.Tests.Options;

public class GameOptionsTests
{
    /// <summary>
    /// Only builds a path. The new GUID gives each call its own folder, which does not exist until
    /// something writes there.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"), "prefs.json");

    /// <summary>A preferences file holding exactly <paramref name="json"/> as the value of <paramref name="key"/>.</summary>
    private static GameOptions ReadStored(string key, string json)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The value goes in unquoted and unchecked, so a case can store a wrong type: "\"fast\""
        // becomes a JSON string and "[150]" an array.
        File.WriteAllText(path, "{\"" + key + "\":" + json + "}");
        // Loading happens inside the try, so the folder is removed even when Load throws.
        try
        {
            return GameOptions.Load(new PreferenceStore(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// A new option needs an arm here, or its key throws. Switches become 0 or 1 to match the
    /// integers in the theory's rows.
    /// </summary>
    private static object Value(GameOptions o, string key) => key switch
    {
        GameOptions.GameSpeedKey => o.GameSpeed,
        GameOptions.StartHeartsKey => o.StartHearts,
        GameOptions.HighContrastWarningsKey => o.HighContrastWarnings ? 1 : 0,
        GameOptions.FewerFlashesKey => o.FewerFlashes ? 1 : 0,
        GameOptions.MusicVolumeKey => o.MusicVolume,
        GameOptions.EffectsVolumeKey => o.EffectsVolume,
        GameOptions.UiScaleKey => o.UiScale,
        GameOptions.RollWherePointingKey => o.RollWherePointing ? 1 : 0,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// An invalid value gives the default and is not pulled to the nearest limit: speed 10 reads as
    /// 100, not 50. Speed takes whole numbers between the panel's steps, such as 66, whereas an
    /// interface scale of 130 is refused although 125 and 150 are valid.
    /// </summary>
    [Theory]
    // values in range are read as stored
    [InlineData(GameOptions.GameSpeedKey, "75", 75)]
    [InlineData(GameOptions.GameSpeedKey, "50", 50)]
    [InlineData(GameOptions.GameSpeedKey, "66", 66)]
    [InlineData(GameOptions.StartHeartsKey, "6", 6)]
    [InlineData(GameOptions.HighContrastWarningsKey, "1", 1)]
    [InlineData(GameOptions.FewerFlashesKey, "1", 1)]
    [InlineData(GameOptions.MusicVolumeKey, "0", 0)]
    [InlineData(GameOptions.EffectsVolumeKey, "40", 40)]
    [InlineData(GameOptions.UiScaleKey, "150", 150)]
    [InlineData(GameOptions.RollWherePointingKey, "1", 1)]
    // everything else is the default: out of range, wrong type, fractions, huge numbers
    [InlineData(GameOptions.GameSpeedKey, "10", 100)]
    [InlineData(GameOptions.GameSpeedKey, "101", 100)]
    [InlineData(GameOptions.GameSpeedKey, "\"fast\"", 100)]
    [InlineData(GameOptions.GameSpeedKey, "75.5", 100)]
    [InlineData(GameOptions.GameSpeedKey, "1e40", 100)]
    [InlineData(GameOptions.StartHeartsKey, "2", 3)]
    [InlineData(GameOptions.StartHeartsKey, "7", 3)]
    [InlineData(GameOptions.StartHeartsKey, "null", 3)]
    [InlineData(GameOptions.HighContrastWarningsKey, "2", 0)]
    [InlineData(GameOptions.FewerFlashesKey, "true", 0)]
    [InlineData(GameOptions.MusicVolumeKey, "-1", 100)]
    [InlineData(GameOptions.EffectsVolumeKey, "101", 100)]
    [InlineData(GameOptions.UiScaleKey, "130", 100)]
    [InlineData(GameOptions.UiScaleKey, "[150]", 100)]
    [InlineData(GameOptions.RollWherePointingKey, "-1", 0)]
    public void A_stored_value_is_read_when_valid_and_falls_back_to_its_default_otherwise(string key, string json, int expected)
    {
        Assert.Equal(expected, Value(ReadStored(key, json), key));
    }

    [Fact]
    public void Every_choice_survives_a_restart_and_a_default_player_writes_nothing()
    {
        var path = TempFile();
        new GameOptions().Save(new PreferenceStore(path));
        // Saving untouched options must not even create the file.
        Assert.False(File.Exists(path));

        // Each value differs from its default; one left at the default would pass below even if it
        // were not saved.
        var chosen = new GameOptions
        {
            GameSpeed = 75,
            StartHearts = 5,
            HighContrastWarnings = true,
            FewerFlashes = true,
            MusicVolume = 30,
            EffectsVolume = 0,
            UiScale = 125,
            RollWherePointing = true,
        };
        chosen.Save(new PreferenceStore(path));
        // A second store on the same path reads the values from disk, as a restarted game would.
        var back = GameOptions.Load(new PreferenceStore(path));
        foreach (var key in new[]
        {
            GameOptions.GameSpeedKey, GameOptions.StartHeartsKey, GameOptions.HighContrastWarningsKey, GameOptions.FewerFlashesKey,
            GameOptions.MusicVolumeKey, GameOptions.EffectsVolumeKey, GameOptions.UiScaleKey, GameOptions.RollWherePointingKey,
        })
        {
            Assert.Equal(Value(chosen, key), Value(back, key));
        }

        Assert.True(back.AnyAssist);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// The speed list runs downwards, so +1 slows the game and -1 speeds it up: 75 with -1 gives
    /// 90. At either end the value stays put, and one not in the list, such as 42, goes to 100.
    /// </summary>
    [Theory]
    [InlineData(100, -1, 100)]
    [InlineData(100, 1, 90)]
    [InlineData(50, 1, 50)]
    [InlineData(75, -1, 90)]
    [InlineData(42, 1, 100)]
    public void The_panel_steps_stop_at_the_ends(int current, int direction, int expected)
    {
        Assert.Equal(expected, GameOptions.Step(GameOptions.GameSpeedSteps, current, direction));
    }

    /// <summary>
    /// Here +1 raises the value, unlike the speed steps. A value between tens lands on the next
    /// ten, so 55 goes to 60 and not 65.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 100)]
    [InlineData(100, -1, 90)]
    [InlineData(0, -1, 0)]
    [InlineData(55, 1, 60)]
    public void Volumes_step_by_ten_within_0_to_100(int current, int direction, int expected)
    {
        Assert.Equal(expected, GameOptions.StepVolume(current, direction));
    }
}
