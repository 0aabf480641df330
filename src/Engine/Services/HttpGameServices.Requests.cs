/*
 * Implements sign-in, score reports, the leaderboard display and the saved-game slots as HTTP
 * requests. A call checks Gate first, then gives Send a background function that talks to the
 * server and a delivery function that runs on the main thread; refusals take the same queue
 * through Refuse. The account, the standings and the open slots are touched in the calls and
 * deliveries, not in the background work, so they need no lock. Authenticate must have been
 * answered before the other calls pass the gate: a score reported right after it, in the same
 * frame, is refused.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Engine.Services;

/// <summary>The requests: sign-in, scores, the display, and the saved-game slots.</summary>
public sealed partial class HttpGameServices
{
    public void Authenticate(Action<bool> done)
    {
        var gate = Gate(needsSignIn: false);
        if (gate != RequestStatus.Success)
        {
            Refuse<SignIn>(gate, (_, _) => done(false));
            return;
        }

        // SignInAsync only returns what it found; the client's state changes in the delivery
        // below, on the main thread.
        Send<SignIn>("sign-in", SignInAsync, (status, result) =>
        {
            // The result is null when the request threw, as on a time-out, and there are then no
            // notes to log.
            foreach (var note in result?.Notes ?? (IEnumerable<string>)Array.Empty<string>())
            {
                Loop.Log.Write("Game services: " + note);
            }

            if (status == RequestStatus.Success && result?.Account != null)
            {
                account = result.Account;
            }

            // A failed repeat sign-in clears this flag while the earlier account stays in its
            // field, so later requests are refused until a sign-in succeeds.
            authenticated = status == RequestStatus.Success && account != null;
            Debug($"sign-in answered {(authenticated ? "Success" : status.ToString())}{(authenticated ? " as " + account!.DisplayName : string.Empty)}");
            done(authenticated);
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        var status = Gate(needsSignIn: true);
        var board = FindBoard(leaderboardId);
        // The board is judged only once the gate has passed, so a player who is not signed in gets
        // AuthenticationError even for an unknown board.
        if (status == RequestStatus.Success && board == null)
        {
            status = RequestStatus.BadInputError;
        }

        if (status != RequestStatus.Success)
        {
            Refuse<bool>(status, (s, _) =>
            {
                Debug($"score {Number(score)} for '{board?.Title ?? "an unknown board"}' answered {s}");
                done(false);
            });
            return;
        }

        var token = account!.Token;
        Send<(long Rank, long Best)>("score report", async ct =>
        {
            // Number formats without regard to the system's culture, so the body stays valid JSON:
            // a score of 1200 gives {"score":1200}.
            using var r = Request(HttpMethod.Post, "api/v1/leaderboards/" + Uri.EscapeDataString(leaderboardId) + "/scores", token, Json("{\"score\":" + Number(score) + "}"));
            using var answer = await http.SendAsync(r, ct);
            if (!answer.IsSuccessStatusCode)
            {
                return (StatusOf(answer.StatusCode), default);
            }

            using var body = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(ct));
            return (RequestStatus.Success, (body.RootElement.GetProperty("rank").GetInt64(), body.RootElement.GetProperty("best").GetInt64()));
        }, (s, standing) =>
        {
            if (s == RequestStatus.Success)
            {
                // Keeps the server's rank and best score, not the score just sent.
                // ShowLeaderboards compares its rows with this pair.
                standings[leaderboardId] = standing;
            }

            Debug($"score {Number(score)} for '{board!.Title}' answered {s}");
            done(s == RequestStatus.Success);
        });
    }

    public void ShowLeaderboards()
    {
        var status = Gate(needsSignIn: true);
        if (status != RequestStatus.Success)
        {
            Refuse<bool>(status, (s, _) => Debug($"leaderboards not shown ({s})"));
            return;
        }

        // The ids are copied on the calling thread, so the background work has its own list to
        // walk.
        var ids = new List<string>();
        foreach (var b in boards)
        {
            ids.Add(b.Id);
        }

        // The boards are read one after another inside a single Send, so they share one time-out,
        // and other requests wait until the last board is in.
        Send<Dictionary<string, List<(long Rank, string Name, long Score)>>>("leaderboards", async ct =>
        {
            var all = new Dictionary<string, List<(long, string, long)>>(StringComparer.Ordinal);
            foreach (var id in ids)
            {
                // Fresh from the store: the reports just before this must show.
                using var read = new HttpRequestMessage(HttpMethod.Get, "api/v1/leaderboards/" + Uri.EscapeDataString(id) + "?top=" + Number(DISPLAY_ROWS));
                read.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
                using var answer = await http.SendAsync(read, ct);
                if (!answer.IsSuccessStatusCode)
                {
                    // One failed board gives up the whole display; rows already read are dropped.
                    return (StatusOf(answer.StatusCode), null!);
                }

                using var body = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(ct));
                var rows = new List<(long, string, long)>();
                foreach (var e in body.RootElement.GetProperty("entries").EnumerateArray())
                {
                    rows.Add((e.GetProperty("rank").GetInt64(), e.GetProperty("displayName").GetString() ?? string.Empty, e.GetProperty("score").GetInt64()));
                }

                all[id] = rows;
            }

            return (RequestStatus.Success, all);
        }, (s, all) =>
        {
            if (s != RequestStatus.Success || all == null)
            {
                Debug($"leaderboards not shown ({s})");
                return;
            }

            // The scene may have gone while the answer was on its way. Nothing is shown then, and
            // DisplaysShown stays as it was.
            if (!Loop.HasScene)
            {
                return;
            }

            var ranked = new Dictionary<string, IReadOnlyList<LeaderboardRow>>(StringComparer.Ordinal);
            foreach (var (id, rows) in all)
            {
                // The public board names no player ids: the local player's row is the one at the rank
                // and with the score the server gave this player's last report, under its name.
                bool known = standings.TryGetValue(id, out var mine);
                var shown = new List<LeaderboardRow>(rows.Count);
                foreach (var (rank, name, score) in rows)
                {
                    // With a last report of rank 3 and best 500, only a row at rank 3 with 500 and
                    // the account's name is marked. If another player has since pushed this one to
                    // rank 4, no row matches and none is marked.
                    shown.Add(new LeaderboardRow(rank, name, score, known && account != null && name == account.DisplayName && rank == mine.Rank && score == mine.Best));
                }

                ranked[id] = shown;
            }

            // Closes the display from an earlier call before its reference is replaced, so two do
            // not stand in the scene together.
            Display?.Close();
            Display = LeaderboardDisplay.ShowRanked(Loop.Scene, boards, ranked);
            DisplaysShown++;
            Debug("leaderboards shown");
        });
    }

    public void OpenSlot(string name, SlotSource source, SlotConflictRule rule, Action<RequestStatus, SavedSlot?> done)
    {
        var status = Gate(needsSignIn: true);
        // A null configuration does not match this pattern, but Activate has filled it in by the
        // time the gate lets a call through.
        if (status == RequestStatus.Success && configuration is { SavedGames: false })
        {
            Loop.Log.Write("Game services: saved games are not enabled in the configuration.");
            status = RequestStatus.InternalError;
        }

        // Checked even when the gate has refused, because the refusal's log line must not repeat
        // an invalid name.
        bool validName = LocalServicesStore.IsValidSlotName(name);
        if (status == RequestStatus.Success && !validName)
        {
            status = RequestStatus.BadInputError;
        }

        var shownName = validName ? name : "(not a valid name)";
        if (status != RequestStatus.Success)
        {
            Refuse<bool>(status, (s, _) =>
            {
                Debug($"open slot '{shownName}' answered {s}");
                done(s, null);
            });
            return;
        }

        // The server keeps one copy of each slot: there is never a conflict to resolve when it is
        // opened, and every open reads the server's copy.
        var token = account!.Token;
        Send<OpenedSlot>("open slot", async ct =>
        {
            using var r = Request(HttpMethod.Get, "api/v1/slots/" + Uri.EscapeDataString(name), token);
            using var answer = await http.SendAsync(r, ct);
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                // A slot never saved still opens: Success with no data and no version. This must
                // come before StatusOf, which would turn the 404 into BadInputError.
                return (RequestStatus.Success, new OpenedSlot(null, null, TimeSpan.Zero, null));
            }

            if (!answer.IsSuccessStatusCode)
            {
                return (StatusOf(answer.StatusCode), null!);
            }

            var data = await answer.Content.ReadAsByteArrayAsync(ct);
            // Digits only: "1500" gives 1.5 seconds, while a missing header, "-5" or "1.5" counts
            // as zero.
            long played = answer.Headers.TryGetValues("X-Played-Time-Ms", out var p) && long.TryParse(p.FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var ms) ? ms : 0;
            var modified = answer.Content.Headers.LastModified?.UtcDateTime;
            return (RequestStatus.Success, new OpenedSlot(data, answer.Headers.ETag?.Tag, TimeSpan.FromMilliseconds(played), modified));
        }, (s, opened) =>
        {
            SavedSlot? slot = null;
            if (s == RequestStatus.Success && opened != null)
            {
                // An empty slot has no modified time. One with data but no Last-Modified header
                // takes the local clock's time.
                slot = new SavedSlot(name, string.Empty, opened.PlayedTime, opened.Data == null ? null : opened.LastModifiedUtc ?? DateTime.UtcNow) { Owner = this };
                // The dictionary compares keys by reference, so the copy is found only through
                // this very object, not through another slot of the same name.
                openSlots[slot] = new SlotCopy(opened.Data, opened.Version);
            }

            Debug($"open slot '{name}' answered {s}");
            done(s, slot);
        });
    }

    /// <summary>
    /// Makes no HTTP request: the bytes are those fetched by OpenSlot, so later saves from
    /// elsewhere do not show. Refuse is used for success too, as it simply queues a ready answer.
    /// Success with null data means the slot was empty when opened.
    /// </summary>
    public void ReadSlot(SavedSlot slot, Action<RequestStatus, byte[]?> done)
    {
        var status = Gate(needsSignIn: true);
        SlotCopy? copy = null;
        // The slot must have been opened by this client and not yet committed. The lookup comes
        // last and also fills in the copy.
        if (status == RequestStatus.Success && (slot == null || !ReferenceEquals(slot.Owner, this) || !slot.IsOpen || !openSlots.TryGetValue(slot, out copy)))
        {
            status = RequestStatus.BadInputError;
        }

        // The copy came with the answer to the open request; it is handed over in turn, later.
        Refuse<bool>(status, (s, _) =>
        {
            Debug($"read slot '{slot?.Name}' answered {s}");
            done(s, s == RequestStatus.Success ? copy!.Data : null);
        });
    }

    public void CommitSlot(SavedSlot slot, SlotMetadataUpdate update, byte[] data, Action<RequestStatus, SavedSlot?> done)
    {
        var status = Gate(needsSignIn: true);
        SlotCopy? copy = null;
        if (status == RequestStatus.Success && (slot == null || !ReferenceEquals(slot.Owner, this) || !slot.IsOpen || !openSlots.TryGetValue(slot, out copy)))
        {
            status = RequestStatus.BadInputError;
        }

        if (status == RequestStatus.Success && data == null)
        {
            status = RequestStatus.BadInputError;
        }

        if (status != RequestStatus.Success)
        {
            Refuse<bool>(status, (s, _) =>
            {
                Debug($"commit slot '{slot?.Name}' answered {s}");
                done(s, null);
            });
            return;
        }

        // The slot is closed before the request is sent, so it allows one commit, whatever the
        // outcome. After a failure the caller must open it again; a second commit gets
        // BadInputError.
        slot!.IsOpen = false;
        openSlots.Remove(slot);
        // The upload may wait behind earlier requests, so it works on its own bytes and the caller
        // can reuse the array at once.
        var bytes = (byte[])data!.Clone();
        // A null field in the update keeps the value the slot was opened with.
        var played = update.PlayedTime ?? slot.PlayedTime;
        var description = update.Description ?? slot.Description;
        var token = account!.Token;
        Send<bool>("commit slot", async ct =>
        {
            using var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var r = Request(HttpMethod.Put, "api/v1/slots/" + Uri.EscapeDataString(slot.Name), token, content);
            // Sent as whole milliseconds: 1500.9 becomes 1500, and a negative time becomes 0.
            r.Headers.Add("X-Played-Time-Ms", Number((long)Math.Max(0, played.TotalMilliseconds)));
            // An empty slot was opened without a version, so its commit carries no condition.
            // HTTP's standard reply to an unmet condition, 412, reaches the caller as
            // InternalError through StatusOf.
            if (copy!.Version != null)
            {
                // Only over the version this slot was opened at: another device's save in between is not overwritten.
                r.Headers.TryAddWithoutValidation("If-Match", copy.Version);
            }

            using var answer = await http.SendAsync(r, ct);
            return (StatusOf(answer.StatusCode), answer.IsSuccessStatusCode);
        }, (s, _) =>
        {
            // The returned slot only describes what was written. It is closed and has no entry in
            // openSlots, so it must be opened by name before it is read or committed.
            SavedSlot? written = s == RequestStatus.Success ? new SavedSlot(slot.Name, description, played, DateTime.UtcNow) { Owner = this, IsOpen = false } : null;
            Debug($"commit slot '{slot.Name}' answered {s}");
            done(s, written);
        });
    }

    /// <summary>
    /// Queues an answer that is already known behind the requests made before it. The callback thus
    /// never runs inside the caller's own call, and answers keep the order of the calls.
    /// </summary>
    private void Refuse<T>(RequestStatus status, Action<RequestStatus, T?> deliver) =>
        Send<T>("refused", _ => Task.FromResult((status, default(T)!)), deliver);

    /// <summary>
    /// The path must not begin with a slash: it is resolved against a base address ending in one,
    /// and a leading slash would drop any path in the server's address. Disposing the request
    /// disposes its content too.
    /// </summary>
    private HttpRequestMessage Request(HttpMethod method, string path, string token, HttpContent? content = null)
    {
        var r = new HttpRequestMessage(method, path) { Content = content };
        r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    // Signs in with the kept account, or makes one: off the main thread, so it writes no log itself
    // (its notes are logged when the answer is delivered).
    private async Task<(RequestStatus, SignIn)> SignInAsync(CancellationToken ct)
    {
        var notes = new List<string>();
        var kept = ServerAccount.Load(folder, out var problem);
        if (problem != null)
        {
            notes.Add(problem);
        }

        if (kept != null && kept.Url != ServerUrl)
        {
            var aside = ServerAccount.KeepAside(folder);
            notes.Add($"the kept account belongs to another server; {(aside != null ? "it is kept as " + Path.GetFileName(aside) + " and " : string.Empty)}a new one is made for {ServerUrl}");
            // Forgetting the account here skips the check below, so its token is not sent to a
            // server it was not made for.
            kept = null;
        }

        if (kept != null)
        {
            using var r = Request(HttpMethod.Get, "api/v1/players/me", kept.Token);
            using var answer = await http.SendAsync(r, ct);
            if (answer.IsSuccessStatusCode)
            {
                using var body = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(ct));
                var name = body.RootElement.GetProperty("displayName").GetString() ?? kept.DisplayName;
                // The server's name for the player wins over the kept one, but only in memory; the
                // account file is not rewritten here.
                return (RequestStatus.Success, new SignIn(kept with { DisplayName = name }, notes));
            }

            // Only a 401 leads on to making a new account. Any other failure, such as a 500, ends
            // the sign-in with the kept file untouched, so a passing server fault does not cost
            // the player the account.
            if (answer.StatusCode != HttpStatusCode.Unauthorized)
            {
                return (StatusOf(answer.StatusCode), new SignIn(null, notes));
            }

            var aside = ServerAccount.KeepAside(folder);
            notes.Add($"the server does not know the kept account; {(aside != null ? "it is kept as " + Path.GetFileName(aside) + " and " : string.Empty)}a new one is made");
        }

        // A first sign-in makes the account: the player's chosen name, else "Player" and a number.
        string displayName = ServiceNames.IsValidDisplayName(chosenName) ? chosenName : "Player " + Number(Random.Shared.Next(1000, 10000));
        // There is no token yet, so this goes out without the authorization header that Request
        // would add.
        using (var answer = await http.PostAsync("api/v1/players", Json("{\"displayName\":" + Quote(displayName) + "}"), ct))
        {
            if (!answer.IsSuccessStatusCode)
            {
                return (StatusOf(answer.StatusCode), new SignIn(null, notes));
            }

            using var body = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(ct));
            var made = new ServerAccount(ServerUrl, body.RootElement.GetProperty("playerId").GetString()!, displayName, body.RootElement.GetProperty("token").GetString()!);
            // An account that cannot be saved is not used, because its token would be gone at the
            // next start. The sign-in fails instead.
            if (!made.TrySave(folder, out var error))
            {
                notes.Add($"the server account could not be kept ({error}).");
                return (RequestStatus.InternalError, new SignIn(null, notes));
            }

            notes.Add($"made the account {made}");
            return (RequestStatus.Success, new SignIn(made, notes));
        }
    }

    /// <summary>
    /// A null account means the sign-in failed; the notes come along either way so that they can be
    /// logged.
    /// </summary>
    private sealed record SignIn(ServerAccount? Account, List<string> Notes);

    /// <summary>
    /// Null data marks a slot the server has no copy of; the version is the ETag that CommitSlot
    /// sends back.
    /// </summary>
    private sealed record OpenedSlot(byte[]? Data, string? Version, TimeSpan PlayedTime, DateTime? LastModifiedUtc);
}
