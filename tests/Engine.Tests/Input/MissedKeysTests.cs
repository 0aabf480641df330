using Engine.RaylibBackend;

namespace Engine.Tests.Input;

/// <summary>
/// Key presses lost past the window library's 16-press queue: the window system's raw presses against
/// the library's queue, key by key. Each step is one frame's sample: "r=..." the keys reported raw,
/// "q=..." the keys the library's queue gave (a letter is its own key code); the expected steps list
/// the keys each frame carries as taps ("." for none).
/// </summary>
public class MissedKeysTests
{
    [Theory]
    // Ordinary presses: the queue has them all, nothing to add.
    [InlineData("r=AB q=AB, -", ".,.")]
    // A raw press a poll ahead of the library: matched there, no double press.
    [InlineData("r=A, q=A, -", ".,.,.")]
    // Twenty presses in one long frame: the queue kept sixteen, the other four come back together.
    [InlineData("r=ABCDEFGHIJKLMNOPQRST q=ABCDEFGHIJKLMNOP, -, -", ".,QRST,.")]
    // The long frame's presses reported a poll before the library's full queue gave them.
    [InlineData("r=ABCDEFGHIJKLMNOPQR, q=ABCDEFGHIJKLMNOP, -", ".,QR,.")]
    // One key lost twice comes back on two frames.
    [InlineData("r=ABCDEFGHIJKLMNOPZZ q=ABCDEFGHIJKLMNOP, -, -, -", ".,Z,Z,.")]
    // A press the library never reports while its queue has room is let go (it names that key otherwise).
    [InlineData("r=A, -, -, r=B q=B, -", ".,.,.,.,.")]
    // Library presses with no raw report (no window system reader) add nothing.
    [InlineData("q=AB, q=C, -", ".,.,.")]
    public void Presses_past_the_librarys_queue_come_back_as_taps(string steps, string expected)
    {
        var missed = new MissedKeys();
        var taps = new int[MissedKeys.Keys];
        var frames = steps.Split(',').Select(step =>
        {
            int[] reported = Keys(step, "r="), queued = Keys(step, "q=");
            int n = missed.Sample(reported, queued, taps);
            return n == 0 ? "." : string.Concat(taps.Take(n).Select(k => (char)k));
        });
        Assert.Equal(expected, string.Join(",", frames));
    }

    [Fact]
    public void Presses_from_another_window_are_forgotten()
    {
        var missed = new MissedKeys();
        var taps = new int[4];
        Assert.Equal(0, missed.Sample(Keys("r=ABCDEFGHIJKLMNOPQR", "r="), [], taps));
        missed.Clear();
        Assert.Equal(0, missed.Sample([], Keys("q=ABCDEFGHIJKLMNOP", "q="), taps));
        Assert.Equal(0, missed.Sample([], [], taps));
    }

    private static int[] Keys(string step, string tag)
    {
        var part = step.Trim().Split(' ').FirstOrDefault(p => p.StartsWith(tag, StringComparison.Ordinal));
        return part == null ? [] : part[tag.Length..].Select(c => (int)c).ToArray();
    }
}
