namespace Engine.RaylibBackend;

/// <summary>
/// Finds the key presses the window library's queue lost and hands each back as a tap. The library
/// keeps at most <see cref="LibraryQueue"/> presses per poll and drops the rest, so in one long frame
/// (a stall of a second or more) presses past the sixteenth never reach the game. The window system's
/// raw presses (<see cref="WindowSystemPresses"/>) are compared with the library's queue key by key.
/// </summary>
/// <remarks>
/// As with <see cref="MissedPresses"/>, a raw press can reach the library one poll later, so a press
/// counts as lost only when it is still unmatched a whole sample later, and only when the library's
/// queue was full in that poll or the one before: a press the library never reports for another
/// reason (a key it names differently) is let go instead of coming back as a tap after every press.
/// </remarks>
internal sealed class MissedKeys
{
    /// <summary>Presses the library queues per poll (raylib's MAX_KEY_PRESSED_QUEUE).</summary>
    public const int LibraryQueue = 16;

    /// <summary>The library's key codes fit below this.</summary>
    public const int Keys = 512;

    private readonly int[] fresh = new int[Keys];
    private readonly int[] carried = new int[Keys];
    private readonly int[] lost = new int[Keys];
    private bool fullLastSample;
    private bool any;

    /// <summary>
    /// One sample, once a frame: the keys the window system reported pressed since the last sample, and
    /// the keys the library's queue gave now. Writes the keys this frame should carry as taps into
    /// <paramref name="taps"/> (one per key a frame; more of one key come in the next frames) and returns how many.
    /// </summary>
    public int Sample(ReadOnlySpan<int> reported, ReadOnlySpan<int> libraryPressed, Span<int> taps)
    {
        for (int i = 0; i < reported.Length; i++)
        {
            if ((uint)reported[i] < Keys && reported[i] > 0)
            {
                fresh[reported[i]]++;
                any = true;
            }
        }

        // The library's presses match the older reports first (those that reached it a poll late).
        for (int i = 0; i < libraryPressed.Length; i++)
        {
            int k = libraryPressed[i];
            if ((uint)k >= Keys)
            {
                continue;
            }

            if (carried[k] > 0)
            {
                carried[k]--;
            }
            else if (fresh[k] > 0)
            {
                fresh[k]--;
            }
        }

        if (!any)
        {
            fullLastSample = libraryPressed.Length >= LibraryQueue;
            return 0;
        }

        bool overflowed = libraryPressed.Length >= LibraryQueue || fullLastSample;
        int n = 0;
        any = false;
        for (int k = 1; k < Keys; k++)
        {
            if (carried[k] > 0 && overflowed)
            {
                lost[k] += carried[k];
            }

            carried[k] = fresh[k];
            fresh[k] = 0;
            if (lost[k] > 0 && n < taps.Length)
            {
                taps[n++] = k;
                lost[k]--;
            }

            any |= carried[k] > 0 || lost[k] > 0;
        }

        fullLastSample = libraryPressed.Length >= LibraryQueue;
        return n;
    }

    /// <summary>Forgets every unmatched press (the window lost focus: its presses went elsewhere).</summary>
    public void Clear()
    {
        Array.Clear(fresh);
        Array.Clear(carried);
        Array.Clear(lost);
        fullLastSample = false;
        any = false;
    }
}
