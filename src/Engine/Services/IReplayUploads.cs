namespace Engine.Services;

/// <summary>What a services server said of an uploaded replay: verified and ranked (the board's best of the player too), or refused and why.</summary>
public sealed record ReplayUploadAnswer(RequestStatus Status, bool Verified, int Stage, long Milliseconds, string? Board, long Rank, string? Error)
{
    public long Best { get; init; }
}

/// <summary>
/// A game-services client whose server verifies replays (plays them itself) and keeps the fastest
/// verified victory of each stage. The answer arrives later on the main thread, as every answer does.
/// </summary>
public interface IReplayUploads
{
    void UploadReplay(byte[] replay, Action<ReplayUploadAnswer> answered);
}
