namespace BossIsland.Replays;

/// <summary>
/// The most a replay may ask for, checked before anything is simulated: a longer battle is not kept,
/// a bigger or longer file is refused (by the game and by the server alike).
/// </summary>
public static class ReplayLimits
{
    /// <summary>Game time of one battle (unscaled, each frame's step as the clock takes it).</summary>
    public const double MaxSeconds = 20 * 60;

    /// <summary>Frames of one battle: 20 minutes at the window's 60 frames a second.</summary>
    public const int MaxFrames = 20 * 60 * 60;

    /// <summary>A whole file as stored or uploaded.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The readable header line (the starting record is the bulk of it).</summary>
    public const int MaxHeaderBytes = 64 * 1024;

    /// <summary>
    /// Room made for a battle's body when it begins: the longest battle at four bytes a frame (a window's
    /// frame changes its step and a channel or two), so the body does not grow, copying itself, in the
    /// middle of a fight.
    /// </summary>
    public const int BattleBodyBytes = MaxFrames * 4;

    /// <summary>The most one frame can take in the body, uncompressed: a mask, a step and every channel.</summary>
    public const int MaxFrameBytes = 10 + 5 + 10 * 32;

    /// <summary>Replays kept in the data folder's "replays" folder; older ones are removed.</summary>
    public const int Kept = 10;
}
