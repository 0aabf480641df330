using Engine.RaylibBackend;

namespace Engine.Tests.Audio;

public class AudioPacerTests
{
    [Theory]
    [InlineData(0.03, 0.0, 0, false)] // a real device's buffer ahead of the clock: no wait
    [InlineData(0.1, 0.0, 0, false)]
    [InlineData(0.102, 0.0, 2, false)] // just past the lead: a short sleep
    [InlineData(0.1145, 0.0, 15, false)] // sleeps off what runs past the lead
    // a sink that takes everything at once: the longest sleep each mix
    [InlineData(30.0, 0.5, AudioPacer.MaxSleepMs, false)]
    [InlineData(1.0, 1.05, 0, false)] // behind by a hair: mix on
    [InlineData(1.0, 3.0, 0, true)] // after a stall: count afresh instead of racing to catch up
    public void Mixing_waits_only_while_it_runs_ahead_of_the_clock(double mixed, double elapsed, int sleep, bool reanchor)
    {
        Assert.Equal(sleep, AudioPacer.SleepMilliseconds(mixed, elapsed, out bool again));
        Assert.Equal(reanchor, again);
    }
}
