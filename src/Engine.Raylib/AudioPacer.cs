using System.Diagnostics;

namespace Engine.RaylibBackend;

/// <summary>
/// Keeps the sound device's thread to the pace of real time. A real device blocks that thread until
/// it wants more sound, so there it never waits here; a device that takes sound as fast as it is made
/// (a null sink) would have it mix at full speed on one core, so once the mix runs more than
/// <see cref="LeadSeconds"/> ahead of the clock the thread sleeps off the difference. It runs inside
/// the game's own stream callback, where no other thread waits for it: the game thread never calls
/// into the sound library during play (see <see cref="Engine.Audio.SoundMixer"/>).
/// </summary>
internal sealed class AudioPacer
{
    /// <summary>How far ahead of the clock mixing may run before the thread sleeps (well past any real device's buffer).</summary>
    public const double LeadSeconds = 0.1;

    /// <summary>The longest single sleep, so that closing the device never waits long.</summary>
    public const int MaxSleepMs = 20;

    private readonly double rate;
    private long anchorTicks;
    private long framesSinceAnchor;

    public AudioPacer(double framesPerSecond) => rate = framesPerSecond;

    /// <summary>Mixes seen, and the sleeps they led to (for diagnostics).</summary>
    public long Mixes { get; private set; }

    public long Sleeps { get; private set; }

    /// <summary>How long to sleep after a mix, given the sound made since the anchor and the time gone; a long lag re-anchors.</summary>
    internal static int SleepMilliseconds(double mixedSeconds, double elapsedSeconds, out bool reanchor)
    {
        double ahead = mixedSeconds - elapsedSeconds;
        // After a stall (the process paused, the device restarted) start counting afresh rather than race to catch up.
        reanchor = ahead < -LeadSeconds;
        if (ahead <= LeadSeconds)
        {
            return 0;
        }

        return (int)Math.Clamp(Math.Ceiling((ahead - LeadSeconds) * 1000), 1, MaxSleepMs);
    }

    /// <summary>Called on the device's thread after <paramref name="frames"/> frames were mixed; sleeps when the mix runs ahead.</summary>
    public void Mixed(uint frames)
    {
        Mixes++;
        long now = Stopwatch.GetTimestamp();
        if (anchorTicks == 0)
        {
            anchorTicks = now;
        }

        framesSinceAnchor += frames;
        double elapsed = (now - anchorTicks) / (double)Stopwatch.Frequency;
        int ms = SleepMilliseconds(framesSinceAnchor / rate, elapsed, out bool reanchor);
        if (reanchor)
        {
            anchorTicks = now;
            framesSinceAnchor = 0;
        }

        if (ms > 0)
        {
            Sleeps++;
            Thread.Sleep(ms);
        }
    }
}
