using System.Net.Http.Headers;
using System.Text;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Services;
using BossIsland.Tests.Support;
using Engine.Services;
using M = BossIsland.Services.GooglePlayCloudSaveManager;

namespace BossIsland.Tests.Services;

/// <summary>The desktop signed in to a real services server: sign-in, boards, the cloud slot, and the ways requests fail.</summary>
public sealed class ServerClientTests
{
    private static readonly string[] SignedInFlow = { "", LogoSceneGM.CHECKING, LogoSceneGM.SIGNED_IN, LogoSceneGM.LOADING };

    [Fact]
    public async Task The_desktop_signs_in_as_the_phones_do_and_keeps_its_account_owner_only()
    {
        await using var server = await LocalServicesServer.StartAsync();
        ServerAccount first;
        string folder;
        using (var w = GameFixture.Server(server.Url))
        {
            Assert.Equal(SignedInFlow, w.LogoTextsWithServer());
            Assert.Equal(GameScenes.Title, w.Loop.ActiveSceneName);
            Assert.True(PlayGames.LocalUserAuthenticated(w.Loop));
            first = w.ServerClient.Account!;
            Assert.Matches("^Player [0-9]{4}$", first.DisplayName);
            Assert.Equal(server.Url.ToString().TrimEnd('/'), first.Url);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(w.AccountPath));
            }

