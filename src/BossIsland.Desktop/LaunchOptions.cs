/*
 * Turns the command line into one checked object whose setters are private, so callers can read it
 * but not change it. Parse walks the arguments from left to right, stops at the first bad one, and
 * tests forbidden combinations only after the loop, so the order of options does not matter there.
 * Options not given stay null, false or at their default, and the combination tests rely on that
 * null. If an option is repeated, the last value wins.
 */
using System.Globalization;

namespace BossIsland.Desktop;

/// <summary>The executable's command line, checked once at start.</summary>
public sealed partial class LaunchOptions
{
    /// <summary>
    /// Names are matched exactly, case included: "gamescene" is refused. The error message lists
    /// them in this order.
    /// </summary>
    public static readonly string[] SceneNames = { "LogoScene", "TitleScene", "GameScene" };

    public string? Scene { get; private set; }

    /// <summary>
    /// 1 to 5, or null when not given; 0 is never stored, so null is the test for "no stage".
    /// </summary>
    public int? Stage { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Positive and finite when set; null means no limit was given.
    /// </summary>
    public float? Seconds { get; private set; }

    public bool Autoplay { get; private set; }

    public int? Seed { get; private set; }

    public string? DataDir { get; private set; }

    public string? Screenshot { get; private set; }

    public string Platform { get; private set; } = "desktop";

    public bool Editor { get; private set; }

    public bool Bench { get; private set; }

    public bool Help { get; private set; }

    /// <summary>"en" or "ko": written to the "LanguageType" preference before the first scene; null leaves it as stored.</summary>
    public string? Language { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>The game-speed assist in percent (50 to 100), stored in the preferences; null leaves it as stored.</summary>
    public int? GameSpeed { get; private set; }

    /// <summary>Also write each battle's replay here.</summary>
    public string? RecordReplay { get; private set; }

    /// <summary>Play this replay back instead of starting the game.</summary>
    public string? Replay { get; private set; }

    /// <summary>The local game-services emulator's behaviour: signed-in, guest, offline or failing.</summary>
    public string Services { get; private set; } = "signed-in";

    /// <summary>The game-services server that <see cref="Services"/> names (http://… or https://…), or null for an emulator mode.</summary>
    public Uri? ServicesServer() => IsServerAddress(Services) && Uri.TryCreate(Services, UriKind.Absolute, out var url) ? url : null;

    private static bool IsServerAddress(string? value) =>
        value != null && (value.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("https://", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// A constant, so HelpText and error output can use it without an instance. Its wording is not
    /// derived from the parser.
    /// </summary>
    public const string Usage =
        "usage: BossIsland.Desktop [--scene LogoScene|TitleScene|GameScene] [--stage N] [--headless] [--seconds T]\n" +
        "                          [--autoplay] [--seed N] [--data-dir DIR] [--screenshot FILE]\n" +
        "                          [--platform desktop|android|iphone] [--editor] [--bench]\n" +
        "                          [--fullscreen] [--services signed-in|guest|offline|failing|URL]\n" +
        "                          [--language en|ko] [--record-replay FILE] [--replay FILE]\n" +
        "                          [--game-speed 50-100]";

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null with a one-line <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the option and moves i onto it, so the loop does not read
            // it as an option. Returns null, without moving, at the end of the list or when the
            // next argument starts with "--". A single dash is accepted, so "--seed -5" gives -5.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                case "--scene":
                    var scene = Value();
                    if (scene == null || Array.IndexOf(SceneNames, scene) < 0)
                    {
                        error = $"--scene needs one of {string.Join(", ", SceneNames)}";
                        return null;
                    }

                    o.Scene = scene;
                    break;
                case "--stage":
                    // A missing value arrives as null, which TryParse refuses, so missing,
                    // malformed and out-of-range values share one message. The other numeric
                    // options work the same way.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage) || stage < 1 || stage > 5)
                    {
                        error = "--stage needs a stage number from 1 to 5";
                        return null;
                    }

                    o.Stage = stage;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seconds":
                    // Written as !(secs > 0) because "NaN" parses and each comparison with it is
                    // false, so secs <= 0 would let it through. The infinity test also catches
                    // numbers too large for a float, such as 1e39.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || float.IsInfinity(secs))
                    {
                        error = "--seconds needs a positive number of seconds";
                        return null;
                    }

                    o.Seconds = secs;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    o.Seed = seed;
                    break;
                case "--data-dir":
                    var dir = Value();
                    // Refuses a missing value and a blank one in quotes. Only the text is checked;
                    // whether the folder exists is not looked at here. The file options below do
                    // the same.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    o.Screenshot = shot;
                    break;
                case "--platform":
                    var p = Value();
                    // Null matches none of the names, so a missing value gets the same message as
                    // a wrong one.
                    if (p is not ("desktop" or "android" or "iphone"))
                    {
                        error = "--platform needs desktop, android or iphone";
                        return null;
                    }

                    o.Platform = p;
                    break;
                case "--editor":
                    o.Editor = true;
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--services":
                    var mode = Value();
                    if (IsServerAddress(mode))
                    {
                        if (!Uri.TryCreate(mode, UriKind.Absolute, out var server) || string.IsNullOrEmpty(server.Host) || !string.IsNullOrEmpty(server.Query) || !string.IsNullOrEmpty(server.UserInfo))
                        {
                            error = "--services needs a server address such as http://127.0.0.1:5230 (no user, no query)";
                            return null;
                        }

                        // Kept as typed; ServicesServer parses it again when asked. The break
                        // skips the emulator check.
                        o.Services = mode!;
                        break;
                    }

                    // Used only as a check: the parsed mode is discarded and the text is stored.
                    if (!Engine.Services.LocalGameServices.TryParseMode(mode, out _))
                    {
                        error = "--services needs signed-in, guest, offline, failing or a server's http:// or https:// address";
                        return null;
                    }

                    o.Services = mode!;
                    break;
                case "--language":
                    var lang = Value();
                    if (lang is not ("en" or "ko"))
                    {
                        error = "--language needs en or ko";
                        return null;
                    }

                    o.Language = lang;
                    break;
                case "--game-speed":
                    // The range belongs to GameOptions, and the message takes its limits from
                    // there too. Usage and the help table spell out 50 to 100 themselves, so a
                    // change of range must reach them as well.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var speed) || !BossIsland.Data.GameOptions.IsValidGameSpeed(speed))
                    {
                        error = $"--game-speed needs a whole percent from {BossIsland.Data.GameOptions.MinGameSpeed} to {BossIsland.Data.GameOptions.MaxGameSpeed}";
                        return null;
                    }

                    o.GameSpeed = speed;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--record-replay":
                    var record = Value();
                    if (string.IsNullOrWhiteSpace(record))
                    {
                        error = "--record-replay needs a file name";
                        return null;
                    }

                    o.RecordReplay = record;
                    break;
                case "--replay":
                    var replay = Value();
                    if (string.IsNullOrWhiteSpace(replay))
                    {
                        error = "--replay needs a replay file";
                        return null;
                    }

                    o.Replay = replay;
                    break;
                case "--help" or "-h":
                    // Only sets the flag; parsing goes on, so "--help --bogus" still ends in an
                    // error.
                    o.Help = true;
                    break;
                default:
                    // A stray value ends up here as well: in "--headless 5" the flag takes no
                    // value, so "5" is reported as an unknown option.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        // A replay brings its own battle, so options that would choose, steer or record another
        // one are refused. Others, such as --headless or --seconds, may go with it.
        if (o.Replay != null && (o.Stage != null || o.Scene != null || o.Autoplay || o.RecordReplay != null))
        {
            error = "--replay plays the battle it holds; it cannot be combined with --stage, --scene, --autoplay or --record-replay";
            return null;
        }

        // "--stage 3" alone or with "--scene GameScene" passes; with "--scene TitleScene" it is
        // refused, as a stage needs the battle scene.
        if (o.Scene != null && o.Stage != null && o.Scene != "GameScene")
        {
            error = "--stage starts a battle; it cannot be combined with --scene " + o.Scene;
            return null;
        }

        return o;
    }
}
