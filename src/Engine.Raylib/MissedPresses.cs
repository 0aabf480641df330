namespace Engine.RaylibBackend;

/// <summary>
/// Finds the presses that the window library's polled button state lost (a press and a release
/// inside one poll leave no trace there) by comparing them with the presses the window system
/// reported, and hands each lost one back as a tap: the button counts as held for one frame and
/// released on the next, so the game sees a whole click.
/// </summary>
/// <remarks>
/// A press the window system reported can reach the library one poll later (it came between the
/// library's poll and this sample), so a press counts as lost only when it is still unmatched a
/// whole sample later.
/// </remarks>
internal sealed class MissedPresses
{
    private int unmatched;
    private int unmatchedLastSample;
    private bool tappedLastSample;

    /// <summary>
    /// One sample, once a frame: <paramref name="reported"/> presses the window system gave since the
    /// last sample, whether the library shows a fresh press now, and whether the button is held now.
    /// True when this frame should carry a lost press as a tap.
    /// </summary>
    public bool Sample(int reported, bool libraryPressed, bool held)
    {
        unmatched = Math.Max(0, unmatched + Math.Max(0, reported) - (libraryPressed ? 1 : 0));
        int lost = Math.Min(unmatched, unmatchedLastSample);
        // A tap needs a released frame after it, and a held button already makes its own press.
        bool tap = lost > 0 && !held && !tappedLastSample;
        if (tap)
        {
            unmatched--;
        }

        tappedLastSample = tap;
        unmatchedLastSample = unmatched;
        return tap;
    }

    /// <summary>Forgets every unmatched press (the window lost focus: its presses went elsewhere).</summary>
    public void Clear()
    {
        unmatched = 0;
        unmatchedLastSample = 0;
    }
}
