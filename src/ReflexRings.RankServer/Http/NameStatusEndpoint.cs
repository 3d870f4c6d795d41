using System.Text.Json;
using Microsoft.AspNetCore.Http;
using ReflexRings.RankServer.Claims;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// POST "/name_status" with the form fields "name" and, optionally, "key": whether that name is free, held by
/// this key, or held by another, before a game is played under it. A POST, so the key never sits in a URL
/// (and so in no access log or proxy cache); nothing is claimed.
/// </summary>
internal sealed class NameStatusEndpoint
{
    public const string Path = RankingContract.NameStatusPath;

    private readonly NameClaimGate _claims;
    private readonly TimeProvider _clock;

    private readonly FormBody _body;

    public NameStatusEndpoint(NameClaimGate claims, TimeProvider clock, FormBody body)
    {
        _body = body;
        _claims = claims;
        _clock = clock;
    }

    public async Task HandleAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status415UnsupportedMediaType, "body: expected application/x-www-form-urlencoded");
            return;
        }
        // Read as strictly as a submission, so a name is judged here in the form a game would store it.
        var fields = await _body.ReadAsync(context, SubmitEndpoint.MaxFields);
        if (fields is null)
        {
            return;
        }
        var refusal = "";
        if (!SubmissionParser.TryGetSingle(fields, RankingContract.NameField, out var raw, ref refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        var name = PlayerName.Normalize(raw, out var problem);
        if (name is null)
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, "name: " + problem);
            return;
        }
        if (!ClaimKey.TryRead(fields, out var keyHash, out refusal))
        {
            await PlainText.WriteAsync(context, StatusCodes.Status400BadRequest, refusal);
            return;
        }
        var address = ClaimKey.AddressHash(context.Connection.RemoteIpAddress);
        var verdict = await _claims.CheckAsync(name, keyHash, address, claim: false, _clock.GetUtcNow(), context.RequestAborted);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.Body.WriteAsync(Write(name, verdict), context.RequestAborted);
    }

    /// <summary>{"name": "…", "status": "free" | "yours" | "taken" | "limit"}.</summary>
    public static byte[] Write(string name, ClaimVerdict verdict)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(RankingContract.NameField, name);
            json.WriteString(RankingContract.NameStatus, verdict switch
            {
                ClaimVerdict.Yours => "yours",
                ClaimVerdict.Taken => RankingContract.NameTaken,
                ClaimVerdict.LimitReached or ClaimVerdict.AddressLimitReached => "limit",
                _ => "free",
            });
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
