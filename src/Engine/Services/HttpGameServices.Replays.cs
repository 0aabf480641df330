/*
 * Sends a recorded run to the server and turns the reply into one ReplayUploadAnswer. Gate decides
 * on the calling thread whether the request may go out; Send then runs the upload in the
 * background and queues the answer for the main thread. A verified result also updates the
 * standings that ShowLeaderboards uses to mark the local player's row.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Engine.Services;

/// <summary>Replays to the server's verified boards: POST /api/v1/replays with the file as the body.</summary>
public sealed partial class HttpGameServices : IReplayUploads
{
    public void UploadReplay(byte[] replay, Action<ReplayUploadAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(answered);
        var status = Gate(needsSignIn: true);
        if (status != RequestStatus.Success)
        {
            Refuse<bool>(status, (s, _) => answered(new ReplayUploadAnswer(s, false, 0, 0, null, 0, "not signed in")));
            return;
        }

        // Gate's success means a sign-in was delivered, so the account is set. The token is read
        // here because the account belongs to the main thread.
        var token = account!.Token;
        Send<ReplayUploadAnswer>("replay upload", async ct =>
        {
            var body = new ByteArrayContent(replay);
            body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            using var r = Request(HttpMethod.Post, "api/v1/replays", token, body);
            using var answer = await http.SendAsync(r, ct);
            var s = StatusOf(answer.StatusCode);
            var text = await answer.Content.ReadAsByteArrayAsync(ct);
            using var doc = text.Length > 0 && answer.Content.Headers.ContentType?.MediaType == "application/json" ? JsonDocument.Parse(text) : null;
            var root = doc?.RootElement;
            // Only a 201 with a JSON body counts as accepted. A 404 with {"error":"no such stage"}
            // gives BadInputError and that text; without a string there, the HTTP reason phrase is
            // used.
            if (answer.StatusCode != HttpStatusCode.Created || root == null)
            {
                var error = root is { ValueKind: JsonValueKind.Object } e && e.TryGetProperty("error", out var why) && why.ValueKind == JsonValueKind.String
                    ? why.GetString() : answer.ReasonPhrase;
                return (s, new ReplayUploadAnswer(s, false, 0, 0, null, 0, error));
            }

            var o = root.Value;
            // A missing or mistyped field throws here, which Send turns into InternalError with no
            // value.
            return (RequestStatus.Success, new ReplayUploadAnswer(RequestStatus.Success, o.GetProperty("verified").GetBoolean(), o.GetProperty("stage").GetInt32(),
                o.GetProperty("ms").GetInt64(), o.GetProperty("board").GetString(), o.GetProperty("rank").GetInt64(), null)
            { Best = o.GetProperty("best").GetInt64() });
        }, (s, value) =>
        {
            // The value is null when the work threw, as on a time-out, so the caller still gets an
            // answer object.
            var result = value ?? new ReplayUploadAnswer(s, false, 0, 0, null, 0, "no answer");
            if (result.Verified && result.Board != null)
            {
                standings[result.Board] = (result.Rank, result.Best);
            }

            Debug($"replay answered {s}{(result.Verified ? $", rank {result.Rank} on {result.Board}" : string.Empty)}");
            answered(result);
        });
    }
}
