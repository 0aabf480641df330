using Engine.Core;
using Engine.Services;

namespace BossIsland.Services;

/// <summary>
/// The game's way to the game-services client. The client is the services platform only once the
/// sign-in (<see cref="GooglePlayManager.GooglePlayLogin"/>) has activated it; before that, and on
/// builds that never sign in, nothing reaches the client and the local user counts as signed out.
/// </summary>
public static class PlayGames
{
    /// <summary>The client the host installed, activated or not.</summary>
    public static IGameServicesClient? Installed(FrameLoop loop) => loop.GetService<IGameServicesClient>();

    /// <summary>Whether the installed client is a services server's (the launch option --services URL).</summary>
    public static bool IsServer(FrameLoop loop) => Installed(loop) is HttpGameServices;

    /// <summary>Whether this run signs in: on phones, in the editor, and wherever a services server is set up (the desktop too).</summary>
    public static bool SignsIn(FrameLoop loop) => loop.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone || loop.IsEditor || IsServer(loop);

    /// <summary>The activated client, or null before the sign-in has activated it.</summary>
    public static IGameServicesClient? Active(FrameLoop loop)
    {
        var marker = loop.GetService<ActivatedClient>();
        return marker != null && ReferenceEquals(marker.Client, Installed(loop)) ? marker.Client : null;
    }

    /// <summary>Whether the local user of the activated client is signed in; false while no client is activated.</summary>
    public static bool LocalUserAuthenticated(FrameLoop loop) => Active(loop)?.IsAuthenticated == true;

    /// <summary>Asks the local user to sign in; without an activated client the answer is false at once.</summary>
    public static void AuthenticateLocalUser(FrameLoop loop, Action<bool> done)
    {
        var client = Active(loop);
        if (client == null)
        {
            done(false);
            return;
        }

        client.Authenticate(done);
    }

    internal static void MarkActivated(FrameLoop loop, IGameServicesClient client) => loop.SetService(new ActivatedClient(client));

    private sealed record ActivatedClient(IGameServicesClient Client);
}
