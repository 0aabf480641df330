using BossIsland.Content;
using Engine.Core;
using Engine.Services;

namespace BossIsland.Tests.Support;

/// <summary>The fixture with a game-services server behind the services interface (the launch option --services URL).</summary>
internal sealed partial class GameFixture
{
    /// <summary>The real scenes on the desktop, signed in to the server at <paramref name="url"/>; <paramref name="plant"/> fills the data folder first.</summary>
    public static GameFixture Server(Uri url, Action<string>? plant = null, string? playerName = null) =>
        new(new Settings(5, ServicesUrl: url, Plant: plant, PlayerName: playerName));

    public HttpGameServices ServerClient => (HttpGameServices)Loop.GetService<IGameServicesClient>()!;

    public string AccountPath => Path.Combine(DataDir, "services", ServerAccount.FILE_NAME);

    /// <summary>
    /// One frame, then a wait (in real time, at most <paramref name="maxSeconds"/>) until every request
    /// made so far has answered, so the answers come on the next frame whatever the network's speed.
    /// </summary>
    public void FrameThenAnswers(double maxSeconds = 20)
    {
        Step();
        Assert.True(ServerClient.WhenIdle().Wait(TimeSpan.FromSeconds(maxSeconds)), "a request to the services server never answered");
    }

    /// <summary>Frames with their answers until <paramref name="done"/> holds (at most <paramref name="frames"/>).</summary>
    public bool FramesUntil(Func<bool> done, int frames = 60 * 30)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            FrameThenAnswers();
        }

        return done();
    }

    /// <summary>The logo scene's status line after each frame (repeats dropped) until the title scene replaces it.</summary>
    public List<string> LogoTextsWithServer()
    {
        Loop.LoadSceneNow(GameScenes.Logo);
        var gm = Loop.Scene.FindComponent<global::BossIsland.Frontend.LogoSceneGM>()!;
        var texts = new List<string> { gm.loginText!.Text };
        for (int i = 0; i < 60 * 20 && Loop.ActiveSceneName == GameScenes.Logo; i++)
        {
            FrameThenAnswers();
            if (gm.loginText.IsAlive && gm.loginText.Text != texts[^1])
            {
                texts.Add(gm.loginText.Text);
            }
        }

        Frames(2);
        return texts;
    }

    /// <summary>The cloud panel's status line after each frame with its answers, repeats dropped, until it shows a final text.</summary>
    public List<string> WatchStatusWithServer(int frames = 600)
    {
        var seen = new List<string> { Status };
        var scene = Loop.Scene;
        for (int i = 0; i < frames && Loop.Scene == scene && Array.IndexOf(Passing, seen[^1]) >= 0; i++)
        {
            var text = Cloud.currentStatusTxt;
            FrameThenAnswers();
            if (text != null && text.IsAlive && text.Text != seen[^1])
            {
                seen.Add(text.Text);
            }
        }

        return seen;
    }
}