            Assert.DoesNotContain(w.LogLines, l => l.Contains(first.Token, StringComparison.Ordinal));
            folder = w.AccountPath;
            var kept = File.ReadAllText(folder);
            // The next run on the same folder signs in with the same account.
            using var again = GameFixture.Server(server.Url, plant: dir => Plant(dir, kept));
            Assert.Equal(SignedInFlow, again.LogoTextsWithServer());
            Assert.Equal(first.PlayerId, again.ServerClient.Account!.PlayerId);
        }

        using var me = await Authorized(server.Url, first.Token).GetAsync("api/v1/players/me");
        Assert.Contains(first.DisplayName, await me.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    public static readonly TheoryData<string, string> Accounts = new()
    {
        { "damaged", "{\"url\": \"http://127.0.0.1:1\", \"playerId\": 5" },
        { "another server's", "{\"url\":\"http://127.0.0.1:9\",\"playerId\":\"abc\",\"displayName\":\"Old\",\"token\":\"t\"}" },
        { "unknown to the server", "{\"url\":\"URL\",\"playerId\":\"abc\",\"displayName\":\"Old\",\"token\":\"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA\"}" },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public async Task An_account_file_it_cannot_use_is_kept_aside_and_a_new_account_made(string what, string text)
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url, plant: dir => Plant(dir, text.Replace("URL", server.Url.ToString().TrimEnd('/'), StringComparison.Ordinal)), playerName: "용사 Hero");
        Assert.True(SignedInFlow.SequenceEqual(w.LogoTextsWithServer()), what);
        Assert.Equal("용사 Hero", w.ServerClient.Account!.DisplayName);
        var aside = Directory.GetFiles(Path.GetDirectoryName(w.AccountPath)!, ServerAccount.FILE_NAME + ".*").Where(f => f != w.AccountPath).ToArray();
        Assert.Single(aside);
        Assert.Equal(text.Replace("URL", server.Url.ToString().TrimEnd('/'), StringComparison.Ordinal), File.ReadAllText(aside[0]));
    }

    [Fact]
    public async Task The_leaderboard_button_reports_both_scores_and_shows_the_servers_ranks()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using (var rival = await Authorized(server.Url, null).PostAsync("api/v1/players", Json("{\"displayName\":\"Rival\"}")))
        {
            var token = System.Text.Json.JsonDocument.Parse(await rival.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();
            (await Authorized(server.Url, token).PostAsync("api/v1/leaderboards/" + GooglePlayManager.leaderboard_most_victory + "/scores", Json("{\"score\":7}"))).Dispose();
        }

        using var w = GameFixture.Server(server.Url, playerName: "Hero").WithRecord(s =>
        {
            s.TotalDeath = 0;
            s.TotalVictories = 3;
        });
        w.LogoTextsWithServer();
        GameFixture.Press(w.LeaderboardButton);
        Assert.Equal(0, w.ServerClient.DisplaysShown); // answers come later, never during the call
        Assert.True(w.FramesUntil(() => w.ServerClient.DisplaysShown == 1));
        // The two boards the game reports, then the five fastest victories that only verified replays enter.
        var fastest = Enumerable.Range(1, 5).SelectMany(n => new[] { $"Stage {n} fastest", "No scores yet" });
        Assert.Equal(new[] { "Most Deaths", "1.  Hero  0", "Most Victories", "1.  Rival  7", "2.  Hero  3" }.Concat(fastest), w.ServerClient.Display!.Lines);

        w.ServerClient.Display.CloseButton.Click();
        w.Frames(1);
        Assert.False(w.ServerClient.Display?.IsOpen ?? false);
    }

    [Fact]
    public async Task The_record_goes_to_the_cloud_slot_and_comes_back_with_the_same_status_lines()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url).WithRecord(s => s.Coin = 321);
        w.LogoTextsWithServer();
        w.Store.Gem = 77; // changed in the scene, not yet saved: the transfer saves it first
        GameFixture.Press(w.SaveButton);
        Assert.Equal(new[] { M.SAVE_STARTED, M.SLOT_OPENED_FOR_SAVING, M.WRITE_SUCCEEDED }, w.WatchStatusWithServer());
        Assert.True(w.RunUntilTitleReloads());
        var onServer = await SlotAsync(server.Url, w.ServerClient.Account!.Token);
        Assert.Equal(File.ReadAllBytes(w.SavePath), onServer);

        w.Store.Coin = 5;
        w.Store.Save();
        GameFixture.Press(w.LoadButton);
        Assert.Equal(new[] { M.LOAD_STARTED, M.SLOT_OPENED_FOR_LOADING, M.READ_SUCCEEDED }, w.WatchStatusWithServer());
        Assert.True(w.RunUntilTitleReloads());
        Assert.Equal(321, w.Store.Coin);
        Assert.Equal(77, w.Store.Gem);
    }

    [Fact]
    public async Task A_slot_never_written_loads_as_empty_and_changes_nothing()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url).WithRecord(s => s.Coin = 40);
        w.LogoTextsWithServer();
        var before = File.ReadAllText(w.SavePath);
        GameFixture.Press(w.LoadButton);
        Assert.Equal(new[] { M.LOAD_STARTED, M.SLOT_OPENED_FOR_LOADING, M.SLOT_EMPTY }, w.WatchStatusWithServer());
        Assert.True(w.RunUntilTitleReloads());
        Assert.Equal(before, File.ReadAllText(w.SavePath));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_leaves_the_desktop_a_guest_and_the_cloud_panel_says_so()
    {
        using var w = GameFixture.Server(LocalServicesServer.Unreachable());
        var texts = w.LogoTextsWithServer();
        Assert.Equal(new[] { "", LogoSceneGM.CHECKING, LogoSceneGM.GUEST, LogoSceneGM.LOADING }, texts);
        Assert.False(PlayGames.LocalUserAuthenticated(w.Loop));
        Assert.False(File.Exists(w.AccountPath));
        GameFixture.Press(w.SaveButton);
        w.Frames(2);
        Assert.Equal(M.NOT_SIGNED_IN, w.Status);
        Assert.Contains(w.LogLines, l => l.Contains("the server cannot be reached", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_server_that_stops_answering_times_out_and_a_late_answer_finds_its_scene_gone()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url);
        w.LogoTextsWithServer();
        var account = File.ReadAllText(w.AccountPath);
        await server.Server.DisposeAsync();

        // The same account against a server that takes connections and never answers.
        using var silent = LocalServicesServer.Silent(out var url);
        var moved = account.Replace(server.Url.ToString().TrimEnd('/'), url.ToString().TrimEnd('/'), StringComparison.Ordinal);
        using var late = GameFixture.Server(url, plant: dir => Plant(dir, moved));
        late.ServerClient.TimeOut = 0.3f;
        var texts = late.LogoTextsWithServer();
        Assert.Equal(new[] { "", LogoSceneGM.CHECKING, LogoSceneGM.GUEST, LogoSceneGM.LOADING }, texts);
        Assert.Contains(late.LogLines, l => l.Contains("sign-in: no answer in time", StringComparison.Ordinal));
        // Nothing was lost: the kept account is still there for the next run.
        Assert.Equal(moved, File.ReadAllText(late.AccountPath));
    }

    [Fact]
    public async Task A_cloud_answer_that_arrives_after_the_title_was_left_is_ignored()
    {
        await using var server = await LocalServicesServer.StartAsync();
        using var w = GameFixture.Server(server.Url).WithRecord(s => s.Coin = 9);
        w.LogoTextsWithServer();
        GameFixture.Press(w.SaveButton);
        w.Loop.LoadSceneNow(GameScenes.Logo); // the title goes before the slot has answered
        await w.ServerClient.WhenIdle().WaitAsync(TimeSpan.FromSeconds(20));
        w.Frames(2);
        Assert.True(w.Logged("A cloud-save answer arrived after its scene was left; it is ignored."));
        Assert.Null(await SlotAsync(server.Url, w.ServerClient.Account!.Token));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5230", true)]
    [InlineData("https://services.example.org", true)]
    [InlineData("http://", false)]
    [InlineData("http://user:secret@127.0.0.1:5230", false)]
    [InlineData("http://127.0.0.1:5230/?x=1", false)]
    public void The_services_option_takes_a_servers_address(string value, bool ok)
    {
        var o = global::BossIsland.Desktop.LaunchOptions.Parse(new[] { "--services", value }, out var error);
        Assert.Equal(ok, o != null);
        if (ok)
        {
            Assert.Equal(new Uri(value), o!.ServicesServer());
        }
        else
        {
            Assert.StartsWith("--services needs a server address", error, StringComparison.Ordinal);
        }
    }

    private static void Plant(string dataDir, string accountText)
    {
        var folder = Path.Combine(dataDir, "services");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ServerAccount.FILE_NAME), accountText);
    }

    private static HttpClient Authorized(Uri server, string? token)
    {
        var http = new HttpClient { BaseAddress = server };
        if (token != null)
        {
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return http;
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    private static async Task<byte[]?> SlotAsync(Uri server, string token)
    {
        using var http = Authorized(server, token);
        using var answer = await http.GetAsync("api/v1/slots/SavedGame");
        return answer.IsSuccessStatusCode ? await answer.Content.ReadAsByteArrayAsync() : null;
    }
}
