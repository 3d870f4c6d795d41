using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace ReflexRings.RankServer.Http;

/// <summary>A fixed window of submissions per remote address; past it the answer is 429 with Retry-After.</summary>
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
