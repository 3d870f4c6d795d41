using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace ReflexRings.RankServer.Http;

/// <summary>
/// A fixed window of submissions per remote address, large enough for the many players behind one carrier NAT or
/// school network, and a much smaller one per name from that address, which is what one player uses; past either
/// the answer is 429 with Retry-After.
/// </summary>
internal static class SubmitRateLimit
{
    public const string Policy = "submit";
    public const string NameStatusPolicy = "name_status";

    public static void Configure(RateLimiterOptions limiter, RankServerOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.AddPolicy(Policy, context => PerAddress(context, options.SubmitRateLimit, options.SubmitRateWindow));
        limiter.AddPolicy(NameStatusPolicy, context => PerAddress(context, options.NameStatusLimit, options.NameStatusWindow));
        limiter.OnRejected = (rejected, _) =>
        {
            var nameStatus = rejected.HttpContext.Request.Path == NameStatusEndpoint.Path;
            var window = nameStatus ? options.NameStatusWindow : options.SubmitRateWindow;
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : window;
            var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return new ValueTask(PlainText.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                $"too many {(nameStatus ? "name checks" : "submissions")}: retry in {seconds} s"));
        };
    }

    private static RateLimitPartition<string> PerAddress(HttpContext context, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(
            PartitionKey(context.Connection.RemoteIpAddress),
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            });

    /// <summary>The per-name limiter; the name is only known once the form is read, so the endpoint asks it.</summary>
    public static PartitionedRateLimiter<(string Address, string Name, string Key)> CreateNameLimiter(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<(string Address, string Name, string Key), (string, string, string)>(key => RateLimitPartition.GetFixedWindowLimiter(
            key,
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

    /// <summary>Takes one submission of <paramref name="name"/> with <paramref name="keyHash"/> from the request's
    /// address; false after writing the 429. Counted per key as well, so that games sent under a name without its
    /// key (refused, since another key holds it) cannot spend the budget of the games its holder sends.</summary>
    public static async Task<bool> TryTakeNameAsync(
        PartitionedRateLimiter<(string Address, string Name, string Key)> limiter, HttpContext context, string name, byte[]? keyHash,
        TimeSpan window)
    {
        var key = keyHash is null ? "" : Convert.ToHexString(keyHash);
        using var lease = limiter.AttemptAcquire((PartitionKey(context.Connection.RemoteIpAddress), Submissions.PlayerName.Fold(name), key));
        if (lease.IsAcquired)
        {
            return true;
        }
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : window;
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await PlainText.WriteAsync(context, StatusCodes.Status429TooManyRequests, $"too many submissions for this name: retry in {seconds} s");
        return false;
    }

    // The same client over IPv4 and IPv4-mapped IPv6 is one client.
    private static string PartitionKey(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }
}
