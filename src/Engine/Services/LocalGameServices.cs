/*
 * Emulates an online services client on one machine by splitting each request into a decision and
 * a delivery. A request method fixes the status at once through Decide, adds its own checks, and
 * hands Answer a closure that does the file work and calls the game back. Answer queues that
 * closure with a due time, and PollInput, run from the frame loop, takes out what is due and runs
 * it. Sign-in state changes only inside a delivered closure, so a request made before the sign-in
 * answer arrives is still judged as signed out. Slot requests build on each other: OpenSlot hands
 * out a slot bound to this client, which ReadSlot and CommitSlot then require.
 */
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// A game-services client that runs on this machine: a local player account, the game's leaderboards
/// and saved-game slots kept under one folder (see <see cref="LocalServicesStore"/>). Requests are
/// answered later, on the main thread at the start of a frame, after <see cref="ANSWER_DELAY"/>
/// seconds of real time (<see cref="TIME_OUT"/> when offline), in the order they were made.
/// <see cref="Mode"/> picks the behaviour; tests inject single faults with <see cref="FailNext"/>.
/// </summary>
public sealed class LocalGameServices : EngineSystem, IGameServicesClient
{
    public const float ANSWER_DELAY = 0.4f;
    public const float TIME_OUT = 2.5f;

    /// <summary>
    /// Answers not yet due, in the order they were requested; PollInput compacts this list in
    /// place.
    /// </summary>
    private readonly List<Pending> pending = new();
    /// <summary>
    /// Scratch list reused between frames. Callbacks may append to pending while answers are
    /// delivered, so the loop walks this separate list instead.
    /// </summary>
    private readonly List<Pending> due = new();
    /// <summary>
    /// Injected statuses per request kind, used up first in, first out, one per request of that
    /// kind.
    /// </summary>
    private readonly Dictionary<ServiceRequest, Queue<RequestStatus>> faults = new();
    private readonly IReadOnlyList<LeaderboardInfo> boards;
    private GameServicesConfiguration? configuration;
    private bool activated;
    private bool authenticated;
    /// <summary>
    /// Set by the first sign-in that succeeds and kept from then on; a later refused sign-in clears
    /// authenticated but leaves this, so ScoreOf can still answer.
    /// </summary>
    private LocalAccount? account;
    /// <summary>
    /// Counts the slot openings that got past the other checks in Failing mode; its parity picks
    /// which step of a transfer fails.
    /// </summary>
    private int failingTransfers;
    /// <summary>
    /// Armed by OpenSlot in Failing mode and used up by the next read or commit that would
    /// otherwise succeed.
    /// </summary>
    private bool failNextSlotStep;
    /// <summary>
    /// Grows by one per queued answer and breaks ties between equal due times.
    /// </summary>
    private long sequence;

    public LocalGameServices(string folder, LocalServicesMode mode, IReadOnlyList<LeaderboardInfo> boards)
    {
        Store = new LocalServicesStore(folder);
        Mode = mode;
        this.boards = boards;
    }

    public LocalServicesMode Mode { get; }

    public LocalServicesStore Store { get; }

    /// <summary>Calls the game made on the client, of any kind (the desktop build must make none).</summary>
    public int CallCount { get; private set; }

    /// <summary>Answers waiting to be delivered.</summary>
    public int PendingCount => pending.Count;

    /// <summary>The leaderboard display shown last, while it is open.</summary>
    public LeaderboardDisplay? Display { get; private set; }

    /// <summary>How often the leaderboard display has been shown.</summary>
    public int DisplaysShown { get; private set; }

    /// <summary>
    /// Reading or writing this counts as a call by the game, so the class itself uses the debugLog
    /// field and leaves CallCount alone.
    /// </summary>
    public bool DebugLogEnabled
    {
        get
        {
            CallCount++;
            return debugLog;
        }

        set
        {
            CallCount++;
            debugLog = value;
        }
    }

    private bool debugLog;

    public bool IsAuthenticated
    {
        get
        {
            // Even a look at the sign-in state counts as a call; Decide reads the fields directly
            // to avoid that.
            CallCount++;
            return activated && authenticated;
        }
    }

    /// <summary>The next request of <paramref name="kind"/> answers <paramref name="status"/> (tests).</summary>
    public void FailNext(ServiceRequest kind, RequestStatus status)
    {
        // Several statuses can be queued for one kind: after TimeoutError and then InternalError,
        // the next two requests of that kind get them in that order.
        if (!faults.TryGetValue(kind, out var q))
        {
            q = new Queue<RequestStatus>();
            faults[kind] = q;
        }

        q.Enqueue(status);
    }

