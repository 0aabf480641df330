using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Keeps the sound device's mixing thread to the pace of real time. A real device blocks that thread
/// until it wants more sound, so there it never waits here; a device that takes sound as fast as it
/// is made (a null sink) would have it mix nothing at full speed on one core, so once it runs more
/// than <see cref="LeadSeconds"/> ahead of the clock it sleeps, a little at a time, after each mix.
/// </summary>
internal static unsafe class AudioPacer
{
    /// <summary>How far ahead of the clock mixing may run before the thread sleeps (well past any real device's buffer).</summary>
    public const double LeadSeconds = 0.1;

    /// <summary>The longest sleep after one mix (the mixer's lock is held meanwhile).</summary>
    private const int MaxSleepMs = 5;

    /// <summary>The highest sample rate the device is taken to run at, so that the mixed time is never overestimated.</summary>
    private const double AssumedRate = 48000;

    private static long anchorTicks;
    private static long framesSinceAnchor;
    private static bool attached;

    /// <summary>Mixes seen since attaching, and the sleeps they led to (for diagnostics).</summary>
    public static long Mixes { get; private set; }

    public static long Sleeps { get; private set; }

    public static void Attach()
    {
        if (attached)
        {
            return;
        }

        anchorTicks = 0;
        framesSinceAnchor = 0;
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        attached = true;
    }

    public static void Detach()
    {
        if (!attached)
        {
            return;
        }

        Raylib.DetachAudioMixedProcessor(&OnMixed);
        attached = false;
    }

    /// <summary>How long to sleep after a mix, given the sound made since the anchor and the time gone; negative lag re-anchors.</summary>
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMixed(void* buffer, uint frames)
    {
        try
        {
            Mixes++;
            long now = Stopwatch.GetTimestamp();
            if (anchorTicks == 0)
            {
                anchorTicks = now;
            }

            framesSinceAnchor += frames;
            double elapsed = (now - anchorTicks) / (double)Stopwatch.Frequency;
            int ms = SleepMilliseconds(framesSinceAnchor / AssumedRate, elapsed, out bool reanchor);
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
        catch (Exception)
        {
            // Nothing may escape into the sound library's thread.
        }
    }
}
