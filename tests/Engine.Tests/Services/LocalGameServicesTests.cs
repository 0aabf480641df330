/*
 * Exercises the local game services emulator: sign-in, saved slots, leaderboards and its log.
 * Start puts a LocalGameServices into a LoopFixture's loop with a store under a temporary folder,
 * and answers arrive through callbacks only as the loop's time advances. Open, Commit and Read
 * therefore send a request, run the world for long enough and return the captured answer. They use
 * the world that Start creates, so Start has to come first in a test that calls them.
 */
using System.Text;
using Engine.Core;
using Engine.Services;
using Engine.Tests.Core;

namespace Engine.Tests.Services;

public sealed class LocalGameServicesTests : IDisposable
{
    private static readonly LeaderboardInfo[] Boards = { new("deaths", "Most Deaths"), new("wins", "Most Victories") };

    private readonly string folder = Directory.CreateTempSubdirectory("services-emulator-").FullName;
    private LoopFixture? world;

    /// <summary>
    /// The world goes first, so that the emulator is no longer running when its folder is deleted.
    /// </summary>
    public void Dispose()
    {
        world?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Initialize and Activate come before Authenticate, because an emulator that is not activated
    /// turns sign-in down. Pass signIn: false to watch the sign-in answer itself.
    /// </summary>
    private LocalGameServices Start(LocalServicesMode mode = LocalServicesMode.SignedIn, bool signIn = true)
    {
        world = new LoopFixture(_ => { });
        var client = world.Loop.AddSystem(new LocalGameServices(Path.Combine(folder, "services"), mode, Boards));
        client.Initialize(new GameServicesConfiguration.Builder().EnableSavedGames().Build());
        client.Activate();
        if (signIn)
        {
            client.Authenticate(_ => { });
            world.Seconds(1);
        }

        return client;
    }

    private (RequestStatus Status, SavedSlot? Slot) Open(LocalGameServices client, string name)
    {
        (RequestStatus, SavedSlot?)? answer = null;
        client.OpenSlot(name, SlotSource.CacheOrNetwork, SlotConflictRule.LongestPlayedTime, (s, g) => answer = (s, g));
        Assert.Null(answer); // never during the call
        // Waits past TIME_OUT and not just the short answer delay, because an offline emulator
        // answers only when the request times out.
        world!.Seconds(LocalGameServices.TIME_OUT + 0.5f);
        return answer!.Value;
    }

    private RequestStatus Commit(LocalGameServices client, SavedSlot slot, string text)
    {
        RequestStatus? answer = null;
        client.CommitSlot(slot, SlotMetadataUpdate.Empty, Encoding.UTF8.GetBytes(text), (s, _) => answer = s);
        world!.Seconds(1);
        // If no answer came within the second, Value throws and the test fails, so a lost callback
        // cannot pass unnoticed.
        return answer!.Value;
    }

    private (RequestStatus Status, byte[]? Data) Read(LocalGameServices client, SavedSlot slot)
    {
        (RequestStatus, byte[]?)? answer = null;
        client.ReadSlot(slot, (s, d) => answer = (s, d));
        world!.Seconds(1);
        return answer!.Value;
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../../etc/passwd")]
    [InlineData("/tmp/absolute")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("trailing ")]
    [InlineData("nul\0byte")]
    public void A_slot_name_that_could_leave_the_slots_folder_is_refused_as_bad_input(string name)
    {
        var client = Start();
        var (status, slot) = Open(client, name);
        Assert.Equal(RequestStatus.BadInputError, status);
        Assert.Null(slot);
        // The store itself must refuse the name by giving no path, so the rule also holds for
        // callers that bypass OpenSlot.
        Assert.Null(client.Store.SlotPath(name));
        // Looks through the whole temporary folder: sign-in may have written files, but each must
        // lie below the store's folder.
        Assert.DoesNotContain(Directory.GetFiles(folder, "*", SearchOption.AllDirectories), f => !f.StartsWith(client.Store.Folder, StringComparison.Ordinal));
    }

    [Fact]
    public void A_slot_is_empty_until_committed_then_reads_back_its_bytes_and_a_committed_handle_is_closed()
    {
        var client = Start();
        var (status, slot) = Open(client, "SavedGame");
        Assert.Equal(RequestStatus.Success, status);
        // A new slot reads as Success with null data, which tells "nothing saved yet" apart from a
        // failure.
        Assert.Equal((RequestStatus.Success, (byte[]?)null), Read(client, slot!));
        Assert.Equal(RequestStatus.Success, Commit(client, slot!, "{\"coin\":5}"));
        // The first commit used up the handle. Another write needs a fresh OpenSlot, and the
        // refused text must not replace the saved one.
        Assert.Equal(RequestStatus.BadInputError, Commit(client, slot!, "again"));

        var reopened = Open(client, "SavedGame").Slot!;
        Assert.Equal("{\"coin\":5}", Encoding.UTF8.GetString(Read(client, reopened).Data!));
        Assert.Empty(Directory.GetFiles(client.Store.Folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_damaged_slot_file_answers_an_internal_error_and_is_kept_aside_while_a_stray_temporary_file_is_ignored()
    {
        var client = Start();
        var slot = Open(client, "SavedGame").Slot!;
        Commit(client, slot, "kept");
        var path = client.Store.SlotPath("SavedGame")!;

        // A write killed half way leaves only its temporary file; the slot still holds the last commit.
        File.WriteAllText(path + ".tmp", "{\"data\":\"tru");
        Assert.Equal("kept", Encoding.UTF8.GetString(Read(client, Open(client, "SavedGame").Slot!).Data!));

        // Now the slot file itself is cut short. The first open reports the damage and leaves the
        // file under .bad-1; the next one succeeds because the name is free again.
        File.WriteAllText(path, "{\"data\":\"tru");
        Assert.Equal(RequestStatus.InternalError, Open(client, "SavedGame").Status);
        Assert.True(File.Exists(path + ".bad-1"));
        Assert.Equal(RequestStatus.Success, Open(client, "SavedGame").Status);
    }

    [Theory]
    [InlineData(LocalServicesMode.Guest, RequestStatus.AuthenticationError, LocalGameServices.ANSWER_DELAY)]
    [InlineData(LocalServicesMode.Offline, RequestStatus.TimeoutError, LocalGameServices.TIME_OUT)]
    public void Without_a_signed_in_player_slots_are_refused(LocalServicesMode mode, RequestStatus expected, float delay)
    {
        var client = Start(mode, signIn: false);
        bool? signedIn = null;
        client.Authenticate(ok => signedIn = ok);
        // Brackets the answer in time: still nothing 0.1 seconds before the delay, and a refusal
        // by 0.1 seconds after it. A guest hears back after ANSWER_DELAY, an offline player only
        // after TIME_OUT.
        world!.Seconds(delay - 0.1f);
        Assert.Null(signedIn);
        world.Seconds(0.2f);
        Assert.False(signedIn);
        Assert.False(client.IsAuthenticated);
        // Slot requests fail with a status that names the cause, so a caller can tell a missing
        // account from a missing network.
        Assert.Equal(expected, Open(client, "SavedGame").Status);
    }

    [Fact]
    public void Scores_go_only_to_known_boards_and_answers_keep_the_order_of_the_requests()
    {
        var client = Start();
        var order = new List<string>();
        client.ReportScore(4, "wins", ok => order.Add("wins " + ok));
        // The unknown board sits in the middle on purpose: its refusal must wait its turn and not
        // overtake the score sent before it.
        client.ReportScore(1, "nowhere", ok => order.Add("nowhere " + ok));
        client.ReportScore(2, "deaths", ok => order.Add("deaths " + ok));
        world!.Seconds(1);
        Assert.Equal(new[] { "wins True", "nowhere False", "deaths True" }, order);
        Assert.Equal(4, client.ScoreOf("wins"));
        Assert.Null(client.ScoreOf("nowhere"));
    }

    [Fact]
    public void Nothing_is_served_before_activation()
    {
        world = new LoopFixture(_ => { });
        // Initialize and Activate are left out here, so sign-in must answer false and leave no
        // account file behind.
        var client = world.Loop.AddSystem(new LocalGameServices(Path.Combine(folder, "services"), LocalServicesMode.SignedIn, Boards));
        bool? signedIn = null;
        client.Authenticate(ok => signedIn = ok);
        world.Seconds(1);
        Assert.False(signedIn);
        Assert.False(File.Exists(client.Store.AccountPath));
    }

    [Fact]
    public void The_log_carries_no_account_details()
    {
        var client = Start();
        client.DebugLogEnabled = true;
        // Signs in again because the sign-in inside Start ran before debug logging was switched
        // on.
        client.Authenticate(_ => { });
        world!.Seconds(1);
        var account = File.ReadAllText(client.Store.AccountPath);
        var id = System.Text.Json.JsonDocument.Parse(account).RootElement.GetProperty("playerId").GetString()!;
        // Shows that sign-in really was logged; without this, the check for the player id would
        // also pass on an empty log.
        Assert.Contains(world.Loop.Log.Lines, l => l.StartsWith("Game services: sign-in answered Success", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Loop.Log.Lines, l => l.Contains(id, StringComparison.Ordinal));
    }
}
