/*
 * Carries the choices a game makes about the services client from setup into the client. A Builder
 * collects them through chained calls, and Build copies its fields into get-only properties, so a
 * configuration never changes once made and the builder can go on being used without touching it.
 * Default is a builder's result with no calls made, and HttpGameServices.Activate falls back to
 * it.
 */
namespace Engine.Services;

/// <summary>What the game asks of the game-services client when it is set up; built once with <see cref="Builder"/>.</summary>
public sealed class GameServicesConfiguration
{
    private GameServicesConfiguration(Builder b)
    {
        SavedGames = b.savedGames;
        RequestEmail = b.email;
        RequestServerAuthCode = b.serverAuthCode;
        ForceRefreshServerAuthCode = b.forceRefresh;
        RequestIdToken = b.idToken;
    }

    public bool SavedGames { get; }

    public bool RequestEmail { get; }

    public bool RequestServerAuthCode { get; }

    public bool ForceRefreshServerAuthCode { get; }

    public bool RequestIdToken { get; }

    /// <summary>Everything left at the client's defaults (no saved games, nothing requested).</summary>
    public static GameServicesConfiguration Default { get; } = new Builder().Build();

    public sealed class Builder
    {
        internal bool savedGames;
        internal bool email;
        internal bool serverAuthCode;
        internal bool forceRefresh;
        internal bool idToken;

        public Builder EnableSavedGames()
        {
            savedGames = true;
            return this;
        }

        public Builder RequestEmail()
        {
            email = true;
            return this;
        }

        /// <summary>
        /// Two settings in one call: asking turns the request on, and the argument decides the
        /// refresh. A later call replaces the earlier refresh choice.
        /// </summary>
        public Builder RequestServerAuthCode(bool forceRefresh)
        {
            serverAuthCode = true;
            this.forceRefresh = forceRefresh;
            return this;
        }

        public Builder RequestIdToken()
        {
            idToken = true;
            return this;
        }

        public GameServicesConfiguration Build() => new(this);
    }
}
