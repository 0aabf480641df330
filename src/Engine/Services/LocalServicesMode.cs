namespace Engine.Services;

/// <summary>How the local game-services emulator behaves.</summary>
public enum LocalServicesMode
{
    /// <summary>The local account signs in and every request succeeds.</summary>
    SignedIn,

    /// <summary>Sign-in is refused: the game runs as a guest.</summary>
    Guest,

    /// <summary>No network: every request times out after <see cref="LocalGameServices.TIME_OUT"/> seconds.</summary>
    Offline,

    /// <summary>Signed in, but saved-game requests fail with an internal error: the first transfer at its read or commit, the next at opening, and so on in turn.</summary>
    Failing,
}