    /// <summary>The local player's best score on board <paramref name="leaderboardId"/>, or null when none was reported.</summary>
    public long? ScoreOf(string leaderboardId)
    {
        // Reads the leaderboards file on each call and is not counted in CallCount. Before the
        // first successful sign-in there is no player to look up, so the result is null.
        if (account == null || !Store.LoadScores().TryGetValue(leaderboardId, out var rows))
        {
            return null;
        }

        var row = rows.Find(r => r.PlayerId == account.PlayerId);
        return row?.Score;
    }

    public void Initialize(GameServicesConfiguration configuration)
    {
        CallCount++;
        this.configuration = configuration;
        Debug($"configured (saved games {(configuration.SavedGames ? "on" : "off")})");
    }

    public void Activate()
    {
        CallCount++;
        if (configuration == null)
        {
            Loop.Log.Write("Game services: activated without a configuration; the defaults are used.");
            configuration = GameServicesConfiguration.Default;
        }

        activated = true;
        Debug($"activated ({ModeName(Mode)})");
    }

    public void Authenticate(Action<bool> done)
    {
        CallCount++;
        var status = Decide(ServiceRequest.Authenticate);
        // Guest mode refuses only here. As authenticated then stays false, Decide turns the other
        // requests away without a guest check of its own.
        if (status == RequestStatus.Success && Mode == LocalServicesMode.Guest)
        {
            status = RequestStatus.AuthenticationError;
        }

        Answer(status, () =>
        {
            // The account file is touched at delivery and only until an account is held; later
            // sign-ins reuse the one in memory.
            if (status == RequestStatus.Success && account == null)
            {
                account = Store.LoadOrCreateAccount(out var error);
                if (account == null)
                {
                    Loop.Log.Write($"Game services: the local account could not be kept ({error}).");
                }
            }

            // Success also needs an account, so a store that could not write one leaves the user
            // signed out. The field is set before the callback runs, so the callback can make
            // signed-in requests straight away.
            authenticated = status == RequestStatus.Success && account != null;
            Debug($"sign-in answered {(authenticated ? "Success" : status.ToString())}");
            done(authenticated);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        CallCount++;
        var status = Decide(ServiceRequest.ReportScore);
        // An unknown board is refused when the request is made, but the refusal still arrives
        // through the queue like other answers.
        if (status == RequestStatus.Success && FindBoard(leaderboardId) == null)
        {
            status = RequestStatus.BadInputError;
        }

        Answer(status, () =>
        {
            bool ok = status == RequestStatus.Success;
            // The score is written at delivery, so reports queued together reach the file one
            // after another, each reading what the one before it wrote.
            if (ok && (account == null || !Store.TryReportScore(leaderboardId, account, score, out var error)))
            {
                Loop.Log.Write("Game services: a score could not be kept.");
                ok = false;
            }

            Debug($"score {score} for '{FindBoard(leaderboardId)?.Title ?? "an unknown board"}' answered {(ok ? "Success" : status.ToString())}");
            done(ok);
        });
    }

    public void ShowLeaderboards()
    {
        CallCount++;
        var status = Decide(ServiceRequest.ShowLeaderboards);
        Answer(status, () =>
        {
            if (status != RequestStatus.Success)
            {
                Debug($"leaderboards not shown ({status})");
                return;
            }

            // The scene may be gone by the time the answer comes; the panel needs one to live in,
            // so the request then ends without a display and DisplaysShown stays as it is.
            if (!Loop.HasScene)
            {
                return;
            }

            // Closes the earlier panel first, so repeated requests do not stack panels in the
            // scene.
            Display?.Close();
            var scores = Store.LoadScores();
            Display = LeaderboardDisplay.Show(Loop.Scene, boards, scores, account?.PlayerId);
            DisplaysShown++;
            Debug("leaderboards shown");
        });
    }

    public void OpenSlot(string name, SlotSource source, SlotConflictRule rule, Action<RequestStatus, SavedSlot?> done)
    {
        CallCount++;
        var status = Decide(ServiceRequest.OpenSlot);
        if (status == RequestStatus.Success && configuration is { SavedGames: false })
        {
            Loop.Log.Write("Game services: saved games are not enabled in the configuration.");
            status = RequestStatus.InternalError;
        }

        if (status == RequestStatus.Success && !LocalServicesStore.IsValidSlotName(name))
        {
            status = RequestStatus.BadInputError;
        }

        // Checked last, so an opening already refused for another reason does not shift the
        // alternation.
        if (status == RequestStatus.Success && Mode == LocalServicesMode.Failing)
        {
            // The first transfer fails at its second step, the next at opening, and so on in turn.
            failingTransfers++;
            // Opening 1 gives 1 % 2 = 1: it succeeds and the following read or commit fails.
            // Opening 2 gives 0: the flag is cleared and the opening itself fails. Opening 3
            // behaves like the first.
            failNextSlotStep = failingTransfers % 2 == 1;
            if (!failNextSlotStep)
            {
                status = RequestStatus.InternalError;
            }
        }

        Answer(status, () =>
        {
            SavedSlot? slot = null;
            var answer = status;
            if (answer == RequestStatus.Success)
            {
                if (Store.TryReadSlot(name, out var record, out var error))
                {
                    // A slot that was never written has a null record and still opens, with an
                    // empty description, zero played time and no modification time. Owner ties the
                    // slot to this client, which SlotStep checks.
                    slot = new SavedSlot(name, record?.Description ?? string.Empty, record?.PlayedTime ?? TimeSpan.Zero, record?.LastModifiedUtc) { Owner = this };
                }
                else
                {
                    Loop.Log.Write($"Game services: slot '{name}' could not be opened ({error}).");
                    answer = RequestStatus.InternalError;
                }
            }

            // A name that fails the check is kept out of the log line.
            Debug($"open slot '{(LocalServicesStore.IsValidSlotName(name) ? name : "(not a valid name)")}' answered {answer}");
            done(answer, slot);
        });
    }

    public void ReadSlot(SavedSlot slot, Action<RequestStatus, byte[]?> done)
    {
        CallCount++;
        var status = SlotStep(ServiceRequest.ReadSlot, slot);
        Answer(status, () =>
        {
            byte[]? data = null;
            var answer = status;
            if (answer == RequestStatus.Success)
            {
                if (Store.TryReadSlot(slot.Name, out var record, out var error))
                {
                    // Stays null for a slot without a record, which is answered as a success.
                    // Reading leaves the slot open, so a commit may follow on the same one.
                    data = record?.Data;
                }
                else
                {
                    Loop.Log.Write($"Game services: slot '{slot.Name}' could not be read ({error}).");
                    answer = RequestStatus.InternalError;
                }
            }

            Debug($"read slot '{slot.Name}' answered {answer}");
            done(answer, data);
        });
    }

    public void CommitSlot(SavedSlot slot, SlotMetadataUpdate update, byte[] data, Action<RequestStatus, SavedSlot?> done)
    {
        CallCount++;
        var status = SlotStep(ServiceRequest.CommitSlot, slot);
        if (status == RequestStatus.Success && data == null)
        {
            status = RequestStatus.BadInputError;
        }

        // The write happens only at delivery, so the bytes are copied now; the caller may reuse
        // its array in the meantime.
        var copy = data == null ? null : (byte[])data.Clone();
        if (status == RequestStatus.Success)
        {
            // Closed when the commit is accepted, not when it is answered, so a second commit or a
            // read on the same slot gets BadInputError even while the first is waiting. A commit
            // refused before this point leaves the slot open for another try.
            slot.IsOpen = false;
        }

        Answer(status, () =>
        {
            SavedSlot? written = null;
            var answer = status;
            if (answer == RequestStatus.Success)
            {
                // A null field in the update keeps the value the slot had when it was opened,
                // while the data is replaced whole.
                var record = new SlotRecord(update.Description ?? slot.Description, update.PlayedTime ?? slot.PlayedTime, DateTime.UtcNow, copy);
                if (Store.TryWriteSlot(slot.Name, record, out var error))
                {
                    // The slot handed back describes what was written but is closed; further reads
                    // or commits need a new OpenSlot.
                    written = new SavedSlot(slot.Name, record.Description, record.PlayedTime, record.LastModifiedUtc) { Owner = this, IsOpen = false };
                }
                else
                {
                    Loop.Log.Write($"Game services: slot '{slot.Name}' could not be written ({error}).");
                    answer = RequestStatus.InternalError;
                }
            }

            Debug($"commit slot '{slot.Name}' answered {answer}");
            done(answer, written);
        });
    }

    /// <summary>Step 1 of the frame: delivers every answer whose time has come, oldest first.</summary>
    public override void PollInput()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // The small allowance absorbs rounding in the summed clock, so an answer due at 10.4 is
        // not held for another frame when the clock shows 10.3999999.
        double now = Loop.Clock.UnscaledTimeExact + 1e-6;
        due.Clear();
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now)
            {
                due.Add(pending[i]);
            }
            else
            {
                // Moves waiting answers to the front in their order. The write index never passes
                // the read index, so no unread entry is overwritten.
                pending[kept++] = pending[i];
            }
        }

