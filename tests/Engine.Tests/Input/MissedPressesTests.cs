using Engine.RaylibBackend;

namespace Engine.Tests.Input;

/// <summary>
/// The pointer's lost clicks: the window system's raw presses against the presses the polled
/// button state showed. Each step is one frame's sample: "r" presses reported, "p" the polled state
/// showed a fresh press, "h" the button is held now; the expected line marks the frames that carry a tap.
/// </summary>
public class MissedPressesTests
{
    [Theory]
    // An ordinary click: the poll saw the press itself, nothing to add.
    [InlineData("r1p h, h, -, -", "....")]
    // A press and release inside one poll (a long frame): one tap, a frame late.
    [InlineData("r1, -, -, -", ".T..")]
    // The press reached our queue just before the library's poll saw it: no double press.
    [InlineData("r1, p h, h, -", "....")]
    // Two clicks lost in one frame: two taps with a released frame between them.
    [InlineData("r2, -, -, -, -", ".T.T.")]
    // A lost click while the button is held again waits for the release.
    [InlineData("r1, r1p h, h, -, -", "...T.")]
    // The polled state showing more presses than reported (no raw events) never goes negative.
    [InlineData("p h, -, p h, -, r1, -, -", ".....T.")]
    public void Presses_lost_between_two_polls_come_back_as_taps(string steps, string expected)
    {
        var missed = new MissedPresses();
        var taps = string.Concat(steps.Split(',').Select(step =>
        {
            step = step.Trim();
            int r = step.StartsWith('r') ? step[1] - '0' : 0;
            return missed.Sample(r, step.Contains('p'), step.Contains('h')) ? 'T' : '.';
        }));
        Assert.Equal(expected, taps);
    }

    [Fact]
    public void Presses_from_another_window_are_forgotten()
    {
        var missed = new MissedPresses();
        Assert.False(missed.Sample(1, false, false));
        missed.Clear();
        Assert.False(missed.Sample(0, false, false));
        Assert.False(missed.Sample(0, false, false));
    }
}
