/*
 * Holds the help table and builds the text shown for it, with the Usage constant from the other
 * half of the class on top. The table is plain text that Parse does not read, so a new option
 * needs its case in Parse, its place in Usage and its row here. Limits and defaults quoted in the
 * rows must likewise be kept in step with the parser by hand.
 */
using System.Text;

namespace BossIsland.Desktop;

/// <summary>What <c>--help</c> prints: the usage line, then one line per option.</summary>
public sealed partial class LaunchOptions
{
    /// <summary>Every option as typed and what it does; a new option adds its line here.</summary>
    public static readonly (string Option, string Meaning)[] OptionHelp =
    {
        ("--scene NAME", "start in LogoScene, TitleScene or GameScene (default: LogoScene)"),
        ("--stage N", "start a battle of stage N (1 to 5), written into the save as the stage list does"),
        ("--headless", "no window: fixed 1/60 s frames, as fast as the machine goes"),
        ("--seconds T", "stop after T seconds of game time (exit code 0)"),
        ("--autoplay", "a built-in player steers, dodges the warnings and attacks (demo, soak, checks)"),
        ("--seed N", "seed every random draw (default: from the clock)"),
        ("--data-dir DIR", "folder for saves and preferences, one running game each (default: ~/.local/share/BossIsland)"),
        ("--screenshot FILE", "write a PNG of the last frame before exit (window only)"),
        ("--platform P", "desktop (default), android or iphone: touch-only controls, the phone save path"),
        ("--editor", "development build: frame counter, operator tools"),
        ("--bench", "print frame time (median, p99) and bytes allocated per frame at exit"),
        ("--fullscreen", "start in borderless fullscreen (F11 or Alt+Enter switches; the choice is remembered)"),
        ("--services MODE", "the local game-services emulator: signed-in (default), guest, offline or failing; or a services server's http:// or https:// address"),
        ("--language L", "en or ko: store the language before the first scene (the title's language button switches it too)"),
        ("--game-speed P", "assist: battles run at P percent of real time (50 to 100, default 100); kept for the next start"),
        ("--record-replay FILE", "also write each battle's replay to FILE when it ends (the last ones are always kept in DIR/replays/)"),
        ("--replay FILE", "play a replay back, in the window (Space pauses, 1, 2 and 4 set the speed) or --headless"),
        ("--help, -h", "print this help and exit"),
    };

    /// <summary>The usage line and a table of every option.</summary>
    public static string HelpText
    {
        // Builds the text anew on each read, in two passes: the first finds the widest option, the
        // second writes the rows.
        get
        {
            int width = 0;
            foreach (var (option, _) in OptionHelp)
            {
                // The longest entry sets the column, now "--record-replay FILE" with 20
                // characters. A longer option moves the whole column by itself.
                width = Math.Max(width, option.Length);
            }

            var sb = new StringBuilder(Usage).Append("\n\noptions:");
            foreach (var (option, meaning) in OptionHelp)
            {
                // Two spaces of indent, then the option padded to width + 2, so even the longest
                // has a gap of two. With a width of 20, "--stage N" (9 characters) gets 13 spaces
                // and its meaning starts in the same column as the others.
                sb.Append("\n  ").Append(option.PadRight(width + 2)).Append(meaning);
            }

            // Each row begins with its line break, so the text ends without one and the caller
            // adds it.
            return sb.ToString();
        }
    }
}