        if (due.Count == 0)
        {
            return;
        }

        // The due answers leave the queue before any callback runs; a request made inside a
        // callback is appended behind the kept ones and waits its own delay.
        pending.RemoveRange(kept, pending.Count - kept);
        due.Sort(ByDueThenOrder);
        foreach (var p in due)
        {
            // An exception from one callback is reported and the remaining answers still go out;
            // ComponentFaultException is let through to the caller.
            try
            {
                p.Deliver();
            }
            catch (Exception ex) when (ex is not ComponentFaultException)
            {
                Loop.ReportError(ex, "a game-services answer");
            }

            // The store remembers only its latest repair, so the note is taken after each answer,
            // before the next one can overwrite it. A note left by ScoreOf is logged here too,
            // after the next delivered answer.
            if (Store.TakeRepairNote() is { } note)
            {
                Loop.Log.Write($"Game services: {note}.");
            }
        }

        due.Clear();
    }

    /// <summary>
    /// List.Sort does not keep equal elements in order, so the request number decides between
    /// answers due at the same moment.
    /// </summary>
    private static readonly Comparison<Pending> ByDueThenOrder = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    /// <summary>
    /// The panel goes with the scene that holds it, so only the reference is dropped.
    /// </summary>
    public override void SceneUnloading(Scene scene) => Display = null;

    private RequestStatus SlotStep(ServiceRequest kind, SavedSlot slot)
    {
        var status = Decide(kind);
        // Accepts only a slot this client opened and that no accepted commit has closed.
        if (status == RequestStatus.Success && (slot == null || !ReferenceEquals(slot.Owner, this) || !slot.IsOpen))
        {
            status = RequestStatus.BadInputError;
        }

        // Tested after the slot check, so a bad slot does not use up the planned failure.
        if (status == RequestStatus.Success && failNextSlotStep)
        {
            failNextSlotStep = false;
            status = RequestStatus.InternalError;
        }

        return status;
    }

    // The status a request will answer with, decided when it is made: injected faults first, then
    // what the mode and the sign-in state allow.
    private RequestStatus Decide(ServiceRequest kind)
    {
        // A queued status is returned before activation, mode and sign-in are looked at, so it
        // takes effect even on a client that is not activated.
        if (faults.TryGetValue(kind, out var q) && q.Count > 0)
        {
            return q.Dequeue();
        }

        if (!activated)
        {
            Loop.Log.Write($"Game services: {kind} asked before the client was activated.");
            return RequestStatus.InternalError;
        }

        if (Mode == LocalServicesMode.Offline)
        {
            return RequestStatus.TimeoutError;
        }

        // Authenticate is exempt because it is the request that brings about the signed-in state.
        if (kind != ServiceRequest.Authenticate && !authenticated)
        {
            return RequestStatus.AuthenticationError;
        }

        return RequestStatus.Success;
    }

    private void Answer(RequestStatus status, Action deliver)
    {
        // The wait follows the status, not the mode, so an injected timeout is slow too. A timeout
        // requested at 10.0 is due at 12.5, after a success requested at 10.5 and due at 10.9.
        float delay = status == RequestStatus.TimeoutError ? TIME_OUT : ANSWER_DELAY;
        pending.Add(new Pending(Loop.Clock.UnscaledTimeExact + delay, sequence++, deliver));
    }

    private LeaderboardInfo? FindBoard(string id) => LeaderboardInfo.Find(boards, id);

    private void Debug(string line)
    {
        if (debugLog)
        {
            Loop.Log.Write("Game services: " + line);
        }
    }

    /// <summary>
    /// Gives the same spellings TryParseMode accepts; a value outside the named cases comes out as
    /// "signed-in".
    /// </summary>
    public static string ModeName(LocalServicesMode mode) => mode switch
    {
        LocalServicesMode.Guest => "guest",
        LocalServicesMode.Offline => "offline",
        LocalServicesMode.Failing => "failing",
        _ => "signed-in",
    };

    /// <summary>The mode named <paramref name="name"/> as the launch option spells it.</summary>
    public static bool TryParseMode(string? name, out LocalServicesMode mode)
    {
        // The match is exact and case-sensitive. Null or an unknown name yields -1, which no
        // member has, so IsDefined returns false and the out value must not be used.
        mode = name switch
        {
            "signed-in" => LocalServicesMode.SignedIn,
            "guest" => LocalServicesMode.Guest,
            "offline" => LocalServicesMode.Offline,
            "failing" => LocalServicesMode.Failing,
            _ => (LocalServicesMode)(-1),
        };
        return Enum.IsDefined(mode);
    }

    /// <summary>
    /// Due is a moment on the unscaled clock in seconds, not a remaining delay; Deliver holds the
    /// status decided at request time in its closure.
    /// </summary>
    private readonly record struct Pending(double Due, long Order, Action Deliver);
}
