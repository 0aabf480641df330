using Engine.Storage;

namespace BossIsland.Data;

/// <summary>
/// The player's assist, comfort and accessibility choices, kept in the plain preferences. Every value is
/// checked when read: a missing key, a value of the wrong type or one outside its range reads as the
/// default, so a hand-edited or damaged file never changes how the game plays beyond what it validly says.
/// With every value at its default the game plays exactly as it always has.
/// </summary>
public sealed class GameOptions
{
    public const string GameSpeedKey = "GameSpeed";
    public const string StartHeartsKey = "StartHearts";
    public const string HighContrastWarningsKey = "HighContrastWarnings";
    public const string FewerFlashesKey = "FewerFlashes";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string UiScaleKey = "UiScale";
    public const string RollWherePointingKey = "RollWherePointing";

    /// <summary>The battle's pace in percent of real time; the launch option takes any whole number in this range.</summary>
    public const int MinGameSpeed = 50;
    public const int MaxGameSpeed = 100;

    /// <summary>The steps the settings panel offers.</summary>
    public static readonly int[] GameSpeedSteps = { 100, 90, 75, 50 };

    public const int DefaultHearts = 3;
    public const int MaxHearts = 6;

    public static readonly int[] UiScaleSteps = { 100, 125, 150 };

    public const int VolumeStep = 10;

    /// <summary>Percent of real time the battle runs at (50 to 100).</summary>
    public int GameSpeed { get; set; } = MaxGameSpeed;

    /// <summary>Hearts the hero starts a battle with (3 to 6).</summary>
    public int StartHearts { get; set; } = DefaultHearts;

    /// <summary>Ground warnings drawn with a black-and-white outline and stripes instead of a red tint alone.</summary>
    public bool HighContrastWarnings { get; set; }

    /// <summary>No full-screen red flash and no camera shake.</summary>
    public bool FewerFlashes { get; set; }

    public int MusicVolume { get; set; } = 100;

    public int EffectsVolume { get; set; } = 100;

    /// <summary>Percent the interface grows on top of the window's own scaling (100, 125 or 150).</summary>
    public int UiScale { get; set; } = 100;

    /// <summary>A roll goes where the keys or the stick point when it starts, not where the hero faces.</summary>
    public bool RollWherePointing { get; set; }

    /// <summary>True when a choice that makes a battle easier is on: the battle then enters no fastest time.</summary>
    public bool AnyAssist => GameSpeed != MaxGameSpeed || StartHearts != DefaultHearts;

    /// <summary>The run's choices (kept on the loop), or the defaults on a loop that has none.</summary>
    public static GameOptions Of(Engine.Core.FrameLoop loop) => loop.GetService<GameOptions>() ?? new GameOptions();

    /// <summary>Writes the run's choices to its preferences.</summary>
    public static void Store(Engine.Core.FrameLoop loop) => loop.GetService<GameOptions>()?.Save(loop.GetService<PreferenceStore>());

    public static bool IsValidGameSpeed(int percent) => percent is >= MinGameSpeed and <= MaxGameSpeed;

    /// <summary>The choices stored in <paramref name="store"/>; every missing or bad value is its default.</summary>
    public static GameOptions Load(PreferenceStore? store)
    {
        var o = new GameOptions();
        if (store == null)
        {
            return o;
        }

        o.GameSpeed = Read(store, GameSpeedKey, o.GameSpeed, IsValidGameSpeed);
        o.StartHearts = Read(store, StartHeartsKey, o.StartHearts, h => h is >= DefaultHearts and <= MaxHearts);
        o.HighContrastWarnings = ReadSwitch(store, HighContrastWarningsKey);
        o.FewerFlashes = ReadSwitch(store, FewerFlashesKey);
        o.MusicVolume = Read(store, MusicVolumeKey, o.MusicVolume, IsVolume);
        o.EffectsVolume = Read(store, EffectsVolumeKey, o.EffectsVolume, IsVolume);
        o.UiScale = Read(store, UiScaleKey, o.UiScale, s => Array.IndexOf(UiScaleSteps, s) >= 0);
        o.RollWherePointing = ReadSwitch(store, RollWherePointingKey);
        return o;
    }

    /// <summary>Writes every choice that differs from what is stored (the file is not touched when none does).</summary>
    public void Save(PreferenceStore? store)
    {
        if (store == null)
        {
            return;
        }

        Write(store, GameSpeedKey, GameSpeed);
        Write(store, StartHeartsKey, StartHearts);
        Write(store, HighContrastWarningsKey, HighContrastWarnings ? 1 : 0);
        Write(store, FewerFlashesKey, FewerFlashes ? 1 : 0);
        Write(store, MusicVolumeKey, MusicVolume);
        Write(store, EffectsVolumeKey, EffectsVolume);
        Write(store, UiScaleKey, UiScale);
        Write(store, RollWherePointingKey, RollWherePointing ? 1 : 0);
    }

    /// <summary>The value of <paramref name="steps"/> next to <paramref name="current"/> (after it or before it), staying at the ends.</summary>
    public static int Step(int[] steps, int current, int direction)
    {
        int at = Array.IndexOf(steps, current);
        if (at < 0)
        {
            return steps[0];
        }

        return steps[Math.Clamp(at + Math.Sign(direction), 0, steps.Length - 1)];
    }

    /// <summary>A volume moved one step up or down, held to 0..100.</summary>
    public static int StepVolume(int current, int direction) => Math.Clamp((current / VolumeStep + Math.Sign(direction)) * VolumeStep, 0, 100);

    /// <summary>Hearts one up or down, held to 3..6.</summary>
    public static int StepHearts(int current, int direction) => Math.Clamp(current + Math.Sign(direction), DefaultHearts, MaxHearts);

    private static bool IsVolume(int v) => v is >= 0 and <= 100;

    private static int Read(PreferenceStore store, string key, int fallback, Func<int, bool> valid)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        // GetInt answers the fallback for text, fractions and numbers out of the integer range.
        const int Bad = int.MinValue;
        int v = store.GetInt(key, Bad);
        return v != Bad && valid(v) ? v : fallback;
    }

    private static bool ReadSwitch(PreferenceStore store, string key) => Read(store, key, 0, v => v is 0 or 1) == 1;

    private static void Write(PreferenceStore store, string key, int value)
    {
        if (!store.HasKey(key) && IsDefault(key, value))
        {
            return;
        }

        const int Bad = int.MinValue;
        if (store.GetInt(key, Bad) != value)
        {
            store.SetInt(key, value);
        }
    }

    private static bool IsDefault(string key, int value)
    {
        var d = new GameOptions();
        return key switch
        {
            GameSpeedKey => value == d.GameSpeed,
            StartHeartsKey => value == d.StartHearts,
            MusicVolumeKey => value == d.MusicVolume,
            EffectsVolumeKey => value == d.EffectsVolume,
            UiScaleKey => value == d.UiScale,
            _ => value == 0,
        };
    }
}
