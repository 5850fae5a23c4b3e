using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Velmor.Server.Backend;

/// <summary>
/// Limits on guessing at sign-in. Every client address has a budget of sign-in requests (a token bucket, the
/// framework's rate limiter); each account has a budget of wrong device secrets across all addresses. Once an
/// account's budget is spent, "identify" for it answers 429 to every address except those that signed in to it
/// before, so the owner's own devices still get in while a guesser elsewhere waits. Each 429 names the wait in
/// seconds in "Retry-After".
/// </summary>
public sealed class SignInLimits : IDisposable
{
    /// <summary>The rate-limiter policy of the sign-in endpoints.</summary>
    public const string POLICY = "sign-in";

    /// <summary>Addresses remembered per account as its owner's.</summary>
    private const int KNOWN_ADDRESSES_PER_ACCOUNT = 8;

    private readonly PartitionedRateLimiter<string> accountFailures;
    private readonly ConcurrentDictionary<string, string[]> knownAddresses = new(StringComparer.Ordinal);
    private readonly TimeSpan window;

    public SignInLimits(BackendServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        window = options.FailedSignInWindow;
        var permits = Math.Max(1, options.FailedSignInsPerAccount);
        accountFailures = PartitionedRateLimiter.Create<string, string>(account => RateLimitPartition.GetFixedWindowLimiter(account, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    /// <summary>Adds the per-address sign-in policy and the 429 answer to the framework's rate limiter.</summary>
    public static void AddServices(IServiceCollection services, BackendServerOptions options)
    {
        var burst = Math.Max(1, options.SignInBurstPerAddress);
        var perMinute = Math.Max(1, options.SignInsPerMinutePerAddress);
        services.AddSingleton(new SignInLimits(options));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(POLICY, ctx => RateLimitPartition.GetTokenBucketLimiter(AddressOf(ctx), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = burst,
                TokensPerPeriod = perMinute,
                ReplenishmentPeriod = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
            limiter.OnRejected = (rejected, token) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);
                return new ValueTask(TooManyAsync(rejected.HttpContext, wait));
            };
        });
    }

    /// <summary>The client address a limit is counted for.</summary>
    public static string AddressOf(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// When the account's budget of wrong secrets is spent and this address is not one of its owner's: how long
    /// the caller must wait. Null: the attempt may go on.
    /// </summary>
    public TimeSpan? Refusal(string account, string address)
    {
        if (IsKnown(account, address))
        {
            return null;
        }

        using var probe = accountFailures.AttemptAcquire(account, 0);
        return probe.IsAcquired ? null : RetryAfter(probe);
    }

    /// <summary>Counts a wrong secret for the account; the wait when that spent its budget, else null.</summary>
    public TimeSpan? CountFailure(string account)
    {
        using var lease = accountFailures.AttemptAcquire(account, 1);
        return lease.IsAcquired ? null : RetryAfter(lease);
    }

    /// <summary>Remembers an address that signed in to the account with its secret (the newest few are kept).</summary>
    public void RememberOwner(string account, string address) =>
        knownAddresses.AddOrUpdate(account, [address], (_, known) =>
            known.Contains(address, StringComparer.Ordinal) ? known : [address, .. known.Take(KNOWN_ADDRESSES_PER_ACCOUNT - 1)]);

    private bool IsKnown(string account, string address) =>
        knownAddresses.TryGetValue(account, out var known) && known.Contains(address, StringComparer.Ordinal);

    private TimeSpan RetryAfter(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : window;

    /// <summary>Answers 429 with the wait in whole seconds (at least one) in "Retry-After".</summary>
    public static async Task TooManyAsync(HttpContext ctx, TimeSpan wait)
    {
        var seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        ctx.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await BackendApi.Write(ctx, HttpStatusCode.TooManyRequests, new JsonObject { ["result"] = false, ["error"] = "too many requests", ["retryafter"] = seconds });
    }

    public void Dispose() => accountFailures.Dispose();
}
