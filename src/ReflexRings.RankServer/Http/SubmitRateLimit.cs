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

    public static void Configure(RateLimiterOptions limiter, int permits, TimeSpan window)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.AddPolicy(Policy, context => RateLimitPartition.GetFixedWindowLimiter(
            PartitionKey(context.Connection.RemoteIpAddress),
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
        limiter.OnRejected = (rejected, _) =>
        {
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : window;
            var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return new ValueTask(PlainText.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                $"too many submissions: retry in {seconds} s"));
        };
    }

    /// <summary>The per-name limiter; the name is only known once the form is read, so the endpoint asks it.</summary>
    public static PartitionedRateLimiter<(string Address, string Name)> CreateNameLimiter(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<(string Address, string Name), (string, string)>(key => RateLimitPartition.GetFixedWindowLimiter(
            key,
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

    /// <summary>Takes one submission of <paramref name="name"/> from the request's address; false after writing the 429.</summary>
    public static async Task<bool> TryTakeNameAsync(
        PartitionedRateLimiter<(string Address, string Name)> limiter, HttpContext context, string name, TimeSpan window)
    {
        using var lease = limiter.AttemptAcquire((PartitionKey(context.Connection.RemoteIpAddress), name));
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
