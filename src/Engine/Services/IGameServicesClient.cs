namespace Engine.Services;

/// <summary>
/// The game-services client: sign-in, leaderboards and saved-game slots. Every answer arrives later,
/// on the main thread, through the callback given with the request (never during the call itself).
/// Nothing works before <see cref="Initialize"/> and <see cref="Activate"/>.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Sets the client up with <paramref name="configuration"/>.</summary>
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>When true the client writes one log line per request and answer.</summary>
    bool DebugLogEnabled { get; set; }

    /// <summary>Makes the client the game's services platform; requests are served from now on.</summary>
    void Activate();

    /// <summary>Asks to sign the local user in; the callback receives whether the user is signed in.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Whether the local user is signed in (the last sign-in answer).</summary>
    bool IsAuthenticated { get; }

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>; the callback receives whether it was taken.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);

    /// <summary>Shows the client's leaderboard display with every board.</summary>
    void ShowLeaderboards();

    /// <summary>Opens the saved-game slot <paramref name="name"/>, resolving conflicting versions with <paramref name="rule"/>.</summary>
    void OpenSlot(string name, SlotSource source, SlotConflictRule rule, Action<RequestStatus, SavedSlot?> done);

    /// <summary>Reads the bytes of an opened slot; a slot that was never written answers success with no bytes.</summary>
    void ReadSlot(SavedSlot slot, Action<RequestStatus, byte[]?> done);

    /// <summary>Replaces the content of an opened slot with <paramref name="data"/> and applies <paramref name="update"/> to its metadata.</summary>
    void CommitSlot(SavedSlot slot, SlotMetadataUpdate update, byte[] data, Action<RequestStatus, SavedSlot?> done);
}
