namespace Engine.Services;

/// <summary>How a game-services request ended; the names are what the game logs.</summary>
public enum RequestStatus
{
    Success,
    TimeoutError,
    InternalError,
    AuthenticationError,
    BadInputError,
}
